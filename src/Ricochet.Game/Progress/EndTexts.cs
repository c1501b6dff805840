namespace Ricochet.Game.Progress;

/// <summary>Praise words of the level-end panel, drawn at random per scene.</summary>
public enum EndTexts
{
    Great = 0,
    Amazing = 1,
    Perfect = 2,
    Superb = 3,
    Splendid = 4,
    Awesome = 5,
    Impressive = 6,
    Striking = 7,
    Staggering = 8,
    Marvelous = 9,
    Fantastic = 10,
}
