/*
 * Runs the whole prove verb on small arenas built by ProverHarness and reads its exit code, its
 * report and the proof files it leaves. The cases are an arena with a single winning bank shot,
 * one whose walker is walled in, and a pair of levels measured with one job and with four. Proofs
 * go under the harness's own folder, which lets a second run in the same test check what the first
 * one wrote.
 */
using System.Numerics;
using Ricochet.Engine.Scene;

namespace Ricochet.Prover.Tests;

/// <summary>The prover's search on tiny arenas: it finds the one way to win, and says when there is none.</summary>
public sealed class ProveRunTests : ProverHarness
{
    [Fact]
    public void BankShot_IsFound_AsTheOneThrowThatClears_AndItsRecordedProofChecks()
    {
        IReadOnlyList<SceneEntry> arena = BankShot().BuildList("bank");

        // Write records the proof that the rest of the test loads and replays, so this run has to
        // come first.
        var (code, output, errors) = Prove(arena, Quick with { Write = true, Json = false });

        Assert.True(code == 0, output + errors);
        string file = Path.Combine(Folder, "proofs", "bank.json");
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
        // Write is on, so the missing proof file at the end shows that a failed search records
        // nothing.
        var options = new ProveOptions { Samples = 20, FollowUps = 1, AngleStep = 30f, Beam = 2, Write = true, Json = true };

        var (code, output, errors) = Prove(arena, options);

        Assert.Equal(1, code);
        Assert.Contains("level 0 (sealed): no win found", errors);
        Assert.Contains("\"win\": null", output);
        Assert.Contains("\"randomClears\": 0", output);
        Assert.False(File.Exists(Path.Combine(Folder, "proofs", "sealed.json")), "a level without a win got a proof");
    }

    [Fact]
    public void ManyJobs_MeasureTheSameAsOne()
    {
        IReadOnlyList<SceneEntry> build = [BankShot().BuildList("bank")[0], OpenField().BuildList("open")[0]];
        ProveOptions options = Quick with { Json = true, Samples = 30, FollowUps = 1, AngleStep = 10f };

        // The two runs differ in Jobs alone, so any difference in the remaining figures would come
        // from how the work is shared out.
        string one = Prove(build, options with { Jobs = 1 }).Output;
        string four = Prove(build, options with { Jobs = 4 }).Output;

        Assert.Equal(Figures(one), Figures(four));
        // Makes sure the report holds measured figures at all, since two reports without them
        // would also compare equal.
        Assert.Contains("\"randomClears\"", one);

        // Everything but the timings and the job count.
        static string Figures(string json) => string.Join("\n", json.Split('\n').Where(l => !l.Contains("\"seconds\"") && !l.Contains("\"jobs\"")));
    }
}
