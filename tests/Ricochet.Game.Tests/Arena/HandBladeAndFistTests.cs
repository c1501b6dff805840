/*
 * Checks the hero's hand blade and a walker's fist by feeding contacts straight into their
 * triggers. Touch delivers a contact at once, and the time run between two touches decides whether
 * the second one counts. For the hand blade that depends on a protection timer held by the walker,
 * and for the fist on its hitOnce flag. Results are read from health, gold, the sounds played and
 * the death flags.
 */
using Ricochet.Engine.Physics;
using Ricochet.Game.Arena;
using Ricochet.Game.Props;
using Ricochet.Game.Tests.Shipped;

namespace Ricochet.Game.Tests.Arena;

/// <summary>The two small damage triggers: the hero's hand blade and a walker's fist.</summary>
public sealed class HandBladeAndFistTests
{
    [Fact]
    public void HandBlade_TwoTouchesWithin042Seconds_TakeOnePoint_ALaterOneKills()
    {
        ArenaFixture arena = ArenaFixture.Play();
        arena.FloatingBar("BigEn");
        HBlade hand = arena.HandBlade();
        // Two points of health let the walker survive the first cut, and a walk speed of 0 keeps
        // it from advancing between touches.
        M1_En walker = arena.Walker(0f, 5f, static w =>
        {
            w.big = true;
            w.health = 2f;
            w.currentHealth = 2f;
            w.walkSpeed = 0f;
        });
        arena.Frames(2);
        Collider edge = hand.GetComponent<Collider>()!;

        arena.Touch(hand.GameObject, edge, ArenaFixture.BodyCollider(walker));
        arena.RunSeconds(0.3f);
        arena.Touch(hand.GameObject, edge, ArenaFixture.BodyCollider(walker));
        // The second touch comes 0.3 seconds after the first, inside the 0.42 second window, so it
        // takes no health and makes no sound.
        Assert.Equal(1f, walker.currentHealth);
        Assert.Equal([1f], arena.Plays("cut"));

        // 0.3 + 0.2 = 0.5 seconds since the first touch, so the window has closed and the last
        // point can go.
        arena.RunSeconds(0.2f);
        arena.Touch(hand.GameObject, edge, ArenaFixture.BodyCollider(walker));
        Assert.True(walker.popOnce);
        Assert.Same(hand.back, walker.deathSource);
        Assert.Equal(2, arena.Gold);
        arena.AssertClean();
    }

    /// <summary>
    /// Touching armour does no damage but opens the protection window, so a body touch at the same
    /// moment is ignored. This keeps one swing from passing through the armour.
    /// </summary>
    [Fact]
    public void HandBlade_OnArmourThenBody_LeavesTheWalkerUntouched()
    {
        ArenaFixture arena = ArenaFixture.Play();
        HBlade hand = arena.HandBlade();
        M1_En walker = arena.Walker(0f, 5f, armour: true);
        arena.Frames(2);
        Collider edge = hand.GetComponent<Collider>()!;

        arena.Touch(hand.GameObject, edge, ArenaFixture.ArmourOf(walker));
        arena.Touch(hand.GameObject, edge, ArenaFixture.BodyCollider(walker));

        Assert.False(walker.popOnce);
        Assert.False(walker.knocked);
        // No frame runs after the touches, so the timer still holds its full starting value.
        Assert.Equal(HBlade.ProtectionWindow, walker.dmgTimer);
        Assert.Empty(arena.Plays("cut"));
        Assert.Empty(arena.Plays("metalRes"));
        arena.AssertClean();
    }

    /// <summary>
    /// A marksman has no protection window against the sound: both touches play "cut". The death is
    /// counted once, as the single gold shows.
    /// </summary>
    [Fact]
    public void HandBlade_KillsAMarksman_SoundingEvenWhenItIsDead_AndSetsOffBarrels()
    {
        ArenaFixture arena = ArenaFixture.Play();
        HBlade hand = arena.HandBlade();
        M2_En marksman = arena.Marksman(0f, 5f);
        BarrelN barrel = arena.Barrel(6f, 6f);
        arena.Frames(2);
        Collider edge = hand.GetComponent<Collider>()!;

        arena.Touch(hand.GameObject, edge, ArenaFixture.BodyCollider(marksman));
        arena.Touch(hand.GameObject, edge, ArenaFixture.BodyCollider(marksman));
        arena.Touch(hand.GameObject, edge, barrel.GetComponent<BoxCollider>()!);

        Assert.True(marksman.popOnce);
        Assert.Equal(1, marksman.rngPop);
        Assert.Equal(1, arena.Gold);
        Assert.Equal([1f, 1f], arena.Plays("cut"));
        // Set by the touch itself, with no frame or fuse in between.
        Assert.True(barrel.expOnce);
        arena.AssertClean();
    }

    /// <summary>
    /// The first row expects two hits from two touches, so a hit does not set hitOnce by itself.
    /// When the flag is already set, as in the last row, the fist is harmless.
    /// </summary>
    [Theory]
    [InlineData(true, false, 2)]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 0)]
    public void Fist_HurtsAVulnerableHeroEachTimeHisBladeEntersIt(bool vulnerable, bool hitOnce, int hits)
    {
        ArenaFixture arena = ArenaFixture.Play();
        M1_En walker = arena.Walker(0f, 5f);
        enFist fist = ArenaFixture.RaisedFistOf(walker);
        fist.hitOnce = hitOnce;
        arena.Hero.vul = vulnerable;
        arena.Frames(2);
        Collider knuckles = fist.GetComponent<Collider>()!;

        // The same contact twice with no time between, so any built-in pause after a hit would
        // show up as one hit.
        arena.Touch(fist.GameObject, knuckles, arena.Edge);
        arena.Touch(fist.GameObject, knuckles, arena.Edge);
        // Only the blade's edge counts, not the hero's solid body.
        arena.Touch(fist.GameObject, knuckles, arena.Hero.capColl!);

        Assert.Equal(arena.Bar.health - hits * arena.Bar.damage1, arena.Bar.currentHealth);
        arena.AssertClean();
    }

    /// <summary>
    /// AttTimer starts a delay and returns. The flag is still set after 0.36 seconds and clear
    /// after 0.36 + 0.08 = 0.44, which brackets the 0.4.
    /// </summary>
    [Fact]
    public void FistAttTimer_ClearsHitOnce_04SecondsLater()
    {
        ArenaFixture arena = ArenaFixture.Play();
        enFist fist = ArenaFixture.RaisedFistOf(arena.Walker(0f, 5f));
        // Lets the walker and its fist live through a frame before the flag is set by hand.
        arena.Frames(1);
        fist.hitOnce = true;

        fist.AttTimer();
        arena.RunSeconds(0.36f);
        Assert.True(fist.hitOnce);
        arena.RunSeconds(0.08f);
        Assert.False(fist.hitOnce);
        arena.AssertClean();
    }
}
