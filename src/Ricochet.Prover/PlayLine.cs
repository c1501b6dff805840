using Ricochet.Engine.Input;

namespace Ricochet.Prover;

/// <summary>A line of play: the throws made from the level's start, the events that made them, and where they led.</summary>
internal sealed record PlayLine(IReadOnlyList<float> Angles, IReadOnlyList<InputEvent> Events, PlayOutcome Outcome)
{
    /// <summary>The frame after which the next throw is pressed.</summary>
    public long ResumeAt => Outcome.Frame;

    public int Throws => Angles.Count;

    /// <summary>Fewer throws first, then the earlier clear.</summary>
    public static int Shorter(PlayLine a, PlayLine b)
    {
        int byThrows = a.Throws.CompareTo(b.Throws);
        return byThrows != 0 ? byThrows : a.Outcome.Frame.CompareTo(b.Outcome.Frame);
    }
}
