using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;

namespace Ricochet.Engine.Tests.Content.Regression;

/// <summary>
/// A scene whose content reads clean but fails while it is made used to escape as the engine's own exception: a
/// headless run died with a stack trace, and a reload (F5) swapped the content in and then aborted the window game.
/// </summary>
public sealed class SceneBuildFailureTests
{
    private const string Unmakeable = """{ "name": "B", "components": [ { "type": "UnmakeableScript" } ] }""";

    private const string Expected =
        "scenes/s.json: $.objects[0].components[0]: object 'B' could not be made: InvalidOperationException: made broken on purpose";

    [Fact]
    public void SceneThatCannotBeMade_EndsAsALoadErrorNamingTheComponent()
    {
        ContentLibrary library = ContentFixture.Load(ContentFixture.Scene(Unmakeable));
        var h = new HeadlessHost(new GameHostOptions { Log = new EngineLog { Sink = null } });

        ContentException thrown = Assert.Throws<ContentException>(() => h.Open(library.BuildList, 0));

        Assert.Equal(Expected, Assert.Single(thrown.Errors).ToString());
        Assert.Empty(h.World.Objects);
    }

    [Fact]
    public void Reload_KeepsTheLastCleanContent_WhenANewSceneCannotBeMade()
    {
        MemoryContentSource source = ContentFixture.Scene("""{ "name": "A" }""");
        ContentLibrary library = ContentFixture.Load(source);
        var h = new HeadlessHost(new GameHostOptions { Log = new EngineLog { Sink = null } });
        h.Open(library.BuildList, 0);

        source.With("scenes/s.json", "{ \"objects\": [" + Unmakeable + "] }");
        IReadOnlyList<ContentError> problems = library.Reload();

        Assert.Equal([Expected], problems.Select(e => e.ToString()));
        Assert.Empty(library.Errors);
        h.Host.Scenes.SetBuildList(library.BuildList);
        h.Host.Scenes.Reload();
        h.Step();
        Assert.Equal("A", Assert.Single(h.World.Objects).Name);
    }
}
