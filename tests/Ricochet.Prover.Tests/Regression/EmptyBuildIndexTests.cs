using Ricochet.Engine.Scene;

namespace Ricochet.Prover.Tests.Regression;

/// <summary>
/// The build list holds indices open for levels still to come (18 to 21 today): the whole-list run crashed on the
/// first of them instead of passing over it.
/// </summary>
public sealed class EmptyBuildIndexTests : ProverHarness
{
    [Fact]
    public void TheWholeList_PassesOverAnEmptyIndex_AndProvesTheLevelsAroundIt()
    {
        IReadOnlyList<SceneEntry> build = [OpenField().BuildList("open")[0], SceneEntry.Empty, BankShot().BuildList("bank2")[0]];

        var (code, output, errors) = Prove(build, Quick with { Samples = 0 }, i => i == 0 ? Loose with { NaiveWins = true } : Loose);

        Assert.True(code == 0, output + errors);
        Assert.Contains("2 level(s) proven", output);
        Assert.Contains("bank2", output);
    }

    [Fact]
    public void AskingForAnEmptyIndex_IsNamed_WithExitCode2()
    {
        IReadOnlyList<SceneEntry> build = [BankShot().BuildList("bank")[0], SceneEntry.Empty];

        var (code, _, errors) = Prove(build, Quick with { Scene = 1 });

        Assert.Equal(2, code);
        Assert.Contains("--scene 1: build index 1 is left empty in this build", errors);
    }
}
