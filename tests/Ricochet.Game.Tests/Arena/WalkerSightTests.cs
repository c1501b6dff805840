/*
 * Tests what M1_En does with and without a clear line to the hero: turning, walking, punching, or
 * going to the last seen position. Screens block the ray and PlaceHero moves the hero in or out of
 * sight during a run. The walker's choices are read from see, first, its animator flags and
 * whether its rigid body is kinematic, which is how it stands still. RunUntil limits are in
 * frames, while RunSeconds takes simulated time.
 */
using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Game.Arena;
using Ricochet.Game.Tests.Shipped;

namespace Ricochet.Game.Tests.Arena;

/// <summary>How a melee walker finds the hero: one horizontal ray at the sight height, 30 units long, stopped by walls.</summary>
public sealed class WalkerSightTests
{
    [Theory]
    [InlineData(29f, true)]
    [InlineData(31f, false)]
    public void SightReachesThirtyUnits(float distance, bool seen)
    {
        // The hall is 40 units long, so that with the hero at z = -16 a walker 31 units away, at z
        // = 15, still fits inside.
        ArenaFixture arena = ArenaFixture.Play(new ArenaOptions { HalfSize = new Vector2(10f, 20f), HeroAt = new Vector3(0f, ArenaFixture.HeroHeight, -16f) });
        M1_En walker = arena.Walker(0f, -16f + distance);
        Quaternion facing = walker.Transform.Rotation;

        arena.Frames(10);

        Assert.Equal(seen, walker.see);
        Assert.Equal(seen, walker.first);
        // A walker turns only towards a hero it has seen, so an unchanged rotation confirms the
        // miss.
        Assert.Equal(seen, walker.Transform.Rotation != facing);
        arena.AssertClean();
    }

    [Fact]
    public void HiddenHero_IsNotTurnedTo_UntilHeStepsIntoClearLine()
    {
        ArenaFixture arena = ArenaFixture.Play();
        arena.Screen(new Vector3(-1f, 0f, 0f), new Vector3(4f, 0f, 0.4f));
        M1_En walker = arena.Walker(0f, 5f);
        Quaternion facing = walker.Transform.Rotation;
        Vector3 standing = walker.Transform.Position;

        arena.Frames(50);

        Assert.False(walker.see);
        Assert.Equal(facing, walker.Transform.Rotation);
        Assert.Equal(standing.X, walker.Transform.Position.X, 3);
        Assert.Equal(standing.Z, walker.Transform.Position.Z, 3);

        // From (8, -10) the line to the walker passes the screen's open end.
        arena.PlaceHero(8f, -10f);
        Assert.True(arena.RunUntil(() => walker.see, 5));
        // Long enough to turn the 150 degrees or so to him at the walker's rate.
        arena.RunSeconds(160f / walker.rotSpeed);

        Vector3 toHero = arena.FollowPoint.Transform.Position - walker.Transform.Position;
        // The height difference is dropped because the walker's heading is compared on the ground
        // plane.
        toHero.Y = 0f;
        Assert.True(VectorMath.Angle(walker.Transform.Forward, toHero) < 20f);
        arena.AssertClean();
    }

    /// <summary>
    /// With the 4 units of height, (1, 1) is about 4.2 from the origin, inside the walkDistance of
    /// 5, so the walker stands. (6, 6) is about 9.4 away, so it does not.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(6f, 6f, false)]
    public void NeverSeenWalkerBehindAWall_StandsStillNearTheOrigin(float x, float z, bool kinematic)
    {
        // The last seen position starts at the world origin, 4 units above the walkers' feet.
        ArenaFixture arena = ArenaFixture.Play();
        arena.Screen(new Vector3(0f, 0f, -3f), new Vector3(20f, 0f, 0.4f));
        M1_En walker = arena.Walker(x, z, static w => w.walkDistance = 5f);

        arena.Frames(3);
        Assert.Equal(kinematic, walker.rb!.IsKinematic);

        // Clearing the flag by hand shows that the walker decides again on the next frame instead
        // of keeping an old result.
        walker.rb.IsKinematic = false;
        arena.Frames(1);
        Assert.Equal(kinematic, walker.rb.IsKinematic);
        Assert.False(walker.see);
        Assert.False(walker.first);
        arena.AssertClean();
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void WalkerInSight_WalksUpAndPunches_HurtingOnlyAVulnerableHero(bool vulnerable, int hits)
    {
        ArenaFixture arena = ArenaFixture.Play();
        M1_En walker = arena.Walker(0f, -4f, static w => w.Transform.LocalRotation = VectorMath.Euler(0f, 180f, 0f));
        arena.Hero.vul = vulnerable;

        Assert.True(arena.RunUntil(() => walker.anim!.GetBool("Fist"), 150));

        Assert.True(walker.rb!.IsKinematic);
        Assert.False(walker.anim!.GetBool("Walk"));
        Assert.True(Vector3.Distance(walker.Transform.Position, arena.FollowPoint.Transform.Position) <= walker.attDistance);
        // One swing: the fist comes forward 0.3 s into it, the next swing 0.6 s later.
        arena.RunSeconds(0.5f);
        Assert.Equal(arena.Bar.health - hits * arena.Bar.damage1, arena.Bar.currentHealth);
        Assert.False(walker.popOnce);
        arena.AssertClean();
    }

    [Fact]
    public void WalkerThatLosesTheHero_ChasesToWhereHeWasLastSeen_AndWaitsThere()
    {
        ArenaFixture arena = ArenaFixture.Play();
        arena.Screen(new Vector3(0f, 0f, -13f), new Vector3(20f, 0f, 0.4f));
        M1_En walker = arena.Walker(-3f, 4f, static w => w.walkDistance = 1.5f);
        Assert.True(arena.RunUntil(() => walker.see, 5));
        // Must be read before the hero is moved, because the follow point moves with him.
        Vector3 seenAt = arena.FollowPoint.Transform.Position;

        // Behind the screen now; the walker keeps going to the old spot.
        arena.PlaceHero(0f, -15f);
        Assert.True(arena.RunUntil(() => !walker.see, 10));
        // Becoming kinematic marks the arrival; the distance is then checked against the old spot,
        // not the hero's new one.
        Assert.True(arena.RunUntil(() => walker.rb!.IsKinematic, 400));

        Assert.True(Vector3.Distance(walker.Transform.Position, seenAt) <= walker.walkDistance);
        Assert.False(walker.anim!.GetBool("Walk"));
        arena.AssertClean();
    }
}
