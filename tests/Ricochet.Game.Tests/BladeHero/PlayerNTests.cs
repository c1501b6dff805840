/*
 * Drives the hero through a level with small pointer helpers and checks him, the clock, the camera
 * and the panels after chosen frames. Started builds the level and begins it; HoldUp and Release
 * then change the pointer and step the host, so their effects are visible when they return. Foes
 * are put away where only the controls or a forced death matter, and kept where they must kill him
 * or be counted.
 */
using System.Numerics;
using Ricochet.Engine.Timing;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.CameraSound;
using Ricochet.Game.Tests.Levels;

namespace Ricochet.Game.Tests.BladeHero;

/// <summary>
/// The blade-throwing hero in his shipped first level (build index 18), played frame by frame with scripted pointer
/// input: the aim's dead zone and slow motion, the throw, both teleports, what kills him and how he dies.
/// </summary>
public sealed class PlayerNTests
{
    private const float X = 270f, Y = 300f;

    /// <summary>
    /// Foes have to be put away before Begin, so that none acts in the first frames.
    /// </summary>
    private static BladeRun Started(bool foes = true)
    {
        var run = new BladeRun(18);
        if (!foes)
        {
            run.Level.PutAwayFoes();
        }

        run.Begin();
        return run;
    }

    private static GameClock Clock(BladeRun run) => run.Level.Host.Clock;

    /// <summary>Presses, drags straight up the screen by <paramref name="pixels"/> (world +z) and keeps holding.</summary>
    private static void HoldUp(BladeRun run, float pixels)
    {
        // The press gets its own frame, so the drag is measured from the press point and not from
        // where the pointer ends up.
        run.Level.Headless.Input.Press(X, Y);
        run.Level.Headless.Step();
        run.Level.Headless.Input.MoveTo(X, Y + pixels);
        run.Level.Headless.Step();
    }

    private static void Release(BladeRun run)
    {
        run.Level.Headless.Input.Release();
        run.Level.Headless.Step();
    }

    /// <summary>
    /// The dead zone is strict: a drag of exactly 20 pixels does not aim, while 21 does.
    /// </summary>
    [Theory]
    [InlineData(20f, false)]
    [InlineData(21f, true)]
    [InlineData(60f, true)]
    public void ADrag_AimsOnlyPast20Pixels_SlowingTimeTo024_AndDrawingTheLaser(float pixels, bool aims)
    {
        BladeRun run = Started(foes: false);
        HoldUp(run, pixels);
        PlayerN hero = run.Hero;

        Assert.Equal(aims, hero.connect);
        Assert.Equal(aims ? PlayerN.AimTimeScale : 1f, Clock(run).TimeScale);
        Assert.Equal(aims ? 2 : 0, hero.lr1!.PositionCount);
        if (aims)
        {
            // The laser runs straight from the fire point along the aim, no longer than its length.
            Vector3 start = hero.lr1.GetPosition(0), end = hero.lr1.GetPosition(1);
            Assert.Equal(hero.firePoint!.Position, start);
            Assert.True(end.Z > start.Z && MathF.Abs(end.X - start.X) < 1e-3f);
            Assert.True(Vector3.Distance(start, end) <= hero.laserDistance + 1e-3f);

            // Once aimed, shrinking the drag back under the dead zone keeps the aim.
            run.Level.Headless.Input.MoveTo(X, Y + 5f);
            run.Level.Headless.Step();
            Assert.True(hero.connect);
            Assert.Equal(PlayerN.AimTimeScale, Clock(run).TimeScale);
        }

        Release(run);
        // Letting go throws only if the drag had become an aim; a 20 pixel drag ends with no blade
        // in flight. Time is back at full speed either way.
        Assert.Equal(aims, hero.fly);
        Assert.Equal(1f, Clock(run).TimeScale);
    }

