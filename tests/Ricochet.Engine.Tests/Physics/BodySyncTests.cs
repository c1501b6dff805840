/*
 * Checks that a body and its transform stay in step in both directions, and that colliders,
 * visibility, spawning, interpolation and script steps keep that link intact. The tests build a
 * small scene, advance it in fixed steps of 0.02 s, then compare poses and velocities with values
 * worked out by hand. Several read the body straight after a change and before the next step, so
 * those changes must take effect at once. Contacts are counted through ContactLog components,
 * which must be attached before the steps they are to record.
 */
using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Physics;

public sealed class BodySyncTests
{
    [Fact]
    public void Transform_FollowsTheBody_AndMovingItByHandMovesTheBody()
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        RigidBody box = stage.Crate("box", Vector3.Zero, Vector3.One);
        box.Velocity = new Vector3(1f, 0f, 0f);
        // Ten steps of 0.02 s at 1 u/s carry the box 0.2 units.
        stage.Run(10);
        Assert.Equal(0.2f, box.Transform.Position.X, 1e-4f);

        // No step runs between this write and the next read, so the body has to take the new
        // position immediately.
        box.Transform.Position = new Vector3(10f, 2f, 0f);
        Assert.Equal(new Vector3(10f, 2f, 0f), box.Position);
        stage.Run(10);

