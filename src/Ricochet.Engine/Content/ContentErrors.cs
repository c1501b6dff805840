/*
 * Supports the content loaders with three independent helpers: a collector that drops repeated
 * problems, a builder of JSON paths and a formatter of type names. Loaders build a path with
 * JsonPaths while descending and pass it to ContentErrors.Add.
 */
namespace Ricochet.Engine.Content;

/// <summary>Collects load problems in the order found; the same problem reached twice (a template used twice) is kept once.</summary>
internal sealed class ContentErrors
{
    private readonly List<ContentError> _list = [];
    private readonly HashSet<ContentError> _seen = [];

    public IReadOnlyList<ContentError> List => _list;

    public int Count => _list.Count;

    public void Add(string file, string jsonPath, string problem)
    {
        var e = new ContentError(file, jsonPath, problem);
        // ContentError is a record, so equality compares file, path and problem text; a difference
        // in any of them keeps both entries. The set only detects repeats, while the list keeps
        // the order.
        if (_seen.Add(e))
        {
            _list.Add(e);
        }
    }
}

/// <summary>JSON paths for messages: <c>$.objects[0].components[1]['odd key']</c>.</summary>
internal static class JsonPaths
{
    public const string Root = "$";

    /// <summary>
    /// Letters, digits and underscores allow the dotted form, $.clips.run; any other character
    /// switches to brackets, $.clips['run fast'], as does an empty key.
    /// </summary>
    public static string Key(string path, string key)
    {
        foreach (char ch in key)
        {
            if (!char.IsAsciiLetterOrDigit(ch) && ch != '_')
            {
                return $"{path}['{key}']";
            }
        }

        return key.Length == 0 ? $"{path}['']" : $"{path}.{key}";
    }

    public static string Index(string path, int index) => $"{path}[{index}]";
}

/// <summary>Short C# names of types for messages (float, int[], List&lt;Vector3&gt;).</summary>
internal static class TypeNames
{
    public static string Of(Type t)
    {
        // Must come before the generic case, which would print int? as Nullable<int>.
        if (Nullable.GetUnderlyingType(t) is { } inner)
        {
            return Of(inner) + "?";
        }

        if (t.IsArray)
        {
            return Of(t.GetElementType()!) + "[]";
        }

        if (t.IsGenericType)
        {
            // Reflection names a generic type with its arity, such as Dictionary`2, so the name is
            // cut at the backtick and the arguments are formatted recursively: Dictionary<string,
            // int[]>.
            string name = t.Name;
            int tick = name.IndexOf('`');
            return (tick > 0 ? name[..tick] : name) + "<" + string.Join(", ", t.GetGenericArguments().Select(Of)) + ">";
        }

        return t switch
        {
            _ when t == typeof(float) => "float",
            _ when t == typeof(double) => "double",
            _ when t == typeof(int) => "int",
            _ when t == typeof(long) => "long",
            _ when t == typeof(short) => "short",
            _ when t == typeof(byte) => "byte",
            _ when t == typeof(bool) => "bool",
            _ when t == typeof(string) => "string",
            _ => t.Name,
        };
    }
}