    [Fact]
    public void TheThrow_SendsTheBladeAlongTheAim_AndTheCameraFollowsIt_WhileTheAnchorStaysHalfway()
    {
        BladeRun run = Started(foes: false);
        PlayerN hero = run.Hero;
        Vector3 fire = hero.firePoint!.Position;
        HoldUp(run, 60f);
        Release(run);

        Assert.True(hero.fly);
        // The thrown blade is the hero's own bladeObj switched on, not a new object, while the one
        // in his hand is hidden.
        Assert.Same(hero.bladeObj, hero.bladeClone);
        Assert.True(hero.bladeObj!.ActiveSelf);
        Assert.False(hero.bladeVisual!.ActiveSelf);
        Assert.Equal(0, hero.lr1!.PositionCount);
        Vector3 v = hero.bladeCloneRb!.Velocity;
        // The last argument is a number of decimal places, so the speed must match to three
        // decimals.
        Assert.Equal(hero.bladeSpeed, v.Length(), 3);
        Assert.True(v.Z > 0.99f * hero.bladeSpeed, $"thrown along {v}, not the aim");

        run.Level.Headless.Run(10);
        Vector3 blade = hero.bladeObj.Transform.Position;
        Assert.Equal(PlayerN.ThrowHeight, blade.Y, 3);
        Assert.Equal(fire.X, blade.X, 2);
        CameraC cam = CameraRig.Find(run.Level.Host)!;
        Assert.Same(hero.bladeObj.Transform, cam.player);
        Vector3 anchor = hero.camFallow!.Position;
        Vector3 heroAt = hero.Transform.Position;
        // The anchor takes the midpoint in z but keeps the hero's height: with him at z 0 and the
        // blade at z 4, it sits at z 2.
        Assert.Equal((heroAt.Z + blade.Z) / 2f, anchor.Z, 2);
        Assert.Equal(heroAt.Y, anchor.Y, 3);
    }

    [Fact]
    public void ATouchInFlight_TeleportsToTheBlade_AndTheTimerThatWasRunningDoesNothingMore()
    {
        BladeRun run = Started(foes: false);
        PlayerN hero = run.Hero;
        HoldUp(run, 60f);
        Release(run);
        run.Level.Headless.Run(10);

        // Taken before the press, since the teleport switches the blade off and this is the spot
        // to compare his landing with.
        Vector3 blade = hero.bladeObj!.Transform.Position;
        run.Level.Headless.Input.Press(X, Y);
        run.Level.Headless.Step();
        Vector3 landed = hero.Transform.Position;

        Assert.False(hero.fly);
        Assert.Null(hero.bladeClone);
        Assert.False(hero.bladeObj.ActiveSelf);
        Assert.True(hero.bladeVisual!.ActiveSelf);
        Assert.Equal(-4.2f, landed.Y, 3);
        // At the blade, then set back by the back point: facing the blade's flight, a little behind where it was.
        Assert.Equal(blade.X, landed.X, 1);
        Assert.InRange(landed.Z, blade.Z - 1.5f, blade.Z);
        Assert.Same(hero.hand, CameraRig.Find(run.Level.Host)!.player);

        run.Level.Headless.Input.Release();
        // 120 more frames with no touch: if the flight timer were still live it would move him
        // again, so his position must be exactly unchanged.
        run.Level.Headless.Run(120);
        Assert.Equal(landed, hero.Transform.Position);
    }

    [Fact]
    public void WithoutATouch_TheHeroTeleports_OnceTheBladeHasFlownTheLasersLength_InUnscaledTime()
    {
        BladeRun run = Started(foes: false);
        PlayerN hero = run.Hero;
        // Both values are set before the throw because the timer is worked out from them: 30 units
        // at 15 units a second gives 2 seconds.
        hero.laserDistance = 30f;
        hero.bladeSpeed = 15f;
        HoldUp(run, 60f);
        Release(run);
        Assert.Equal(2f, hero.tpTimer, 4);

        // 2 s at 60 frames a second: still flying just before, teleported just after.
        run.Level.Headless.Run(116);
        Assert.True(hero.fly);
        run.Level.Headless.Run(6);
        Assert.False(hero.fly);
        Assert.False(hero.bladeObj!.ActiveSelf);
        Assert.Equal(Vector3.Zero, hero.cDir);
    }

