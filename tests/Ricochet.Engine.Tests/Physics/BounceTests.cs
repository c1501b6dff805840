/*
 * Checks how a ball's speed and direction change when it hits a fixed wall, for different
 * bounciness values, speeds, angles and material rules. Each test turns gravity off, shoots one
 * ball at one wall, and steps until the velocity flips or a fixed number of steps has passed. A
 * few more steps follow a flip, so the rebound has to hold rather than show for a moment.
 * Tolerances leave room for solver error but stay narrower than the gap between the outcomes being
 * told apart.
 */
using System.Numerics;
using Ricochet.Engine.Physics;

namespace Ricochet.Engine.Tests.Physics;

public sealed class BounceTests
{
    // Slow balls bounce through Jitter's own restitution; fast ones are swept and bounce through ours.
    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(0.8f, 30f)]
    [InlineData(1f, 34f)]
    [InlineData(0.3f, 20f)]
    public void Ball_LeavesWall_AtBouncinessTimesIncomingSpeed(float bounciness, float speed)
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        // The near face is at 6 - 0.25 = 5.75, so a ball of radius 0.25 touches it with its centre
        // at 5.5.
        stage.Wall("wall", new Vector3(6f, 0f, 0f), new Vector3(0.5f, 4f, 4f));
        RigidBody ball = stage.Ball("ball", Vector3.Zero, 0.25f, PhysicsStage.Bouncy(bounciness), new Vector3(speed, 0f, 0f));
        // With no drag, the bounce is what decides the speed measured at the end.
        ball.Drag = 0f;

        Assert.True(stage.RunUntil(() => ball.Velocity.X < 0f, 200), "the ball never came back");
        stage.Run(3);

        // The tolerance grows with speed: bounciness 0.8 at 30 u/s expects -24, give or take 0.9.
        Assert.Equal(-bounciness * speed, ball.Velocity.X, 0.03f * speed);
        Assert.Equal(0f, ball.Velocity.Y, 0.01f);
        Assert.True(ball.Position.X < 6f - 0.25f, "the ball went into the wall");
    }

    [Fact]
    public void DeadBall_StopsAtWall_WithoutPassing()
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        stage.Wall("wall", new Vector3(6f, 0f, 0f), new Vector3(0.5f, 4f, 4f));
        RigidBody ball = stage.Ball("ball", Vector3.Zero, 0.25f, PhysicsStage.Bouncy(0f), new Vector3(30f, 0f, 0f));

        // The ball needs about 0.18 s to reach the wall; 40 steps are 0.8 s, leaving plenty of
        // time for a late rebound or a slip through to show.
        stage.Run(40);

        // Touching puts the centre at 5.5, and the upper bound is the wall's near face.
        Assert.InRange(ball.Position.X, 5f, 5.75f);
        Assert.Equal(0f, ball.Velocity.X, 0.5f);
    }

    [Fact]
    public void GlancingBounce_KeepsSpeedAndMirrorsDirection()
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        stage.Wall("wall", new Vector3(0f, 0f, 6f), new Vector3(40f, 4f, 0.5f));
        // Normalised at 45 degrees, this gives about 21.2 u/s along each of X and Z.
        var launch = Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 30f;
        RigidBody ball = stage.Ball("ball", Vector3.Zero, 0.3f, PhysicsStage.Bouncy(1f), launch);

        Assert.True(stage.RunUntil(() => ball.Velocity.Z < 0f, 100));
        stage.Run(2);

        Assert.Equal(30f, ball.Velocity.Length(), 0.6f);
        // X runs along the wall and must survive the hit; only Z, which points into the wall,
        // changes sign.
        Assert.Equal(launch.X, ball.Velocity.X, 0.6f);
        Assert.Equal(-launch.Z, ball.Velocity.Z, 0.6f);
    }

    [Theory]
    [InlineData(PhysicsMaterialCombine.Average, 0.4f, 0.8f, 0.6f)]
    [InlineData(PhysicsMaterialCombine.Minimum, 0.4f, 0.8f, 0.4f)]
    [InlineData(PhysicsMaterialCombine.Multiply, 0.5f, 0.8f, 0.4f)]
    [InlineData(PhysicsMaterialCombine.Maximum, 0.4f, 0.8f, 0.8f)]
    public void Materials_CombineByTheStrongerRule(PhysicsMaterialCombine rule, float ballBounce, float wallBounce, float expected)
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        var wallMaterial = new PhysicsMaterial { Bounciness = wallBounce, Friction = 0f, FrictionCombine = PhysicsMaterialCombine.Minimum };
        stage.Wall("wall", new Vector3(4f, 0f, 0f), new Vector3(0.5f, 4f, 4f), wallMaterial);
        // Only the ball sets a bounce rule and the wall keeps its default, so the ball's rule has
        // to decide the pair in each row.
        var ballMaterial = new PhysicsMaterial { Bounciness = ballBounce, Friction = 0f, BounceCombine = rule };
        RigidBody ball = stage.Ball("ball", Vector3.Zero, 0.25f, ballMaterial, new Vector3(6f, 0f, 0f));

        Assert.True(stage.RunUntil(() => ball.Velocity.X < 0f, 100));
        stage.Run(2);

        // At 6 u/s the rows expect 3.6, 2.4, 2.4 and 4.8. Averaging in the Multiply row would give
        // 0.65 * 6 = 3.9, well outside the tolerance.
        Assert.Equal(-expected * 6f, ball.Velocity.X, 0.15f);
    }
}
