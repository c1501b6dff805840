using System.Buffers;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Ricochet.Engine.Content;

/// <summary>
/// One fixed-shape content file (an animation, the project settings, the build list): read into its typed record by
/// System.Text.Json, then checked for meaning on that record through <see cref="Error"/>.
/// </summary>
/// <remarks>
/// The serializer stops at the first value that does not fit. To still report every shape problem of the file at once,
/// the value is left out (a null in its place, an unknown key dropped) and the file read again, until it reads. A
/// meaning problem is not reported where a shape problem was already reported at or below the same place, so one
/// mistake gives one line.
/// </remarks>
internal sealed class FixedShapeFile
{
    private readonly ContentErrors _errors;
    private readonly List<string> _shapeProblems = [];

    // Path of each value left out: true drops the key (an unknown one), false writes null in its place.
    private readonly Dictionary<string, bool> _cuts = new(StringComparer.Ordinal);
    private bool _repeatedKeys;

    public FixedShapeFile(string file, JsonElement root, ContentErrors errors)
    {
        File = file;
        Root = root;
        _errors = errors;
    }

    public string File { get; }

    public JsonElement Root { get; }

    /// <summary>Problems reported for this file so far.</summary>
    public int Problems { get; private set; }

    /// <summary>The typed record of the file, with the values that did not fit left out; null when the root itself does not fit.</summary>
    public T? Read<T>(JsonTypeInfo<T> info)
        where T : class
    {
        Scan(Root, JsonPaths.Root, info);
        while (true)
        {
            try
            {
                return _cuts.Count == 0 && !_repeatedKeys ? Root.Deserialize(info) : JsonSerializer.Deserialize(Rewrite(), info);
            }
            catch (JsonException e)
            {
                string path = Render(Steps(e.Path ?? JsonPaths.Root));
                bool dropKey = false;
                if (_cuts.ContainsKey(path))
                {
                    // A null does not fit there either (a number in a list of numbers): leave out what holds it.
                    List<Step> steps = Steps(path);
                    steps.RemoveAt(steps.Count - 1);
                    path = Render(steps);
                }
                else
                {
                    (string problem, dropKey) = Explain(info, path);
                    Shape(path, problem);
                }

                if (path == JsonPaths.Root || _cuts.ContainsKey(path))
                {
                    return null;
                }

                _cuts[path] = dropKey;
            }
        }
    }

    /// <summary>Reports a meaning problem at <paramref name="path"/>, unless a shape problem is already reported there or below.</summary>
    public void Error(string path, string problem)
    {
        foreach (string shape in _shapeProblems)
        {
            if (shape.StartsWith(path, StringComparison.Ordinal)
                && (shape.Length == path.Length || shape[path.Length] is '.' or '['))
            {
                return;
            }
        }

        _errors.Add(File, path, problem);
        Problems++;
    }

    /// <summary>The kind and an excerpt of the value at <paramref name="path"/> in the file as written, for messages.</summary>
    public string Found(string path) => At(path) is { } e ? ValueReader.Describe(e) : "nothing";

    private void Shape(string path, string problem)
    {
        _shapeProblems.Add(path);
        _errors.Add(File, path, problem);
        Problems++;
    }

