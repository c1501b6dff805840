using Ricochet.Game.Progress;
using Ricochet.Game.Tests.Levels;

namespace Ricochet.Game.Tests.SecondAct;

/// <summary>
/// The chakram levels walked level by level through the end panel's next button (each level's own proof replays in
/// <see cref="ReplayTests"/>).
/// </summary>
public sealed class SecondActReplayTests
{
    /// <summary>The last chakram level in the build list.</summary>
    private const int LastChakramLevel = 17;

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
