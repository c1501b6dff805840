/*
 * Checks the hero's aiming, throwing, dying and level-ending rules by driving a real level through
 * simulated touches and reading back the clock, the hero's fields and the UI panels. Each test
 * builds its own LevelFixture, whose walkers are switched off, so enemies count only where a test
 * calls EnemyRegistered and EnemyDied itself. Begin must come first: it waits for the prompt, and
 * its touch is still held afterwards, so DragBy can aim at once and Release throws. Later throws
 * need a new press and a step.
 */
using System.Numerics;
using Ricochet.Engine.Scene;

namespace Ricochet.Game.Tests.Spine;

public sealed class ChakramAimTests
{
    /// <summary>
    /// The drag's length decides, not either axis or their sum: (0.6, 0.6) adds up to 1.2 but is
    /// only about 0.85 pixels long, so it does not aim, while exactly 1 does.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(0f, 1f, true)]
    [InlineData(0.9f, 0f, false)]
    [InlineData(0.6f, 0.6f, false)]
    public void DragOfOnePixel_Aims_AndShorterDoesNotEvenLaunch(float dx, float dy, bool aims)
    {
        var f = new LevelFixture();
        f.Begin();
        f.DragBy(dx, dy, frames: 1);

        Assert.Equal(aims ? 0.06f : 1f, f.Host.Clock.TimeScale);
        Assert.Equal(aims ? 4 : 0, f.Hero.lr_1!.PositionCount);
        f.Release();
        Assert.Equal(aims ? 1 : 0, f.Hero.chakramCounter);
        Assert.Equal(aims, f.Hero.fly);
    }

    [Fact]
    public void DraggingBackWithinAPixel_ThenReleasing_LeavesSlowMotionAndThePreview()
    {
        var f = new LevelFixture();
        f.Begin();
        f.DragBy(40, 80);
        // Half a pixel from the press point is below the one-pixel threshold, so the release
        // throws nothing, yet the slow motion and the four preview points set by the earlier drag
        // stay.
        f.Headless.Input.MoveTo(LevelFixture.PressX + 0.5f, LevelFixture.PressY);
        f.Headless.Step();
        f.Release();

        Assert.Equal(0.06f, f.Host.Clock.TimeScale);
        Assert.Equal(4, f.Hero.lr_1!.PositionCount);
        Assert.Equal(0, f.Hero.chakramCounter);
    }

    [Fact]
    public void ThrowLabels_CountDownFromTheLoadersBonus_AndASpentHeroIgnoresPresses()
    {
        var f = new LevelFixture();
        // The limit is already 5 before the first frame, while the labels are read only after a
        // step.
        Assert.Equal(5f, f.Hero.chakramLimit);
        f.Headless.Step();
        Assert.Equal(("5", "5"), (f.Ui.text1!.Text, f.Ui.text2!.Text));
        f.Begin();

        var seen = new List<string>();
        for (int throwNo = 1; throwNo <= 5; throwNo++)
        {
            // The touch from Begin is still down for the first throw; later ones need their own
            // press.
            if (throwNo > 1)
            {
                f.Headless.Input.Press(LevelFixture.PressX, LevelFixture.PressY);
                f.Headless.Step();
            }

            f.DragBy(30, 90);
            f.Release();
            seen.Add(f.Ui.text1!.Text);
            Assert.Equal(f.Ui.text1.Text, f.Ui.text2!.Text);
            // The next press has to find the hero landed, because a press in flight stops him
            // instead.
            Assert.True(f.Headless.RunUntil(() => !f.Hero.fly, 600), $"flight {throwNo} never ended");
            f.Headless.Run(60);
        }

        Assert.Equal(["4", "3", "2", "1", "0"], seen);

        // No throws left: a press neither aims nor stops anything.
        f.Headless.Input.Press(LevelFixture.PressX, LevelFixture.PressY);
        f.Headless.Step();
        f.DragBy(30, 90);
        Assert.Equal(1f, f.Host.Clock.TimeScale);
        f.Release();
        // The counter stays at the limit of 5, which shows that the sixth drag and release
        // launched nothing.
        Assert.Equal(5, f.Hero.chakramCounter);
    }

    [Fact]
    public void FirstPress_StopsTheHeroInTheAirOnce_UntilTheNextLaunch()
    {
        var f = new LevelFixture();
        f.Begin();

        Assert.True(f.Hero.hold);
        Assert.True(f.Hero.vul);
        Assert.True(f.Hero.playerV!.ActiveSelf);
        Assert.Equal(Vector3.Zero, f.Hero.rb!.Velocity);

        // Further presses before a launch do not repeat it.
        f.Release();
        // Cleared by hand so that a repeated stop would show by setting it again. The release
        // before it had no drag, so nothing launched and hold is still set.
        f.Hero.vul = false;
        f.Headless.Input.Press(LevelFixture.PressX, LevelFixture.PressY);
        f.Headless.Step();
        Assert.False(f.Hero.vul);

        // A launch clears it, and a press in flight stops the hero where he is.
        f.DragBy(30, 90);
        f.Release();
        Assert.False(f.Hero.hold);
        f.Headless.Run(10);
        Vector3 at = f.Hero.Transform.Position;
        f.Headless.Input.Press(LevelFixture.PressX, LevelFixture.PressY);
        f.Headless.Step();
        Assert.False(f.Hero.fly);
        Assert.True(f.Hero.hold);
        Assert.Equal(Vector3.Zero, f.Hero.rb.Velocity);
        Assert.True(f.Hero.playerV.ActiveSelf);
        f.Headless.Run(5);
        Assert.True(Vector3.Distance(at, f.Hero.Transform.Position) < 1f);
    }

