/*
 * Checks that frozen axes hold still while the free ones keep moving, both when constraints are
 * set at the start and when they change during a fall. The first test gives a crate movement and
 * spin on all three axes and examines each axis separately. The second switches one constraint on
 * and off again between runs.
 */
using System.Numerics;
using Ricochet.Engine.Physics;

namespace Ricochet.Engine.Tests.Physics;

public sealed class FreezeTests
{
    // Each body is thrown along every axis and spun about every axis under gravity; frozen axes must not move.
    [Theory]
    [InlineData(RigidBodyConstraints.None)]
    [InlineData(RigidBodyConstraints.FreezePositionY)]
    [InlineData(RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezePositionZ)]
    [InlineData(RigidBodyConstraints.FreezePosition)]
    [InlineData(RigidBodyConstraints.FreezeRotation)]
    [InlineData(RigidBodyConstraints.FreezeRotationY)]
    [InlineData(RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ)]
    [InlineData(RigidBodyConstraints.FreezeAll)]
    public void FrozenAxes_KeepTheirValue(RigidBodyConstraints constraints)
    {
        var stage = new PhysicsStage();
        // Three different side lengths give the crate a different inertia about each axis, so its
        // free spin is not the simple case of a cube.
        RigidBody body = stage.Crate("body", new Vector3(1f, 5f, 2f), new Vector3(1f, 0.5f, 2f));
        body.Constraints = constraints;
        body.AngularDrag = 0f;
        // Velocity is set after the constraints, and on frozen axes too, so the body has to
        // suppress it there.
        body.Velocity = new Vector3(2f, 3f, -1f);
        body.AngularVelocity = new Vector3(1f, 2f, 3f);

        stage.Run(20);

        // Twenty steps are 0.4 s, so a free X axis moves about 2 * 0.4 = 0.8 units.
        Vector3 moved = body.Position - new Vector3(1f, 5f, 2f);
        Vector3 spin = body.AngularVelocity;
        Check(RigidBodyConstraints.FreezePositionX, moved.X);
        Check(RigidBodyConstraints.FreezePositionY, moved.Y);
        Check(RigidBodyConstraints.FreezePositionZ, moved.Z);
        Check(RigidBodyConstraints.FreezeRotationX, spin.X);
        Check(RigidBodyConstraints.FreezeRotationY, spin.Y);
        Check(RigidBodyConstraints.FreezeRotationZ, spin.Z);
        // Comparing with the whole mask requires all three rotation axes to be frozen;
        // FreezeRotationY alone does not pass. Only then must the rotation remain exactly the
        // identity.
        if ((constraints & RigidBodyConstraints.FreezeRotation) == RigidBodyConstraints.FreezeRotation)
        {
            Assert.Equal(Quaternion.Identity, body.Rotation);
        }

        // Tests one axis flag against the constraints of the current row. With X and Z positions
        // frozen, X must stay at 0 while Y must have moved by more than 0.1, so a body that froze
        // too much fails as well.
        void Check(RigidBodyConstraints axis, float value)
        {
            if ((constraints & axis) != 0)
            {
                Assert.Equal(0f, value, 1e-5f);
            }
            else
            {
                Assert.True(MathF.Abs(value) > 0.1f, $"{axis}: free axis did not move ({value})");
            }
        }
    }

    [Fact]
    public void Freezing_ChangesAtRunTime()
    {
        var stage = new PhysicsStage();
        RigidBody body = stage.Crate("body", new Vector3(0f, 5f, 0f), Vector3.One);
        stage.Run(10);
        Assert.True(body.Position.Y < 4.9f);

        // The box is already falling here, so freezing has to stop existing motion and not merely
        // block new motion.
        body.Constraints = RigidBodyConstraints.FreezePositionY;
        float y = body.Position.Y;
        stage.Run(10);
        Assert.Equal(y, body.Position.Y, 1e-5f);

        body.Constraints = RigidBodyConstraints.None;
        stage.Run(10);
        // Released, the box must start to fall again within 0.2 s, which also shows that it was
        // not left asleep or stuck.
        Assert.True(body.Position.Y < y - 0.05f);
    }
}
