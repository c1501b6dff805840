using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ricochet.Engine.Content;

// The fixed-shape content files as System.Text.Json reads them. Every member is optional here: what is required, and
// what a value means, is checked on these records afterwards (AnimationReader, ProjectReader), so a missing key gets
// a message of its own rather than a serializer's. Values that take more than one kind (a parameter's starting
// value, an event argument, a key's value) stay JsonElement; an absent one is Undefined.

/// <summary>content/animations/NAME.json.</summary>
[Expect("an animation controller object")]
internal sealed record AnimationData
{
    [Expect("an object of name: false (a flag) or name: 0 (an integer)")]
    public IReadOnlyDictionary<string, JsonElement>? Parameters { get; init; }

    [Expect("an object of name: clip")]
    public IReadOnlyDictionary<string, ClipData?>? Clips { get; init; }

    public IReadOnlyList<StateData?>? States { get; init; }

    [Expect("a state name")]
    public string? Start { get; init; }

    public IReadOnlyList<TransitionData?>? Transitions { get; init; }
}

[Expect("a clip object")]
internal sealed record ClipData
{
    [Expect("a length in seconds (0 or more)")]
    public double? Length { get; init; }

    public bool? Loop { get; init; }

    public IReadOnlyList<TrackData?>? Tracks { get; init; }

    public IReadOnlyList<EventData?>? Events { get; init; }
}

[Expect("a track object")]
internal sealed record TrackData
{
    [Expect("the path of an object below the animator's")]
    public string? Path { get; init; }

    [Expect("position, rotation, scale or active")]
    public string? Property { get; init; }

    public IReadOnlyList<KeyData?>? Keys { get; init; }
}

[Expect("a key {\"time\": seconds, \"value\": ...}")]
internal sealed record KeyData
{
    [Expect("a time in seconds")]
    public double? Time { get; init; }

    public JsonElement Value { get; init; }
}

[Expect("an event {\"time\": seconds, \"method\": \"Name\"} with an optional \"arg\"")]
internal sealed record EventData
{
    [Expect("a time in seconds")]
    public double? Time { get; init; }

    [Expect("a method name")]
    public string? Method { get; init; }

    public JsonElement Arg { get; init; }
}

[Expect("a state {\"name\": ..., \"clip\": ...}")]
internal sealed record StateData
{
    [Expect("a state name")]
    public string? Name { get; init; }

    [Expect("a clip name")]
    public string? Clip { get; init; }

    [Expect("a speed of 0 or more")]
    public double? Speed { get; init; }
}

[Expect("a transition object")]
internal sealed record TransitionData
{
    [Expect("a state name or \"*\" for any state")]
    public string? From { get; init; }

    [Expect("a state name")]
    public string? To { get; init; }

    public IReadOnlyList<ConditionData?>? When { get; init; }

    [Expect("the played lengths of the clip (0 or more)")]
    public double? ExitTime { get; init; }
}

/// <summary>A condition names its parameter and gives exactly one comparison.</summary>
[Expect("a condition {\"param\": name, \"equals\" | \"notEquals\" | \"greater\" | \"less\": value}")]
internal sealed record ConditionData
{
    [Expect("a parameter name")]
    public string? Param { get; init; }

    [JsonPropertyName("equals")]
    public JsonElement EqualTo { get; init; }

    public JsonElement NotEquals { get; init; }

    public JsonElement Greater { get; init; }

    public JsonElement Less { get; init; }
}

/// <summary>content/project.json.</summary>
[Expect("a project settings object")]
internal sealed record ProjectData
{
    [Expect("an array of tag names", Item = "a tag name")]
    public IReadOnlyList<string?>? Tags { get; init; }

    [Expect("an object of \"number\": \"name\"", Item = "a layer name")]
    public IReadOnlyDictionary<string, string?>? Layers { get; init; }

    [Expect("an array of [layer, layer] pairs", Item = "a pair [layer, layer]")]
    public IReadOnlyList<IReadOnlyList<JsonElement>?>? NoCollision { get; init; }

    [Expect("an array of 3 numbers")]
    public IReadOnlyList<double>? Gravity { get; init; }

    [Expect("a step in seconds (above 0, at most 1)")]
    public double? FixedStep { get; init; }

    [Expect("a distance above 0")]
    public double? WorldLimit { get; init; }
}

/// <summary>content/build.json.</summary>
[Expect("the build list {\"scenes\": [\"name\", ...]}")]
internal sealed record BuildData
{
    [Expect("an array of scene names, index 0 first", Item = "a scene name")]
    public IReadOnlyList<string?>? Scenes { get; init; }
}

/// <summary>
/// What a fixed-shape file holds at a key, for messages: <see cref="What"/> for the value, <see cref="Item"/> for each
/// element of a list or object of them. On a record type, what the record itself is.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Class)]
internal sealed class ExpectAttribute(string what) : Attribute
{
    public string What { get; } = what;

    public string? Item { get; init; }
}

/// <summary>Source-generated readers for the fixed-shape files: comments and trailing commas allowed, unknown and repeated keys refused.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    AllowDuplicateProperties = false)]
[JsonSerializable(typeof(AnimationData))]
[JsonSerializable(typeof(ProjectData))]
[JsonSerializable(typeof(BuildData))]
internal sealed partial class ContentJson : JsonSerializerContext;
