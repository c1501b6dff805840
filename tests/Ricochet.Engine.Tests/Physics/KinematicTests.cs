/*
 * Pins down how a kinematic body behaves: it ignores forces and set velocities, goes where
 * MovePosition and MoveRotation send it, and still pushes dynamic bodies. A move is only a request
 * until the next step, so the tests call Run after it before reading the pose. Other tests switch
 * IsKinematic on and off, hide a body with a move pending, or parent one to a moving body, and
 * check that no stale motion leaks through. Expected numbers follow from the 0.02 s step.
 */
using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Physics;

public sealed class KinematicTests
{
    [Fact]
    public void KinematicBody_IsNotPulledOrPushed_ButPushesBack()
    {
        var stage = new PhysicsStage();
        RigidBody block = stage.Crate("block", new Vector3(0f, 3f, 0f), Vector3.One);
        block.IsKinematic = true;
        // The ball will be 10,000 times heavier, so the block would be flung away if its mass
        // counted in the collision.
        block.Mass = 0.01f;
        RigidBody ball = stage.Ball("ball", new Vector3(-4f, 3f, 0f), 0.25f, PhysicsStage.Bouncy(0.5f), new Vector3(20f, 0f, 0f));
        ball.Mass = 100f;
        // Without gravity the ball flies level at y 3 and meets the block's face squarely. It has
        // 3.25 units to cover at 20 u/s, about 8 of the 30 steps.
        ball.UseGravity = false;

        stage.Run(30);

        // Compared without tolerance, because a kinematic body must not drift at all.
        Assert.Equal(new Vector3(0f, 3f, 0f), block.Position);
        Assert.Equal(Quaternion.Identity, block.Rotation);
        Assert.True(ball.Velocity.X < -5f, $"the ball was not sent back: {ball.Velocity}");
    }

    [Fact]
    public void SwitchedOff_FallsFromRest_AndSwitchedOn_Stops()
    {
        var stage = new PhysicsStage();
        RigidBody body = stage.Crate("body", new Vector3(0f, 10f, 0f), Vector3.One);
        body.IsKinematic = true;
        body.MovePosition(new Vector3(3f, 10f, 0f));
        stage.Run(1);
        Assert.Equal(3f, body.Position.X, 1e-4f);

        // The move was 150 u/s for a step; none of that may survive the switch.
        body.IsKinematic = false;
        Assert.Equal(Vector3.Zero, body.Velocity);
        stage.Run(5);
        Assert.Equal(3f, body.Position.X, 1e-4f);
        Assert.Equal(0f, body.Velocity.X);
        // Five steps of gravity give 9.81 * 0.1 = 0.98 u/s downward, which is the fast end of the
        // range; the slow end allows for only three steps' worth.
        Assert.InRange(body.Velocity.Y, -9.81f * 0.1f, -9.81f * 0.06f);

        stage.Run(20);
        // Switched on in mid-fall: the height read next must hold to the last bit, and the falling
        // speed must be gone.
        body.IsKinematic = true;
        float y = body.Position.Y;
        stage.Run(10);
        Assert.Equal(y, body.Position.Y);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void SwitchedOff_ThenGivenAVelocity_MovesWithIt()
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        RigidBody body = stage.Crate("body", Vector3.Zero, Vector3.One);
        body.IsKinematic = true;
        stage.Run(2);

        body.IsKinematic = false;
        // Set after the switch, since a velocity given to a kinematic body is ignored. Ten steps
        // at 5 u/s are 5 * 0.2 = 1 unit.
        body.Velocity = new Vector3(0f, 0f, 5f);
        stage.Run(10);

        Assert.Equal(1f, body.Position.Z, 1e-3f);
    }

