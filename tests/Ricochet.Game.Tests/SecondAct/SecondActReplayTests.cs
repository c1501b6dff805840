using Ricochet.Engine.Input;
using Ricochet.Game.Progress;
using Ricochet.Game.Tests.Levels;

namespace Ricochet.Game.Tests.SecondAct;

/// <summary>
/// The chakram levels after the first five, each cleared from a fresh profile by its recorded line of throws (found
/// with <see cref="ThrowSearch"/>), and the build list walked level by level through the end panel's next button.
/// </summary>
public sealed class SecondActReplayTests
{
    private const int MaxFrames = 6000;

    /// <summary>The last chakram level in the build list.</summary>
    private const int LastChakramLevel = 17;

    [Theory]
    // Build index, gold the level pays along the way (robots and walkers 1 each, big ones 2, the boss 3, coins 1).
    [InlineData(5, 6)]
    [InlineData(6, 5)]
    [InlineData(7, 4)]
    [InlineData(8, 3)]
    [InlineData(9, 3)]
    [InlineData(10, 8)]
    [InlineData(11, 3)]
    [InlineData(12, 5)]
    [InlineData(13, 3)]
    [InlineData(14, 4)]
    [InlineData(15, 6)]
    [InlineData(16, 6)]
    [InlineData(17, 5)]
    public void RecordedThrows_ClearTheLevel_FromAFreshProfile(int level, int gold)
    {
        InputTimeline timeline = LevelRun.Load($"level{level}-clear.json");
        var run = new LevelRun(level, timeline.Events);

        Assert.True(run.RunToTheEnd(MaxFrames), $"no end panel within {MaxFrames} frames");

        Assert.True(run.Cleared, "the level-cleared panel is not up");
        Assert.False(run.Failed);
        Assert.False(run.Hero.death);
        Assert.Equal(run.Hero.enNumber, run.Hero.counter);
        Assert.True(run.Hero.chakramCounter <= run.Hero.chakramLimit);
        Assert.Equal(gold, run.Gold);
        Assert.True(run.Host.Callbacks.ErrorCount == 0 && run.Log.Lines.Count == 0, run.Problems);
    }

    [Fact]
    public void NextLevel_WalksTheChakramLevelsInOrder_FromTheFirst_MarkingTheBossLevel()
    {
        var run = new LevelRun(0);
        for (int expected = 1; expected <= LastChakramLevel; expected++)
        {
            run.Ui.NextLevel();
            run.Headless.Run(2);
            Assert.Equal(expected, run.Host.Scenes.CurrentBuildIndex);
            Assert.Equal(expected, run.Store.GetInt(SavedKeys.LastScene, -1));
            // The progress bar marks the boss level, and only it.
            Assert.Equal(expected == 10, run.Ui.bossImage!.Enabled);
            Assert.True(run.Host.Callbacks.ErrorCount == 0 && run.Log.Lines.Count == 0, run.Problems);
        }
    }
}
