/*
 * Checks that a null in the build list keeps its index without naming a scene, so the scenes after
 * it do not move up. Sources come from ContentFixture with build.json replaced; the tests then
 * look at the host's scene list, the validator's printed report or the library's errors.
 */
using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Content;

public sealed class BuildListTests
{
    [Fact]
    public void NullEntries_LeaveTheirIndexEmpty_TheOthersKeepTheirIndex()
    {
        MemoryContentSource source = ContentFixture.Scene("""{ "name": "A" }""")
            .With("build.json", """{ "scenes": ["s", null, null, "t"] }""")
            .With("scenes/t.json", """{ "objects": [ { "name": "T" } ] }""");
        ContentLibrary library = ContentFixture.Load(source);
        Assert.Empty(library.Errors);
        var h = new HeadlessHost(new GameHostOptions { Log = new EngineLog { Sink = null } });
        // Index 3 is 't' only if both nulls still count; with them dropped the list would end at
        // 1.
        h.Open(library.BuildList, 3);

        Assert.Equal(4, h.Host.Scenes.BuildList.Count);
        Assert.Equal([true, false, false, true], Enumerable.Range(0, 4).Select(h.Host.Scenes.Contains));
        // One past the end is answered with false, not an exception.
        Assert.False(h.Host.Scenes.Contains(4));
        Assert.Equal("T", Assert.Single(h.World.Objects).Name);
        Assert.Equal(3, h.Host.Scenes.IndexOf("t"));
        Assert.Equal(-1, h.Host.Scenes.IndexOf(""));
        Assert.Throws<ArgumentOutOfRangeException>(() => h.Host.Scenes.Load(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => h.Host.LoadSceneNow(2));
        // Both refused loads must leave the scene opened before them as the current one.
        Assert.Equal(3, h.Host.Scenes.CurrentBuildIndex);
    }

    [Fact]
    public void Validate_SkipsEmptyIndices_AndCountsOnlyRealScenes()
    {
        MemoryContentSource source = ContentFixture.Scene("""{ "name": "A" }""")
            .With("build.json", """{ "scenes": [null, "s"] }""");
        var output = new StringWriter();

        int problems = ContentValidator.Run(ContentFixture.Load(source), output);

        Assert.Equal(0, problems);
        string[] lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The null holds index 0, so 's' is printed as build 1, and the total counts one scene,
        // not two entries.
        Assert.Equal(["ok: scenes/s.json (build 1): 120 frames, 1 objects", "validate: 1 scene(s) clean"], lines);
    }

    [Theory]
    [InlineData("""{ "scenes": ["s", 3] }""", "build.json: $.scenes[1]: expected a scene name (or null for an index left empty), found a number 3")]
    [InlineData("""{ "scenes": ["s", ""] }""", "build.json: $.scenes[1]: expected a scene name (or null for an index left empty), found a string \"\"")]
    public void AnEntryThatIsNeitherANameNorNull_IsReportedWithItsPlace(string build, string expected)
    {
        MemoryContentSource source = ContentFixture.Scene("""{ "name": "A" }""").With("build.json", build);

        ContentLibrary library = ContentFixture.Load(source);

        // Looks for the line among the errors and does not rule out others.
        Assert.Contains(expected, library.Errors.Select(e => e.ToString()));
    }
}
