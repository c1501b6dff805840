using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Hosting;

/// <summary>
/// The JSON report a headless run prints at its end: build index, scene name, frames, scaled time, time scale,
/// watched fields and the number of exceptions callbacks threw.
/// </summary>
public static class RunReport
{
    /// <summary>Parses "Type.field,Type.field" into pairs; throws <see cref="FormatException"/> on a bad item.</summary>
    public static IReadOnlyList<(string Type, string Field)> ParseWatch(string items)
    {
        var list = new List<(string, string)>();
        foreach (string raw in items.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int dot = raw.IndexOf('.');
            if (dot <= 0 || dot == raw.Length - 1 || raw.IndexOf('.', dot + 1) >= 0)
            {
                throw new FormatException($"--watch item '{raw}' must be Type.field");
            }

            list.Add((raw[..dot], raw[(dot + 1)..]));
        }

        return list;
    }

    /// <summary>
    /// The watch items that no script type of <paramref name="assemblies"/> can answer, each as a message naming it
    /// ("Foo.bar: no script type named Foo", "Walker.sea: Walker has no field sea"); empty when every item is known.
    /// A base type's name counts, abstract or not.
    /// </summary>
    public static IReadOnlyList<string> UnknownWatchItems(IReadOnlyList<(string Type, string Field)> watch, IEnumerable<Assembly> assemblies)
    {
        List<Type> named = ScriptTypes(assemblies);
        var problems = new List<string>();
        foreach ((string type, string field) in watch)
        {
            bool typeKnown = false, fieldKnown = false;
            foreach (Type t in named)
            {
                if (t.Name == type)
                {
                    typeKnown = true;
                    fieldKnown |= FindWatched(t, type, field) is not null;
                }
            }

            if (!typeKnown)
            {
                problems.Add($"{type}.{field}: no script type named {type}");
            }
            else if (!fieldKnown)
            {
                problems.Add($"{type}.{field}: {type} has no field {field}");
            }
        }

        return problems;
    }

    /// <summary>
    /// Writes the report of <paramref name="host"/> as one JSON object; <paramref name="contentFolder"/>, when given, is
    /// the folder the run read its content from.
    /// </summary>
    public static string Build(GameHost host, IReadOnlyList<(string Type, string Field)> watch, string? contentFolder = null)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteNumber("buildIndex", host.Scenes.CurrentBuildIndex);
            w.WriteString("scene", host.Scenes.CurrentName);
            w.WriteNumber("frames", host.FramesRun);
            w.WriteNumber("time", Math.Round(host.Clock.Time, 4));
            w.WriteNumber("unscaledTime", Math.Round(host.Clock.UnscaledTime, 4));
            w.WriteNumber("timeScale", host.Clock.TimeScale);
            w.WriteStartObject("watch");
            foreach ((string type, string field) in watch)
            {
                w.WritePropertyName(type + "." + field);
                WriteWatched(w, host, type, field);
            }

            w.WriteEndObject();
            w.WriteNumber("errors", host.Callbacks.ErrorCount);
            if (contentFolder is not null)
            {
                w.WriteString("content", contentFolder);
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The first live component that is a <paramref name="typeName"/> (its own type or a base of it), and its field.</summary>
    private static void WriteWatched(Utf8JsonWriter w, GameHost host, string typeName, string fieldName)
    {
        bool typeSeen = false;
        foreach (GameObject go in host.World.Objects)
        {
            if (go.IsDestroyed)
            {
                continue;
            }

            foreach (Component c in go.Components)
            {
                TypeMember? member = FindWatched(c.GetType(), typeName, fieldName, out bool typeMatched);
                typeSeen |= typeMatched;
                if (member is not null)
                {
                    WriteValue(w, member.Get(c));
                    return;
                }
            }
        }

        w.WriteStartObject();
        w.WriteString("missing", typeSeen ? $"{typeName} has no field {fieldName}" : $"no live {typeName}");
        w.WriteEndObject();
    }

    private static TypeMember? FindWatched(Type type, string typeName, string field) => FindWatched(type, typeName, field, out _);

    /// <summary>Every component type of <paramref name="assemblies"/> and the engine, abstract ones too.</summary>
    private static List<Type> ScriptTypes(IEnumerable<Assembly> assemblies)
    {
        var types = new List<Type>();
        foreach (Assembly assembly in assemblies.Append(typeof(Component).Assembly).Distinct())
        {
            foreach (Type t in assembly.GetTypes())
            {
                if (t.IsSubclassOf(typeof(Component)))
                {
                    types.Add(t);
                }
            }
        }

        return types;
    }

    /// <summary>
    /// The field or property <paramref name="field"/> of <paramref name="type"/> taken as the type named
    /// <paramref name="typeName"/>: that name must be the type's own or a base's (<paramref name="typeMatched"/>), so a
    /// base name matches every subclass; the member is looked up from the named type towards the root, private ones
    /// too, through the type's one member description.
    /// </summary>
    private static TypeMember? FindWatched(Type type, string typeName, string field, out bool typeMatched)
    {
        Type? t = type;
        while (t is not null && t.Name != typeName)
        {
            t = t.BaseType;
        }

        typeMatched = t is not null;
        return t is null ? null : TypeDescription.Of(t).Readable(field);
    }

    /// <summary>Writes a watched value: numbers, booleans, strings, vectors as [x, y, z], objects by name and activity.</summary>
    public static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int or long or short or byte:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case float f:
                w.WriteNumberValue(Math.Round(f, 5));
                break;
            case double d:
                w.WriteNumberValue(Math.Round(d, 5));
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case Enum e:
                w.WriteStringValue(e.ToString());
                break;
            case Vector3 v:
                w.WriteStartArray();
                w.WriteNumberValue(Math.Round(v.X, 4));
                w.WriteNumberValue(Math.Round(v.Y, 4));
                w.WriteNumberValue(Math.Round(v.Z, 4));
                w.WriteEndArray();
                break;
            case Vector2 v2:
                w.WriteStartArray();
                w.WriteNumberValue(Math.Round(v2.X, 4));
                w.WriteNumberValue(Math.Round(v2.Y, 4));
                w.WriteEndArray();
                break;
            case Quaternion q:
                w.WriteStartArray();
                w.WriteNumberValue(Math.Round(q.X, 4));
                w.WriteNumberValue(Math.Round(q.Y, 4));
                w.WriteNumberValue(Math.Round(q.Z, 4));
                w.WriteNumberValue(Math.Round(q.W, 4));
                w.WriteEndArray();
                break;
            case GameObject go:
                w.WriteStartObject();
                w.WriteString("name", go.Name);
                w.WriteBoolean("active", !go.IsDestroyed && go.ActiveInHierarchy);
                w.WriteEndObject();
                break;
            case Component c:
                w.WriteStartObject();
                w.WriteString("name", c.Name);
                w.WriteString("type", c.GetType().Name);
                w.WriteBoolean("active", c.IsAttached && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy);
                w.WriteEndObject();
                break;
            case IEnumerable list:
                w.WriteStartArray();
                foreach (object? item in list)
                {
                    WriteValue(w, item);
                }

                w.WriteEndArray();
                break;
            default:
                w.WriteStringValue(value.ToString());
                break;
        }
    }
}
