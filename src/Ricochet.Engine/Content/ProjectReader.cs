/*
 * Turns two parsed JSON documents into the project settings and the list of scene names. Both
 * entry points wrap their document in a FixedShapeFile, take typed data from it, then test each
 * value and add what is wrong to the caller's ContentErrors, carrying on so that one run can
 * report many mistakes. Read works in a fixed order: layers come before the required-layer check
 * and before the collision pairs, since both look layers up. The two entry points share no state
 * and can be called in either order.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Ricochet.Engine.Timing;

namespace Ricochet.Engine.Content;

/// <summary>
/// Reads content/project.json (tags, layers, noCollision, gravity, fixedStep, worldLimit) and content/build.json
/// (scenes) into their typed records, then checks what they mean.
/// </summary>
internal static class ProjectReader
{
    public const string ProjectFile = "project.json";
    public const string BuildFile = "build.json";

    // Past these the physics engine's bounding boxes and integration stop being finite.
    private const double MaxWorldLimit = 1_000_000;
    /// <summary>
    /// Applies to each component, not to the length of the vector, and the bound itself is allowed.
    /// </summary>
    private const double MaxGravity = 10_000;

    /// <summary>
    /// The settings the file gives; what it gets wrong is reported and left at the default. Each layer of
    /// <paramref name="requiredLayers"/> (numbers that code fixes) must have the name given with it.
    /// </summary>
    public static ProjectSettings Read(JsonElement doc, ContentErrors errors, IEnumerable<(int Layer, string Name)> requiredLayers)
    {
        var file = new FixedShapeFile(ProjectFile, doc, errors);
        // Without typed data there is nothing to check, so the defaults are returned and the
        // required layers are not tested.
        if (file.Read(ContentJson.Default.ProjectData) is not { } data)
        {
            return ProjectSettings.Default;
        }

        var tags = new List<string>();
        int i = 0;
        foreach (string? tag in data.Tags ?? [])
        {
            // The index advances before any entry is skipped, so a path still points at the
            // entry's place in the file.
            string path = JsonPaths.Index("$.tags", i++);
            if (tag is null)
            {
                continue;
            }

            if (tag.Length == 0)
            {
                file.Error(path, $"expected a tag name, found {file.Found(path)}");
                continue;
            }

            if (tags.Contains(tag))
            {
                file.Error(path, $"tag '{tag}' is listed twice");
            }

            tags.Add(tag);
        }

        var layers = new Dictionary<int, string>();
        foreach ((string number, string? layerName) in data.Layers ?? new Dictionary<string, string?>())
        {
            string path = JsonPaths.Key("$.layers", number);
            // NumberStyles.None accepts digits only, so "-1" and " 3" fail to parse, while "32"
            // parses and fails the upper bound.
            if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 31)
            {
                file.Error(path, $"layer numbers are 0 to 31, not '{number}'");
            }
            else if (layerName is null)
            {
                continue;
            }
            else if (layerName.Length == 0)
            {
                file.Error(path, $"expected a layer name, found {file.Found(path)}");
            }
            else if (layers.ContainsValue(layerName) || (layerName == "Default" && n != 0))
            {
                // "Default" belongs to layer 0 even when the file does not list it, so {"3":
                // "Default"} ends up here. For a name given to two layers, the first one read
                // keeps it.
                file.Error(path, $"layer name '{layerName}' is used twice");
            }
            else
            {
                layers[n] = layerName;
            }
        }

        foreach ((int layer, string name) in requiredLayers)
        {
            // A layer whose entry was rejected above never reached the dictionary, so it counts as
            // having no name here.
            if (!layers.TryGetValue(layer, out string? given) || given != name)
            {
                file.Error("$.layers", given is null
                    ? $"layer {layer} must be named '{name}' (the game uses it by number), but it has no name"
                    : $"layer {layer} must be named '{name}' (the game uses it by number), not '{given}'");
            }
        }

        Vector3 gravity = ProjectSettings.Default.Gravity;
        if (data.Gravity is { } g)
        {
            // The count is tested first so that a wrong length and an excessive value get
            // different messages: [0, -20000, 0] has three parts and falls to the next branch.
            if (g.Count == 3 && g.All(static a => Math.Abs(a) <= MaxGravity))
            {
                gravity = new Vector3((float)g[0], (float)g[1], (float)g[2]);
            }
            else if (g.Count == 3)
            {
                file.Error("$.gravity", $"each part of gravity is at most {MaxGravity} units/s² either way");
            }
            else
            {
                file.Error("$.gravity", $"expected an array of 3 numbers, found {file.Found("$.gravity")}");
            }
        }

        float fixedStep = GameClock.DefaultFixedStep;
        if (data.FixedStep is { } step)
        {
            // Zero is excluded and one full second is allowed; a rejected step leaves the default
            // in place.
            if (step is > 0 and <= 1)
            {
                fixedStep = (float)step;
            }
            else
            {
                file.Error("$.fixedStep", $"expected a step in seconds (above 0, at most 1), found {file.Found("$.fixedStep")}");
            }
        }

        float worldLimit = ProjectSettings.DefaultWorldLimit;
        if (data.WorldLimit is { } limit)
        {
            if (limit is >= 1 and <= MaxWorldLimit)
            {
                worldLimit = (float)limit;
            }
            else
            {
                file.Error("$.worldLimit", $"expected a distance in units (1 to {MaxWorldLimit}), found {file.Found("$.worldLimit")}");
            }
        }

        // Pairs may name layers declared anywhere in the file, so they are read once every layer is known.
        var named = new ProjectSettings(tags, layers, [], gravity, fixedStep);
        var pairs = new List<(int, int)>();
        i = 0;
        foreach (IReadOnlyList<JsonElement>? pair in data.NoCollision ?? [])
        {
            string path = JsonPaths.Index("$.noCollision", i++);
            if (pair is null)
            {
                continue;
            }

            if (pair.Count != 2)
            {
                file.Error(path, $"expected a pair [layer, layer], found {file.Found(path)}");
                continue;
            }

            // Both entries are read before either result is tested, so a mistake in the first does
            // not hide one in the second. The pair is kept only if both give a number.
            int? a = ValueReader.ReadLayer(pair[0], JsonPaths.Index(path, 0), named, errors, ProjectFile);
            int? b = ValueReader.ReadLayer(pair[1], JsonPaths.Index(path, 1), named, errors, ProjectFile);
            if (a is int x && b is int y)
            {
                pairs.Add((x, y));
            }
        }

        // Built anew because the earlier settings object, used for layer lookups, has no pairs and
        // was not given the world limit.
        return new ProjectSettings(tags, layers, pairs, gravity, fixedStep) { WorldLimit = worldLimit };
    }

    /// <summary>The scene names of build.json (<c>{"scenes": ["arena", ...]}</c>) in build-index order; "" for an entry with problems.</summary>
    public static List<string> ReadBuildList(JsonElement doc, ContentErrors errors)
    {
        var file = new FixedShapeFile(BuildFile, doc, errors);
        BuildData? data = file.Read(ContentJson.Default.BuildData);
        // Matches only when data was read but has no scenes; if the read gave null, this message
        // is not added.
        if (data is { Scenes: null })
        {
            file.Error(JsonPaths.Root, "the build list is {\"scenes\": [\"name\", ...]}, index 0 first");
        }

        var names = new List<string>();
        int i = 0;
        foreach (string? name in data?.Scenes ?? [])
        {
            string path = JsonPaths.Index("$.scenes", i++);
            if (name is "")
            {
                file.Error(path, $"expected a scene name, found {file.Found(path)}");
            }

            // A bad entry still takes its slot, because position is the build index: in ["arena",
            // "", "cave"], "cave" must stay at 2.
            names.Add(name ?? "");
        }

        return names;
    }
}
