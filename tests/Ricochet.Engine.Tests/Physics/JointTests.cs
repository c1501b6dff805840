/*
 * Exercises joints between rigid bodies, both holding under load and letting go on cue. The tests
 * build their bodies on a fresh PhysicsStage, run a fixed number of 0.02 s steps and compare
 * positions with worked-out bounds. The two ragdoll tests depend on an order: build, add the root
 * to the world, call RememberRestPose, and only then step, because WorstJointGap measures against
 * that remembered pose. Where a FixedJoint gets no ConnectedBody, the tests rely on it pinning its
 * body to the world.
 */
using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Physics;

public sealed class JointTests
{
    [Fact]
    public void HangingRagdoll_StaysTogether()
    {
        var stage = new PhysicsStage();
        Ragdoll doll = Ragdoll.Build(new Vector3(0f, 3f, 0f));
        // Bones[1] is the chest, since Build makes the pelvis first and the chest second. With the
        // chest pinned, the other bones hang from it through their character joints.
        doll.Bones[1].GameObject.AddComponent<FixedJoint>();
        stage.World.Add(doll.Root);
        doll.RememberRestPose();
        Vector3 chestAt = doll.Bones[1].Position;

        float worst = 0f;
        for (int i = 0; i < 400; i++)
        {
            stage.Run(1);
            // The largest gap over the whole run is kept, so a joint that springs open for one
            // step and closes again still fails the test.
            worst = MathF.Max(worst, doll.WorstJointGap());
        }

        Assert.True(worst < 0.04f, $"a joint opened by {worst}");
        Assert.True(Vector3.Distance(chestAt, doll.Bones[1].Position) < 0.01f, "the pinned chest moved");
        // The lower legs start lowest, at y 3 - 0.1 - 0.46 = 2.44, so 1.5 leaves room to swing but
        // not to fall away.
        Assert.All(doll.Bones, b => Assert.True(float.IsFinite(b.Position.X) && b.Position.Y > 1.5f, $"{b.Name} fell to {b.Position}"));
    }

