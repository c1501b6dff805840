using System.Numerics;
using System.Text.Json;

namespace Ricochet.Engine.Input;

/// <summary>
/// Scripted pointer input: events at frame numbers. The pointer stays where the last event put it and is held
/// from a "down" to its "up". File form: a JSON array of <c>{"frame": 40, "event": "down", "x": 270, "y": 300}</c>.
/// </summary>
public sealed class InputTimeline : IPointerSource
{
    private readonly List<InputEvent> _events;
    private EventReader _reader;

    public InputTimeline(IEnumerable<InputEvent> events)
    {
        _events = [.. events];
        // Stable by frame: events of one frame keep their written order.
        _events = [.. _events.Select((e, i) => (e, i)).OrderBy(p => p.e.Frame).ThenBy(p => p.i).Select(p => p.e)];
    }

    /// <summary>The events, sorted by frame.</summary>
    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>Parses the JSON form; throws <see cref="FormatException"/> naming the event and the problem.</summary>
    public static InputTimeline Parse(string json, string source = "input")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException($"{source}: not valid JSON: {e.Message}");
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException($"{source}: $ must be an array of events");
            }

            var events = new List<InputEvent>();
            int index = 0;
            foreach (JsonElement e in doc.RootElement.EnumerateArray())
            {
                string at = $"{source}: $[{index}]";
                if (e.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException($"{at} must be an object");
                }

                long frame = ReadNumber(e, "frame", at, required: true) is { } f && f == Math.Floor(f) && f >= 1
                    ? (long)f
                    : throw new FormatException($"{at}.frame must be a whole number of 1 or more");
                if (!e.TryGetProperty("event", out JsonElement kindElement) || kindElement.ValueKind != JsonValueKind.String)
                {
                    throw new FormatException($"{at}.event must be \"down\", \"move\" or \"up\"");
                }

                PointerEventKind kind = kindElement.GetString() switch
                {
                    "down" => PointerEventKind.Down,
                    "move" => PointerEventKind.Move,
                    "up" => PointerEventKind.Up,
                    var other => throw new FormatException($"{at}.event is \"{other}\"; expected \"down\", \"move\" or \"up\""),
                };
                float? x = (float?)ReadNumber(e, "x", at, required: false);
                float? y = (float?)ReadNumber(e, "y", at, required: false);
                events.Add(new InputEvent(frame, kind, x, y));
                index++;
            }

            return new InputTimeline(events);
        }
    }

    /// <summary>Reads a timeline file, with the file name in any error.</summary>
    public static InputTimeline Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{path}: cannot read: {e.Message}");
        }

        return Parse(text, path);
    }

    /// <inheritdoc />
    public void Sample(long frame, ref PointerSample sample) => _reader.Sample(_events, frame, ref sample);

    private static double? ReadNumber(JsonElement e, string name, string at, bool required)
    {
        if (!e.TryGetProperty(name, out JsonElement v))
        {
            return required ? throw new FormatException($"{at}.{name} is missing") : null;
        }

        return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw new FormatException($"{at}.{name} must be a number");
    }
}

public enum PointerEventKind
{
    Down,
    Move,
    Up,
}

/// <summary>One scripted pointer event; a missing x or y keeps the pointer's coordinate.</summary>
public readonly record struct InputEvent(long Frame, PointerEventKind Kind, float? X, float? Y);
