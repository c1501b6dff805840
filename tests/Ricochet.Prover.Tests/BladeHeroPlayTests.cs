/*
 * Plays shipped blade levels through BladeHeroPlay with fixed throw angles, and checks how a play
 * ends against its throw budget. The other tests cover where that budget comes from:
 * DifficultyBand reads it from the "throws" key of a scene file, and a play on a blade level
 * refuses to start without one. Angles and budgets are tied to the shipped scenes, so editing a
 * level can call for new numbers here.
 */
using Ricochet.Engine.Scene;
using Ricochet.Game;

namespace Ricochet.Prover.Tests;

/// <summary>The prover's play of the blade-throwing hero's shipped levels, within the throw budget their bands declare.</summary>
public sealed class BladeHeroPlayTests
{
    private static readonly IReadOnlyList<SceneEntry> Shipped = GameScenes.LoadContent().BuildList;

    [Fact]
    public void ThrowsPressedAfterEachTeleport_ClearLevel18_AndCountAgainstTheBudget()
    {
        var play = new BladeHeroPlay(Shipped, 18, budget: 8);
        Assert.True(play.WaitForPrompt());
        PlayOutcome outcome = play.Outcome();
        // Eight angles for a budget of eight. The loop stops as soon as the play is over, so a
        // clear on an earlier throw leaves the remaining angles unused.
        foreach (float angle in new[] { 100f, 190f, 90f, 90f, 90f, 90f, 90f, 90f })
        {
            if (outcome.Over)
            {
                break;
            }

            outcome = play.Throw(angle);
            // A stuck outcome fails at once, since the next throw needs the blade back in hand.
            Assert.False(outcome.Stuck, "the hero never had his blade back");
        }

        Assert.True(outcome.Cleared, $"not cleared after {outcome.ThrowsUsed} throws ({outcome.Kills} of {outcome.Foes} down)");
        Assert.True(outcome.ThrowsUsed <= 8);
        Assert.Equal(3, outcome.Foes);
        Assert.True(play.Log.Lines.Count == 0 && play.Headless.Host.Callbacks.ErrorCount == 0, string.Join("\n", play.Log.Lines));
    }

    [Fact]
    public void TheLastThrowOfTheBudget_EndsThePlay_AsFailed_WhileFoesStand()
    {
        // With a budget of one the first throw is also the last, so a single throw that leaves
        // foes standing must end the play as failed.
        var play = new BladeHeroPlay(Shipped, 21, budget: 1);
        Assert.True(play.WaitForPrompt());
        PlayOutcome outcome = play.Throw(-90f);
        Assert.True(outcome.Over);
        Assert.True(outcome.Failed);
        Assert.False(outcome.Cleared);
        Assert.Equal(1, outcome.ThrowsUsed);
    }

    [Fact]
    public void ABladeLevel_WithoutABudget_IsNamed()
    {
        // The constructor itself throws, before any prompt is awaited, and the message gives both
        // the level and the key to declare.
        var e = Assert.Throws<ProverException>(() => new BladeHeroPlay(Shipped, 18, budget: 0));
        Assert.Contains("build index 18", e.Message);
        Assert.Contains("\"throws\"", e.Message);
    }

    [Theory]
    [InlineData("{\"difficulty\": {\"randomClearMax\": 0.2, \"naiveWins\": false, \"throws\": 6}}", 6)]
    [InlineData("{\"difficulty\": {\"randomClearMax\": 0.2, \"naiveWins\": false}}", null)]
    public void TheBand_ReadsAThrowBudget_WhenItHasOne(string json, int? throws) =>
        Assert.Equal(throws, DifficultyBand.Read(json, "scenes/x.json")!.Throws);

    [Fact]
    public void ABudgetUnderOne_IsNamedWithItsPlace()
    {
        // A written 0 is refused, unlike a missing key, which reads as null in the test above.
        var e = Assert.Throws<ProverException>(() =>
            DifficultyBand.Read("{\"difficulty\": {\"randomClearMax\": 0.2, \"naiveWins\": false, \"throws\": 0}}", "scenes/x.json"));
        Assert.Contains("scenes/x.json: $.difficulty.throws is 0", e.Message);
    }

    [Theory]
    [InlineData(18, 8)]
    [InlineData(19, 6)]
    [InlineData(20, 7)]
    [InlineData(21, 7)]
    public void EveryBladeLevel_DeclaresItsBudget(int level, int throws)
    {
        // Reads the scene file itself, so a changed budget must be changed in the rows above as
        // well.
        string file = Path.Combine(GameScenes.FindContent().Path, "scenes", $"level{level}.json");
        Assert.Equal(throws, DifficultyBand.Read(File.ReadAllText(file), file)!.Throws);
    }
}
