/*
 * Fires the ranged walkers' bullet in a played arena and checks how it ends, on a wall or on the
 * blade. Two tests let the bullet fly until crackOnce is set, then check its parts, the sounds and
 * the hero's health bar. The last test skips the flight and feeds contacts in by hand, to cover
 * pairs of them. After a first splat or cut the bullet is hidden about 3 seconds later, so the
 * tests check on both sides of that moment or just past it.
 */
using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game.Arena;
using Ricochet.Game.Tests.Shipped;

namespace Ricochet.Game.Tests.Arena;

/// <summary>The ranged walkers' bullet: splats on walls, is cut by the blade, hurts only a vulnerable hero.</summary>
public sealed class BulletTests
{
    /// <summary>
    /// Shared by all tests of the class, so they inspect the bullet that Fire returns and leave
    /// this object alone.
    /// </summary>
    private static readonly GameObject Template = ArenaFixture.BulletTemplate();

    [Fact]
    public void BulletMeetingAWall_Splats_FallsAndIsHidden3SecondsLater()
    {
        ArenaFixture arena = ArenaFixture.Play();
        BulletM bullet = arena.Fire(Template, new Vector3(0f, ArenaFixture.StandHeight, 10f), new Vector3(0f, 0f, 12f));
        arena.Frames(2);
        Assert.True(VectorMath.Angle(bullet.Transform.Forward, Vector3.UnitZ) < 0.1f);

        // RunUntil reports whether the condition came true within its limit of 60, so a bullet
        // that never lands fails here instead of hanging the test.
        Assert.True(arena.RunUntil(() => bullet.crackOnce, 60));

        // A splat swaps the intact visual and collider for the flattened ones, and lets go of the
        // body so that it can fall. The halves stay hidden, because they belong to a cut.
        Assert.True(bullet.visualSQ!.ActiveSelf);
        Assert.False(bullet.visual!.ActiveSelf);
        Assert.False(bullet.lr!.Enabled);
        Assert.False(bullet.bColl!.Enabled);
        Assert.True(bullet.bCollSQ!.Enabled);
        Assert.True(bullet.rb!.UseGravity);
        Assert.Equal(RigidBodyConstraints.None, bullet.rb.Constraints);
        Assert.False(bullet.crack1!.GameObject.ActiveSelf);
        Assert.Equal([0.42f], arena.Plays("groundHit"));

        arena.RunSeconds(1f);
        Assert.True(bullet.Transform.Position.Y < ArenaFixture.StandHeight - 0.3f);
        // 1 + 1.9 = 2.9 seconds after the splat the bullet is still there, and 0.2 later, at 3.1,
        // it is gone.
        arena.RunSeconds(1.9f);
        Assert.True(bullet.GameObject.ActiveSelf);
        arena.RunSeconds(0.2f);
        Assert.False(bullet.GameObject.ActiveSelf);
        Assert.False(bullet.visualSQ.ActiveSelf);
        Assert.Single(arena.Plays("groundHit"));
        arena.AssertClean();
    }

    /// <summary>
    /// The cut happens whether or not the hero is vulnerable; just the health lost differs, by one
    /// damage1 or nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void BulletMeetingTheBlade_IsCutInTwo_AndHurtsOnlyAVulnerableHero(bool vulnerable, int hits)
    {
        ArenaFixture arena = ArenaFixture.Play();
        arena.Hero.vul = vulnerable;
        BulletM bullet = arena.Fire(Template, new Vector3(0f, ArenaFixture.StandHeight, -4f), new Vector3(0f, 0f, -12f));

        Assert.True(arena.RunUntil(() => bullet.crackOnce, 60));

        Assert.Equal(arena.Bar.health - hits * arena.Bar.damage1, arena.Bar.currentHealth);
        Assert.False(bullet.visual!.ActiveSelf);
        Assert.False(bullet.visualSQ!.ActiveSelf);
        Assert.Equal(Vector3.Zero, bullet.rb!.Velocity);
        Assert.Equal([0.42f], arena.Plays("bulletCut"));
        foreach (RigidBody half in (RigidBody[])[bullet.crack1!, bullet.crack2!])
        {
            Assert.True(half.GameObject.ActiveSelf);
            // The halves are detached from the bullet, so they move on by themselves while it
            // stands still, and must be hidden separately at the end.
            Assert.Null(half.Transform.Parent);
            // On along the bullet's line at 1/1.6 of its speed, spinning about the world forward axis.
            Assert.Equal(-12f / 1.6f, half.Velocity.Z, 2);
            Assert.True(half.AngularVelocity.Z > 0f);
            Assert.Equal(0f, half.AngularVelocity.X, 3);
        }

        arena.RunSeconds(3.1f);
        Assert.False(bullet.crack1!.GameObject.ActiveSelf);
        Assert.False(bullet.crack2!.GameObject.ActiveSelf);
        Assert.False(bullet.GameObject.ActiveSelf);
        arena.AssertClean();
    }

    /// <summary>
    /// A "Floor" contact splats every time, even after a cut. "FloorIn" splats and "Blade" cuts an
    /// intact bullet only, so whichever comes first shuts out the other. Blade then Floor therefore
    /// gives one of each, while Blade then FloorIn gives the cut alone.
    /// </summary>
    [Theory]
    [InlineData("Floor", "Floor", 2, 0)]
    [InlineData("FloorIn", "FloorIn", 1, 0)]
    [InlineData("FloorIn", "Blade", 1, 0)]
    [InlineData("Blade", "Floor", 1, 1)]
    [InlineData("Blade", "FloorIn", 0, 1)]
    [InlineData("Blade", "Blade", 0, 1)]
    [InlineData("Enemy", "Untagged", 0, 0)]
    public void OnlyOuterWallsSplatAgain_AndOnlyAnIntactBulletIsCut(string first, string second, int splats, int cuts)
    {
        ArenaFixture arena = ArenaFixture.Play();
        // Fired with no speed, high above the ground, so that the contacts come from the Touch
        // calls and not from flight.
        BulletM bullet = arena.Fire(Template, new Vector3(0f, 10f, 0f), Vector3.Zero);
        arena.Frames(1);

        foreach (string tag in (string[])[first, second])
        {
            // "Blade" stands for the hero's real blade edge. Other tags get a new block far from
            // the bullet, which touches it only because Touch says so.
            Collider other = tag == "Blade" ? arena.Edge : arena.Wall(new Vector3(30f, 30f, 0f), Vector3.One, tag).GetComponent<Collider>()!;
            arena.Touch(bullet.GameObject, bullet.bColl!, other);
        }

        Assert.Equal(splats, arena.Plays("groundHit").Count);
        Assert.Equal(cuts, arena.Plays("bulletCut").Count);
        Assert.Equal(cuts == 1, bullet.crack1!.GameObject.ActiveSelf);
        // The hero is vulnerable here without being told to be, so each cut costs one damage1.
        // Splats cost nothing.
        Assert.Equal(arena.Bar.health - cuts * arena.Bar.damage1, arena.Bar.currentHealth);
        Assert.Equal(splats + cuts > 0, bullet.crackOnce);

        // However many contacts, the first one's timer hides the bullet.
        arena.RunSeconds(3.1f);
        // Without a splat or cut no timer has started, so in the "Enemy" and "Untagged" row the
        // bullet is still active.
        Assert.Equal(splats + cuts == 0, bullet.GameObject.ActiveSelf);
        arena.AssertClean();
    }
}
