/*
 * Copies the shipped JSON content into a temporary folder, so one test can load it as it stands
 * and the other can rename a layer without touching the real files. xUnit creates a new instance
 * for each test: the constructor makes the copy, the test loads it through GameScenes.LoadContent,
 * and Dispose deletes it.
 */
using Ricochet.Engine.Content;

namespace Ricochet.Game.Tests.Levels;

/// <summary>The layer numbers the scripts fix are checked against the shipped project settings when the game reads its content.</summary>
public sealed class FixedLayerTests : IDisposable
{
    /// <summary>
    /// A fresh GUID in the name keeps one instance's copy, and its deletion, apart from another's.
    /// </summary>
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "ricochet-layers-" + Guid.NewGuid().ToString("N"));

    public FixedLayerTests()
    {
        string shipped = GameScenes.FindContent().Path;
        foreach (string file in Directory.EnumerateFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolder layout, so a file in a subfolder lands in the
            // same subfolder of the copy.
            string target = Path.Combine(_copy, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(_copy, recursive: true);

    [Fact]
    public void ShippedProject_NamesEveryFixedLayer()
    {
        ContentLibrary library = GameScenes.LoadContent(_copy);

        Assert.Empty(library.Errors);
        Assert.All(GameLayers.Fixed, l => Assert.Equal(l.Name, library.Project.LayerName(l.Layer)));
    }

    [Fact]
    public void RenamedFixedLayer_IsReportedAtTheProjectsLayers()
    {
        string project = Path.Combine(_copy, "project.json");
        string text = File.ReadAllText(project);
        // Replace changes nothing when its text is absent, so this stops the test early if the
        // settings no longer spell the entry this way.
        Assert.Contains("\"19\": \"ThrownWeapon\"", text, StringComparison.Ordinal);
        // The second Replace renames the other quoted uses in the file, which leaves the fixed
        // number 19 as the place where the old name is still expected.
        File.WriteAllText(project, text.Replace("\"19\": \"ThrownWeapon\"", "\"19\": \"Thrown\"", StringComparison.Ordinal)
            .Replace("\"ThrownWeapon\"", "\"Thrown\"", StringComparison.Ordinal));

        ContentLibrary library = GameScenes.LoadContent(_copy);

        Assert.Contains("project.json: $.layers: layer 19 must be named 'ThrownWeapon' (the game uses it by number), not 'Thrown'",
            library.Errors.Select(e => e.ToString()));
    }
}