    [Theory]
    [InlineData(false, "deadUI")]
    [InlineData(true, "endUI")]
    public void LastFlightEnding_FailsTheLevelOneUnscaledSecondLater_UnlessTheLastEnemyDiesFirst(bool enemyDiesInTime, string panel)
    {
        var f = new LevelFixture();
        // With one enemy registered, a single EnemyDied is enough to clear the level.
        f.Hero.EnemyRegistered();
        f.Begin();
        // Four of the five throws count as spent, so the one below is the last.
        f.Hero.chakramCounter = 4;
        f.DragBy(30, 90);
        f.Release();
        Assert.True(f.Headless.RunUntil(() => !f.Hero.fly, 600));
        double endedAt = f.Host.Clock.UnscaledTime;

        if (enemyDiesInTime)
        {
            // Thirty frames are half a second, inside the one-second wait before the level fails.
            f.Headless.Run(30);
            f.Hero.EnemyDied();
        }

        bool shown = f.Headless.RunUntil(() => f.Ui.deadUI!.ActiveSelf || f.Ui.endUI!.ActiveSelf, 200);
        Assert.True(shown);
        GameObject up = f.Ui.deadUI!.ActiveSelf ? f.Ui.deadUI : f.Ui.endUI!;
        Assert.Equal(panel, up == f.Ui.deadUI ? "deadUI" : "endUI");
        if (!enemyDiesInTime)
        {
            // The lower bound allows for rounding; the upper adds a frame and a half, since the
            // panel is looked for only once per frame.
            Assert.InRange(f.Host.Clock.UnscaledTime - endedAt, 1.0 - 1e-6, 1.0 + 1.5 / 60);
            Assert.False(f.Ui.pauseB!.ActiveSelf);
            Assert.False(f.Hero.begin);
        }

        // Runs two seconds more, so that a failure still pending after the clear would bring up
        // the second panel.
        f.Headless.Run(120);
        Assert.False(f.Ui.deadUI.ActiveSelf && f.Ui.endUI!.ActiveSelf);
    }

    [Fact]
    public void LastEnemyDying_ClearsTheLevelAtOnce_EvenInSlowMotion()
    {
        var f = new LevelFixture();
        f.Hero.EnemyRegistered();
        f.Hero.EnemyRegistered();
        f.Begin();
        f.DragBy(30, 90);
        Assert.Equal(0.06f, f.Host.Clock.TimeScale);

        f.Hero.EnemyDied();
        Assert.False(f.Ui.endUI!.ActiveSelf);
        f.Hero.EnemyDied();

        Assert.True(f.Ui.endUI.ActiveSelf);
        Assert.Equal(1f, f.Host.Clock.TimeScale);
        Assert.False(f.Hero.begin);
        Assert.False(f.Hero.lr_1!.Enabled);
        Assert.False(f.Ui.pauseB!.ActiveSelf);
        Assert.False(f.Ui.chakramUI!.ActiveSelf);
    }

    [Fact]
    public void Death_PushesOnce_AndTheFailedPanelComesUpAFrameLater_ButAKillAfterItNeverClears()
    {
        var f = new LevelFixture();
        f.Hero.EnemyRegistered();
        f.Begin();
        // Leaves the body free to move, so the push from Death can show as velocity.
        f.Hero.rb!.Constraints = Engine.Physics.RigidBodyConstraints.FreezeRotation;

        f.Hero.Death();
        Vector3 pushed = f.Hero.rb.Velocity;
        f.Hero.Death();

        Assert.Equal(pushed, f.Hero.rb.Velocity);
        Assert.True(pushed.Length() > 1f);
        Assert.Equal(29, f.Hero.GameObject.Layer);
        Assert.Equal(1f, f.Host.Clock.TimeScale);
        Assert.True(f.Hero.playerA!.GetBool("Death"));
        Assert.Null(f.Hero.playerV!.Transform.Parent);
        Assert.False(f.Ui.deadUI!.ActiveSelf);
        f.Headless.Step();
        Assert.True(f.Ui.deadUI.ActiveSelf);

        f.Hero.EnemyDied();
        // The count stays at the one registered enemy, so a kill after the hero's death is not
        // counted.
        Assert.Equal(1f, f.Hero.counter);
        Assert.False(f.Ui.endUI!.ActiveSelf);
    }
}