    [Fact]
    public void HisBarAtZero_KillsHim_TheHeldBladeDrops_TimeSinksToAStop_AndTheFailedPanelComes()
    {
        BladeRun run = Started(foes: false);
        PlayerN hero = run.Hero;
        HealthBar bar = hero.healthBar!;
        // Repeats the blow until the bar is empty, whatever damage1 is worth; it ends only because
        // each blow lowers the ratio.
        while (bar.ratio > 0f)
        {
            bar.Damage1();
        }

        // No frame has run since the last blow, so the death, the dropped blade and the camera's
        // new target all come from within the damage call. The panel and the disabled collider are
        // checked a frame later.
        Assert.True(hero.death);
        Assert.False(hero.bladeRb!.IsKinematic);
        Assert.Null(hero.blade1!.Parent);
        Assert.Same(hero.Transform, CameraRig.Find(run.Level.Host)!.player);

        run.Level.Headless.Step();
        Assert.True(run.Level.Failed, "the failed panel did not come");
        Assert.False(run.Level.Cleared);
        Assert.False(hero.coll!.Enabled);
        Assert.False(run.Level.Ui.pauseB!.ActiveSelf);

        // The drift's slow-down grows each frame until time stands still, and it stays still.
        Assert.True(run.Level.Headless.RunUntil(() => Clock(run).TimeScale == 0f, 600), "time never stopped");
        run.Level.Headless.Run(30);
        Assert.Equal(0f, Clock(run).TimeScale);
        Assert.True(hero.Transform.Position.Y < -4.2f, "he did not sink");
        Assert.True(run.Level.Host.Callbacks.ErrorCount == 0 && run.Level.Log.Lines.Count == 0, run.Level.Problems);
    }

    [Fact]
    public void LeftStanding_TheBrawlersFistsBeatHimDown_TheFailedPanelComes_AndNoClear()
    {
        BladeRun run = Started();
        PlayerN hero = run.Hero;

        // At 60 frames a second, 3000 frames give the brawlers 50 seconds to kill him.
        Assert.True(run.Level.Headless.RunUntil(() => hero.death, 3000), "the brawlers never killed him");
        Assert.True(hero.healthBar!.ratio <= 0f);
        Assert.NotNull(hero.deathSource);
        Assert.True(run.Level.Headless.RunUntil(() => run.Level.Failed, 10), "the failed panel did not come");
        Assert.False(run.Level.Cleared);
        // Fewer kills than the level needs, so no clear was due either.
        Assert.True(hero.counter < hero.enNumber);
        Assert.True(run.Level.Host.Callbacks.ErrorCount == 0 && run.Level.Log.Lines.Count == 0, run.Level.Problems);
    }

    [Fact]
    public void TheLastFoeDown_ClearsTheLevel_AndFreezesTheHero_WhileADeadHeroNeverClears()
    {
        BladeRun run = Started();
        PlayerN hero = run.Hero;
        Assert.Equal(3f, hero.enNumber);
        // EnemyDied is called directly instead of fighting: two of the three deaths leave the
        // level open, and the third clears it at once, without a frame in between.
        hero.EnemyDied();
        hero.EnemyDied();
        Assert.False(run.Level.Cleared);
        hero.EnemyDied();
        Assert.True(run.Level.Cleared);
        Assert.True(hero.stop);

        BladeRun dead = Started();
        // He dies first and then gets the same three foe deaths that cleared the level above, so
        // only his death can account for the missing clear.
        dead.Hero.Dead();
        for (int i = 0; i < 3; i++)
        {
            dead.Hero.EnemyDied();
        }

        dead.Level.Headless.Step();
        Assert.False(dead.Level.Cleared);
        Assert.True(dead.Level.Failed);
    }
}
