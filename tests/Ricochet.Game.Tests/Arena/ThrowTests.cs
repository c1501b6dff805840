/*
 * Sends pointer input through the headless host and lets physics carry the blade, so that aiming,
 * flight, contacts and the end panels are tested together. Throw makes a whole gesture, after
 * which RunUntil waits for an outcome within a frame limit. The aiming test instead holds the
 * press and touches the walker with the blade directly. Walkers that must stay on or off the
 * blade's path get a walkSpeed of 0.
 */
using System.Numerics;
using Ricochet.Game.Arena;
using Ricochet.Game.Tests.Shipped;

namespace Ricochet.Game.Tests.Arena;

/// <summary>Whole throws through physics: drag, release, flight, bounces and what the blade meets.</summary>
public sealed class ThrowTests
{
    /// <summary>
    /// The drag is measured from this pixel, so only the offset from it sets the throw.
    /// </summary>
    private const float PressX = 270f;
    private const float PressY = 300f;

    /// <summary>Press, drag by (<paramref name="dx"/>, <paramref name="dy"/>) pixels and release, one frame each.</summary>
    private static void Throw(ArenaFixture arena, float dx, float dy)
    {
        arena.Headless.Input.Press(PressX, PressY);
        arena.Headless.Input.MoveTo(PressX + dx, PressY + dy);
        arena.Headless.Input.Release();
        // The three inputs are queued before any frame runs, and these frames play them one by
        // one.
        arena.Frames(3);
    }

    [Fact]
    public void AThrowAtTheOnlyWalker_CutsIt_PaysAGold_AndClearsTheLevel()
    {
        ArenaFixture arena = ArenaFixture.Play();
        M1_En walker = arena.Walker(0f, 2f, static w => w.walkSpeed = 0f);
        arena.Frames(2);
        Assert.Equal(1f, arena.Hero.enNumber);

        // An upward drag sends the blade along +z, straight at the walker.
        Throw(arena, 0f, 120f);
        Assert.True(arena.Hero.fly);
        Assert.Equal(1, arena.Hero.chakramCounter);

        Assert.True(arena.RunUntil(() => walker.popOnce, 60));
        Assert.Equal(1, arena.Gold);
        Assert.Equal(1, arena.CollectedGold);
        Assert.True(arena.Ui.endUI!.ActiveSelf);
        Assert.False(arena.Ui.deadUI!.ActiveSelf);
        Assert.False(arena.Hero.begin);
        // Aiming slows the clock to 0.06, so this also shows that full speed has come back.
        Assert.Equal(1f, arena.Host.Clock.TimeScale);
        Assert.Equal([1f], arena.Plays("cut"));
        arena.AssertClean();
    }

    [Fact]
    public void ThrowsSpentWithAWalkerLeft_ShowTheFailedPanel()
    {
        // One throw after the loader's bonus; it misses along the side walls.
        ArenaFixture arena = ArenaFixture.Play(new ArenaOptions { ChakramLimit = -1f });
        M1_En walker = arena.Walker(0f, 8f, static w => w.walkSpeed = 0f);
        arena.Frames(2);

        Throw(arena, 120f, 0f);

        // The third bounce spends the last throw, but the panel is not up at that moment; it
        // follows within 60 frames.
        Assert.True(arena.RunUntil(() => arena.Blade.bounceCounter >= 3f, 300));
        Assert.False(arena.Ui.deadUI!.ActiveSelf);
        Assert.True(arena.RunUntil(() => arena.Ui.deadUI.ActiveSelf, 60));
        Assert.False(walker.popOnce);
        Assert.False(arena.Ui.endUI!.ActiveSelf);
        Assert.Equal(0, arena.Gold);
        arena.AssertClean();
    }

    [Fact]
    public void TheLastWalkerDyingDuringTheSlowMotionAim_ClearsAtOnceAtFullSpeed()
    {
        ArenaFixture arena = ArenaFixture.Play();
        M1_En walker = arena.Walker(0f, 8f);
        arena.Frames(2);
        arena.Headless.Input.Press(PressX, PressY);
        arena.Headless.Input.MoveTo(PressX + 40f, PressY + 90f);
        // There is no release, so the hero is still aiming when the walker dies.
        arena.Frames(2);
        Assert.Equal(0.06f, arena.Host.Clock.TimeScale);

        arena.BladeTouches(ArenaFixture.BodyCollider(walker));

        // No frames are run after the touch: the clock, the panel and the aiming line must all be
        // put right by the kill itself.
        Assert.Equal(1f, arena.Host.Clock.TimeScale);
        Assert.True(arena.Ui.endUI!.ActiveSelf);
        Assert.False(arena.Hero.lr_1!.Enabled);
        arena.AssertClean();
    }

    [Fact]
    public void TheBladeFlyingIntoABarrel_SetsItOff_AndTheBlastKillsTheWalkerBesideIt()
    {
        ArenaFixture arena = ArenaFixture.Play();
        arena.Barrel(0f, 0f);
        M1_En walker = arena.Walker(2f, 0f, static w => w.walkSpeed = 0f);
        arena.Frames(2);

        Throw(arena, 0f, 120f);

        Assert.True(arena.RunUntil(() => walker.popOnce, 60));
        // The walker stands 2 units to the side of the throw's line, and this flag shows that the
        // blast killed it rather than the blade.
        Assert.True(walker.explode);
        Assert.Equal(1, arena.Gold);
        Assert.True(arena.Ui.endUI!.ActiveSelf);
        arena.AssertClean();
    }
}
