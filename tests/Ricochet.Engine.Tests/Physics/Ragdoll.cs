/*
 * Builds a jointed figure for the joint tests and measures how well it holds together. Build
 * creates the bones through the private Bone helper, parent before child, since a bone's joint
 * needs the parent's body. After the root is in the world and before any step, the caller must run
 * RememberRestPose, which stores where each joint sits in its parent's frame. WorstJointGap then
 * compares those stored points with the current poses.
 */
using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Physics;

/// <summary>An 11-bone capsule ragdoll built the way a character template carries one: nested bone objects, each with a body, a capsule and a character joint to its parent.</summary>
internal sealed class Ragdoll
{
    /// <summary>
    /// Filled only by RememberRestPose. While it is empty WorstJointGap returns 0, which would look
    /// like a perfect result.
    /// </summary>
    private readonly List<(CharacterJoint Joint, Vector3 AnchorInParent)> _joints = [];

    private Ragdoll(GameObject root) => Root = root;

    public GameObject Root { get; }

    /// <summary>
    /// Bones appear in the order they were built: index 0 is the pelvis, index 1 the chest. Tests
    /// pick bones by these indices.
    /// </summary>
    public List<RigidBody> Bones { get; } = [];

    public static Ragdoll Build(Vector3 at, string name = "ragdoll")
    {
        var pelvis = new GameObject(name);
        pelvis.Transform.LocalPosition = at;
        var doll = new Ragdoll(pelvis);
        // The root has no parent, so Bone makes no joint for it, and its position, swing and twist
        // arguments go unused.
        doll.Bone(pelvis, null, Vector3.Zero, 1, new Vector3(0f, 0.05f, 0f), 0.15f, 0.45f, 3f, 0f, 0f);
        GameObject chest = doll.Bone(null, pelvis, new Vector3(0f, 0.15f, 0f), 1, new Vector3(0f, 0.2f, 0f), 0.15f, 0.45f, 3f, 25f, 20f);
        doll.Bone(null, chest, new Vector3(0f, 0.45f, 0f), 1, new Vector3(0f, 0.13f, 0f), 0.12f, 0.3f, 1f, 30f, 30f);
        // Runs once per side, mirroring the X offsets. Four bones a side plus pelvis, chest and
        // the one above the chest make 11.
        foreach (float side in new[] { -1f, 1f })
        {
            // Arms stretch out sideways, so their capsules lie along X (direction 0), while legs
            // and trunk lie along Y (direction 1).
            GameObject upperArm = doll.Bone(null, chest, new Vector3(0.2f * side, 0.38f, 0f), 0, new Vector3(0.14f * side, 0f, 0f), 0.06f, 0.32f, 1f, 60f, 40f);
            doll.Bone(null, upperArm, new Vector3(0.29f * side, 0f, 0f), 0, new Vector3(0.13f * side, 0f, 0f), 0.05f, 0.3f, 0.7f, 70f, 10f);
            GameObject upperLeg = doll.Bone(null, pelvis, new Vector3(0.1f * side, -0.1f, 0f), 1, new Vector3(0f, -0.22f, 0f), 0.08f, 0.44f, 1.5f, 45f, 20f);
            doll.Bone(null, upperLeg, new Vector3(0f, -0.46f, 0f), 1, new Vector3(0f, -0.22f, 0f), 0.07f, 0.44f, 1f, 70f, 5f);
        }

        return doll;
    }

    /// <summary>Largest distance between where a joint sits on its bone and where it sat on the parent bone at rest.</summary>
    public float WorstJointGap()
    {
        float worst = 0f;
        foreach ((CharacterJoint joint, Vector3 anchorInParent) in _joints)
        {
            // The same joint point is carried to world space by the bone and by its parent. At
            // rest the two agree, so any distance between them is how far the joint has opened.
            Vector3 onBone = joint.Transform.TransformPoint(joint.Anchor);
            Vector3 onParent = joint.ConnectedBody!.Transform.TransformPoint(anchorInParent);
            worst = MathF.Max(worst, Vector3.Distance(onBone, onParent));
        }

        return worst;
    }

    /// <summary>
    /// Looks at linear speed only; a bone spinning in place counts as still.
    /// </summary>
    public float FastestBone() => Bones.Max(b => b.Velocity.Length());

    /// <summary>Call once the ragdoll is in the world: remembers each joint's anchor in its parent bone's frame.</summary>
    public void RememberRestPose()
    {
        // Clearing first lets a later call replace the rest pose instead of adding the joints a
        // second time.
        _joints.Clear();
        foreach (RigidBody bone in Bones)
        {
            // Skips the pelvis, which has no character joint. Asking for this type also passes
            // over a FixedJoint that a test has added to a bone.
            if (bone.GameObject.GetComponent<CharacterJoint>() is { } joint)
            {
                Vector3 world = joint.Transform.TransformPoint(joint.Anchor);
                _joints.Add((joint, joint.ConnectedBody!.Transform.InverseTransformPoint(world)));
            }
        }
    }

    private GameObject Bone(GameObject? existing, GameObject? parent, Vector3 localPosition, int direction, Vector3 centre,
        float radius, float height, float mass, float swing, float twist)
    {
        // The number is taken before the bone joins the list, so it equals its index: the chest is
        // bone1. The root keeps the name given to Build.
        GameObject go = existing ?? new GameObject($"bone{Bones.Count}");
        if (parent is not null)
        {
            // The parent is set without keeping the world pose, and the local position follows, so
            // the offset is measured from the parent's origin.
            go.Transform.SetParent(parent.Transform, keepWorldPose: false);
            go.Transform.LocalPosition = localPosition;
        }

        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Direction = direction;
        capsule.Center = centre;
        capsule.Radius = radius;
        capsule.Height = height;
        var body = go.AddComponent<RigidBody>();
        body.Mass = mass;
        Bones.Add(body);
        if (parent is not null)
        {
            var joint = go.AddComponent<CharacterJoint>();
            joint.ConnectedBody = parent.GetComponent<RigidBody>();
            // The twist axis follows the length of the capsule, so twisting means rolling the limb
            // about itself.
            joint.Axis = direction == 0 ? Vector3.UnitX : Vector3.UnitY;
            joint.SwingAxis = Vector3.UnitZ;
            joint.LowTwistLimit = -twist;
            joint.HighTwistLimit = twist;
            joint.Swing1Limit = swing;
            // The second swing direction gets half the range: an upper arm with a swing of 60 may
            // go 60 one way and 30 the other.
            joint.Swing2Limit = swing * 0.5f;
        }

        return go;
    }
}
