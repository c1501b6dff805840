using Ricochet.Engine.Input;
using Ricochet.Game.Progress;
using Ricochet.Game.Tests.Levels;

namespace Ricochet.Game.Tests.BladeHero;

/// <summary>
/// The blade-throwing hero's levels, each cleared from a fresh profile by its recorded proof (content/proofs, written by
/// `ricochet prove --write`) within the throws its difficulty data declares, and the build list walked on from the last
/// chakram level through them.
/// </summary>
public sealed class BladeReplayTests
{
    private const int MaxFrames = 3000;

    [Theory]
    // Build index, the throws its difficulty data declares, gold the level pays (walkers and robots 1, the boss 3).
    [InlineData(18, 8, 3)]
    [InlineData(19, 6, 6)]
    [InlineData(20, 7, 5)]
    [InlineData(21, 7, 7)]
    public void RecordedThrows_ClearTheLevel_FromAFreshProfile_WithinItsBudget(int level, int budget, int gold)
    {
        InputTimeline timeline = Proofs.Timeline($"level{level}");
        var run = new BladeRun(level, timeline.Events);

        Assert.True(run.Level.RunToTheEnd(MaxFrames), $"no end panel within {MaxFrames} frames");

        Assert.True(run.Level.Cleared, "the level-cleared panel is not up");
        Assert.False(run.Level.Failed);
        Assert.False(run.Hero.death);
        Assert.True(run.Hero.enNumber > 0);
        Assert.Equal(run.Hero.enNumber, run.Hero.counter);
        Assert.True(run.Hero.stop, "the hero plays on after the clear");
        int throws = timeline.Events.Count(e => e.Kind == PointerEventKind.Up);
        Assert.True(throws <= budget, $"{throws} throws, over the budget of {budget}");
        Assert.Equal(budget, DeclaredThrows(level));
        Assert.Equal(gold, run.Level.Gold);
        Assert.True(run.Level.Host.Callbacks.ErrorCount == 0 && run.Level.Log.Lines.Count == 0, run.Level.Problems);
    }

    [Fact]
    public void NextLevel_WalksOnFromTheLastChakramLevel_ThroughTheBladeLevels_MarkingTheBossAt21()
    {
        var run = new LevelRun(17);
        for (int expected = 18; expected <= 21; expected++)
        {
            run.Ui.NextLevel();
            run.Headless.Run(2);
            Assert.Equal(expected, run.Host.Scenes.CurrentBuildIndex);
            Assert.Equal(expected, run.Store.GetInt(SavedKeys.LastScene, -1));
            Assert.Equal(expected == 21, run.Ui.bossImage!.Enabled);
            Assert.True(run.Host.Callbacks.ErrorCount == 0 && run.Log.Lines.Count == 0, run.Problems);
        }

        run.Ui.NextLevel();
        run.Headless.Run(2);
        Assert.Equal(22, run.Host.Scenes.CurrentBuildIndex);
    }

    [Fact]
    public void BladeLevelsButton_OpensLevel18_WithTheBladeThrowingHero()
    {
        var run = new LevelRun(0);
        run.Ui.BackLevel();
        run.Headless.Run(2);
        Assert.Equal(18, run.Host.Scenes.CurrentBuildIndex);
        Assert.NotNull(run.Host.World.FindFirst<ChakramHero.PlayerN>());
        Assert.True(run.Host.Callbacks.ErrorCount == 0 && run.Log.Lines.Count == 0, run.Problems);
    }

    /// <summary>The "throws" a level's difficulty data declares.</summary>
    private static int DeclaredThrows(int level)
    {
        string file = Path.Combine(GameScenes.FindContent().Path, "scenes", $"level{level}.json");
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file), options);
        return doc.RootElement.GetProperty("difficulty").GetProperty("throws").GetInt32();
    }
}
