/*
 * Checks the gunner levels inside the whole game's level order: that each opens and runs
 * undisturbed, and that NextLevel leads into the first and out of the last. Runs are headless, and
 * a step follows each NextLevel call so the scene change can happen before it is checked.
 */
using Ricochet.Game.Progress;
using Ricochet.Game.Tests.Levels;

namespace Ricochet.Game.Tests.Gunner;

/// <summary>The shipped gunner levels as the level flow meets them.</summary>
public sealed class GunnerLevelTests
{
    [Theory]
    // Build index, gunmen that register with the tally.
    [InlineData(22, 1)]
    [InlineData(23, 1)]
    [InlineData(24, 2)]
    [InlineData(25, 3)]
    [InlineData(26, 3)]
    [InlineData(30, 2)]
    [InlineData(31, 3)]
    [InlineData(33, 2)]
    public void EachGunnerLevel_StaysOpen_RegistersItsGunmen_AndPlaysTwoSecondsCleanly(int level, int gunmen)
    {
        var run = new GunnerLevelRun(level);
        // At 1/60 s a frame, 120 frames are the two seconds. The gunmen count must still be full
        // afterwards, so nobody may die in that time.
        run.Headless.Run(120);

        Assert.Equal(level, run.Host.Scenes.CurrentBuildIndex);
        Assert.Equal(gunmen, run.Hero.enCounter);
        Assert.False(run.Over);
        Assert.Equal(1f, run.Host.Clock.TimeScale);
        Assert.True(run.Host.Callbacks.ErrorCount == 0 && run.Log.Lines.Count == 0, run.Problems);
    }

    [Fact]
    public void NextLevel_FromTheLastBladeLevel_OpensTheFirstGunnerLevel()
    {
        var run = new LevelRun(21);
        run.Headless.Step();
        run.Ui.NextLevel();
        run.Headless.Step();

        Assert.Equal(22, run.Host.Scenes.CurrentBuildIndex);
        Assert.Equal(22, run.Store.GetInt(SavedKeys.LastScene, 0));
    }

    [Fact]
    public void NextLevel_FromTheLastGunnerLevel_RoundsBackToTheFirstLevel()
    {
        // Taken from the build list, so the test follows the list when levels are added.
        int last = GunnerArena.Library.BuildList.Count - 1;
        var run = new GunnerLevelRun(last);
        run.Headless.Step();
        run.Host.World.FindFirst<Button>()!.NextLevel();
        run.Headless.Step();

        Assert.Equal(0, run.Host.Scenes.CurrentBuildIndex);
    }
}