    /// <summary>Reports repeated keys anywhere, and nulls where the record wants a definite value (a free JsonElement value is checked for meaning instead).</summary>
    private void Scan(JsonElement e, string path, JsonTypeInfo info)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty p in e.EnumerateObject())
            {
                string child = JsonPaths.Key(path, p.Name);
                if (!names.Add(p.Name))
                {
                    Shape(child, $"key '{p.Name}' is given twice");
                    _repeatedKeys = true;
                    continue;
                }

                Scan(p.Value, child, info);
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                Scan(item, JsonPaths.Index(path, i++), info);
            }
        }
        else if (e.ValueKind == JsonValueKind.Null && Walk(info, path) is { UnknownKey: null, Free: false } target && target.Info.Type != typeof(JsonElement))
        {
            (string problem, bool dropKey) = Explain(info, path);
            Shape(path, problem);
            _cuts[path] = dropKey;
        }
    }

    /// <summary>The file again without the values left out and with only the first of repeated keys.</summary>
    private byte[] Rewrite()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            Write(writer, Root, JsonPaths.Root);
        }

        return buffer.WrittenSpan.ToArray();
    }

    private void Write(Utf8JsonWriter w, JsonElement e, string path)
    {
        if (_cuts.ContainsKey(path))
        {
            w.WriteNullValue();
            return;
        }

        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                w.WriteStartObject();
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    string child = JsonPaths.Key(path, p.Name);
                    if (names.Add(p.Name) && !(_cuts.TryGetValue(child, out bool drop) && drop))
                    {
                        w.WritePropertyName(p.Name);
                        Write(w, p.Value, child);
                    }
                }

                w.WriteEndObject();
                break;
            case JsonValueKind.Array:
                w.WriteStartArray();
                int i = 0;
                foreach (JsonElement item in e.EnumerateArray())
                {
                    Write(w, item, JsonPaths.Index(path, i++));
                }

                w.WriteEndArray();
                break;
            default:
                e.WriteTo(w);
                break;
        }
    }

    /// <summary>The message for a value that does not fit at <paramref name="path"/>, and whether it is an unknown key.</summary>
    private (string Problem, bool UnknownKey) Explain(JsonTypeInfo root, string path)
    {
        Target target = Walk(root, path);
        if (target.UnknownKey is { } key)
        {
            return ($"unknown key '{key}' (expected {string.Join(", ", target.Info.Properties.Select(static p => p.Name))})", true);
        }

        string? expected = target.Depth switch
        {
            0 => target.Holder?.What,
            1 => target.Holder?.Item,
            _ => null,
        };
        expected ??= target.Info.Type.GetCustomAttribute<ExpectAttribute>()?.What ?? KindOf(target.Info);
        return ($"expected {expected}, found {Found(path)}", false);
    }

    private static string KindOf(JsonTypeInfo info)
    {
        Type t = Nullable.GetUnderlyingType(info.Type) ?? info.Type;
        return info.Kind switch
        {
            JsonTypeInfoKind.Enumerable => "an array",
            JsonTypeInfoKind.Object or JsonTypeInfoKind.Dictionary => "an object",
            _ when t == typeof(string) => "a string",
            _ when t == typeof(bool) => "true or false",
            _ when t == typeof(int) || t == typeof(long) => "a whole number",
            _ when t == typeof(double) || t == typeof(float) => "a number",
            _ => "a value",
        };
    }

    /// <summary>
    /// What the record wants at a path: the type there, the <see cref="ExpectAttribute"/> of the key that holds it and how
    /// many list or object levels below that key it is. <see cref="UnknownKey"/> is set when the path leaves the record
    /// at a key it does not have (<see cref="Info"/> is then the record's); <see cref="Free"/> when it goes on inside a
    /// free JsonElement value.
    /// </summary>
    private readonly record struct Target(JsonTypeInfo Info, ExpectAttribute? Holder, int Depth, string? UnknownKey, bool Free);

    private static Target Walk(JsonTypeInfo info, string path)
    {
        ExpectAttribute? holder = null;
        int depth = 0;
        foreach (Step step in Steps(path))
        {
            if (info.Kind == JsonTypeInfoKind.Object && step.Key is { } key)
            {
                JsonPropertyInfo? property = info.Properties.FirstOrDefault(p => p.Name == key);
                if (property is null)
                {
                    return new Target(info, holder, depth, key, false);
                }

                holder = property.AttributeProvider?.GetCustomAttributes(typeof(ExpectAttribute), false).OfType<ExpectAttribute>().FirstOrDefault();
                depth = 0;
                info = info.Options.GetTypeInfo(property.PropertyType);
            }
            else if (info.Kind is JsonTypeInfoKind.Enumerable or JsonTypeInfoKind.Dictionary)
            {
                depth++;
                info = info.Options.GetTypeInfo(info.ElementType!);
            }
            else
            {
                return new Target(info, holder, depth, null, true);
            }
        }

        return new Target(info, holder, depth, null, false);
    }

    private JsonElement? At(string path)
    {
        JsonElement e = Root;
        foreach (Step step in Steps(path))
        {
            if (step.Key is { } key && e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out JsonElement value))
            {
                e = value;
            }
            else if (step.Key is null && e.ValueKind == JsonValueKind.Array && step.Index < e.GetArrayLength())
            {
                e = e[step.Index];
            }
            else
            {
                return null;
            }
        }

        return e;
    }

    /// <summary>One step of a JSON path: a key, or an index when <see cref="Key"/> is null.</summary>
    private readonly record struct Step(string? Key, int Index);

    /// <summary>The steps of a path as the serializer or <see cref="JsonPaths"/> writes it: <c>$.a.b[2]['odd key']</c>.</summary>
    private static List<Step> Steps(string path)
    {
        var steps = new List<Step>();
        int i = path.StartsWith('$') ? 1 : 0;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                int end = path.IndexOfAny(['.', '['], i + 1);
                end = end < 0 ? path.Length : end;
                steps.Add(new Step(path[(i + 1)..end], 0));
                i = end;
            }
            else if (i + 1 < path.Length && path[i] == '[' && path[i + 1] == '\'')
            {
                var key = new StringBuilder();
                int j = i + 2;
                for (; j < path.Length && !(path[j] == '\'' && j + 1 < path.Length && path[j + 1] == ']'); j++)
                {
                    key.Append(path[j] == '\\' && j + 1 < path.Length ? path[++j] : path[j]);
                }

                steps.Add(new Step(key.ToString(), 0));
                i = j + 2;
            }
            else if (path[i] == '[')
            {
                int end = path.IndexOf(']', i);
                end = end < 0 ? path.Length : end;
                steps.Add(new Step(null, int.TryParse(path.AsSpan(i + 1, end - i - 1), out int index) ? index : 0));
                i = end + 1;
            }
            else
            {
                i++;
            }
        }

        return steps;
    }

    private static string Render(List<Step> steps)
    {
        string path = JsonPaths.Root;
        foreach (Step step in steps)
        {
            path = step.Key is { } key ? JsonPaths.Key(path, key) : JsonPaths.Index(path, step.Index);
        }

        return path;
    }
}
