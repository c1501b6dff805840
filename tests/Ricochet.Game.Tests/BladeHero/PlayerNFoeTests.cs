/*
 * Plays shipped levels frame by frame under scripted pointer input and checks what harms the hero
 * and what his blade does. Each test builds a BladeRun for a build index and arranges foes and
 * props before Begin, so play starts from that arrangement. It then steps the headless host, by
 * frame count or until a condition holds, and reads the hero's state.
 */
using System.Numerics;
using Ricochet.Game.Arena;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Props;

namespace Ricochet.Game.Tests.BladeHero;

/// <summary>The blade-throwing hero among the foes and props of his shipped levels: what hurts him and what his blade does.</summary>
public sealed class PlayerNFoeTests
{
    private const float X = 270f, Y = 300f;

    /// <summary>
    /// Press, move and release get a frame each, so the hero sees three separate pointer states.
    /// The offsets are screen pixels from the press point: (0, 60) throws straight up the screen.
    /// </summary>
    private static void ThrowToward(BladeRun run, float dx, float dy)
    {
        run.Level.Headless.Input.Press(X, Y);
        run.Level.Headless.Step();
        run.Level.Headless.Input.MoveTo(X + dx, Y + dy);
        run.Level.Headless.Step();
        run.Level.Headless.Input.Release();
        run.Level.Headless.Step();
    }

    [Fact]
    public void AGunnersBullet_HurtsHimThroughHisBar_AndNamesItsSourceAsHisKiller()
    {
        var run = new BladeRun(20);
        var melee = new List<M1_En>();
        run.Level.Host.World.FindAll(melee);
        foreach (M1_En m in melee)
        {
            m.GameObject.SetActive(false);
        }

        // One gunner, and the hero out from behind the screens.
        run.Level.Host.World.Find("GunnerR")!.SetActive(false);
        run.Level.Host.World.FindFirst<PlayerN>()!.Transform.Position = new Vector3(0f, -4.2f, 6.5f);
        run.Begin();
        PlayerN hero = run.Hero;
        float full = hero.healthBar!.currentHealth;
        Assert.True(run.Level.Headless.RunUntil(() => hero.healthBar.currentHealth < full, 1200), "no bullet reached him");
        // The wait ends on the first frame the bar is below full, so the loss must be exactly one
        // damage1 blow.
        Assert.Equal(full - hero.healthBar.damage1, hero.healthBar.currentHealth);
        Assert.NotNull(hero.deathSource);
        Assert.True(run.Level.Host.Callbacks.ErrorCount == 0 && run.Level.Log.Lines.Count == 0, run.Level.Problems);
    }

    [Fact]
    public void ABarrelHeTouches_GoesOff_AndItsBlastHurtsHim()
    {
        var run = new BladeRun(19);
        BarrelN barrel = run.Level.Host.World.Find("BarrelA")!.GetComponent<BarrelN>()!;
        Vector3 at = run.Level.Host.World.FindFirst<PlayerN>()!.Transform.Position;
        // Offsets of 0.9 and 0.6 put the barrel about 1.08 units from him across the floor, at its
        // own height.
        barrel.Transform.Position = new Vector3(at.X + 0.9f, barrel.Transform.Position.Y, at.Z + 0.6f);
        run.Level.PutAwayFoes();
        run.Begin();
        run.Level.Headless.Run(5);

        Assert.True(barrel.expOnce, "the barrel did not go off at his touch");
        HealthBar bar = run.Hero.healthBar!;
        Assert.Equal(bar.health - bar.damage3, bar.currentHealth);
        Assert.Same(barrel.Transform, run.Hero.deathSource);
        Assert.True(run.Level.Host.Callbacks.ErrorCount == 0 && run.Level.Log.Lines.Count == 0, run.Level.Problems);
    }

    /// <summary>
    /// The false case is the control: the same throw kills one walker, so zero kills after his
    /// death cannot come from a missed throw.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void AfterHisDeath_HisBladeInFlight_CutsNoWalker(bool diesInFlight, int kills)
    {
        var run = new BladeRun(18);
        run.Begin();
        ThrowToward(run, 0f, 60f);
        if (diesInFlight)
        {
            run.Hero.Dead();
            Assert.True(run.Hero.blade!.dead);
        }

        run.Level.Headless.Run(40);
        Assert.Equal(kills, (int)run.Hero.counter);
    }

    [Fact]
    public void ATeleportJustOffAWall_FacesHimAwayFromIt_AndOneInOpenFlight_AlongTheBlade()
    {
        // Straight down the screen at the near wall, 2.3 units behind him.
        var run = new BladeRun(18);
        run.Level.PutAwayFoes();
        run.Begin();
        ThrowToward(run, 0f, -60f);
        Blade blade = run.Hero.blade!;
        Assert.True(run.Level.Headless.RunUntil(() => blade.wallHit, 30), "the blade never met the wall");
        // Read before the press, because the teleport that follows puts the blade away.
        Vector3 bladeForward = blade.Transform.Forward;
        run.Level.Headless.Input.Press(X, Y);
        run.Level.Headless.Step();
        Assert.False(run.Hero.fly);
        // A dot product above 0.99 between unit vectors allows about 8 degrees of error.
        Assert.True(Vector3.Dot(run.Hero.Transform.Forward, -bladeForward) > 0.99f, $"faces {run.Hero.Transform.Forward}, blade {bladeForward}");

        var open = new BladeRun(18);
        open.Level.PutAwayFoes();
        open.Begin();
        ThrowToward(open, 60f, 0f);
        open.Level.Headless.Run(5);
        Vector3 flight = open.Hero.blade!.Transform.Forward;
        open.Level.Headless.Input.Press(X, Y);
        open.Level.Headless.Step();
        Assert.True(Vector3.Dot(open.Hero.Transform.Forward, flight) > 0.99f);
    }
}
