/*
 * Checks which content folder ContentFolder.Find picks, and the error it throws when nothing
 * usable is found. The constructor lays out a small folder tree under a temporary root, anew for
 * each test case, and Dispose removes it. Two theories call Find in this process with paths from
 * that tree. The last test installs a copy of the program and runs it as a process, because the
 * working directory matters there.
 */
using System.Text.Json;
using Ricochet.Engine.Content;

namespace Ricochet.Desktop.Tests;

/// <summary>Which content folder a run reads: never the working directory's; shipped first for an installed copy.</summary>
public sealed class ContentLookupTests : IDisposable
{
    private readonly TempFolder _root = new("lookup");

    public ContentLookupTests()
    {
        // tree/content (a source tree), tree/bin/app (a build inside it), install/ (a copy elsewhere), other/.
        foreach (string dir in new[] { "tree/content", "tree/bin/app/content", "install/content", "other", "asked" })
        {
            Directory.CreateDirectory(_root[dir]);
            // Only "other" gets no marker file, so it stands for a folder that exists but holds no
            // content.
            if (dir.EndsWith("content", StringComparison.Ordinal) || dir == "asked")
            {
                File.WriteAllText(Path.Combine(_root[dir], ContentFolder.MarkerFile), "{}");
            }
        }
    }

    public void Dispose() => _root.Dispose();

    [Theory]
    // explicit, environment, source tree, program — folders under the temporary root; "" for none.
    [InlineData("asked", "other", "tree/content", "tree/bin/app", "asked", ContentFolder.FromOption)]
    [InlineData("", "asked", "tree/content", "tree/bin/app", "asked", ContentFolder.FromEnvironment)]
    [InlineData("", "", "tree/content", "tree/bin/app", "tree/content", ContentFolder.FromSourceTree)]
    [InlineData("", "", "tree/content", "install", "install/content", ContentFolder.Shipped)]
    [InlineData("", "", "", "tree/bin/app", "tree/bin/app/content", ContentFolder.Shipped)]
    [InlineData("", "", "other/content", "tree/bin/app", "tree/bin/app/content", ContentFolder.Shipped)]
    public void Lookup_TakesTheFirstThatApplies(string asked, string environment, string sourceTree, string program, string found, string origin)
    {
        // In the first row the environment names "other", which has no marker, yet nothing throws:
        // a later choice is not checked once an earlier one applies. In the fourth row
        // tree/content is valid, but the program sits outside that tree, so its shipped copy wins.
        ContentLocation location = ContentFolder.Find(Dir(asked), Dir(environment), Dir(sourceTree), _root[program]);

        Assert.Equal(_root[found], location.Path);
        Assert.Equal(origin, location.Origin);
    }

    [Theory]
    [InlineData("other", "", "--content ")]
    [InlineData("", "other", "RICOCHET_CONTENT=")]
    [InlineData("", "", "no content folder: ")]
    public void Lookup_NamesWhatIsMissing(string asked, string environment, string message)
    {
        // With no source tree and a program folder without content, there is nothing to fall back
        // on. The start of the message shows which setting was at fault.
        var e = Assert.Throws<FormatException>(() => ContentFolder.Find(Dir(asked), Dir(environment), null, _root["other"]));

        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
        Assert.Contains("build.json", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// An installed copy started from a folder that holds some other game's content/build.json plays its own shipped
    /// levels, and says which folder it read.
    /// </summary>
    [Fact]
    public void StrayContentInTheWorkingFolder_IsIgnored_TheShippedGamePlays()
    {
        string program = Ricochet.Install(_root["installed"]);
        string stray = _root["work/content"];
        Directory.CreateDirectory(Path.Combine(stray, "scenes"));
        // The stray build list is well formed, so a run that read the working directory would
        // report the scene "stray" instead of level0.
        File.WriteAllText(Path.Combine(stray, "build.json"), """{ "scenes": ["stray"] }""");
        File.WriteAllText(Path.Combine(stray, "scenes", "stray.json"), """{ "objects": [] }""");

        (int code, string output, string errors) = Ricochet.Process(_root["work"], new Dictionary<string, string?>(),
            ["headless", "--frames", "2", "--report"], program);

        Assert.True(code == 0, errors);
        using JsonDocument doc = JsonDocument.Parse(output);
        Assert.Equal(_root["installed/content"], doc.RootElement.GetProperty("content").GetString());
        Assert.Equal("level0", doc.RootElement.GetProperty("scene").GetString());
    }

    /// <summary>
    /// A zero-length name has to become null, because Path.Combine would return the root itself for
    /// it.
    /// </summary>
    private string? Dir(string relative) => relative.Length == 0 ? null : _root[relative];
}
