/*
 * These tests pin how the hero's blade and health bar behave as simulated frames pass. Each one
 * opens its own level through LevelFixture, calls Begin, then either drags and releases the hero
 * or calls the bar's damage and heal methods directly. Results are read from the hero, the image
 * and the host's clock, so timing checks allow a little slack for whole frames.
 */
using Ricochet.Engine.UI;

namespace Ricochet.Game.Tests.Spine;

public sealed class BladeAndBarTests
{
    [Fact]
    public void ThirdWallHit_SetsDrag5_AndReformsTheHero0Point8UnscaledSecondsLater()
    {
        var f = new LevelFixture();
        f.Begin();
        f.DragBy(30, 90);
        f.Release();
        Assert.False(f.Hero.playerV!.ActiveSelf);

        Assert.True(f.Headless.RunUntil(() => f.Blade.bounceCounter >= 3, 600), "three wall hits never came");
        double spentAt = f.Host.Clock.UnscaledTime;
        Assert.Equal(5f, f.Hero.rb!.Drag);
        Assert.False(f.Hero.fly);

        Assert.True(f.Headless.RunUntil(() => f.Hero.playerV.ActiveSelf, 200));
        // The wait must last between 0.8 and about 0.842 seconds (2.5 / 60 is roughly 0.042). The
        // slack is upward because the change is only noticed once a frame has run.
        Assert.InRange(f.Host.Clock.UnscaledTime - spentAt, 0.8 - 1e-6, 0.8 + 2.5 / 60);
        Assert.True(f.Hero.vul);
    }

    [Fact]
    public void Spin_FollowsTheBodysSpeed()
    {
        var f = new LevelFixture();
        f.Begin();
        var before = f.Blade.blade1!.LocalRotation;
        // A hero at rest must leave the rotation exactly equal, which ties the later difference to
        // his movement.
        f.Headless.Run(5);
        Assert.Equal(before, f.Blade.blade1.LocalRotation);

        f.DragBy(30, 90);
        f.Release();
        f.Headless.Run(3);
        Assert.NotEqual(before, f.Blade.blade1.LocalRotation);
    }

    [Fact]
    public void NegativeRatio_KillsOnce_AndTheFillIsWrittenAsIs()
    {
        var f = new LevelFixture();
        f.Begin();
        var bar = f.Bar;
        (bar.health, bar.currentHealth, bar.damage1) = (10f, 10f, 4f);

        // Health goes 10, 6, 2, -2, so only the third hit kills, and the ratio becomes -2 / 10 =
        // -0.2 without clamping.
        bar.Damage1();
        bar.Damage1();
        Assert.False(f.Hero.death);
        bar.Damage1();

        Assert.Equal(-2f, bar.currentHealth, 5);
        Assert.Equal(-0.2f, bar.ratio, 5);
        Assert.Equal(-0.2f, bar.HealthImage!.FillAmount, 5);
        Assert.True(f.Hero.death);
        // The velocity after death is the baseline: a further hit must not push the body again.
        var pushed = f.Hero.rb!.Velocity;
        bar.Damage1();
        Assert.Equal(pushed, f.Hero.rb.Velocity);
    }

    /// <summary>
    /// Sums are held between 0 and full health: 9 + 5 stops at 10, while -2 + 1 is still below
    /// zero, so it becomes 0 and kills.
    /// </summary>
    [Theory]
    [InlineData(9f, 5f, 10f, false)]
    [InlineData(-2f, 1f, 0f, true)]
    [InlineData(4f, 3f, 7f, false)]
    public void Heal_ClampsToTheRange(float start, float heal, float expected, bool kills)
    {
        var f = new LevelFixture();
        f.Begin();
        var bar = f.Bar;
        (bar.health, bar.currentHealth, bar.heal1) = (10f, start, heal);
        bar.Heal1();
        Assert.Equal(expected, bar.currentHealth);
        Assert.Equal(kills, f.Hero.death);
    }

    [Fact]
    public void HitWhileFlying_ChangesHealth_ButDoesNotShowTheBar()
    {
        var f = new LevelFixture();
        f.Begin();
        f.DragBy(30, 90);
        f.Release();
        float before = f.Bar.currentHealth;
        f.Bar.Damage1();
        f.Headless.Run(10);
        Assert.Equal(before - f.Bar.damage1, f.Bar.currentHealth);
        Assert.Equal(0f, f.Bar.HealthImage!.Alpha);
    }

    /// <summary>
    /// With a 2 second timer, Damage1 at 0.5 restarts the countdown (0.5 + 2 = 2.5), whereas
    /// Damage3 leaves the first one running to 2.0.
    /// </summary>
    [Theory]
    // Second hit kind; how long after the first hit the fade starts.
    [InlineData(false, 2.5)]
    [InlineData(true, 2.0)]
    public void BarStaysUpHealthTimerAfterTheLastCountdownRestart(bool secondIsDamage3, double fadeAfterFirst)
    {
        var f = new LevelFixture();
        f.Begin();
        var bar = f.Bar;
        bar.healthTimer = 2f;
        UiImage image = bar.HealthImage!;
        double first = f.Host.Clock.Time;
        bar.Damage1();
        f.Headless.Step();
        Assert.Equal(1f, image.Alpha);

        Assert.True(f.Headless.RunUntil(() => f.Host.Clock.Time - first >= 0.5, 100));
        if (secondIsDamage3)
        {
            bar.Damage3();
        }
        else
        {
            bar.Damage1();
        }

        Assert.True(f.Headless.RunUntil(() => image.Alpha < 1f, 400));
        Assert.InRange(f.Host.Clock.Time - first, fadeAfterFirst - 0.05, fadeAfterFirst + 0.05);
        Assert.True(f.Headless.RunUntil(() => image.Alpha == 0f, 60));
    }
}
