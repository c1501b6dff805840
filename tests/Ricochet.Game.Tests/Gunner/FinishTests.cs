/*
 * Plays shipped gunner levels to a win and checks what the finish saves and shows: level and star
 * keys, the star total, unlocked items and boss windows. Win brings the win about by setting the
 * shot flag on the bodies rather than by firing, then steps the level until the run reports it as
 * won. What a test wants to find at the finish, such as saved stars or flags on the hero, has to
 * be set before that call, and the store and the hero are read after it.
 */
using Ricochet.Engine.Scene;
using Ricochet.Engine.UI;
using Ricochet.Game.Gunner;
using Ricochet.Game.Progress;

namespace Ricochet.Game.Tests.Gunner;

/// <summary>The gunner level finish on shipped levels: the keys written, stars counted once, the windows and unlocks.</summary>
public sealed class FinishTests
{
    /// <summary>Kills every gunman of the level and runs until the win test has passed.</summary>
    private static void Win(GunnerLevelRun run)
    {
        run.Headless.Run(5);
        var gunmen = new List<En1>();
        // Inactive objects are included, so a gunman who is not yet active is flagged too and
        // cannot hold up the win.
        run.Host.World.FindAll(gunmen, includeInactive: true);
        foreach (En1 gunman in gunmen)
        {
            gunman.ar!.shot = true;
        }

        // Hostages get the same flag as the gunmen, so a level won through this helper has had
        // them shot as well.
        var hostages = new List<Inno>();
        run.Host.World.FindAll(hostages, includeInactive: true);
        foreach (Inno inno in hostages)
        {
            inno.ar!.shot = true;
        }

        Assert.True(run.Headless.RunUntil(() => run.Won, 300), run.Problems);
    }

    [Theory]
    [InlineData(22, "W28", new[] { "L69", "L68", "L67" })]
    [InlineData(26, "W32", new[] { "L81", "L80", "L79" })]
    [InlineData(29, "W35", new[] { "L90", "L89", "L88" })]
    public void AWin_WritesTheLevelKey_AndItsThreeStars(int buildIndex, string levelKey, string[] starKeys)
    {
        // The keys follow from the build index: the level key is W(index + 6) and the first star
        // is L(3 × index + 1). Index 22 gives W28 and L67 to L69. The rows list the stars from
        // third to first, the order that the check on the last written key relies on.
        var run = new GunnerLevelRun(buildIndex);
        Win(run);
        Player hero = run.Hero;
        Assert.Equal(buildIndex + 1, hero.CurrentLevel);
        Assert.Equal(1, run.Store.GetInt(levelKey, 0));
        Assert.Equal(levelKey, hero.textLevel);
        foreach (string key in starKeys)
        {
            Assert.Equal(1, run.Store.GetInt(key, 0));
        }

        // The last key written is the first star's.
        Assert.Equal(starKeys[^1], hero.textStar);
        Assert.Equal(3, run.Store.GetInt(SavedKeys.Star, 0));
        Assert.True(hero.end!.ActiveSelf);
        Assert.False(hero.pause!.ActiveSelf);
        Assert.Equal(0, run.Host.Callbacks.ErrorCount);
    }

    [Fact]
    public void ASecondWin_AddsNoStar()
    {
        var run = new GunnerLevelRun(22);
        run.Store.SetInt("L67", 1);
        run.Store.SetInt("L68", 1);
        run.Store.SetInt("L69", 1);
        // With all three star keys already saved, the total must stay at 7; counting the stars
        // again would make it 10.
        run.Store.SetInt(SavedKeys.Star, 7);
        Win(run);
        Assert.Equal(7, run.Store.GetInt(SavedKeys.Star, 0));
    }

    [Theory]
    // Flag n, the saved key it sets, and the weapon (or hat) it equips.
    [InlineData(1, "Weapon", 1)]
    [InlineData(2, "Weapon", 2)]
    [InlineData(3, "Weapon", 3)]
    [InlineData(4, "Weapon", 4)]
    [InlineData(5, "Hat", 1)]
    public void AnUnlockFlag_ShowsItsWindow_AndEquipsItsItem(int n, string key, int value)
    {
        var run = new GunnerLevelRun(22);
        run.Headless.Run(1);
        Player hero = run.Hero;
        hero.w1 = n == 1;
        hero.w2 = n == 2;
        hero.w3 = n == 3;
        hero.w4 = n == 4;
        hero.w5 = n == 5;
        // Cleared first, so that the 1 read after the win can only have been written during this
        // run.
        run.Store.SetInt("W" + n, 0);
        Win(run);
        Assert.Equal(1, run.Store.GetInt("W" + n, 0));
        Assert.Equal(value, run.Store.GetInt(key, 0));
        Assert.True(hero.gb!.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal("G" + n, hero.gb.Tag);
    }

    [Fact]
    public void TwoBossFlags_EndOnTheLaterWindow_WhichFillsOnlyWithoutAnUnlock()
    {
        var run = new GunnerLevelRun(22);
        run.Headless.Run(1);
        Player hero = run.Hero;
        hero.b1 = true;
        hero.b3 = true;
        hero.currentPer = 0.5f;
        hero.perSpeed = 1f;
        Win(run);
        Assert.Equal("B3", hero.gb!.Tag);
        Assert.Same(hero.gb.Transform.GetChild(1).GameObject.GetComponent<UiImage>(), hero.bossIm);
        Assert.Same(hero.gb.Transform.Parent!.GameObject, hero.window);
        run.Headless.Run(120);
        // The fill rises to currentPer and stops there: after 120 frames it is at 0.5.
        Assert.Equal(0.5f, hero.bossIm!.FillAmount, 0.05f);

        // The same fill settings in a fresh level, now with an unlock flag beside the boss flag,
        // must leave the fill at exactly 0.
        var unlocked = new GunnerLevelRun(22);
        unlocked.Headless.Run(1);
        unlocked.Hero.b2 = true;
        unlocked.Hero.w1 = true;
        unlocked.Hero.currentPer = 0.5f;
        unlocked.Hero.perSpeed = 1f;
        Win(unlocked);
        unlocked.Headless.Run(120);
        Assert.Equal(0f, unlocked.Hero.bossIm!.FillAmount);
    }
}
