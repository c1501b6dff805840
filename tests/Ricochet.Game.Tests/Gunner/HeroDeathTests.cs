/*
 * Runs a GunnerArena frame by frame until the seated hero's health is gone, then checks what is
 * shown, hidden, let go and left as it was. One test lets a gunman do the shooting; the others
 * leave the bar exactly one hit's worth and call Damage1, so that the blow falls on a chosen
 * frame. The body's ar.dead and the hero's onceD are separate steps: the first can be true while
 * the second still waits, as it does during a pause.
 */
using Ricochet.Engine.Physics;
using Ricochet.Engine.UI;
using Ricochet.Game.Gunner;

namespace Ricochet.Game.Tests.Gunner;

/// <summary>How the seated hero loses: gunmen's bullets empty his health bar, his body dies, and the death panel shows once.</summary>
public sealed class HeroDeathTests
{
    [Fact]
    public void ShotToNothing_TheHerosBodyDies_AndTheDeathPanelShowsOnce()
    {
        var arena = new GunnerArena(new GunnerArenaOptions { HoldTheWin = false });
        En1 gunman = arena.AddGunman(0f, 4f);
        Player hero = arena.Hero;
        Assert.True(arena.RunUntil(() => hero.onceD, 60 * 20), "the hero never died");

        Assert.True(hero.ar!.dead);
        Assert.True(arena.Bar.currentHealth <= 0f);
        Assert.True(hero.dead!.ActiveSelf);
        Assert.False(hero.pause!.ActiveSelf);
        Assert.False(hero.bulletsParent!.ActiveSelf);
        Assert.False(hero.glasses!.ActiveSelf);
        Assert.False(hero.gun_V!.ActiveSelf);
        Assert.False(hero.ar.mesh!.Enabled);
        Assert.True(hero.DBG!.GetComponent<UiImage>()!.Enabled);
        Assert.False(hero.finished);

        // His bar went with him, his hip's hold let go, and the chair is no longer his: the gunman stops seeing it.
        Assert.True(arena.Bar.GameObject.IsDestroyed);
        Assert.Equal(RigidBodyConstraints.None, hero.rb!.Constraints);
        Assert.Equal("Untagged", arena.Chair.GameObject.Tag);
        arena.RunSeconds(1f);
        Assert.False(gunman.see);

        // Once: the panel is not shown again.
        hero.dead.SetActive(false);
        // The panel was just switched off by hand, so a repeat of the death handling would show as
        // ActiveSelf turning true within this second.
        arena.RunSeconds(1f);
        Assert.False(hero.dead.ActiveSelf);
        arena.AssertClean();
    }

    [Fact]
    public void DyingWhilePaused_ShowsTheDeathPanelOnTheFirstFrameAfterResuming()
    {
        var arena = new GunnerArena();
        Player hero = arena.Hero;
        arena.Frames(2);
        arena.Ui.Pause();
        // With currentHealth equal to damage1, the single Damage1 call below takes the bar to
        // zero.
        arena.Bar.currentHealth = arena.Bar.damage1;
        arena.Bar.Damage1();
        arena.Frames(10);

        Assert.True(hero.ar!.dead);
        Assert.False(hero.dead!.ActiveSelf);
        Assert.False(hero.onceD);

        arena.Ui.Resume();
        arena.Frames(1);
        Assert.True(hero.dead.ActiveSelf);
        Assert.True(hero.onceD);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DyingOrWinning_WhileTheFingerIsHeld_LeavesTimeSlowed(bool win)
    {
        var arena = new GunnerArena(new GunnerArenaOptions { HoldTheWin = false });
        En1 gunman = arena.AddGunman(3f, 6f);
        // With his script off the gunman fires nothing, so only the code below decides who dies
        // and when.
        gunman.Enabled = false;
        arena.Frames(1);

        arena.PressAt(-2f, 2f);
        arena.Frames(3);
        Assert.Equal(Player.AimTimeScale, arena.TimeScale);
        if (win)
        {
            gunman.ar!.shot = true;
        }
        else
        {
            arena.Bar.currentHealth = arena.Bar.damage1;
            arena.Bar.Damage1();
        }

        arena.Frames(3);
        Assert.Equal(win, arena.Hero.finished);
        Assert.Equal(!win, arena.Hero.onceD);
        // The finger lifts after the outcome is settled: this release neither restores the time
        // scale nor fires a bullet.
        arena.Release();
        arena.Frames(3);

        Assert.Equal(Player.AimTimeScale, arena.TimeScale);
        Assert.Empty(arena.Bullets());
    }
}
