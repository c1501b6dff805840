/*
 * Turns the deserialised shape of an animation controller file into an AnimatorController,
 * resolving names to list positions on the way. Read works in dependency order: parameters and
 * clips, then states, which use clips, then the starting state and transitions, which use states
 * and parameters. The helpers report to the shared FixedShapeFile and return null for an entry
 * they cannot use, so reading carries on and later problems surface in the same run. The file's
 * problem count, not those nulls, finally decides whether a controller is returned.
 */
using System.Numerics;
using System.Text.Json;
using Ricochet.Engine.Animation;

namespace Ricochet.Engine.Content;

/// <summary>
/// Reads an animation controller file (content/animations/NAME.json) into its typed record, then checks what it means:
/// parameters, clips, states, the starting state and transitions. Every problem is reported; a controller with
/// problems is not made.
/// </summary>
internal static class AnimationReader
{
    /// <summary>
    /// The order must match the numeric values of AnimatedProperty, because ReadTrack casts the
    /// index found here straight to that enum; "active" at index 3, for example, has to be
    /// AnimatedProperty.Active.
    /// </summary>
    private static readonly string[] Properties = ["position", "rotation", "scale", "active"];

    public static AnimatorController? Read(string name, FixedShapeFile file)
    {
        AnimationData? data = file.Read(ContentJson.Default.AnimationData);
        if (data is null)
        {
            return null;
        }

        List<AnimatorParameter> parameters = ReadParameters(data, file);

        // A clip whose shape is broken is known by name but has no value: states may still name it.
        var clips = new Dictionary<string, AnimationClip?>(StringComparer.Ordinal);
        foreach ((string clipName, ClipData? clip) in data.Clips ?? new Dictionary<string, ClipData?>())
        {
            clips[clipName] = clip is null ? null : ReadClip(clipName, clip, JsonPaths.Key("$.clips", clipName), file);
        }

        var states = new List<AnimatorState>();
        int i = 0;
        foreach (StateData? s in data.States ?? [])
        {
            // The index moves on for null and rejected entries too, so paths match positions in
            // the file: with [null, {...}] the second entry is $.states[1]. Transitions store
            // positions in the states list instead, which leaves such entries out.
            string path = JsonPaths.Index("$.states", i++);
            if (s is not null && ReadState(s, path, clips, states, file) is { } state)
            {
                states.Add(state);
            }
        }

        // Stops here because start and transitions can only be resolved against states; going on
        // would report each name they use as unknown.
        if (states.Count == 0)
        {
            file.Error(JsonPaths.Root, "an animation controller needs a \"states\" array with at least one state");
            return null;
        }

        // Without a start, the first state in the list is used. The -1 that FindIndex gives for an
        // unknown name never reaches a controller, since the error below makes the final check
        // return null.
        int start = data.Start is { } startName ? states.FindIndex(s => s.Name == startName) : 0;
        if (start < 0)
        {
            file.Error("$.start", $"unknown state '{data.Start}'");
        }

        var transitions = new List<AnimatorTransition>();
        i = 0;
        foreach (TransitionData? t in data.Transitions ?? [])
        {
            string path = JsonPaths.Index("$.transitions", i++);
            if (t is not null && ReadTransition(t, path, states, parameters, file) is { } transition)
            {
                transitions.Add(transition);
            }
        }

        // The count covers the whole file, so one bad key in a clip that no state uses is enough
        // to return null.
        return file.Problems > 0 ? null : new AnimatorController(name, parameters, states, start, transitions);
    }

    /// <summary>
    /// Gives both kinds of parameter an integer starting value, 1 or 0 for a flag. List order
    /// matters, because conditions store their parameter's position in this list.
    /// </summary>
    private static List<AnimatorParameter> ReadParameters(AnimationData data, FixedShapeFile file)
    {
        var parameters = new List<AnimatorParameter>();
        foreach ((string name, JsonElement value) in data.Parameters ?? new Dictionary<string, JsonElement>())
        {
            switch (value.ValueKind)
            {
                case JsonValueKind.True or JsonValueKind.False:
                    parameters.Add(new AnimatorParameter(name, AnimatorParameterKind.Flag, value.GetBoolean() ? 1 : 0));
                    break;
                // TryGetInt32 refuses fractions and values outside the 32-bit range, so 1.5 and
                // 3000000000 both fall through to the error.
                case JsonValueKind.Number when value.TryGetInt32(out int n):
                    parameters.Add(new AnimatorParameter(name, AnimatorParameterKind.Integer, n));
                    break;
                default:
                    file.Error(JsonPaths.Key("$.parameters", name),
                        $"a parameter's starting value is true/false (a flag) or a whole number (an integer), found {ValueReader.Describe(value)}");
                    break;
            }
        }

        return parameters;
    }

