using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ricochet.Engine.Input;

namespace Ricochet.Prover;

/// <summary>
/// A recorded win of one level: the throws it took (screen angles, 0 right, 90 up) and the input timeline that
/// plays them from the level's start, in the `--input` event form. Stored as <c>proofs/&lt;scene&gt;.json</c> in the
/// content folder.
/// </summary>
public sealed record Proof(string Scene, IReadOnlyList<float> Throws, long ClearedAtFrame, IReadOnlyList<InputEvent> Timeline)
{
    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectRequiredConstructorParameters = true,
        RespectNullableAnnotations = true,
    };

    /// <summary>The file of <paramref name="scene"/>'s proof, relative to the content folder.</summary>
    public static string FileOf(string scene) => $"proofs/{scene}.json";

    /// <summary>Reads a proof file; a <see cref="ProverException"/> names the file, the place and the problem.</summary>
    public static Proof Load(string path, string shownAs)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProverException($"{shownAs}: cannot read: {e.Message}");
        }

        return Parse(text, shownAs);
    }

    /// <summary>Reads the JSON form.</summary>
    public static Proof Parse(string json, string shownAs)
    {
        Stored stored;
        try
        {
            stored = JsonSerializer.Deserialize<Stored>(json, ReadOptions)
                ?? throw new ProverException($"{shownAs}: $ must be an object");
        }
        catch (JsonException e)
        {
            throw new ProverException($"{shownAs}: {e.Path ?? "$"}: {FirstSentence(e.Message)}");
        }

        if (stored.Timeline.ValueKind != JsonValueKind.Array)
        {
            throw new ProverException($"{shownAs}: $.timeline must be an array of events");
        }

        InputTimeline timeline;
        try
        {
            timeline = InputTimeline.Parse(stored.Timeline.GetRawText(), shownAs + " timeline");
        }
        catch (FormatException e)
        {
            throw new ProverException(e.Message);
        }

        for (int i = 0; i < stored.Throws.Length; i++)
        {
            if (!float.IsFinite(stored.Throws[i]))
            {
                throw new ProverException($"{shownAs}: $.throws[{i}] must be an angle in degrees");
            }
        }

        return new Proof(stored.Scene, stored.Throws, stored.ClearedAtFrame, timeline.Events);
    }

    /// <summary>The file's text: the throws on one line, one event a line.</summary>
    public string ToJson()
    {
        var text = new StringBuilder();
        text.Append("{\n");
        text.Append("  \"scene\": ").Append(JsonSerializer.Serialize(Scene)).Append(",\n");
        text.Append("  \"throws\": [").AppendJoin(", ", Throws.Select(a => a.ToString("0.##", CultureInfo.InvariantCulture))).Append("],\n");
        text.Append(CultureInfo.InvariantCulture, $"  \"clearedAtFrame\": {ClearedAtFrame},\n");
        text.Append("  \"timeline\": [\n");
        for (int i = 0; i < Timeline.Count; i++)
        {
            InputEvent e = Timeline[i];
            string kind = e.Kind switch
            {
                PointerEventKind.Down => "down",
                PointerEventKind.Move => "move",
                _ => "up",
            };
            text.Append(CultureInfo.InvariantCulture, $"    {{\"frame\": {e.Frame}, \"event\": \"{kind}\"");
            if (e.X is { } x && e.Y is { } y)
            {
                text.Append(CultureInfo.InvariantCulture, $", \"x\": {x}, \"y\": {y}");
            }

            text.Append(i + 1 < Timeline.Count ? "},\n" : "}\n");
        }

        return text.Append("  ]\n}\n").ToString();
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    private sealed record Stored(string Scene, float[] Throws, long ClearedAtFrame, JsonElement Timeline);
}
