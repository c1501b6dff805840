using System.Numerics;
using System.Text.Json;
using Ricochet.Engine.Animation;

namespace Ricochet.Engine.Content;

/// <summary>
/// Reads an animation controller file (content/animations/NAME.json): parameters, clips, states, the starting state
/// and transitions. Every problem is reported; a controller with problems is not made.
/// </summary>
internal static class AnimationReader
{
    private static readonly string[] FileKeys = ["parameters", "clips", "states", "start", "transitions"];
    private static readonly string[] ClipKeys = ["length", "loop", "tracks", "events"];
    private static readonly string[] TrackKeys = ["path", "property", "keys"];
    private static readonly string[] StateKeys = ["name", "clip", "speed"];
    private static readonly string[] TransitionKeys = ["from", "to", "when", "exitTime"];
    private static readonly string[] Operators = ["equals", "notEquals", "greater", "less"];

    public static AnimatorController? Read(string name, JsonElement doc, ReadContext c)
    {
        int errorsBefore = c.Errors.Count;
        if (doc.ValueKind != JsonValueKind.Object)
        {
            c.Error(JsonPaths.Root, $"an animation file holds an object, found {ValueReader.Describe(doc)}");
            return null;
        }

        CheckKeys(doc, JsonPaths.Root, c, FileKeys);
        List<AnimatorParameter> parameters = ReadParameters(doc, c);
        Dictionary<string, AnimationClip> clips = ReadClips(doc, c);

        var states = new List<AnimatorState>();
        if (doc.TryGetProperty("states", out JsonElement statesElement) && statesElement.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (JsonElement s in statesElement.EnumerateArray())
            {
                string path = JsonPaths.Index("$.states", i++);
                if (ReadState(s, path, clips, states, c) is { } state)
                {
                    states.Add(state);
                }
            }
        }

        if (states.Count == 0)
        {
            c.Error(JsonPaths.Root, "an animation controller needs a \"states\" array with at least one state");
            return null;
        }

        int start = 0;
        if (doc.TryGetProperty("start", out JsonElement startElement))
        {
            start = startElement.ValueKind == JsonValueKind.String ? states.FindIndex(s => s.Name == startElement.GetString()) : -1;
            if (start < 0)
            {
                c.Error("$.start", $"unknown state {ValueReader.Describe(startElement)}");
            }
        }

        var transitions = new List<AnimatorTransition>();
        if (doc.TryGetProperty("transitions", out JsonElement transitionsElement))
        {
            if (transitionsElement.ValueKind != JsonValueKind.Array)
            {
                c.Error("$.transitions", $"expected an array, found {ValueReader.Describe(transitionsElement)}");
            }
            else
            {
                int i = 0;
                foreach (JsonElement t in transitionsElement.EnumerateArray())
                {
                    if (ReadTransition(t, JsonPaths.Index("$.transitions", i++), states, parameters, c) is { } transition)
                    {
                        transitions.Add(transition);
                    }
                }
            }
        }

        return c.Errors.Count > errorsBefore ? null : new AnimatorController(name, parameters, states, start, transitions);
    }

    private static List<AnimatorParameter> ReadParameters(JsonElement doc, ReadContext c)
    {
        var parameters = new List<AnimatorParameter>();
        if (!doc.TryGetProperty("parameters", out JsonElement e))
        {
            return parameters;
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            c.Error("$.parameters", $"expected an object of name: false (a flag) or name: 0 (an integer), found {ValueReader.Describe(e)}");
            return parameters;
        }

        foreach (JsonProperty p in e.EnumerateObject())
        {
            string path = JsonPaths.Key("$.parameters", p.Name);
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.True:
                case JsonValueKind.False:
                    parameters.Add(new AnimatorParameter(p.Name, AnimatorParameterKind.Flag, p.Value.GetBoolean() ? 1 : 0));
                    break;
                case JsonValueKind.Number when p.Value.TryGetInt32(out int n):
                    parameters.Add(new AnimatorParameter(p.Name, AnimatorParameterKind.Integer, n));
                    break;
                default:
                    c.Error(path, $"a parameter's starting value is true/false (a flag) or a whole number (an integer), found {ValueReader.Describe(p.Value)}");
                    break;
            }
        }

