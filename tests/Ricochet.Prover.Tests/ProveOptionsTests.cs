/*
 * Runs ProveRun.Execute with input it must refuse and checks the exit code, 2, and the text on the
 * error writer. The wrong input is an impossible option, a content folder with a malformed scene,
 * or a scene number outside the build list. Two forms of Execute are used: one loads content from
 * a folder, the other takes a ready build list, a proof folder and a band lookup.
 */
namespace Ricochet.Prover.Tests;

/// <summary>Wrong options and broken content stop the verb with exit code 2 and say what is wrong; nothing is proven.</summary>
public sealed class ProveOptionsTests : IDisposable
{
    /// <summary>
    /// Only a path at this point. The broken-content test creates the folder, which is why Dispose
    /// first checks that it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ricochet-prove-options-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Each row sets one thing wrong and leaves the rest at its defaults, so the message can only
    /// come from that option or, in the first row, from the pair that excludes each other.
    /// </summary>
    public static TheoryData<ProveOptions, string> BadOptions => new()
    {
        { new ProveOptions { Check = true, Write = true }, "--check replays the recorded proofs; --write records new ones" },
        { new ProveOptions { Samples = -1 }, "--samples -1" },
        { new ProveOptions { Jobs = 0 }, "--jobs 0" },
        { new ProveOptions { AngleStep = 0f }, "--step 0" },
        { new ProveOptions { Scene = -2 }, "--scene -2" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void BadOption_IsNamed_WithExitCode2(ProveOptions options, string message)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = ProveRun.Execute(options, output, errors);

        Assert.Equal(2, code);
        Assert.StartsWith("ricochet prove: " + message, errors.ToString());
        // The refusal goes to the error writer alone; the normal output stays empty.
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void BrokenContent_IsListedByFileAndPlace_AndNothingIsProven()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "scenes"));
        File.WriteAllText(Path.Combine(_folder, "project.json"), "{}");
        File.WriteAllText(Path.Combine(_folder, "build.json"), """{"scenes": ["arena"]}""");
        // The band is an array where an object is required, and the scene is otherwise minimal, so
        // the reported place must be $.difficulty.
        File.WriteAllText(Path.Combine(_folder, "scenes", "arena.json"), """{"difficulty": [0.1], "objects": []}""");
        var output = new StringWriter();
        var errors = new StringWriter();

        // Write is on so that the missing proofs folder below means something: without it no proof
        // would be expected anyway.
        int code = ProveRun.Execute(new ProveOptions { ContentDir = _folder, Write = true }, output, errors);

        Assert.Equal(2, code);
        Assert.Contains("scenes/arena.json: $.difficulty: \"difficulty\" must be an object", errors.ToString());
        Assert.Contains("nothing proven", errors.ToString());
        Assert.False(Directory.Exists(Path.Combine(_folder, "proofs")));
    }

    [Fact]
    public void SceneOutsideTheBuildList_IsNamed()
    {
        var errors = new StringWriter();

        // The list holds one scene, so 0 is the only valid number and the message gives the range
        // as 0 to 0.
        int code = ProveRun.Execute(new ProveOptions { Scene = 9 }, TinyArenaList(), Path.GetTempPath(), _ => null, new StringWriter(), errors);

        Assert.Equal(2, code);
        Assert.StartsWith("ricochet prove: --scene 9: the build list holds 1 scene(s), 0 to 0", errors.ToString());
    }

    private static IReadOnlyList<Engine.Scene.SceneEntry> TinyArenaList() =>
        new TinyArena(5f, 6f, new System.Numerics.Vector3(0f, -4.2f, -4f), 0f).BuildList("open");
}