    /// <summary>
    /// Reads all tracks and events even after one fails. Meanwhile end gathers the latest track end
    /// or event time: tracks ending at 0.8 s with an event at 1.2 s give a clip of 1.2 s, and a
    /// clip with neither lasts 0 s. A length in the file replaces that value, even a shorter one.
    /// </summary>
    private static AnimationClip? ReadClip(string name, ClipData data, string path, FixedShapeFile file)
    {
        // Problems counts for the whole file, so the value on entry separates this clip's problems
        // from earlier ones; comparing with 0 would reject good clips after a bad one.
        int problemsBefore = file.Problems;
        var tracks = new List<AnimationTrack>();
        float end = 0f;
        int i = 0;
        foreach (TrackData? t in data.Tracks ?? [])
        {
            string trackPath = JsonPaths.Index(JsonPaths.Key(path, "tracks"), i++);
            if (t is not null && ReadTrack(t, trackPath, file) is { } track)
            {
                tracks.Add(track);
                end = MathF.Max(end, track.End);
            }
        }

        var events = new List<AnimationEvent>();
        i = 0;
        foreach (EventData? e in data.Events ?? [])
        {
            string eventPath = JsonPaths.Index(JsonPaths.Key(path, "events"), i++);
            if (e is not null && ReadEvent(e, eventPath, file) is { } animationEvent)
            {
                events.Add(animationEvent);
                end = MathF.Max(end, animationEvent.Time);
            }
        }

        // Without a length, a clip lasts until its last key or event.
        if (data.Length < 0)
        {
            file.Error(JsonPaths.Key(path, "length"), $"expected a length in seconds (0 or more), found {file.Found(JsonPaths.Key(path, "length"))}");
        }

        return file.Problems > problemsBefore ? null : new AnimationClip(name, data.Length is { } length ? (float)length : end, data.Loop ?? false, tracks, events);
    }

    /// <summary>
    /// Returns null for an unknown property or when no usable key remains. A single bad key is only
    /// left out of the track; ReadClip then drops the clip because the problem count has risen.
    /// </summary>
    private static AnimationTrack? ReadTrack(TrackData data, string path, FixedShapeFile file)
    {
        int property = System.Array.IndexOf(Properties, data.Property);
        if (property < 0)
        {
            file.Error(JsonPaths.Key(path, "property"), "a track needs \"property\": position, rotation, scale or active");
            return null;
        }

        var keys = new List<Keyframe>();
        string keysPath = JsonPaths.Key(path, "keys");
        int i = 0;
        foreach (KeyData? k in data.Keys ?? [])
        {
            string keyPath = JsonPaths.Index(keysPath, i++);
            if (k is not null && ReadKey(k, keyPath, (AnimatedProperty)property, file) is { } key)
            {
                keys.Add(key);
            }
        }

        if (keys.Count == 0)
        {
            file.Error(keysPath, "a track needs at least one key {\"time\": seconds, \"value\": ...}");
            return null;
        }

        return new AnimationTrack(data.Path ?? "", (AnimatedProperty)property, keys);
    }

    /// <summary>
    /// Packs the value into a Vector3 whatever the property: an active key puts 1 or 0 in X and
    /// leaves Y and Z at 0, the others copy their three numbers in order. Rotation stays in the
    /// file's Euler degrees; nothing is converted here.
    /// </summary>
    private static Keyframe? ReadKey(KeyData data, string path, AnimatedProperty property, FixedShapeFile file)
    {
        JsonElement value = data.Value;
        // A value left out of the JSON is a default JsonElement of kind Undefined; a written null
        // has kind Null and is rejected further down by type.
        if (data.Time is not { } time || value.ValueKind == JsonValueKind.Undefined)
        {
            file.Error(path, "a key is {\"time\": seconds, \"value\": ...}");
            return null;
        }

        string valuePath = JsonPaths.Key(path, "value");
        if (property == AnimatedProperty.Active)
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                file.Error(valuePath, $"an active key holds true or false, found {ValueReader.Describe(value)}");
                return null;
            }

