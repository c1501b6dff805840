using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ricochet.Game.Tests.Content;

/// <summary>
/// Seeded damage to a content file, the kinds a level author's slip or a bad merge makes: numbers pushed out of
/// range (huge, tiny, negative, zero, past float), values of the wrong kind, keys dropped or misspelt, array items
/// dropped or repeated, strings swapped for names used elsewhere, and now and then a cut or a stray character.
/// </summary>
internal sealed class ContentMutator
{
    // Raw number texts: some are not even a float (read as infinity), some are past any arena.
    private static readonly string[] OddNumbers =
    [
        "1e39", "-1e39", "1e400", "1e30", "-1e30", "1e20", "1e9", "100001", "-100001", "1e5", "-1", "-5", "-0.5", "0", "-0",
        "1e-40", "1e-30", "3.4e38", "-3.4e38", "2147483648", "-2147483649", "9e18", "1.5", "1e300", "65536", "32", "-32",
    ];

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Random _random;
    private readonly List<string> _names;

    /// <param name="seed">Same seed, same damage.</param>
    /// <param name="names">Strings seen in the shipped files (object names, types, templates), for swaps.</param>
    public ContentMutator(int seed, IEnumerable<string> names)
    {
        _random = new Random(seed);
        _names = [.. names];
    }

    /// <summary>Every string value and key of <paramref name="texts"/>, in order, once each.</summary>
    public static List<string> NamesIn(IEnumerable<string> texts)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var names = new List<string>();
        foreach (string text in texts)
        {
            using JsonDocument doc = JsonDocument.Parse(text, ReadOptions);
            Collect(doc.RootElement, seen, names);
        }

        return names;
    }

    /// <summary>A damaged copy of <paramref name="text"/> and a short note of what was done.</summary>
    public (string Text, string What) Mutate(string text)
    {
        if (_random.Next(20) == 0)
        {
            return MutateText(text);
        }

        JsonNode root = JsonNode.Parse(text, documentOptions: ReadOptions)!;
        var nodes = new List<JsonNode>();
        Walk(root, nodes);
        JsonNode target = nodes[_random.Next(nodes.Count)];
        string at = target.GetPath();
        string? raw = null;
        string what;
        switch (target)
        {
            case JsonValue v when v.GetValueKind() == JsonValueKind.Number:
                if (_random.Next(4) == 0)
                {
                    double d = v.GetValue<double>();
                    double factor = _random.Next(4) switch { 0 => -1, 1 => 1000, 2 => 1e6, _ => 0 };
                    raw = (d * factor).ToString("R", CultureInfo.InvariantCulture);
                }
                else
                {
                    raw = OddNumbers[_random.Next(OddNumbers.Length)];
                }

                what = $"{at} = {raw}";
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String && _random.Next(3) > 0:
                string swap = _random.Next(6) == 0 ? Pick(["", "x/y", "..", "../..", "Nope", "#zzzzzz"]) : _names[_random.Next(_names.Count)];
                Replace(target, JsonValue.Create(swap));
                what = $"{at} = \"{swap}\"";
                break;
            case JsonArray a when a.Count > 0 && _random.Next(2) == 0:
                int i = _random.Next(a.Count);
                if (_random.Next(2) == 0)
                {
                    a.RemoveAt(i);
                    what = $"{at}[{i}] removed";
                }
                else
                {
                    a.Insert(i, a[i]?.DeepClone());
                    what = $"{at}[{i}] repeated";
                }

                break;
            case JsonObject o when o.Count > 0 && _random.Next(2) == 0:
                string key = o.ElementAt(_random.Next(o.Count)).Key;
                if (_random.Next(3) == 0)
                {
                    JsonNode? value = o[key]?.DeepClone();
                    o.Remove(key);
                    o[key + "x"] = value;
                    what = $"{at}.{key} renamed";
                }
                else
                {
                    o.Remove(key);
                    what = $"{at}.{key} removed";
                }

                break;
            default:
                // A value of another kind: the reader must say what it expected.
                int kind = _random.Next(6);
                JsonNode? other = kind switch
                {
                    0 => JsonValue.Create("text"),
                    1 => JsonValue.Create(true),
                    2 => null,
                    3 => new JsonArray(),
                    4 => new JsonObject(),
                    _ => new JsonArray(1, 2),
                };
                if (target == root)
                {
                    return (other?.ToJsonString() ?? "null", "$ replaced");
                }

                Replace(target, other);
                what = $"{at} = {other?.ToJsonString() ?? "null"}";
                break;
        }

        if (raw is not null)
        {
            // JsonValue cannot hold 1e400; a marker string is swapped for the raw text after writing.
            const string Marker = "\u0001number\u0001";
            Replace(target, JsonValue.Create(Marker));
            return (root.ToJsonString().Replace("\"\\u0001number\\u0001\"", raw, StringComparison.Ordinal), what);
        }

        return (root.ToJsonString(), what);
    }

    private (string Text, string What) MutateText(string text)
    {
        int at = _random.Next(text.Length);
        return _random.Next(3) switch
        {
            0 => (text[..at], $"cut at {at}"),
            1 => (text.Remove(at, 1), $"character {at} removed"),
            _ => (text.Insert(at, Pick(["{", "]", ",", "\"", "0", "-"])), $"character inserted at {at}"),
        };
    }

    private string Pick(string[] choices) => choices[_random.Next(choices.Length)];

    private static void Replace(JsonNode target, JsonNode? with)
    {
        switch (target.Parent)
        {
            case JsonObject o:
                o[target.GetPropertyName()] = with;
                break;
            case JsonArray a:
                a[target.GetElementIndex()] = with;
                break;
        }
    }

    private static void Walk(JsonNode? node, List<JsonNode> into)
    {
        if (node is null)
        {
            return;
        }

        into.Add(node);
        switch (node)
        {
            case JsonObject o:
                foreach ((_, JsonNode? child) in o)
                {
                    Walk(child, into);
                }

                break;
            case JsonArray a:
                foreach (JsonNode? child in a)
                {
                    Walk(child, into);
                }

                break;
        }
    }

    private static void Collect(JsonElement e, HashSet<string> seen, List<string> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String when seen.Add(e.GetString()!):
                into.Add(e.GetString()!);
                break;
            case JsonValueKind.Object:
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    Collect(p.Value, seen, into);
                }

                break;
            case JsonValueKind.Array:
                foreach (JsonElement item in e.EnumerateArray())
                {
                    Collect(item, seen, into);
                }

                break;
        }
    }
}