        // The second run starts from the hand-set place: 10 + 0.2 = 10.2. Being moved must not
        // cost the body its velocity.
        Assert.Equal(new Vector3(10.2f, 2f, 0f), box.Transform.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(1f, 0f, 0f), box.Velocity, new Vector3Comparer(1e-5f));
    }

    [Fact]
    public void ChildColliders_MakeOneBody_AndTheirContactsReachBothObjects()
    {
        var stage = new PhysicsStage();
        stage.Wall("floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var root = new GameObject("cart");
        root.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var body = root.AddComponent<RigidBody>();
        var rootLog = root.AddComponent<ContactLog>();
        // The loop assigns this on both passes, so afterwards it holds the second wheel, the one
        // at x = 1.
        GameObject wheel = null!;
        foreach (float x in new[] { -1f, 1f })
        {
            wheel = new GameObject($"wheel{x}");
            // The wheel takes its local pose as it stands, and the next line then places it
            // relative to the cart.
            wheel.Transform.SetParent(root.Transform, keepWorldPose: false);
            wheel.Transform.LocalPosition = new Vector3(x, -0.25f, 0f);
            wheel.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        }

        // Only the second wheel is logged, so it should see its own single contact while the root
        // sees those of both wheels.
        var wheelLog = wheel.AddComponent<ContactLog>();
        stage.World.Add(root);

        // Both values are read before any step, so joining the world alone must build the compound
        // body. Two equal boxes at x = -1 and x = 1 balance at x = 0, at their common height of
        // -0.25.
        Assert.Equal(2, body.ColliderCount);
        Assert.Equal(new Vector3(0f, -0.25f, 0f), body.CenterOfMass, new Vector3Comparer(1e-5f));
        stage.Run(100);

        // The floor's top is at y = 0. A wheel reaches 0.25 + 0.25 = 0.5 below the root, so the
        // cart rests with its root at 0.5.
        Assert.Equal(0.5f, root.Transform.Position.Y, 0.02f);
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // dot product above 0.9999 allows a tilt of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, root.Transform.Rotation)) > 0.9999f, "the cart tipped");
        Assert.Equal(2, rootLog.Count(ContactEvent.CollisionEnter, "floor"));
        Assert.Equal(1, wheelLog.Count(ContactEvent.CollisionEnter, "floor"));
        Assert.Same(wheel.GetComponent<Collider>()!.AttachedBody, body);
    }

    [Fact]
    public void ColliderAddedLater_JoinsTheBody_AndOneMovedOut_BecomesStatic()
    {
        var stage = new PhysicsStage();
        RigidBody body = stage.Crate("body", new Vector3(0f, 5f, 0f), Vector3.One);
        var extra = new GameObject("extra");
        extra.AddComponent<SphereCollider>().Radius = 0.3f;
        // Parenting under a live body is enough to bring the collider in; the count is checked
        // below without a step or a separate add to the world.
        extra.Transform.SetParent(body.Transform, keepWorldPose: false);
        extra.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        Assert.Equal(2, body.ColliderCount);

        // Unparenting has to keep the world pose, because the height is still expected to be 5
        // after the run.
        extra.Transform.SetParent(null);
        stage.Run(20);

        Assert.Equal(1, body.ColliderCount);
        Assert.Null(extra.GetComponent<Collider>()!.AttachedBody);
        Assert.Equal(5f, extra.Transform.Position.Y, 1e-4f);
        // The body must fall while the released sphere hangs still, which shows that the two no
        // longer share a body.
        Assert.True(body.Position.Y < 4.8f);
    }

    [Fact]
    public void HiddenBody_LeavesPhysics_AndRejoinsWhereItsTransformIs()
    {
        var stage = new PhysicsStage();
        RigidBody box = stage.Crate("box", new Vector3(0f, 5f, 0f), Vector3.One);
        stage.Run(10);
        box.GameObject.SetActive(false);
        Assert.False(box.IsInPhysics);
        // The ray starts 5 units to the left at the box's own height and points straight at it, so
        // a collider left behind would be hit.
        Assert.False(stage.Physics.Raycast(new Vector3(-5f, box.Transform.Position.Y, 0f), Vector3.UnitX));
        // Moved while out of physics: the transform alone holds this position until the object is
        // shown again.
        box.Transform.Position = new Vector3(2f, 8f, 0f);
        stage.Run(10);

        box.GameObject.SetActive(true);
        // Read before any step, so rejoining itself must take the pose from the transform. The
        // speed gained in the first ten steps must be gone as well.
        Assert.Equal(new Vector3(2f, 8f, 0f), box.Position);
        Assert.Equal(Vector3.Zero, box.Velocity);
        stage.Run(10);
        // Ten steps are only 0.2 s, so a fall that starts from rest has begun but is still short
        // of half a unit.
        Assert.True(box.Position.Y < 8f && box.Position.Y > 7.5f);
    }

    [Fact]
    public void SpawnedCopies_CarryTheTemplatesSettings_AndLiveApart()
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        // The template itself is never added to the world; only its copies are, which is why its
        // own body must report that it is not in physics.
        var template = new GameObject("bullet") { Layer = 6 };
        var sphere = template.AddComponent<SphereCollider>();
        sphere.Radius = 0.05f;
        sphere.Material = PhysicsStage.Bouncy(1f);
        var rb = template.AddComponent<RigidBody>();
        rb.Mass = 0.1f;
        rb.Drag = 0.5f;
        rb.UseGravity = false;
        rb.Constraints = RigidBodyConstraints.FreezePositionY;
        rb.Interpolation = RigidBodyInterpolation.Interpolate;
        rb.CollisionDetection = CollisionDetectionMode.Continuous;
        rb.Velocity = new Vector3(0f, 0f, 10f);

        GameObject a = stage.Host.Spawn(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        GameObject b = stage.Host.Spawn(template, new Vector3(-1f, 0f, 0f), Quaternion.Identity);
        // Overrides the copied velocity on this instance alone. The upward 5 u/s goes against the
        // copied FreezePositionY, so both height and vertical speed must stay exactly 0.
        b.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 5f, -10f);
        stage.Run(5);

        RigidBody ra = a.GetComponent<RigidBody>()!, rbb = b.GetComponent<RigidBody>()!;
        Assert.True(ra.IsInPhysics && rbb.IsInPhysics && !rb.IsInPhysics);
        Assert.Equal((0.1f, 0.5f, false, RigidBodyConstraints.FreezePositionY), (ra.Mass, ra.Drag, ra.UseGravity, ra.Constraints));
        Assert.Equal(RigidBodyInterpolation.Interpolate, rbb.Interpolation);
        // The material is shared by reference between template and copy, so changing it on one
        // would show on the other.
        Assert.Same(sphere.Material, a.GetComponent<Collider>()!.Material);
        // Drag of 0.5 over five steps (0.1 s) takes roughly 5 % of the 10 u/s, which leaves both
        // well beyond 9 in opposite directions.
        Assert.True(ra.Velocity.Z > 9f && rbb.Velocity.Z < -9f);
        Assert.Equal(0f, rbb.Velocity.Y);
        Assert.Equal(0f, rbb.Position.Y);
    }

    [Fact]
    public void InterpolatedDrawPose_LiesBetweenTheLastTwoSteps()
    {
        // Frames of 1/60 s do not line up with steps of 0.02 s. Four frames make about 0.067 s,
        // which falls between two steps, so there is something to interpolate.
        var headless = new HeadlessHost(frameTime: 1f / 60f);
        headless.Open("physics", static _ => { });
        headless.Host.Physics.Gravity = Vector3.Zero;
        var go = new GameObject("mover");
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<RigidBody>();
        rb.Velocity = new Vector3(10f, 0f, 0f);
        rb.Interpolation = RigidBodyInterpolation.Interpolate;
        headless.World.Add(go);
        headless.Run(4);

        float alpha = headless.Host.Clock.StepAlpha;
        rb.GetDrawPose(alpha, out Vector3 drawn, out _);
        // The transform holds the pose of the last finished step, not the drawn one.
        float last = go.Transform.Position.X;

        Assert.InRange(alpha, 0.01f, 0.99f);
        // A step covers 10 * 0.02 = 0.2 units, and the drawn pose trails the last step by the part
        // not yet reached. With an alpha of 1/3 that is 0.2 * 2/3 = 0.133 behind.
        Assert.Equal(last - 0.2f * (1f - alpha), drawn.X, 1e-4f);
        // Without interpolation alpha is ignored and the last step's position comes back exactly.
        rb.Interpolation = RigidBodyInterpolation.None;
        rb.GetDrawPose(alpha, out drawn, out _);
        Assert.Equal(last, drawn.X);
    }

    [Fact]
    public void ScriptsSeeBodiesMovedInTheirStep_BeforeTheWorldStep()
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        RigidBody box = stage.Crate("box", Vector3.Zero, Vector3.One);
        var pusher = box.GameObject.AddComponent<StepPusher>();

        stage.Run(10);

        Assert.Equal(10, pusher.Steps);
        Assert.Equal(2f, box.Velocity.X, 1e-4f);
        // After push n the speed is 0.2 * n, and the world step then moves the box by that times
        // 0.02: 0.02 * 0.2 * 55 = 0.22. Were the script called after the world step, the sum would
        // be 45 and the result 0.18, far outside the tolerance.
        Assert.Equal(0.02f * (1 + 2 + 3 + 4 + 5 + 6 + 7 + 8 + 9 + 10) * 0.2f, box.Position.X, 1e-3f);
    }

    /// <summary>Adds 0.2 u/s to its body every physics step.</summary>
    private sealed class StepPusher : Script
    {
        /// <summary>
        /// Lets the test confirm one call per physics step.
        /// </summary>
        public int Steps;

        protected internal override void OnPhysicsStep()
        {
            Steps++;
            // VelocityChange leaves mass out, so the expected speed does not depend on what the
            // crate weighs.
            GetComponent<RigidBody>()!.AddForce(new Vector3(0.2f, 0f, 0f), ForceMode.VelocityChange);
        }
    }
}
