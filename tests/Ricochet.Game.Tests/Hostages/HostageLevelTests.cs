using Ricochet.Game.Gunner;
using Ricochet.Game.Tests.Gunner;

namespace Ricochet.Game.Tests.Hostages;

/// <summary>The hostage levels (build indices 27 to 29) open, register their foes and hostages and run cleanly.</summary>
public sealed class HostageLevelTests
{
    [Theory]
    // Build index, gunmen, hostages.
    [InlineData(27, 2, 1)]
    [InlineData(28, 2, 1)]
    [InlineData(29, 2, 1)]
    public void EachHostageLevel_RegistersItsFoesAndHostages_AndPlaysCleanly(int level, int gunmen, int hostages)
    {
        var run = new GunnerLevelRun(level);
        run.Headless.Run(2);
        Assert.Equal(gunmen, run.Hero.enCounter);
        Assert.Equal(hostages, run.Hero.InnoSave);
        run.Headless.Run(120);
        Assert.Equal(level, run.Host.Scenes.CurrentBuildIndex);
        Assert.True(run.Host.Callbacks.ErrorCount == 0 && run.Log.Lines.Count == 0, run.Problems);
    }
}

/// <summary>The hostage levels' recorded proofs (content/proofs), replayed from the level's start.</summary>
public sealed class HostageReplayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    // Build index, scene, gunmen.
    [InlineData(27, "level27", 2)]
    [InlineData(28, "level28", 2)]
    [InlineData(29, "level29", 2)]
    public void Proof_WinsTheHostageLevel(int level, string scene, int gunmen)
    {
        Engine.Input.InputTimeline timeline = Levels.Proofs.Timeline(scene);
        var run = new GunnerLevelRun(level, timeline.Events);
        Assert.True(run.RunToTheEnd(3000), $"not over ({run.Kills} of {gunmen} down)");
        Assert.True(run.Won, "the level was lost");
        Assert.Equal(gunmen, run.Kills);
        Assert.Equal(0f, run.Hero.InnoSave);
        Assert.Equal(3f, run.Hero.endStar);
        Assert.Equal(1, run.Store.GetInt("W" + (level + 6), 0));
        var hostages = new List<Inno>();
        run.Host.World.FindAll(hostages, includeInactive: true);
        foreach (Inno inno in hostages)
        {
            output.WriteLine($"{inno.GameObject.Name}: saved {inno.saved}, dead {inno.ar!.dead}");
            // Each found clear saves its hostage.
            Assert.True(inno.saved && !inno.ar.dead, $"{inno.GameObject.Name} was lost");
        }

        // The boss-progress window comes up and fills to the level's share.
        Assert.Equal("B1", run.Hero.gb!.Tag);
        run.Headless.Run(240);
        Assert.Equal(run.Hero.currentPer, run.Hero.bossIm!.FillAmount, 0.02f);
        Assert.True(run.Host.Callbacks.ErrorCount == 0 && run.Log.Lines.Count == 0, run.Problems);
    }
}
