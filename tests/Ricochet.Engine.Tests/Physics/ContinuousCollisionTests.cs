/*
 * Checks that small, fast balls cannot tunnel through walls and that their collision events arrive
 * at the right moment. The first two tests advance one step at a time and check the position after
 * each, since a ball that slipped into a wall and came back would go unnoticed at the end. The
 * last hooks a probe script into the enter event to read the body's position while the event is
 * being delivered. Gravity is off throughout, so the paths between hits are straight.
 */
using System.Numerics;
using Ricochet.Engine.Physics;

namespace Ricochet.Engine.Tests.Physics;

public sealed class ContinuousCollisionTests
{
    // A bullet of 0.1 units at 36 u/s travels 0.72 a step: more than the wall is thick.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.013f, 20f)]
    [InlineData(0.31f, 45f)]
    [InlineData(0.5f, 70f)]
    [InlineData(0.77f, -30f)]
    public void Bullet_NeverPassesThinWall(float startOffset, float angleDegrees)
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        // The near face is at z = 4.75. The width of 30 matters for the slanted shots: at 70
        // degrees the bullet arrives about 11.5 units to the side.
        stage.Wall("wall", new Vector3(0f, 0f, 5f), new Vector3(30f, 4f, 0.5f));
        float a = angleDegrees * MathF.PI / 180f;
        // The angle is measured from +Z, so 0 flies straight at the wall, while 70 closes in at
        // only about 12.3 u/s.
        var velocity = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 36f;
        // The differing start offsets shift where each step ends relative to the wall, so the hit
        // falls at different points within a step.
        RigidBody bullet = stage.Ball("bullet", new Vector3(0f, 0f, startOffset), 0.05f, PhysicsStage.Bouncy(1f), velocity);

        for (int i = 0; i < 40; i++)
        {
            stage.Run(1);
            Assert.True(bullet.Position.Z < 4.75f, $"step {i}: bullet at z {bullet.Position.Z}");
        }

        // The bullet arrives with 36 * cos(a) towards the wall and must leave with more than 30 *
        // cos(a), five sixths of it.
        Assert.True(bullet.Velocity.Z < -30f * MathF.Cos(a), "the bullet did not ricochet");
    }

    [Theory]
    [InlineData(28f, 10f)]
    [InlineData(31f, 37f)]
    [InlineData(34f, 61f)]
    [InlineData(34f, 83f)]
    public void FlyingHero_BouncesOffEveryWall_KeepingHisSpeed(float speed, float angleDegrees)
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        const float half = 6f;
        // Each wall is 13 long while the centres are 12 apart, so the walls overlap at the corners
        // and leave no gap.
        stage.Wall("north", new Vector3(0f, 0f, half), new Vector3(2f * half + 1f, 4f, 0.5f));
        stage.Wall("south", new Vector3(0f, 0f, -half), new Vector3(2f * half + 1f, 4f, 0.5f));
        stage.Wall("east", new Vector3(half, 0f, 0f), new Vector3(0.5f, 4f, 2f * half + 1f));
        stage.Wall("west", new Vector3(-half, 0f, 0f), new Vector3(0.5f, 4f, 2f * half + 1f));
        float a = angleDegrees * MathF.PI / 180f;
        RigidBody hero = stage.Ball("hero", Vector3.Zero, 0.4f, PhysicsStage.Bouncy(1f), new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * speed);
        var log = hero.GameObject.AddComponent<ContactLog>();

        for (int i = 0; i < 150; i++)
        {
            stage.Run(1);
            Vector3 p = hero.Position;
            // Wall faces are at 5.75. A hero of radius 0.4 should turn back with his centre at
            // about 5.35.
            Assert.True(MathF.Abs(p.X) < half - 0.25f && MathF.Abs(p.Z) < half - 0.25f, $"step {i}: hero left the arena at {p}");
        }

        Assert.Equal(speed, hero.Velocity.Length(), 0.05f * speed);
        // The slowest row, 28 u/s at 10 degrees, makes about nine hits in 3 s: eight on the X
        // walls and one on a Z wall.
        Assert.True(log.Count(ContactEvent.CollisionEnter) >= 8, $"only {log.Count(ContactEvent.CollisionEnter)} wall hits");
    }

    [Fact]
    public void BulletEnter_ComesWhenItReachesTheWall_WithTheWallNormal()
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        stage.Wall("wall", new Vector3(0f, 0f, 5f), new Vector3(30f, 4f, 0.5f));
        RigidBody bullet = stage.Ball("bullet", Vector3.Zero, 0.05f, PhysicsStage.Bouncy(1f), new Vector3(0f, 0f, 36f));
        var log = bullet.GameObject.AddComponent<ContactLog>();
        // NaN lies outside any range, so the check below fails if the event never comes.
        float zAtEnter = float.NaN;
        var probe = bullet.GameObject.AddComponent<EnterProbe>();
        probe.Seen = () => zAtEnter = bullet.Position.Z;

        stage.Run(20);

        Assert.Equal(1, log.Count(ContactEvent.CollisionEnter, "wall"));
        var enter = log.First(ContactEvent.CollisionEnter);
        // The normal points from the wall towards the bullet, which owns the log.
        Assert.Equal(-1f, enter.Normal.Z, 0.01f);
        // Touching means a centre at 4.75 - 0.05 = 4.7. Whole steps of 0.72 would go from 4.32 to
        // 5.04, so the enter has to be raised at the point of impact within the step.
        Assert.InRange(zAtEnter, 4.75f - 0.05f - 0.1f, 4.75f - 0.05f + 0.01f);
        Assert.InRange(enter.Point.Z, 4.6f, 4.8f);
    }

    /// <summary>Reads the body the moment its first collision enter arrives.</summary>
    private sealed class EnterProbe : Ricochet.Engine.Scene.Script
    {
        /// <summary>
        /// Runs on each collision enter; the test's count of exactly one makes the recorded
        /// position unambiguous.
        /// </summary>
        public Action? Seen;

        protected internal override void OnCollisionEnter(in Contact contact) => Seen?.Invoke();
    }
}
