/*
 * Builds the busy scene from game objects and components, and steps its physics for comparison
 * with the raw Jitter2 scene. The constructor opens a headless host with Build, which adds walls,
 * ragdolls, boxes and bullets and keeps the bullets' bodies in a list. Step then advances the
 * physics, dispatches contacts and relaunches spent bullets, using each bullet's list index to
 * find its start point and shot number. Hits and Relaunches count from construction on, so they
 * include any warm-up steps.
 */
using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;

namespace Ricochet.Bench;

/// <summary>The busy scene built from engine components in a headless host: swept collision for the bullets only, as on the raw side.</summary>
internal sealed class EngineScene
{
    /// <summary>
    /// The index is the bullet number in BusyScene: Step passes it to BulletAt and BulletVelocity
    /// and uses it in _shots, so bullets must be added in order and never removed.
    /// </summary>
    private readonly List<RigidBody> _bullets = [];
    /// <summary>
    /// Last launch number of each bullet. Zero is the launch made in Build, so the first relaunch
    /// uses 1.
    /// </summary>
    private readonly int[] _shots = new int[BusyScene.Bullets];

    public EngineScene()
    {
        Headless = new HeadlessHost(frameTime: BusyScene.Step);
        Headless.Open("busy", Build);
    }

    public HeadlessHost Headless { get; }

    public PhysicsWorld Physics => Headless.Host.Physics;

    public int Relaunches { get; private set; }

    /// <summary>The engine's physics step with its contact dispatch, then the bullets' gun.</summary>
    public void Step()
    {
        // Calls the physics world directly instead of stepping the headless host, so the rest of a
        // frame is not part of the measured cost.
        Physics.Step(BusyScene.Step);
        Physics.DispatchContacts();
        for (int i = 0; i < _bullets.Count; i++)
        {
            RigidBody b = _bullets[i];
            // Checked after the step and dispatch, so it sees where this step left the bullet. The
            // shot number goes up before use: bullet 3's first relaunch has shot 1 and angle 0.7 +
            // 2.39996 * (3 * 7 + 1), about 53.5 radians.
            if (BusyScene.NeedsRelaunch(b.Position, b.Velocity))
            {
                b.Position = BusyScene.BulletAt(i);
                b.Velocity = BusyScene.BulletVelocity(i, ++_shots[i]);
                Relaunches++;
            }
        }
    }

    /// <summary>
    /// Relies on Build giving each bullet a HitCounter; a bullet without one would fail here on
    /// null.
    /// </summary>
    public int Hits()
    {
        int hits = 0;
        foreach (RigidBody b in _bullets)
        {
            hits += b.GetComponent<HitCounter>()!.Hits;
        }

        return hits;
    }

    private void Build(World world)
    {
        foreach ((Vector3 centre, Vector3 size) in BusyScene.Walls())
        {
            var wall = new GameObject("wall");
            wall.Transform.LocalPosition = centre;
            wall.AddComponent<BoxCollider>().Size = size;
            world.Add(wall);
        }

        for (int r = 0; r < BusyScene.Ragdolls; r++)
        {
            // Only the pelvis is passed in; the other bones hang below it in the transform tree.
            world.Add(BuildRagdoll(BusyScene.RagdollAt(r)));
        }

        for (int i = 0; i < BusyScene.Boxes; i++)
        {
            var box = new GameObject("box");
            box.Transform.LocalPosition = BusyScene.BoxAt(i);
            box.AddComponent<BoxCollider>().Size = new Vector3(BusyScene.BoxSize);
            box.AddComponent<RigidBody>().CollisionDetection = CollisionDetectionMode.Discrete;
            world.Add(box);
        }

        // Jitter's own rule, the larger value of the two, as the raw scene gets it.
        var bouncy = new PhysicsMaterial("bullet")
        {
            Bounciness = 1f,
            Friction = 0f,
            BounceCombine = PhysicsMaterialCombine.Maximum,
            FrictionCombine = PhysicsMaterialCombine.Maximum,
        };
        for (int i = 0; i < BusyScene.Bullets; i++)
        {
            var bullet = new GameObject("bullet");
            bullet.Transform.LocalPosition = BusyScene.BulletAt(i);
            var sphere = bullet.AddComponent<SphereCollider>();
            sphere.Radius = BusyScene.BulletRadius;
            sphere.Material = bouncy;
            var rb = bullet.AddComponent<RigidBody>();
            rb.Mass = 0.05f;
            // Launch velocities have no vertical part, so without gravity a bullet keeps its
            // height of 0.25 until it hits something.
            rb.UseGravity = false;
            // At 36 u/s and 0.02 s a bullet moves 0.72 a step, more than the 0.5 thickness of a
            // wall, so checking only end positions could miss the wall.
            rb.CollisionDetection = CollisionDetectionMode.Continuous;
            rb.Velocity = BusyScene.BulletVelocity(i, 0);
            bullet.AddComponent<HitCounter>();
            world.Add(bullet);
            _bullets.Add(rb);
        }
    }

    /// <summary>
    /// Builds the bones in skeleton order and returns the pelvis. Parents must come before their
    /// children in the skeleton, because the parent's object and body are looked up in bones while
    /// the child is being made.
    /// </summary>
    private static GameObject BuildRagdoll(Vector3 at)
    {
        var bones = new GameObject[BusyScene.Skeleton.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            BusyScene.Bone bone = BusyScene.Skeleton[i];
            var go = new GameObject($"bone{i}");
            if (bone.Parent < 0)
            {
                go.Transform.LocalPosition = at;
            }
            else
            {
                // The offset is measured from the parent bone's origin, so it is set as a local
                // position after parenting. For a pelvis at height 1.2, bone 1 lands at 1.35 and
                // bone 2 at 1.8.
                go.Transform.SetParent(bones[bone.Parent].Transform, keepWorldPose: false);
                go.Transform.LocalPosition = bone.Offset;
            }

            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Direction = bone.Direction;
            capsule.Center = bone.Centre;
            capsule.Radius = bone.Radius;
            capsule.Height = bone.Height;
            var body = go.AddComponent<RigidBody>();
            body.Mass = bone.Mass;
            body.CollisionDetection = CollisionDetectionMode.Discrete;
            // The pelvis has no parent and gets no joint, so 11 bones make 10 joints.
            if (bone.Parent >= 0)
            {
                var joint = go.AddComponent<CharacterJoint>();
                joint.ConnectedBody = bones[bone.Parent].GetComponent<RigidBody>();
                // The twist axis runs along the capsule. The skeleton uses only directions 0 and
                // 1; a bone along z would need other axes, since z is already the swing axis.
                joint.Axis = bone.Direction == 0 ? Vector3.UnitX : Vector3.UnitY;
                joint.SwingAxis = Vector3.UnitZ;
                joint.LowTwistLimit = -bone.Twist;
                joint.HighTwistLimit = bone.Twist;
                joint.Swing1Limit = bone.Swing;
                // The second swing is half the first: a bone with swing 60 and twist 40 gets swing
                // limits 60 and 30, and twists from -40 to 40.
                joint.Swing2Limit = bone.Swing * 0.5f;
            }

            bones[i] = go;
        }

        return bones[0];
    }

    /// <summary>What a bullet script does with its contacts, at its cheapest: count them.</summary>
    private sealed class HitCounter : Script
    {
        public int Hits;

        protected internal override void OnCollisionEnter(in Contact contact) => Hits++;
    }
}
