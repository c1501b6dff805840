/*
 * Runs the validator and the library's reload against real files in a temporary folder.
 * WriteFolder copies an in-memory project to disk, ContentLibrary.Open reads it back, and the
 * tests then inspect either the validator's text or the object that BuildOne gets from the build
 * list. The folder belongs to one test instance and Dispose removes it afterwards.
 */
using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Content;

public sealed class ValidatorTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases apart, since xUnit makes a new instance of the class for
    /// each one and other test runs may share the temp directory.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ricochet-validate-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that stops before WriteFolder leaves no folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// The cases cover a clean scene, a field name found wrong while loading and a script that
    /// throws only once frames run.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "Pacer", "speed": 2 } ] }""", 0,
        "ok: scenes/s.json (build 0): 120 frames, 1 objects")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Pacer", "sped": 2 } ] }""", 1,
        "error: scenes/s.json: $.objects[0].components[0].sped: unknown field 'sped' on Pacer")]
    [InlineData("""{ "name": "A", "components": [ { "type": "FaultyScript", "reason": "broken on purpose" } ] }""", 1,
        "error: scenes/s.json (build 0): A: FaultyScript.OnFrame threw InvalidOperationException: broken on purpose")]
    public void Validate_LoadsAndRunsEveryScene_ReportingEachProblemOnALine(string objects, int problems, string expectedLine)
    {
        WriteFolder(ContentFixture.Scene(objects));
        var output = new StringWriter();

        int found = ContentValidator.Run(ContentLibrary.Open(_folder, [typeof(ContentFixture).Assembly]), output);

        string[] lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(problems, found);
        Assert.Contains(lines, l => l.StartsWith(expectedLine, StringComparison.Ordinal));
        // A callback that throws every frame is still one line: the log keeps one per site.
        Assert.Equal(problems, lines.Count(l => l.StartsWith("error:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Reload_PicksUpEdits_AndKeepsTheLastCleanReadWhenAnEditBreaksIt()
    {
        WriteFolder(ContentFixture.Scene("""{ "name": "A", "components": [ { "type": "Pacer", "speed": 2 } ] }"""));
        ContentLibrary library = ContentLibrary.Open(_folder, [typeof(ContentFixture).Assembly]);
        Assert.Empty(library.Errors);

        // The edit replaces the scene on disk, but the library shows object B only after Reload.
        File.WriteAllText(Path.Combine(_folder, "scenes/s.json"), """{ "objects": [ { "name": "B" } ] }""");
        Assert.Empty(library.Reload());
        Assert.Equal("B", BuildOne(library).Name);

        File.WriteAllText(Path.Combine(_folder, "scenes/s.json"), """{ "objects": [ { "name": "C", "tag": "Nope" } ] }""");
        Assert.Equal(["scenes/s.json: $.objects[0].tag: unknown tag 'Nope'"], library.Reload().Select(e => e.ToString()));
        // Reload returned the problem of the refused edit, while Errors describes the content
        // still in use, which is the read holding B.
        Assert.Empty(library.Errors);
        Assert.Equal("B", BuildOne(library).Name);
    }

    /// <summary>
    /// Opens the library's current build list in a new host, so the result cannot come from an
    /// earlier build. Fails unless the scene makes exactly one object.
    /// </summary>
    private static GameObject BuildOne(ContentLibrary library)
    {
        var h = new HeadlessHost(new GameHostOptions { Log = new EngineLog { Sink = null } });
        h.Open(library.BuildList, 0);
        return Assert.Single(h.World.Objects);
    }

    private void WriteFolder(MemoryContentSource source)
    {
        foreach (string file in source.List("", ".json"))
        {
            string path = Path.Combine(_folder, file);
            // File names such as "scenes/s.json" contain folders, which WriteAllText does not
            // create.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, source.Read(file));
        }
    }
}