        return parameters;
    }

    private static Dictionary<string, AnimationClip> ReadClips(JsonElement doc, ReadContext c)
    {
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (!doc.TryGetProperty("clips", out JsonElement e))
        {
            return clips;
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            c.Error("$.clips", $"expected an object of name: clip, found {ValueReader.Describe(e)}");
            return clips;
        }

        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (ReadClip(p.Name, p.Value, JsonPaths.Key("$.clips", p.Name), c) is { } clip)
            {
                clips[p.Name] = clip;
            }
        }

        return clips;
    }

    private static AnimationClip? ReadClip(string name, JsonElement e, string path, ReadContext c)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            c.Error(path, $"expected a clip object, found {ValueReader.Describe(e)}");
            return null;
        }

        int errorsBefore = c.Errors.Count;
        CheckKeys(e, path, c, ClipKeys);
        bool loop = e.TryGetProperty("loop", out JsonElement loopElement) && Bool(loopElement, JsonPaths.Key(path, "loop"), c);
        var tracks = new List<AnimationTrack>();
        float end = 0f;
        if (e.TryGetProperty("tracks", out JsonElement tracksElement))
        {
            int i = 0;
            foreach (JsonElement t in Array(tracksElement, JsonPaths.Key(path, "tracks"), c))
            {
                if (ReadTrack(t, JsonPaths.Index(JsonPaths.Key(path, "tracks"), i++), c) is { } track)
                {
                    tracks.Add(track);
                    end = MathF.Max(end, track.End);
                }
            }
        }

        var events = new List<AnimationEvent>();
        if (e.TryGetProperty("events", out JsonElement eventsElement))
        {
            int i = 0;
            foreach (JsonElement ev in Array(eventsElement, JsonPaths.Key(path, "events"), c))
            {
                if (ReadEvent(ev, JsonPaths.Index(JsonPaths.Key(path, "events"), i++), c) is { } animationEvent)
                {
                    events.Add(animationEvent);
                    end = MathF.Max(end, animationEvent.Time);
                }
            }
        }

        float length = end;
        if (e.TryGetProperty("length", out JsonElement lengthElement))
        {
            length = lengthElement.ValueKind == JsonValueKind.Number && lengthElement.GetDouble() >= 0 ? (float)lengthElement.GetDouble() : -1f;
            if (length < 0f)
            {
                c.Error(JsonPaths.Key(path, "length"), $"expected a length in seconds (0 or more), found {ValueReader.Describe(lengthElement)}");
            }
        }

        return c.Errors.Count > errorsBefore ? null : new AnimationClip(name, length, loop, tracks, events);
    }

    private static AnimationTrack? ReadTrack(JsonElement e, string path, ReadContext c)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            c.Error(path, $"expected a track object, found {ValueReader.Describe(e)}");
            return null;
        }

        CheckKeys(e, path, c, TrackKeys);
        string target = e.TryGetProperty("path", out JsonElement pathElement) && pathElement.ValueKind == JsonValueKind.String ? pathElement.GetString()! : "";
        if (!e.TryGetProperty("property", out JsonElement propertyElement) || propertyElement.ValueKind != JsonValueKind.String
            || !TryProperty(propertyElement.GetString()!, out AnimatedProperty property))
        {
            c.Error(JsonPaths.Key(path, "property"), "a track needs \"property\": position, rotation, scale or active");
            return null;
        }

        var keys = new List<Keyframe>();
        string keysPath = JsonPaths.Key(path, "keys");
        if (e.TryGetProperty("keys", out JsonElement keysElement))
        {
            int i = 0;
            foreach (JsonElement k in Array(keysElement, keysPath, c))
            {
                string keyPath = JsonPaths.Index(keysPath, i++);
                if (ReadKey(k, keyPath, property, c) is Keyframe key)
                {
                    keys.Add(key);
                }
            }
        }

        if (keys.Count == 0)
        {
            c.Error(keysPath, "a track needs at least one key {\"time\": seconds, \"value\": ...}");
            return null;
        }

        return new AnimationTrack(target, property, keys);
    }

    private static bool TryProperty(string name, out AnimatedProperty property)
    {
        property = name switch
        {
            "position" => AnimatedProperty.Position,
            "rotation" => AnimatedProperty.Rotation,
            "scale" => AnimatedProperty.Scale,
            "active" => AnimatedProperty.Active,
            _ => (AnimatedProperty)(-1),
        };
        return (int)property >= 0;
    }

    private static Keyframe? ReadKey(JsonElement e, string path, AnimatedProperty property, ReadContext c)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("time", out JsonElement time) || time.ValueKind != JsonValueKind.Number
            || !e.TryGetProperty("value", out JsonElement value))
        {
            c.Error(path, "a key is {\"time\": seconds, \"value\": ...}");
            return null;
        }

        string valuePath = JsonPaths.Key(path, "value");
        if (property == AnimatedProperty.Active)
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                c.Error(valuePath, $"an active key holds true or false, found {ValueReader.Describe(value)}");
                return null;
            }

            return new Keyframe((float)time.GetDouble(), new Vector3(value.GetBoolean() ? 1f : 0f, 0f, 0f));
        }

        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3 && value.EnumerateArray().All(static v => v.ValueKind == JsonValueKind.Number))
        {
            float[] f = [.. value.EnumerateArray().Select(static v => (float)v.GetDouble())];
            return new Keyframe((float)time.GetDouble(), new Vector3(f[0], f[1], f[2]));
        }

        c.Error(valuePath, $"expected an array of 3 numbers{(property == AnimatedProperty.Rotation ? " (Euler degrees)" : "")}, found {ValueReader.Describe(value)}");
        return null;
    }

    private static AnimationEvent? ReadEvent(JsonElement e, string path, ReadContext c)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("time", out JsonElement time) || time.ValueKind != JsonValueKind.Number
            || !e.TryGetProperty("method", out JsonElement method) || method.ValueKind != JsonValueKind.String)
        {
            c.Error(path, "an event is {\"time\": seconds, \"method\": \"Name\"} with an optional \"arg\"");
            return null;
        }

        object? argument = null;
        if (e.TryGetProperty("arg", out JsonElement arg))
        {
            argument = arg.ValueKind switch
            {
                JsonValueKind.Number when arg.TryGetInt32(out int n) => n,
                JsonValueKind.Number => (float)arg.GetDouble(),
                JsonValueKind.String => arg.GetString(),
                JsonValueKind.True or JsonValueKind.False => arg.GetBoolean(),
                _ => null,
            };
            if (argument is null)
            {
                c.Error(JsonPaths.Key(path, "arg"), $"an event argument is a number, a string or a boolean, found {ValueReader.Describe(arg)}");
                return null;
            }
        }

        return new AnimationEvent((float)time.GetDouble(), method.GetString()!, argument);
    }

    private static AnimatorState? ReadState(JsonElement e, string path, Dictionary<string, AnimationClip> clips, List<AnimatorState> earlier, ReadContext c)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("name", out JsonElement name) || name.ValueKind != JsonValueKind.String)
        {
            c.Error(path, "a state is {\"name\": ..., \"clip\": ...}");
            return null;
        }

        CheckKeys(e, path, c, StateKeys);
        string stateName = name.GetString()!;
        if (earlier.Exists(s => s.Name == stateName))
        {
            c.Error(JsonPaths.Key(path, "name"), $"duplicate state name '{stateName}'");
            return null;
        }

        AnimationClip clip = new(stateName, 0f, false, []);
        if (e.TryGetProperty("clip", out JsonElement clipName))
        {
            if (clipName.ValueKind != JsonValueKind.String || !clips.TryGetValue(clipName.GetString()!, out AnimationClip? found))
            {
                c.Error(JsonPaths.Key(path, "clip"), $"unknown clip {ValueReader.Describe(clipName)}");
                return null;
            }

            clip = found;
        }

        float speed = 1f;
        if (e.TryGetProperty("speed", out JsonElement speedElement))
        {
            if (speedElement.ValueKind != JsonValueKind.Number || speedElement.GetDouble() < 0)
            {
                c.Error(JsonPaths.Key(path, "speed"), $"expected a speed of 0 or more, found {ValueReader.Describe(speedElement)}");
                return null;
            }

            speed = (float)speedElement.GetDouble();
        }

        return new AnimatorState(stateName, clip, speed);
    }

    private static AnimatorTransition? ReadTransition(JsonElement e, string path, List<AnimatorState> states, List<AnimatorParameter> parameters, ReadContext c)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            c.Error(path, $"expected a transition object, found {ValueReader.Describe(e)}");
            return null;
        }

        CheckKeys(e, path, c, TransitionKeys);
        int from = StateIndex(e, "from", path, states, c, allowAny: true);
        int to = StateIndex(e, "to", path, states, c, allowAny: false);
        float? exitTime = null;
        if (e.TryGetProperty("exitTime", out JsonElement exit))
        {
            if (exit.ValueKind != JsonValueKind.Number || exit.GetDouble() < 0)
            {
                c.Error(JsonPaths.Key(path, "exitTime"), $"expected the played lengths of the clip (0 or more), found {ValueReader.Describe(exit)}");
                return null;
            }

            exitTime = (float)exit.GetDouble();
        }

        var conditions = new List<AnimatorCondition>();
        bool ok = from != -2 && to >= 0;
        if (e.TryGetProperty("when", out JsonElement when))
        {
            int i = 0;
            foreach (JsonElement cond in Array(when, JsonPaths.Key(path, "when"), c))
            {
                AnimatorCondition? condition = ReadCondition(cond, JsonPaths.Index(JsonPaths.Key(path, "when"), i++), parameters, c);
                ok &= condition is not null;
                if (condition is { } value)
                {
                    conditions.Add(value);
                }
            }
        }

        return ok ? new AnimatorTransition(from, to, conditions, exitTime) : null;
    }

    /// <summary>Index of the state a transition names; -1 for "*" (any state, where allowed), -2 after reporting a problem.</summary>
    private static int StateIndex(JsonElement e, string key, string path, List<AnimatorState> states, ReadContext c, bool allowAny)
    {
        string keyPath = JsonPaths.Key(path, key);
        if (!e.TryGetProperty(key, out JsonElement v) || v.ValueKind != JsonValueKind.String)
        {
            c.Error(keyPath, $"a transition needs \"{key}\": a state name{(allowAny ? " or \"*\" for any state" : "")}");
            return -2;
        }

        string name = v.GetString()!;
        if (allowAny && name == "*")
        {
            return -1;
        }

        int index = states.FindIndex(s => s.Name == name);
        if (index < 0)
        {
            c.Error(keyPath, $"unknown state '{name}'");
            return -2;
        }

        return index;
    }

    private static AnimatorCondition? ReadCondition(JsonElement e, string path, List<AnimatorParameter> parameters, ReadContext c)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("param", out JsonElement param) || param.ValueKind != JsonValueKind.String)
        {
            c.Error(path, "a condition is {\"param\": name, \"equals\" | \"notEquals\" | \"greater\" | \"less\": value}");
            return null;
        }

        int index = parameters.FindIndex(p => p.Name == param.GetString());
        if (index < 0)
        {
            c.Error(JsonPaths.Key(path, "param"), $"unknown parameter '{param.GetString()}'");
            return null;
        }

        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (p.Name == "param")
            {
                continue;
            }

            int op = System.Array.IndexOf(Operators, p.Name);
            string opPath = JsonPaths.Key(path, p.Name);
            if (op < 0)
            {
                c.Error(opPath, $"unknown comparison '{p.Name}' (one of: {string.Join(", ", Operators)})");
                return null;
            }

            AnimatorParameter parameter = parameters[index];
            if (parameter.Kind == AnimatorParameterKind.Flag)
            {
                if (op > 1 || p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    c.Error(opPath, $"'{parameter.Name}' is a flag: compare it with equals or notEquals and true or false");
                    return null;
                }

                return new AnimatorCondition(index, (ConditionOperator)op, p.Value.GetBoolean() ? 1 : 0);
            }

            if (!p.Value.TryGetInt32(out int value) || p.Value.ValueKind != JsonValueKind.Number)
            {
                c.Error(opPath, $"'{parameter.Name}' is an integer: compare it with a whole number, found {ValueReader.Describe(p.Value)}");
                return null;
            }

            return new AnimatorCondition(index, (ConditionOperator)op, value);
        }

        c.Error(path, $"condition on '{param.GetString()}' has no comparison (equals, notEquals, greater or less)");
        return null;
    }

    private static bool Bool(JsonElement e, string path, ReadContext c)
    {
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return e.GetBoolean();
        }

        c.Error(path, $"expected true or false, found {ValueReader.Describe(e)}");
        return false;
    }

    private static IEnumerable<JsonElement> Array(JsonElement e, string path, ReadContext c)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            return e.EnumerateArray();
        }

        c.Error(path, $"expected an array, found {ValueReader.Describe(e)}");
        return [];
    }

    private static void CheckKeys(JsonElement e, string path, ReadContext c, string[] allowed)
    {
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (System.Array.IndexOf(allowed, p.Name) < 0)
            {
                c.Error(JsonPaths.Key(path, p.Name), $"unknown key '{p.Name}' (expected {string.Join(", ", allowed)})");
            }
        }
    }
}
