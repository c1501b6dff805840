/*
 * Sets off barrels by contact, by a direct Exp call or by the ChainTimer fuse, and checks what the
 * blast does to other barrels, walkers and the hero. Each test places its objects at chosen
 * distances and lets a frame or two run before the blast. State that counts down or may change by
 * itself is set after those frames. expOnce marks a barrel that has gone off, and the recorded
 * "explotionB" plays count the blasts.
 */
using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Game.Arena;
using Ricochet.Game.Props;
using Ricochet.Game.Tests.Shipped;

namespace Ricochet.Game.Tests.Props;

/// <summary>The explosive barrel: what sets it off, what its blast reaches, and the chain it lights.</summary>
public sealed class BarrelTests
{
    /// <summary>
    /// The barrel's box collider, passed as its own side of a hand-made contact.
    /// </summary>
    private static Collider Solid(BarrelN barrel) => barrel.GetComponent<BoxCollider>()!;

    [Fact]
    public void Chain_ReachesTheBarrelInClearLine_AfterItsFuse_AndSparesTheShelteredOne()
    {
        ArenaFixture arena = ArenaFixture.Play();
        BarrelN first = arena.Barrel(0f, 0f);
        BarrelN near = arena.Barrel(1f, 0f);
        BarrelN sheltered = arena.Barrel(-2.5f, 0f);
        // The screen stands between the first barrel and the one at -2.5, cutting the clear line
        // that the barrel at 1 has.
        arena.Screen(new Vector3(-1.2f, 0f, 0f), new Vector3(0.2f, 0f, 3f));
        arena.Frames(2);

        arena.Touch(first.GameObject, Solid(first), arena.Edge);

        Assert.True(first.expOnce);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(first.eff1!.ActiveSelf && first.eff2!.ActiveSelf && first.eff3!.ActiveSelf);
        // The effects must leave the barrel, since it is switched off in the same blast and would
        // hide its children.
        Assert.Null(first.eff1.Transform.Parent);
        Assert.Equal([1f], arena.Plays("explotionB"));

        // Brackets the fuse: nothing 0.1 s before chainTimer runs out, a blast by 0.1 s after it.
        arena.RunSeconds(near.chainTimer - 0.1f);
        Assert.False(near.expOnce);
        arena.RunSeconds(0.2f);
        Assert.True(near.expOnce);
        Assert.False(near.GameObject.ActiveSelf);

        arena.RunSeconds(2f);
        Assert.False(sheltered.expOnce);
        Assert.True(sheltered.GameObject.ActiveSelf);
        Assert.Equal(2, arena.Plays("explotionB").Count);
        arena.AssertClean();
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WalkerBetweenTheBarrelAndAWallWithinTheRadius_IsSpared(bool wallBehind, bool dies)
    {
        ArenaFixture arena = ArenaFixture.Play();
        BarrelN barrel = arena.Barrel(0f, 0f);
        M1_En walker = arena.Walker(1.5f, 0f, static w => w.walkSpeed = 0f);
        if (wallBehind)
        {
            // The screen is on the far side of the walker, not between it and the barrel, yet it
            // spares the walker: its near face is at 2.5 and the walker stands at 1.5.
            arena.Screen(new Vector3(2.6f, 0f, 0f), new Vector3(0.2f, 0f, 3f));
        }

        arena.Frames(2);

        barrel.Exp();

        Assert.Equal(dies, walker.popOnce);
        Assert.Equal(dies, walker.explode);
        if (dies)
        {
            Assert.Same(barrel.Transform, walker.deathSource);
            // A blast leaves the body standing, turned to the barrel, without the cut body.
            Assert.False(walker.newBody!.ActiveSelf);
            Assert.Equal(Vector3.One, walker.body!.Transform.LocalScale);
        }

        arena.AssertClean();
    }

    /// <summary>
    /// A blast takes 2 health: 3 becomes 1, and 1 becomes -1, which kills. With 0.1 s of the damage
    /// window left, health stays at 3.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 1f, false)]
    [InlineData(3f, 0.1f, 3f, false)]
    [InlineData(1f, 0f, -1f, true)]
    public void BigWalker_LosesTwoOutsideItsWindow_AndTheBlastOpensNone(float before, float window, float after, bool dies)
    {
        ArenaFixture arena = ArenaFixture.Play();
        BossHB bar = arena.FloatingBar("BigEn");
        BarrelN barrel = arena.Barrel(0f, 0f);
        M1_En walker = arena.Walker(1.5f, 0f, w =>
        {
            w.big = true;
            w.health = 3f;
            w.currentHealth = before;
            w.walkSpeed = 0f;
        });
        arena.Frames(2);
        // Set after the settling frames so they cannot use the window up; the single frame that
        // follows takes only a small part of 0.1 s.
        walker.dmgTimer = window;
        arena.Frames(1);

        barrel.Exp();

        Assert.Equal(after, walker.currentHealth);
        Assert.Equal(dies, walker.popOnce);
        if (window == 0f)
        {
            // The bar shows health over the maximum of 3, so 1 left gives about 0.333. The fatal
            // row expects -1/3, so the fill is not held at zero.
            Assert.Equal(after / 3f, bar.HealthImage!.FillAmount, 5);
            Assert.Same(ArenaFixture.BodyCollider(walker).Transform, bar.enPos);
            Assert.Equal(bar.healthTimer, bar.cTime);
            Assert.Equal(0f, walker.dmgTimer);
        }

        arena.AssertClean();
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void HeroInsideTheRadius_IsHurtOnlyWhileVulnerable(bool vulnerable, int blasts)
    {
        ArenaFixture arena = ArenaFixture.Play();
        BarrelN barrel = arena.Barrel(1.5f, -10f);
        arena.Frames(2);
        // Set just before the blast, so that no earlier frame can change it.
        arena.Hero.vul = vulnerable;

        barrel.Exp();

        // A vulnerable hero loses damage3 once from full health; otherwise the product is zero and
        // the bar stays full.
        Assert.Equal(arena.Bar.health - blasts * arena.Bar.damage3, arena.Bar.currentHealth);
        arena.AssertClean();
    }

    /// <summary>
    /// A barrel at rest goes off on the blade, an enemy or the player, but not on the floor it
    /// stands on. A carried one ignores enemy and player and goes off on the blade or the floor.
    /// </summary>
    [Theory]
    [InlineData(false, "Blade", true)]
    [InlineData(false, "Enemy", true)]
    [InlineData(false, "PlayerN", true)]
    [InlineData(false, "Floor", false)]
    [InlineData(true, "Blade", true)]
    [InlineData(true, "Enemy", false)]
    [InlineData(true, "PlayerN", false)]
    [InlineData(true, "Floor", true)]
    [InlineData(false, "FloorIn", false)]
    public void WhatSetsItOff_DependsOnWhetherItIsCarried(bool lifted, string tag, bool explodes)
    {
        ArenaFixture arena = ArenaFixture.Play();
        BarrelN barrel = arena.Barrel(0f, 0f, b => b.lifted = lifted);
        // The tagged wall stands far away at (30, 30), so physics cannot make the contact itself;
        // only the Touch call below does.
        Collider other = tag == "Blade" ? arena.Edge : arena.Wall(new Vector3(30f, 30f, 0f), Vector3.One, tag).GetComponent<Collider>()!;
        arena.Frames(1);

        arena.Touch(barrel.GameObject, Solid(barrel), other);

        Assert.Equal(explodes, barrel.expOnce);
        Assert.Equal(!explodes, barrel.GameObject.ActiveSelf);
        arena.AssertClean();
    }

    [Fact]
    public void SetOffWhileItsFuseBurns_ItExplodesAtOnce_AndTheFuseEndsWithoutASecondBlast()
    {
        ArenaFixture arena = ArenaFixture.Play();
        BarrelN barrel = arena.Barrel(0f, 0f);
        arena.Frames(1);

        // Lights the fuse by hand. The blade then hits 0.2 s in, before it runs out, and the extra
        // second gives the old fuse time to end without a second sound.
        barrel.ChainTimer();
        arena.RunSeconds(0.2f);
        Assert.False(barrel.expOnce);
        arena.Touch(barrel.GameObject, Solid(barrel), arena.Edge);
        Assert.True(barrel.expOnce);

        arena.RunSeconds(1f);
        Assert.Single(arena.Plays("explotionB"));
        // Once the barrel has gone off, neither a new fuse nor a direct Exp may add a blast.
        barrel.ChainTimer();
        barrel.Exp();
        Assert.Single(arena.Plays("explotionB"));
        arena.AssertClean();
    }

    [Fact]
    public void BlastOnArmour_KnocksTheWalkerBack()
    {
        ArenaFixture arena = ArenaFixture.Play();
        arena.Screen(new Vector3(0f, 0f, -3f), new Vector3(20f, 0f, 0.4f));
        // Barrel and walker are 3 apart with a radius of 2.3, so only something reaching forward
        // from the walker can be hit.
        BarrelN barrel = arena.Barrel(0f, 2.2f, static b => b.expRadius = 2.3f);
        // Unseeing, it keeps facing the barrel: the armour plate lies inside the radius, the body just outside.
        M1_En walker = arena.Walker(0f, -0.8f, static w => w.walkSpeed = 100f, armour: true);
        arena.Frames(2);

        barrel.Exp();

        Assert.False(walker.popOnce);
        Assert.True(walker.knocked);
        // The walker's speed of 100 comes out as -240: reversed, so it moves backwards, and 2.4
        // times as large.
        Assert.Equal(-240f, walker.walkSpeed, 3);
        arena.AssertClean();
    }
}
