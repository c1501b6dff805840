using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Content;

/// <summary>Small content folders held in memory: a project, a one-scene build list and whatever files a test adds.</summary>
internal static class ContentFixture
{
    public const string Project = """
        {
          "tags": ["Enemy", "Floor"],
          "layers": { "17": "DeadRobot", "22": "WalkerArmour" },
          "noCollision": [["DeadRobot", "WalkerArmour"]],
          "gravity": [0, -20, 0],
          "fixedStep": 0.01
        }
        """;

    /// <summary>A source with the fixture project and a build list of the one scene "s" holding <paramref name="objects"/> (a JSON array body).</summary>
    public static MemoryContentSource Scene(string objects) => new MemoryContentSource()
        .With("project.json", Project)
        .With("build.json", """{ "scenes": ["s"] }""")
        .With("scenes/s.json", "{ \"objects\": [" + objects + "] }");

    public static ContentLibrary Load(MemoryContentSource source, IAssetResolver? assets = null) =>
        ContentLibrary.Load(source, [typeof(ContentFixture).Assembly], assets);

    /// <summary>Loads <paramref name="source"/>, requires it clean, and opens scene 0 in a headless host (no frame run yet).</summary>
    public static HeadlessHost Open(MemoryContentSource source, IAssetResolver? assets = null, float frameTime = 1f / 60f)
    {
        ContentLibrary library = Load(source, assets);
        Assert.Empty(library.Errors);
        var h = new HeadlessHost(new GameHostOptions { Log = new EngineLog { Sink = null } }, frameTime);
        h.Open(library.BuildList, 0);
        return h;
    }

    /// <summary>The live object at a slash path from the roots.</summary>
    public static GameObject At(HeadlessHost h, string path)
    {
        string[] parts = path.Split('/', 2);
        GameObject root = h.World.Objects.Single(o => o.Parent is null && o.Name == parts[0]);
        return parts.Length == 1 ? root : root.FindChild(parts[1]) ?? throw new InvalidOperationException($"no {path}");
    }
}