            return new Keyframe((float)time, new Vector3(value.GetBoolean() ? 1f : 0f, 0f, 0f));
        }

        // The kind is tested first because GetArrayLength throws on anything but an array, and
        // each element must be a number before GetDouble is called.
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3 && value.EnumerateArray().All(static v => v.ValueKind == JsonValueKind.Number))
        {
            return new Keyframe((float)time, new Vector3((float)value[0].GetDouble(), (float)value[1].GetDouble(), (float)value[2].GetDouble()));
        }

        file.Error(valuePath, $"expected an array of 3 numbers{(property == AnimatedProperty.Rotation ? " (Euler degrees)" : "")}, found {ValueReader.Describe(value)}");
        return null;
    }

    /// <summary>
    /// Keeps the argument as a boxed int, float, string or bool, or null when there is none. Its
    /// runtime type matters, because AnimatorChecks passes it to the method lookup: 3 searches with
    /// int, 2.5 with float. A whole number too large for int, such as 3000000000, becomes a float.
    /// </summary>
    private static AnimationEvent? ReadEvent(EventData data, string path, FixedShapeFile file)
    {
        if (data.Time is not { } time || data.Method is not { } method)
        {
            file.Error(path, "an event is {\"time\": seconds, \"method\": \"Name\"} with an optional \"arg\"");
            return null;
        }

        JsonElement arg = data.Arg;
        object? argument = arg.ValueKind switch
        {
            JsonValueKind.Undefined => null,
            JsonValueKind.Number when arg.TryGetInt32(out int n) => n,
            JsonValueKind.Number => (float)arg.GetDouble(),
            JsonValueKind.String => arg.GetString(),
            JsonValueKind.True or JsonValueKind.False => arg.GetBoolean(),
            _ => arg,
        };
        // Only an object, an array or a written null leaves the switch still as a JsonElement.
        if (argument is JsonElement)
        {
            file.Error(JsonPaths.Key(path, "arg"), $"an event argument is a number, a string or a boolean, found {ValueReader.Describe(arg)}");
            return null;
        }

        return new AnimationEvent((float)time, method, argument);
    }

    /// <summary>
    /// A missing or repeated name gives null, as nothing could refer to the state by it. A bad
    /// speed or unknown clip is reported but the state is still returned, which spares its
    /// transitions a misleading unknown state error.
    /// </summary>
    private static AnimatorState? ReadState(StateData data, string path, Dictionary<string, AnimationClip?> clips, List<AnimatorState> earlier, FixedShapeFile file)
    {
        if (data.Name is not { } name)
        {
            file.Error(path, "a state is {\"name\": ..., \"clip\": ...}");
            return null;
        }

        if (earlier.Exists(s => s.Name == name))
        {
            file.Error(JsonPaths.Key(path, "name"), $"duplicate state name '{name}'");
            return null;
        }

        if (data.Speed < 0)
        {
            file.Error(JsonPaths.Key(path, "speed"), $"expected a speed of 0 or more, found {file.Found(JsonPaths.Key(path, "speed"))}");
        }

        // A state without a clip keeps this empty one of length 0. If a clip is named, TryGetValue
        // overwrites the variable, with null when the name is unknown or the clip was broken; the
        // fallback in the return covers both.
        AnimationClip? clip = new(name, 0f, false, []);
        if (data.Clip is { } clipName && !clips.TryGetValue(clipName, out clip))
        {
            file.Error(JsonPaths.Key(path, "clip"), $"unknown clip '{clipName}'");
        }

        // A state whose clip has problems is still a state that transitions may name; the controller is not made.
        return new AnimatorState(name, clip ?? new AnimationClip(name, 0f, false, []), (float)(data.Speed ?? 1.0));
    }

    private static AnimatorTransition? ReadTransition(TransitionData data, string path, List<AnimatorState> states, List<AnimatorParameter> parameters,
        FixedShapeFile file)
    {
        int from = StateIndex(data.From, JsonPaths.Key(path, "from"), "from", states, file, allowAny: true);
        int to = StateIndex(data.To, JsonPaths.Key(path, "to"), "to", states, file, allowAny: false);
        // from may be -1, meaning any state, so only -2 counts as failure; to must be a real
        // index.
        bool ok = from != -2 && to >= 0;
        if (data.ExitTime < 0)
        {
            file.Error(JsonPaths.Key(path, "exitTime"), $"expected the played lengths of the clip (0 or more), found {file.Found(JsonPaths.Key(path, "exitTime"))}");
            ok = false;
        }

        var conditions = new List<AnimatorCondition>();
        int i = 0;
        foreach (ConditionData? c in data.When ?? [])
        {
            string conditionPath = JsonPaths.Index(JsonPaths.Key(path, "when"), i++);
            AnimatorCondition? condition = c is null ? null : ReadCondition(c, conditionPath, parameters, file);
            // One unusable condition rejects the whole transition, so it is never kept with only
            // part of its conditions. The loop still goes on, to report the others.
            ok &= condition is not null;
            if (condition is { } value)
            {
                conditions.Add(value);
            }
        }

        return ok ? new AnimatorTransition(from, to, conditions, data.ExitTime is { } exit ? (float)exit : null) : null;
    }

    /// <summary>Index of the state a transition names; -1 for "*" (any state, where allowed), -2 after reporting a problem.</summary>
    private static int StateIndex(string? name, string path, string key, List<AnimatorState> states, FixedShapeFile file, bool allowAny)
    {
        if (name is null)
        {
            file.Error(path, $"a transition needs \"{key}\": a state name{(allowAny ? " or \"*\" for any state" : "")}");
            return -2;
        }

        if (allowAny && name == "*")
        {
            return -1;
        }

        int index = states.FindIndex(s => s.Name == name);
        if (index < 0)
        {
            file.Error(path, $"unknown state '{name}'");
            return -2;
        }

        return index;
    }

    /// <summary>
    /// Resolves the parameter to its index, requires exactly one comparison, then checks that
    /// operator and value suit the parameter's kind. Flags compare as 1 and 0, matching the
    /// starting values from ReadParameters.
    /// </summary>
    private static AnimatorCondition? ReadCondition(ConditionData data, string path, List<AnimatorParameter> parameters, FixedShapeFile file)
    {
        if (data.Param is not { } name)
        {
            file.Error(path, "a condition is {\"param\": name, \"equals\" | \"notEquals\" | \"greater\" | \"less\": value}");
            return null;
        }

        int index = parameters.FindIndex(p => p.Name == name);
        if (index < 0)
        {
            file.Error(JsonPaths.Key(path, "param"), $"unknown parameter '{name}'");
            return null;
        }

        var given = new List<(string Key, ConditionOperator Operator, JsonElement Value)>(1);
        // A written null is not Undefined, so it counts as a given comparison and fails the later
        // check on its value.
        void Given(string key, ConditionOperator op, JsonElement value)
        {
            if (value.ValueKind != JsonValueKind.Undefined)
            {
                given.Add((key, op, value));
            }
        }

        Given("equals", ConditionOperator.Equals, data.EqualTo);
        Given("notEquals", ConditionOperator.NotEquals, data.NotEquals);
        Given("greater", ConditionOperator.Greater, data.Greater);
        Given("less", ConditionOperator.Less, data.Less);
        // A range takes two entries in "when": {"greater": 2, "less": 5} within one condition
        // counts as 2 and is refused.
        if (given.Count != 1)
        {
            file.Error(path, given.Count == 0
                ? $"condition on '{name}' has no comparison (equals, notEquals, greater or less)"
                : $"condition on '{name}' has {given.Count} comparisons; give each its own condition");
            return null;
        }

        (string key, ConditionOperator op, JsonElement value) = given[0];
        string opPath = JsonPaths.Key(path, key);
        AnimatorParameter parameter = parameters[index];
        if (parameter.Kind == AnimatorParameterKind.Flag)
        {
            if (op is not (ConditionOperator.Equals or ConditionOperator.NotEquals) || value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                file.Error(opPath, $"'{parameter.Name}' is a flag: compare it with equals or notEquals and true or false");
                return null;
            }

            return new AnimatorCondition(index, op, value.GetBoolean() ? 1 : 0);
        }

        // TryGetInt32 throws on a value that is not a number, so the kind has to be tested first.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int number))
        {
            file.Error(opPath, $"'{parameter.Name}' is an integer: compare it with a whole number, found {ValueReader.Describe(value)}");
            return null;
        }

        return new AnimatorCondition(index, op, number);
    }
}
