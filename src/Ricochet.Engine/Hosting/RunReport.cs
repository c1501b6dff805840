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

    /// <summary>Writes the report of <paramref name="host"/> as one JSON object.</summary>
    public static string Build(GameHost host, IReadOnlyList<(string Type, string Field)> watch)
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
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteWatched(Utf8JsonWriter w, GameHost host, string typeName, string fieldName)
    {
        Component? target = null;
        foreach (GameObject go in host.World.Objects)
        {
            if (go.IsDestroyed)
            {
                continue;
            }

            foreach (Component c in go.Components)
            {
                if (c.GetType().Name == typeName)
                {
                    target = c;
                    break;
                }
            }

            if (target is not null)
            {
                break;
            }
        }

        if (target is null)
        {
            w.WriteStartObject();
            w.WriteString("missing", $"no live {typeName}");
            w.WriteEndObject();
            return;
        }

        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        object? value;
        FieldInfo? f = target.GetType().GetField(fieldName, flags);
        if (f is not null)
        {
            value = f.GetValue(target);
        }
        else if (target.GetType().GetProperty(fieldName, flags) is { } p && p.GetIndexParameters().Length == 0)
        {
            value = p.GetValue(target);
        }
        else
        {
            w.WriteStartObject();
            w.WriteString("missing", $"{typeName} has no field {fieldName}");
            w.WriteEndObject();
            return;
        }

        WriteValue(w, value);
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
