/*
 * Checks how much content a scene open reads, using an in-memory project of two scenes and four
 * templates. TwoScenes builds that project with a second scene chosen by the test, and
 * ContentLibrary turns it into the build list that a HeadlessHost opens. One test wraps the source
 * in CountingSource and compares the recorded paths before and after asking the library for its
 * full error list. The other opens the good scene first, then asks for a broken one and looks at
 * the log and the current scene.
 */
using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;

namespace Ricochet.Engine.Tests.Content;

/// <summary>
/// A start reads the scene it opens and what that scene reaches, not the rest; a broken scene opened later still
/// fails with its file and place, and the whole content is read (and checked) once anything asks about all of it.
/// </summary>
public sealed class OpenedSceneReadTests
{
    /// <summary>
    /// Scene a reaches Crate as an object, Lid through Crate's children and Walker only as a
    /// component's value. Nothing in scene a names Unused, whose component type does not exist, so
    /// reading it always leaves an error to find.
    /// </summary>
    private static MemoryContentSource TwoScenes(string second) => new MemoryContentSource()
        .With("project.json", ContentFixture.Project)
        .With("build.json", """{ "scenes": ["a", "b"] }""")
        .With("scenes/a.json", """
            { "objects": [
              { "template": "Crate", "name": "C" },
              { "name": "Spawner", "components": [ { "type": "AllKinds", "prefab": { "template": "Walker" } } ] }
            ] }
            """)
        .With("templates/Crate.json", """{ "children": [ { "template": "Lid" } ] }""")
        .With("templates/Lid.json", """{ "name": "Lid" }""")
        .With("templates/Walker.json", """{ "name": "Walker" }""")
        .With("templates/Unused.json", """{ "name": "Unused", "components": [ { "type": "NoSuchScript" } ] }""")
        .With("scenes/b.json", second);

    [Fact]
    public void Opening_ReadsOnlyTheSceneAndTheTemplatesItReaches()
    {
        var source = new CountingSource(TwoScenes("""{ "objects": [ { "name": "B" } ] }"""));
        ContentLibrary library = ContentLibrary.Load(source, [typeof(ContentFixture).Assembly]);

        Assert.Empty(library.OpenErrors(0));
        var h = new HeadlessHost(new GameHostOptions { Log = new EngineLog { Sink = null } });
        h.Open(library.BuildList, 0);

        // Walker is absent here although its file is read below: a template held as a value is not
        // placed in the world.
        Assert.Equal(["C", "Lid", "Spawner"], h.World.Objects.Select(o => o.Name).Order());
        // These checks on unread files must come before library.Errors is used, because that call
        // reads them.
        Assert.DoesNotContain("scenes/b.json", source.Read);
        Assert.DoesNotContain("templates/Unused.json", source.Read);
        Assert.Contains("templates/Walker.json", source.Read);

        // Asking for every problem reads the rest, as `validate` does.
        Assert.Equal("templates/Unused.json", Assert.Single(library.Errors).File);
        Assert.Contains("scenes/b.json", source.Read);
    }

    /// <summary>
    /// The three cases break the scene in its own component, in a template it names and in its JSON
    /// syntax. The second reports the template's file, not the scene's.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "B", "components": [ { "type": "NoSuchScript" } ] } ] }""", "scenes/b.json: $.objects[0].components[0]")]
    [InlineData("""{ "objects": [ { "template": "Unused" } ] }""", "templates/Unused.json: $.components[0]")]
    [InlineData("""{ "objects": [ """, "scenes/b.json: $: invalid JSON")]
    public void ABrokenSceneOpenedLater_IsRefusedWithItsFileAndPlace_AndThePlayerStays(string second, string expected)
    {
        ContentLibrary library = ContentLibrary.Load(TwoScenes(second), [typeof(ContentFixture).Assembly]);
        Assert.Empty(library.OpenErrors(0));
        Assert.StartsWith(expected, library.OpenErrors(1)[0].ToString(), StringComparison.Ordinal);

        // Without a sink the log still keeps its lines, which the last check searches.
        var log = new EngineLog { Sink = null };
        var h = new HeadlessHost(new GameHostOptions { Log = log });
        h.Open(library.BuildList, 0);
        h.Host.Scenes.Load(1);
        h.Step();

        Assert.Equal(0, h.Host.Scenes.CurrentBuildIndex);
        Assert.Contains(log.Lines, l => l.StartsWith("error: scene 1 (b) could not be loaded; a opens again", StringComparison.Ordinal) && l.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>A source that notes every file read.</summary>
    private sealed class CountingSource(MemoryContentSource inner) : IContentSource
    {
        public List<string> Read { get; } = [];

        public string Description => inner.Description;

        public bool Exists(string path) => inner.Exists(path);

        /// <summary>
        /// Implemented explicitly because the public list already takes the name Read.
        /// </summary>
        string IContentSource.Read(string path)
        {
            // Noted before the inner read, so a path counts even when reading it throws.
            Read.Add(path);
            return inner.Read(path);
        }

        public IReadOnlyList<string> List(string folder, string extension) => inner.List(folder, extension);
    }
}
