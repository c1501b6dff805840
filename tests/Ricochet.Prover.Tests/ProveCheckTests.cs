using Ricochet.Engine.Scene;

namespace Ricochet.Prover.Tests;

/// <summary>--check: the recorded proofs replayed, and each level held to its band and to the order of the run.</summary>
public sealed class ProveCheckTests : ProverHarness
{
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
