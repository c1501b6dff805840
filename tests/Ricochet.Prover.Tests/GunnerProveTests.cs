using System.Numerics;
using Ricochet.Engine.Scene;

namespace Ricochet.Prover.Tests;

/// <summary>The prover's gunner play on tiny arenas: it finds the one ricochet that wins, and says when nothing does.</summary>
public sealed class GunnerProveTests : ProverHarness
{
    /// <summary>
    /// A long inner wall hides the gunman from the chair and leaves a gap on the right only; no straight line through
    /// the gap meets him, so the shot must go off the right wall and back through the gap.
    /// </summary>
    internal static TinyGunnerArena Ricochet(bool gapClosed = false) =>
        new TinyGunnerArena(5f, 6f, new Vector3(-3f, TinyGunnerArena.FloorTop, -4f))
            .Wall(gapClosed ? 0f : -2f, 0f, gapClosed ? 10f : 6f, 0.5f)
            .Gunman(-3f, 3f);

    private static Func<int, DifficultyBand?> Shots(int shots) => _ => new DifficultyBand(1.0, NaiveWins: false, Shots: shots);

    [Fact]
    public void OnlyARicochet_KillsTheGunman_TheProverFindsIt_AndItsProofChecks()
    {
        IReadOnlyList<SceneEntry> arena = Ricochet().BuildList("bank");
        ProveOptions options = Quick with { Samples = 4, AngleStep = 2f, Beam = 1, Write = true, Json = false };

        var (code, output, errors) = Prove(arena, options, Shots(1));

        Assert.True(code == 0, output + errors);
        Proof proof = Proof.Load(Path.Combine(Folder, "proofs", "bank.json"), "proofs/bank.json");
        float angle = Assert.Single(proof.Throws);
        // Toward the right wall, not at the gunman (straight ahead, 90) nor through the gap's own line.
        Assert.InRange(angle, 0f, 60f);
        string row = output.Split('\n')[1];
        Assert.DoesNotContain("nearest-enemy", row);
        Assert.Contains(" 1/1 ", row);

        var check = Prove(arena, Quick with { Samples = 4, Check = true }, Shots(1));
        Assert.True(check.Code == 0, check.Output + check.Errors);
        Assert.Contains("(proof)", check.Output);
    }

    [Fact]
    public void AGunmanNoShotReaches_SaysSo_AfterABoundedSearch_WithExitCode1()
    {
        IReadOnlyList<SceneEntry> arena = Ricochet(gapClosed: true).BuildList("sealed");
        var options = new ProveOptions { Samples = 6, FollowUps = 1, AngleStep = 30f, Beam = 1, Write = true, Json = true };

        var (code, output, errors) = Prove(arena, options, Shots(2));

        Assert.Equal(1, code);
        Assert.Contains("level 0 (sealed): no win found", errors);
        Assert.Contains("\"win\": null", output);
        Assert.Contains("\"randomClears\": 0", output);
        Assert.False(File.Exists(Path.Combine(Folder, "proofs", "sealed.json")), "a level without a win got a proof");
    }

    [Fact]
    public void AGunnerLevel_WithoutAShotBudget_IsAProblemThatSaysWhatToDeclare()
    {
        var (code, _, errors) = Prove(Ricochet().BuildList("bank"), Quick with { Check = true }, _ => Loose);

        Assert.Equal(1, code);
        Assert.Contains("level 0 (bank): a gunner level has no shot limit", errors);
        Assert.Contains("\"shots\": 6", errors);
    }
}
