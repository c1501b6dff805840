using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Ricochet.Engine.Timing;

namespace Ricochet.Engine.Content;

/// <summary>Reads content/project.json (tags, layers, noCollision, gravity, fixedStep) and content/build.json (scenes).</summary>
internal static class ProjectReader
{
    public const string ProjectFile = "project.json";
    public const string BuildFile = "build.json";

    private static readonly string[] ProjectKeys = ["tags", "layers", "noCollision", "gravity", "fixedStep"];

    public static ProjectSettings Read(JsonElement doc, ContentErrors errors)
    {
        void Error(string path, string problem) => errors.Add(ProjectFile, path, problem);

        var tags = new List<string>();
        var layers = new Dictionary<int, string>();
        var pairs = new List<(int, int)>();
        Vector3 gravity = new(0f, -9.81f, 0f);
        float fixedStep = GameClock.DefaultFixedStep;
        if (doc.ValueKind != JsonValueKind.Object)
        {
            Error(JsonPaths.Root, $"the project file holds an object, found {ValueReader.Describe(doc)}");
            return ProjectSettings.Default;
        }

        foreach (JsonProperty p in doc.EnumerateObject())
        {
            string path = JsonPaths.Key(JsonPaths.Root, p.Name);
            JsonElement v = p.Value;
            switch (p.Name)
            {
                case "tags":
                    if (v.ValueKind != JsonValueKind.Array)
                    {
                        Error(path, "expected an array of tag names");
                        break;
                    }

                    int ti = 0;
                    foreach (JsonElement t in v.EnumerateArray())
                    {
                        if (t.ValueKind == JsonValueKind.String && t.GetString() is { Length: > 0 } tag)
                        {
                            if (tags.Contains(tag))
                            {
                                Error(JsonPaths.Index(path, ti), $"tag '{tag}' is listed twice");
                            }

                            tags.Add(tag);
                        }
                        else
                        {
                            Error(JsonPaths.Index(path, ti), $"expected a tag name, found {ValueReader.Describe(t)}");
                        }

                        ti++;
                    }

                    break;
                case "layers":
                    if (v.ValueKind != JsonValueKind.Object)
                    {
                        Error(path, "expected an object of \"number\": \"name\"");
                        break;
                    }

                    foreach (JsonProperty l in v.EnumerateObject())
                    {
                        string layerPath = JsonPaths.Key(path, l.Name);
                        if (!int.TryParse(l.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 31)
                        {
                            Error(layerPath, $"layer numbers are 0 to 31, not '{l.Name}'");
                        }
                        else if (l.Value.ValueKind != JsonValueKind.String || l.Value.GetString() is not { Length: > 0 } layerName)
                        {
                            Error(layerPath, $"expected a layer name, found {ValueReader.Describe(l.Value)}");
                        }
                        else if (layers.ContainsValue(layerName) || (layerName == "Default" && n != 0))
                        {
                            Error(layerPath, $"layer name '{layerName}' is used twice");
                        }
                        else
                        {
                            layers[n] = layerName;
                        }
                    }

                    break;
                case "gravity":
                    if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3 && v.EnumerateArray().All(static x => x.ValueKind == JsonValueKind.Number))
                    {
                        float[] f = [.. v.EnumerateArray().Select(static x => (float)x.GetDouble())];
                        gravity = new Vector3(f[0], f[1], f[2]);
                    }
                    else
                    {
                        Error(path, $"expected an array of 3 numbers, found {ValueReader.Describe(v)}");
                    }

                    break;
                case "fixedStep":
                    if (v.ValueKind == JsonValueKind.Number && v.GetDouble() is > 0 and <= 1)
                    {
                        fixedStep = (float)v.GetDouble();
                    }
                    else
                    {
                        Error(path, $"expected a step in seconds (above 0, at most 1), found {ValueReader.Describe(v)}");
                    }

                    break;
                case "noCollision":
                    break;
                default:
                    Error(path, $"unknown key '{p.Name}' (expected {string.Join(", ", ProjectKeys)})");
                    break;
            }
        }

        // Pairs come last: they may name layers declared anywhere in the file.
        var named = new ProjectSettings(tags, layers, [], gravity, fixedStep);
        if (doc.TryGetProperty("noCollision", out JsonElement noCollision))
        {
            if (noCollision.ValueKind != JsonValueKind.Array)
            {
                Error("$.noCollision", "expected an array of [layer, layer] pairs");
            }
            else
            {
                int i = 0;
                foreach (JsonElement pair in noCollision.EnumerateArray())
                {
                    string path = JsonPaths.Index("$.noCollision", i++);
                    if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                    {
                        Error(path, $"expected a pair [layer, layer], found {ValueReader.Describe(pair)}");
                        continue;
                    }

                    int? a = Layer(pair[0], JsonPaths.Index(path, 0), named, errors);
                    int? b = Layer(pair[1], JsonPaths.Index(path, 1), named, errors);
                    if (a is int x && b is int y)
                    {
                        pairs.Add((x, y));
                    }
                }
            }
        }

        return new ProjectSettings(tags, layers, pairs, gravity, fixedStep);
    }

    private static int? Layer(JsonElement e, string path, ProjectSettings named, ContentErrors errors) =>
        ValueReader.ReadLayer(e, path, named, errors, ProjectFile);

    /// <summary>
    /// The scene names of build.json (<c>{"scenes": ["arena", null, ...]}</c>), in build-index order; a null entry
    /// leaves its build index empty (null in the list).
    /// </summary>
    public static List<string?> ReadBuildList(JsonElement doc, ContentErrors errors)
    {
        var names = new List<string?>();
        if (doc.ValueKind != JsonValueKind.Object || !doc.TryGetProperty("scenes", out JsonElement scenes) || scenes.ValueKind != JsonValueKind.Array)
        {
            errors.Add(BuildFile, JsonPaths.Root, "the build list is {\"scenes\": [\"name\", ...]}, index 0 first");
            return names;
        }

        foreach (JsonProperty p in doc.EnumerateObject())
        {
            if (p.Name != "scenes")
            {
                errors.Add(BuildFile, JsonPaths.Key(JsonPaths.Root, p.Name), $"unknown key '{p.Name}' (expected scenes)");
            }
        }

        int i = 0;
        foreach (JsonElement s in scenes.EnumerateArray())
        {
            string path = JsonPaths.Index("$.scenes", i++);
            if (s.ValueKind == JsonValueKind.Null)
            {
                names.Add(null);
                continue;
            }

            if (s.ValueKind != JsonValueKind.String || s.GetString() is not { Length: > 0 } name)
            {
                errors.Add(BuildFile, path, $"expected a scene name (or null for an index left empty), found {ValueReader.Describe(s)}");
                names.Add("");
                continue;
            }

            names.Add(name);
        }

        return names;
    }
}
