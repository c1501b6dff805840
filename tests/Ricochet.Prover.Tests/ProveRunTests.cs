using System.Numerics;
using Ricochet.Engine.Scene;

namespace Ricochet.Prover.Tests;

/// <summary>The prover on tiny arenas: it finds the one way to win, says when there is none, and checks what it recorded.</summary>
public sealed class ProveRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ricochet-prove-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// One throw. A long inner wall hides the walker from the hero and leaves a gap on the right only; no straight line
    /// through the gap meets the walker, so the throw must go off the right wall and back through the gap.
    /// </summary>
    private static TinyArena BankShot(bool gapClosed = false) =>
        new TinyArena(5f, 6f, new Vector3(-3f, -4.2f, -4f), chakramLimit: -1f)
            .Wall(gapClosed ? new Vector3(0f, -4f, 0f) : new Vector3(-2f, -4f, 0f), new Vector3(gapClosed ? 10f : 6f, 2f, 0.5f), "FloorIn")
            .Walker(-3f, 3f);

    /// <summary>The walker is walled in on every side; nothing reaches him.</summary>
    private static TinyArena SealedRoom() =>
        new TinyArena(5f, 6f, new Vector3(0f, -4.2f, -4f), chakramLimit: 0f)
            .Wall(new Vector3(0f, -4f, 1.5f), new Vector3(4f, 2f, 1f), "FloorIn")
            .Wall(new Vector3(0f, -4f, 4.5f), new Vector3(4f, 2f, 1f), "FloorIn")
            .Wall(new Vector3(-1.5f, -4f, 3f), new Vector3(1f, 2f, 2f), "FloorIn")
            .Wall(new Vector3(1.5f, -4f, 3f), new Vector3(1f, 2f, 2f), "FloorIn")
            .Walker(0f, 3f);

    /// <summary>A band any level sits in.</summary>
    private static readonly DifficultyBand Loose = new(1.0, NaiveWins: false);

    /// <summary>One throw; the walker stands in the open straight ahead of the hero.</summary>
    private static TinyArena OpenField() =>
        new TinyArena(5f, 6f, new Vector3(0f, -4.2f, -4f), chakramLimit: -1f).Walker(0f, 3f);

    private static readonly ProveOptions Quick = new() { Samples = 20, FollowUps = 0 };

    private (int Code, string Output, string Errors) Prove(IReadOnlyList<SceneEntry> buildList, ProveOptions options, Func<int, DifficultyBand?>? band = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = ProveRun.Execute(options, buildList, _folder, band ?? (_ => Loose), output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void BankShot_IsFound_AsTheOneThrowThatClears_AndItsRecordedProofChecks()
    {
        IReadOnlyList<SceneEntry> arena = BankShot().BuildList("bank");

        var (code, output, errors) = Prove(arena, Quick with { Write = true, Json = false });

        Assert.True(code == 0, output + errors);
        string file = Path.Combine(_folder, "proofs", "bank.json");
        Proof proof = Proof.Load(file, "proofs/bank.json");
        Assert.Equal("bank", proof.Scene);
        float angle = Assert.Single(proof.Throws);
        // Toward the right wall, short of the gap's own line: off the wall, back through the gap.
        Assert.InRange(angle, 0f, 60f);
        Assert.DoesNotContain("ahead", output.Split('\n')[1]);

        var check = Prove(arena, Quick with { Check = true });
        Assert.True(check.Code == 0, check.Output + check.Errors);
        Assert.Contains("(proof)", check.Output);
    }

    [Fact]
    public void NoWay_ToTheWalker_SaysSo_AfterABoundedSearch_WithExitCode1()
    {
        IReadOnlyList<SceneEntry> arena = SealedRoom().BuildList("sealed");
        var options = new ProveOptions { Samples = 20, FollowUps = 1, AngleStep = 30f, Beam = 2, Write = true, Json = true };

        var (code, output, errors) = Prove(arena, options);

        Assert.Equal(1, code);
        Assert.Contains("level 0 (sealed): no win found", errors);
        Assert.Contains("\"win\": null", output);
        Assert.Contains("\"randomClears\": 0", output);
        Assert.False(File.Exists(Path.Combine(_folder, "proofs", "sealed.json")), "a level without a win got a proof");
    }

    [Fact]
    public void Check_FailsNamingTheLevel_WhenItsProofIsMissing_OrNoLongerClears()
    {
        var missing = Prove(BankShot().BuildList("bank"), Quick with { Check = true });
        Assert.Equal(1, missing.Code);
        Assert.Contains("level 0 (bank): no recorded proof (proofs/bank.json)", missing.Errors);

        Assert.Equal(0, Prove(BankShot().BuildList("bank"), Quick with { Write = true }).Code);
        // The level is edited: the inner wall now runs wall to wall, and the recorded bank shot meets it.
        var moved = Prove(BankShot(gapClosed: true).BuildList("bank"), Quick with { Check = true });

        Assert.Equal(1, moved.Code);
        Assert.Contains("level 0 (bank): the recorded proof (proofs/bank.json, throws ", moved.Errors);
        Assert.Contains("no longer clears the level", moved.Errors);
    }

    [Fact]
    public void Check_HoldsEachLevelToItsBand_AndTheSecondLevelToHarderThanTheFirst()
    {
        // The bank shot first, then a level that a throw straight ahead wins.
        IReadOnlyList<SceneEntry> build = [BankShot().BuildList("bank")[0], OpenField().BuildList("open")[0]];
        Prove(build, Quick with { Write = true });

        var strict = Prove(build, Quick with { Check = true }, _ => new DifficultyBand(0.05, NaiveWins: false));
        var undeclared = Prove(build, Quick with { Check = true, Scene = 0 }, _ => null);

        Assert.Equal(1, strict.Code);
        Assert.DoesNotContain("prove: level 0 (bank)", strict.Errors);
        Assert.Contains("level 1 (open): won without aiming (", strict.Errors);
        Assert.Contains("ahead", strict.Errors);
        Assert.Contains("from a hero's second level on no naive strategy may clear it", strict.Errors);
        Assert.Matches(@"level 1 \(open\): random plays clear it [0-9.]+% of the time, above its band's 5%", strict.Errors);
        Assert.Contains("level 1 (open) is cleared by random plays", strict.Errors);
        Assert.Contains("no less than level 0 (bank) before it", strict.Errors);
        Assert.Equal(1, undeclared.Code);
        Assert.Contains("level 0 (bank): declares no difficulty band", undeclared.Errors);
    }
}