    [Fact]
    public void KinematicVelocity_CannotBeSet()
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        RigidBody body = stage.Crate("body", Vector3.Zero, Vector3.One);
        body.IsKinematic = true;
        body.Velocity = new Vector3(4f, 0f, 0f);
        // Were either call to take effect, the body would leave the origin within the five steps;
        // the velocity alone would carry it 0.4 units.
        body.AddForce(new Vector3(100f, 0f, 0f), ForceMode.Impulse);
        stage.Run(5);

        Assert.Equal(Vector3.Zero, body.Position);
    }

    [Fact]
    public void MovedKinematicBody_SweepsAndPushesADynamicBox()
    {
        var stage = new PhysicsStage();
        stage.Wall("floor", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 10f));
        RigidBody pusher = stage.Crate("pusher", new Vector3(-3f, 0.5f, 0f), Vector3.One);
        pusher.IsKinematic = true;
        RigidBody box = stage.Crate("box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);

        for (int i = 1; i <= 100; i++)
        {
            // Steps of 0.05 make the pusher sweep at 2.5 u/s from x -3 to 2, instead of jumping
            // into the box.
            pusher.MovePosition(new Vector3(-3f + 0.05f * i, 0.5f, 0f));
            stage.Run(1);
        }

        // Turned only after the sweep, so the box is pushed by a flat face throughout the drive.
        pusher.MoveRotation(turn);
        stage.Run(1);

        Assert.Equal(2f, pusher.Position.X, 1e-3f);
        // The pusher's front face ends at x 2.5, which puts a touching box at 3; the bound allows
        // a little overlap.
        Assert.True(box.Position.X > 2.8f, $"the box was not pushed: {box.Position}");
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, pusher.Rotation)) > 0.9999f);
    }

    [Fact]
    public void BodyHiddenBeforeItsMove_ComesBackWithoutIt_AndDrawsWhereItRejoined()
    {
        var stage = new PhysicsStage(Vector3.Zero);
        RigidBody body = stage.Crate("body", Vector3.Zero, Vector3.One);
        body.IsKinematic = true;
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        for (int i = 1; i <= 5; i++)
        {
            body.MovePosition(new Vector3(0.5f * i, 0f, 0f));
            stage.Run(1);
        }

        // The body keeps its record while hidden; the move it was given just before must not wait there.
        body.MovePosition(new Vector3(9f, 0f, 0f));
        body.GameObject.SetActive(false);
        body.Transform.Position = new Vector3(0f, 0f, 4f);
        body.GameObject.SetActive(true);

        // Read before another step runs, so leftovers would show: the last stepped position was x
        // 2.5 and the dropped move aimed at x 9.
        body.GetDrawPose(0f, out Vector3 drawn, out _);
        Assert.Equal(new Vector3(0f, 0f, 4f), drawn);
        // A move that had only been put off would be carried out in these steps.
        stage.Run(3);
        Assert.Equal(new Vector3(0f, 0f, 4f), body.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void KinematicChildOfAMovingBody_IsCarriedAlong()
    {
        var stage = new PhysicsStage(Vector3.Zero);
        RigidBody carrier = stage.Ball("carrier", Vector3.Zero, 0.5f, velocity: new Vector3(3f, 0f, 0f));
        var held = new GameObject("held");
        held.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 1f);
        var heldBody = held.AddComponent<RigidBody>();
        heldBody.IsKinematic = true;
        // The carrier is already in the world, so parenting brings the held object in too. The
        // local offset is set afterwards and counts from the carrier.
        held.Transform.SetParent(carrier.Transform, keepWorldPose: false);
        held.Transform.LocalPosition = new Vector3(0f, 0f, 1f);

        stage.Run(50);

        Assert.True(carrier.Position.X > 2.5f);
        // Being carried must come from the hierarchy alone, leaving the local offset exactly as it
        // was set.
        Assert.Equal(new Vector3(0f, 0f, 1f), held.Transform.LocalPosition);
        Assert.True(Vector3.Distance(carrier.Position + new Vector3(0f, 0f, 1f), heldBody.Position) < 1e-3f);
    }
}
