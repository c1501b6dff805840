using System.Globalization;
using System.Text;
using Ricochet.Engine.Input;

namespace Ricochet.Game.Tests.Levels;

/// <summary>How a recorded throw is written: a press low on the screen, a short drag toward the aim, a release.</summary>
internal static class Throws
{
    /// <summary>
    /// Where the first throw is pressed: low on the screen, clear of the shop's buttons, where the touch that begins
    /// the level lands; its drag is short enough to stay on the screen.
    /// </summary>
    public const float FirstX = 270f, FirstY = 50f, FirstDrag = 40f;

    /// <summary>Where later throws are pressed (the start panel is gone by then): mid-screen, clear of the pause button.</summary>
    public const float LaterX = 270f, LaterY = 300f, LaterDrag = 60f;

    /// <summary>
    /// The four events of one throw pressed at <paramref name="frame"/>: the drag reaches the aim over two frames
    /// (screen right is world +x, screen up is world +z, only the direction counts), and the release comes on the
    /// frame after.
    /// </summary>
    public static IEnumerable<InputEvent> At(long frame, float degrees, bool first)
    {
        (float x, float y, float length) = first ? (FirstX, FirstY, FirstDrag) : (LaterX, LaterY, LaterDrag);
        float radians = degrees * MathF.PI / 180f;
        float dx = length * MathF.Cos(radians);
        float dy = length * MathF.Sin(radians);
        yield return new InputEvent(frame, PointerEventKind.Down, x, y);
        yield return new InputEvent(frame + 1, PointerEventKind.Move, MathF.Round(x + dx * 0.5f), MathF.Round(y + dy * 0.5f));
        yield return new InputEvent(frame + 2, PointerEventKind.Move, MathF.Round(x + dx), MathF.Round(y + dy));
        yield return new InputEvent(frame + 3, PointerEventKind.Up, null, null);
    }

    /// <summary>The timeline in the `--input` file form.</summary>
    public static string ToJson(IEnumerable<InputEvent> events, string comment)
    {
        var text = new StringBuilder();
        text.Append("// ").Append(comment).Append('\n').Append("[\n");
        bool first = true;
        foreach (InputEvent e in events)
        {
            if (!first)
            {
                text.Append(",\n");
            }

            first = false;
            string kind = e.Kind switch
            {
                PointerEventKind.Down => "down",
                PointerEventKind.Move => "move",
                _ => "up",
            };
            text.Append(CultureInfo.InvariantCulture, $"  {{\"frame\": {e.Frame}, \"event\": \"{kind}\"");
            if (e.X is { } x && e.Y is { } y)
            {
                text.Append(CultureInfo.InvariantCulture, $", \"x\": {x}, \"y\": {y}");
            }

            text.Append('}');
        }

        return text.Append("\n]\n").ToString();
    }
}