    [Fact]
    public void DroppedRagdoll_LandsInOnePiece_AndComesToRest()
    {
        var stage = new PhysicsStage();
        // The top face lies at y -0.5 + 0.5 = 0, the level the sinking check below compares with.
        stage.Wall("floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        Ragdoll doll = Ragdoll.Build(new Vector3(0f, 1.5f, 0f));
        stage.World.Add(doll.Root);
        doll.RememberRestPose();

        float worst = 0f;
        for (int i = 0; i < 400; i++)
        {
            stage.Run(1);
            worst = MathF.Max(worst, doll.WorstJointGap());
        }

        Assert.True(worst < 0.1f, $"a joint opened by {worst}");
        Assert.True(doll.FastestBone() < 0.05f, $"still moving at {doll.FastestBone()}");
        Assert.All(doll.Bones, b => Assert.True(b.Position.Y > 0f, $"{b.Name} sank to {b.Position}"));
    }

    [Fact]
    public void HidingARopePiece_DropsWhatHungBelowIt()
    {
        var stage = new PhysicsStage();
        GameObject anchor = Link("anchor", new Vector3(0f, 5f, 0f), null);
        anchor.GetComponent<RigidBody>()!.IsKinematic = true;
        GameObject upper = Link("upper", new Vector3(0f, 4.5f, 0f), anchor);
        GameObject lower = Link("lower", new Vector3(0f, 4f, 0f), upper);
        GameObject weight = Link("weight", new Vector3(0f, 3.5f, 0f), lower);
        // The pieces are separate roots rather than parent and child, so only the joints can carry
        // a pull from one to the next.
        foreach (GameObject piece in new[] { anchor, upper, lower, weight })
        {
            stage.World.Add(piece);
        }

        stage.Run(50);
        Assert.Equal(3.5f, weight.Transform.Position.Y, 0.02f);

        upper.SetActive(false);
        // Thirty steps are 0.6 s, in which a free fall covers about 1.8 units: the weight goes
        // from 3.5 to about 1.7, clear of the 2.5 bound.
        stage.Run(30);

        Assert.True(weight.Transform.Position.Y < 2.5f, "the weight still hangs");
        // The joint between these two must survive the fall, so their spacing stays at the 0.5
        // they were built with.
        Assert.Equal(0.5f, lower.Transform.Position.Y - weight.Transform.Position.Y, 0.02f);
        Assert.Equal(5f, anchor.Transform.Position.Y, 1e-4f);
        Assert.False(lower.GetComponent<FixedJoint>()!.IsHolding && upper.GetComponent<FixedJoint>()!.IsHolding);

        static GameObject Link(string name, Vector3 at, GameObject? above)
        {
            var go = new GameObject(name);
            go.Transform.LocalPosition = at;
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.05f;
            capsule.Height = 0.4f;
            go.AddComponent<RigidBody>().Mass = 0.2f;
            // The topmost piece has nothing to hang from and gets no joint; being kinematic is
            // what keeps it up.
            if (above is not null)
            {
                go.AddComponent<FixedJoint>().ConnectedBody = above.GetComponent<RigidBody>();
            }

            return go;
        }
    }

    [Fact]
    public void BrokenJoint_LetsGo_AndSoDoesDestroyingTheBodyItHoldsOn()
    {
        var stage = new PhysicsStage();
        RigidBody pinned = stage.Crate("pinned", new Vector3(0f, 5f, 0f), Vector3.One);
        var pin = pinned.GameObject.AddComponent<FixedJoint>();
        RigidBody holder = stage.Crate("holder", new Vector3(3f, 5f, 0f), Vector3.One);
        holder.GameObject.AddComponent<FixedJoint>();
        // The holder's underside is at 4.5 and this crate's top at 4.4, so the joint and not a
        // contact keeps it in place.
        RigidBody hanging = stage.Crate("hanging", new Vector3(3f, 3.9f, 0f), Vector3.One);
        hanging.GameObject.AddComponent<FixedJoint>().ConnectedBody = holder;
        stage.Run(20);
        Assert.Equal(5f, pinned.Position.Y, 0.01f);
        Assert.Equal(3.9f, hanging.Position.Y, 0.01f);
        Assert.True(pin.IsHolding);

        pin.Break();
        stage.World.Destroy(holder.GameObject);
        stage.Run(30);

        Assert.True(pinned.Position.Y < 4.5f, "the broken joint still holds");
        Assert.True(hanging.Position.Y < 3.4f, "the joint to a destroyed body still holds");
        Assert.True(pin.IsBroken);
        Assert.False(pin.IsHolding);
    }

    [Fact]
    public void CharacterJoint_LimitsTheSwing()
    {
        var stage = new PhysicsStage();
        var post = new GameObject("post");
        post.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        post.AddComponent<RigidBody>().IsKinematic = true;
        var arm = new GameObject("arm");
        // The arm's origin sits on the post and its capsule reaches from x 0 to 1, so gravity
        // pulls on a lever that turns about the origin. The post has no collider that could hold
        // the arm up.
        arm.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        var capsule = arm.AddComponent<CapsuleCollider>();
        capsule.Direction = 0;
        capsule.Center = new Vector3(0.5f, 0f, 0f);
        capsule.Height = 1f;
        capsule.Radius = 0.1f;
        arm.AddComponent<RigidBody>();
        var joint = arm.AddComponent<CharacterJoint>();
        joint.ConnectedBody = post.GetComponent<RigidBody>();
        // The twist axis runs along the arm, which leaves the downward droop to the swing limits.
        joint.Axis = Vector3.UnitX;
        joint.SwingAxis = Vector3.UnitZ;
        joint.Swing1Limit = 30f;
        joint.Swing2Limit = 30f;
        stage.World.Add(post);
        stage.World.Add(arm);

        stage.Run(150);

        // Hanging would be 90 degrees down; the limit holds the arm about 30 degrees below level.
        Vector3 along = arm.Transform.TransformDirection(Vector3.UnitX);
        // The arm's unit direction has Y = -sin(droop), so a Y of -0.5 gives 30 degrees.
        float droop = MathF.Asin(-along.Y) * 180f / MathF.PI;
        Assert.InRange(droop, 25f, 36f);
        Assert.Equal(5f, arm.Transform.Position.Y, 0.02f);
    }
}
