namespace Ricochet.Game.Quorvane;

/// <summary>
/// The ad service's key: 86 letters, digits, '-' or '_'. It is handed to the service and to nothing else; printing it
/// (a log line, a debugger, an interpolated string) shows only that there is one.
/// </summary>
public sealed class AdKey
{
    /// <summary>Length of every key.</summary>
    public const int Length = 86;

    private AdKey(string value) => Value = value;

    /// <summary>The key itself, for the service.</summary>
    internal string Value { get; }

    /// <summary>
    /// The key in <paramref name="text"/>, or null with <paramref name="problem"/> saying what is wrong with it, in
    /// words that never quote it.
    /// </summary>
    public static AdKey? Parse(string text, out string problem)
    {
        problem = "";
        if (text.Length != Length)
        {
            problem = $"an ad key is {Length} letters, digits, '-' or '_'; this one is {text.Length} characters long";
            return null;
        }

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            {
                problem = $"an ad key is {Length} letters, digits, '-' or '_'; character {i + 1} of this one is not";
                return null;
            }
        }

        return new AdKey(text);
    }

    public override string ToString() => "(ad key)";
}
