using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ricochet.Engine.Content;

// The fixed-shape content files as System.Text.Json reads them. Every member is optional here: what is required, and
// what a value means, is checked on these records afterwards (AnimationReader, ProjectReader), so a missing key gets
// a message of its own rather than a serializer's. Values that take more than one kind (a parameter's starting
// value, an event argument, a key's value) stay JsonElement; an absent one is Undefined.

/// <summary>content/animations/NAME.json.</summary>
[Expect("an animation controller object")]
internal sealed record AnimationData(
    [property: Expect("an object of name: false (a flag) or name: 0 (an integer)")] IReadOnlyDictionary<string, JsonElement>? Parameters,
    [property: Expect("an object of name: clip")] IReadOnlyDictionary<string, ClipData?>? Clips,
    IReadOnlyList<StateData?>? States,
    [property: Expect("a state name")] string? Start,
    IReadOnlyList<TransitionData?>? Transitions);

[Expect("a clip object")]
internal sealed record ClipData(
    [property: Expect("a length in seconds (0 or more)")] double? Length,
    bool? Loop,
    IReadOnlyList<TrackData?>? Tracks,
    IReadOnlyList<EventData?>? Events);

[Expect("a track object")]
internal sealed record TrackData(
    [property: Expect("the path of an object below the animator's")] string? Path,
    [property: Expect("position, rotation, scale or active")] string? Property,
    IReadOnlyList<KeyData?>? Keys);

[Expect("a key {\"time\": seconds, \"value\": ...}")]
internal sealed record KeyData([property: Expect("a time in seconds")] double? Time, JsonElement Value);

[Expect("an event {\"time\": seconds, \"method\": \"Name\"} with an optional \"arg\"")]
internal sealed record EventData([property: Expect("a time in seconds")] double? Time, [property: Expect("a method name")] string? Method, JsonElement Arg);

[Expect("a state {\"name\": ..., \"clip\": ...}")]
internal sealed record StateData(
    [property: Expect("a state name")] string? Name,
    [property: Expect("a clip name")] string? Clip,
    [property: Expect("a speed of 0 or more")] double? Speed);

[Expect("a transition object")]
internal sealed record TransitionData(
    [property: Expect("a state name or \"*\" for any state")] string? From,
    [property: Expect("a state name")] string? To,
    IReadOnlyList<ConditionData?>? When,
    [property: Expect("the played lengths of the clip (0 or more)")] double? ExitTime);

/// <summary>A condition names its parameter and gives exactly one comparison.</summary>
[Expect("a condition {\"param\": name, \"equals\" | \"notEquals\" | \"greater\" | \"less\": value}")]
internal sealed record ConditionData(
    [property: Expect("a parameter name")] string? Param,
    [property: JsonPropertyName("equals")] JsonElement EqualTo,
    JsonElement NotEquals,
    JsonElement Greater,
    JsonElement Less);

/// <summary>content/project.json.</summary>
[Expect("a project settings object")]
internal sealed record ProjectData(
    [property: Expect("an array of tag names", Item = "a tag name")] IReadOnlyList<string?>? Tags,
    [property: Expect("an object of \"number\": \"name\"", Item = "a layer name")] IReadOnlyDictionary<string, string?>? Layers,
    [property: Expect("an array of [layer, layer] pairs", Item = "a pair [layer, layer]")] IReadOnlyList<IReadOnlyList<JsonElement>?>? NoCollision,
    [property: Expect("an array of 3 numbers")] IReadOnlyList<double>? Gravity,
    [property: Expect("a step in seconds (above 0, at most 1)")] double? FixedStep,
    [property: Expect("a distance above 0")] double? WorldLimit);

/// <summary>content/build.json.</summary>
[Expect("the build list {\"scenes\": [\"name\", ...]}")]
// A scene entry may be null (an index left empty until its level exists), so entries stay free values.
internal sealed record BuildData([property: Expect("an array of scene names, index 0 first")] IReadOnlyList<JsonElement>? Scenes);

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
