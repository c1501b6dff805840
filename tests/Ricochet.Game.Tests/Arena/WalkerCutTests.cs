/*
 * Checks how M1_En responds to blade contacts, made directly with arena.BladeTouches instead of a
 * thrown blade. The collider touched decides the outcome: the body is cut, the armour plate knocks
 * the walker back, and other parts do nothing. Two frames are run before the first contact in
 * every test, and later contacts are placed inside or outside the timed windows with RunSeconds.
 * Gold, sounds and the end panels show the effects beyond the walker.
 */
using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Game.Arena;
using Ricochet.Game.Tests.Shipped;

namespace Ricochet.Game.Tests.Arena;

/// <summary>What the hero's blade does to melee walkers: cuts, the big walker's health and window, armour, gold.</summary>
public sealed class WalkerCutTests
{
    [Fact]
    public void Cut_SwapsTheBodyForTheCutOne_StopsTheWalker_AndHidesIt3SecondsLater()
    {
        ArenaFixture arena = ArenaFixture.Play();
        M1_En walker = arena.Walker(0f, 5f);
        arena.Frames(2);

        arena.BladeTouches(ArenaFixture.BodyCollider(walker));

        Assert.True(walker.popOnce);
        Assert.Equal(1, walker.rngPop);
        Assert.Same(arena.Blade.back, walker.deathSource);
        // The old body is hidden by a zero scale while its object stays active.
        Assert.Equal(Vector3.Zero, walker.body!.Transform.LocalScale);
        Assert.True(walker.body.ActiveSelf);
        Assert.True(walker.newBody!.ActiveSelf);
        Assert.True(walker.en1PopEff!.ActiveSelf);
        // The cut body must face against the direction of the blade's back transform, to within a
        // degree.
        Assert.True(VectorMath.Angle(walker.newBody.Transform.Forward, -arena.Blade.back!.Forward) < 1f);
        Assert.False(ArenaFixture.BodyCollider(walker).Enabled);
        Assert.False(walker.wallColl!.Enabled);
        Assert.True(walker.rb!.IsKinematic);
        Assert.Equal(1, walker.anim!.GetInteger("DeathR"));
        Assert.Equal([1f], arena.Plays("cut"));

        // The two samples, at 2.9 and 3.1 s, bracket the 3 s delay.
        arena.RunSeconds(2.9f);
        Assert.True(walker.GameObject.ActiveSelf);
        arena.RunSeconds(0.2f);
        Assert.False(walker.GameObject.ActiveSelf);
        arena.AssertClean();
    }

    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 2)]
    [InlineData(false, true, 2)]
    [InlineData(true, true, 3)]
    public void DeathPaysOneGold_PlusOneForBig_PlusOneForBoss(bool big, bool boss, int gold)
    {
        ArenaFixture arena = ArenaFixture.Play();
        arena.FloatingBar("BigEn");
        M1_En walker = arena.Walker(0f, 5f, w =>
        {
            w.big = big;
            w.boss = boss;
            w.health = 3f;
            // One point of health is left so that a single cut also kills the big walker, which
            // otherwise loses one point per cut.
            w.currentHealth = 1f;
        });
        arena.Frames(2);

        arena.BladeTouches(ArenaFixture.BodyCollider(walker));

        Assert.True(walker.popOnce);
        Assert.Equal(gold, arena.Gold);
        Assert.Equal(gold, arena.CollectedGold);
        // The only walker: its death clears the level.
        Assert.Equal(1f, arena.Hero.counter);
        Assert.True(arena.Ui.endUI!.ActiveSelf);
        arena.AssertClean();
    }

    /// <summary>
    /// The cuts at 0 s, about 0.25 s and about 0.5 s each take one point, 3 to 2 to 1 to 0. The two
    /// in between fall inside the first window and are ignored.
    /// </summary>
    [Fact]
    public void BigWalker_DiesOnTheThirdCut_EachCutOpeningA02SecondWindow()
    {
        ArenaFixture arena = ArenaFixture.Play();
        BossHB bar = arena.FloatingBar("BigEn");
        M1_En walker = arena.Walker(0f, 5f, static w =>
        {
            w.big = true;
            w.health = 3f;
            w.currentHealth = 3f;
            w.walkSpeed = 0f;
        });
        arena.Frames(2);
        Collider body = ArenaFixture.BodyCollider(walker);

        arena.BladeTouches(body);
        Assert.Equal(2f, walker.currentHealth);
        Assert.Equal(2f / 3f, bar.HealthImage!.FillAmount, 5);
        // The floating bar is pointed at the part that was hit.
        Assert.Same(body.Transform, bar.enPos);
        Assert.True(walker.dmg);

        // Inside the window further cuts do nothing, not even a sound.
        arena.Frames(1);
        arena.BladeTouches(body);
        arena.RunSeconds(0.12f);
        arena.BladeTouches(body);
        Assert.Equal(2f, walker.currentHealth);
        Assert.Single(arena.Plays("cut"));

        // This takes the time since the first cut to a little over 0.24 s, past the 0.2 s window.
        arena.RunSeconds(0.12f);
        Assert.False(walker.dmg);
        arena.BladeTouches(body);
        Assert.Equal(1f, walker.currentHealth);
        Assert.False(walker.popOnce);

        arena.RunSeconds(0.26f);
        arena.BladeTouches(body);
        Assert.Equal(0f, walker.currentHealth);
        Assert.Equal(0f, bar.HealthImage.FillAmount);
        Assert.True(walker.popOnce);
        Assert.Equal(3, arena.Plays("cut").Count);
        // One gold for the death and one for being big.
        Assert.Equal(2, arena.Gold);
        arena.AssertClean();
    }

    [Fact]
    public void Armour_KnocksTheWalkerBack_TwoKnocksScaleOnce_AndTheFirstToEndRestores()
    {
        ArenaFixture arena = ArenaFixture.Play();
        M1_En walker = arena.Walker(0f, 5f, static w =>
        {
            w.walkSpeed = 100f;
            w.rotSpeed = 200f;
        }, armour: true);
        arena.Frames(2);
        Collider plate = ArenaFixture.ArmourOf(walker);

        arena.BladeTouches(plate);
        // A knock multiplies the walking speed by -2.4, which drives the walker backwards, and the
        // turning speed by 2.4: 100 becomes -240 and 200 becomes 480.
        Assert.Equal(-240f, walker.walkSpeed, 3);
        Assert.Equal(480f, walker.rotSpeed, 3);
        Assert.True(walker.knocked);
        Assert.True(walker.dmg);
        Assert.Equal([0.4f], arena.Plays("metalRes"));

        arena.RunSeconds(0.04f);
        // A second knock while the first still runs must not multiply again, or the speeds would
        // become 576 and 1152.
        arena.BladeTouches(plate);
        arena.RunSeconds(0.02f);
        Assert.Equal(-240f, walker.walkSpeed, 3);
        Assert.Equal(480f, walker.rotSpeed, 3);

        // The first knock-back ends 0.1 s after it began.
        arena.RunSeconds(0.06f);
        Assert.False(walker.knocked);
        Assert.Equal(100f, walker.walkSpeed);
        Assert.Equal(200f, walker.rotSpeed);
        // Now 0.22 s after the first knock, also past the end of a 0.1 s knock begun at 0.04 s.
        // The speeds must still be the starting ones, so a late ending may not alter them.
        arena.RunSeconds(0.1f);
        Assert.Equal(100f, walker.walkSpeed);
        Assert.False(walker.popOnce);
        Assert.Equal(0, arena.Gold);
        arena.AssertClean();
    }

    [Fact]
    public void APartOnAnyOtherLayer_IsIgnored()
    {
        ArenaFixture arena = ArenaFixture.Play();
        M1_En walker = arena.Walker(0f, 5f);
        arena.Frames(2);

        arena.BladeTouches(walker.wallColl!);

        Assert.False(walker.popOnce);
        Assert.False(walker.knocked);
        Assert.False(walker.dmg);
        // The blade did register the walker, so the contact was handled and it was the part's
        // layer that made it harmless.
        Assert.Same(walker, arena.Blade.en_M1);
        Assert.Empty(arena.Plays("cut"));
        arena.AssertClean();
    }

    [Fact]
    public void AfterTheHerosDeath_TheBladeCutsNoWalker()
    {
        ArenaFixture arena = ArenaFixture.Play();
        M1_En walker = arena.Walker(0f, 5f, armour: true);
        arena.Frames(2);
        arena.Hero.Death();

        arena.BladeTouches(ArenaFixture.BodyCollider(walker));
        // Both the body and the plate are tried, since they lead to different responses.
        arena.BladeTouches(ArenaFixture.ArmourOf(walker));

        Assert.False(walker.popOnce);
        Assert.False(walker.knocked);
        Assert.Equal(0, arena.Gold);
        arena.AssertClean();
    }

    [Fact]
    public void AWalkerDyingAfterTheHero_CountsButNeverClearsTheLevel()
    {
        ArenaFixture arena = ArenaFixture.Play();
        M1_En walker = arena.Walker(0f, 5f);
        arena.Frames(2);
        arena.Hero.Death();
        arena.Frames(2);

        // Death is called directly here, so the source that a cut would have stored has to be set
        // by hand first.
        walker.deathSource = arena.Blade.back;
        walker.Death();

        // The count reaches the number of walkers, which would clear the level if the hero were
        // alive; the dead panel stays up instead, though the gold is still paid.
        Assert.Equal(1f, arena.Hero.counter);
        Assert.False(arena.Ui.endUI!.ActiveSelf);
        Assert.True(arena.Ui.deadUI!.ActiveSelf);
        Assert.Equal(1, arena.Gold);
        arena.AssertClean();
    }
}
