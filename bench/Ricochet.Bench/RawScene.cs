using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ricochet.Bench;

/// <summary>
/// The same bodies and constraints stepped by Jitter2 alone: same shapes, masses, damping, solver settings, joint
/// limits and a filter keeping jointed bones apart, with no transforms, contact events or filters of ours.
/// </summary>
internal sealed class RawScene
{
    private readonly List<JBody> _bullets = [];
    private readonly int[] _shots = new int[BusyScene.Bullets];
    private readonly Vector3[] _before = new Vector3[BusyScene.Bullets];

    public RawScene()
    {
        World = new World
        {
            SolveMode = SolveMode.Deterministic,
            SolverIterations = (8, 4),
            SubstepCount = 1,
            CcdIterations = 8,
            AllowDeactivation = true,
            BroadPhaseFilter = new JointedBones(),
        };
        Build();
    }

    public World World { get; }

    public int Relaunches { get; private set; }

    public void Step()
    {
        for (int i = 0; i < _bullets.Count; i++)
        {
            _before[i] = _bullets[i].Velocity;
        }

        World.Step(BusyScene.Step, false);
        for (int i = 0; i < _bullets.Count; i++)
        {
            JBody b = _bullets[i];
            Ricochet(b, _before[i]);
            if (BusyScene.NeedsRelaunch(b.Position, b.Velocity))
            {
                b.Position = BusyScene.BulletAt(i);
                b.Velocity = BusyScene.BulletVelocity(i, ++_shots[i]);
                Relaunches++;
            }
        }
    }

    /// <summary>
    /// What a game on raw Jitter2 must add for ricochets: a swept contact stops a fast bullet at the surface and drops
    /// its bounce, so a bullet whose approach along a contact's normal was stopped this step is sent back mirrored.
    /// </summary>
    private static void Ricochet(JBody bullet, Vector3 before)
    {
        Vector3 after = bullet.Velocity;
        // The bullet's contacts sit in a set whose order follows the broad phase's pair hashing, which is seeded per
        // process; the pair with the lowest key is taken so that every run picks the same one.
        Arbiter? chosen = null;
        Vector3 chosenNormal = Vector3.Zero;
        foreach (Arbiter arbiter in bullet.Contacts)
        {
            // Jitter's normal points from body 1 to body 2; turn it to point at the bullet.
            Vector3 n = arbiter.Handle.Data.Contact0.Normal;
            if (arbiter.Body1 == bullet)
            {
                n = -n;
            }

            float approach = Vector3.Dot(before, n);
            if (approach < -1f && Vector3.Dot(after, n) < -0.5f * approach && (chosen is null || Less(arbiter.Handle.Data.Key, chosen.Handle.Data.Key)))
            {
                chosen = arbiter;
                chosenNormal = n;
            }
        }

        if (chosen is not null)
        {
            bullet.Velocity = Vector3.Reflect(before, chosenNormal);
        }
    }

    private static bool Less(ArbiterKey a, ArbiterKey b) => a.Key1 != b.Key1 ? a.Key1 < b.Key1 : a.Key2 < b.Key2;

    private static (float Linear, float Angular) Damping(float drag, float angularDrag) =>
        (drag <= 0f ? 0f : 1f - 1f / (1f + drag * BusyScene.Step), 1f - 1f / (1f + angularDrag * BusyScene.Step));

    private void Build()
    {
        foreach ((Vector3 centre, Vector3 size) in BusyScene.Walls())
        {
            JBody wall = World.CreateRigidBody();
            wall.MotionType = MotionType.Static;
            wall.Position = centre;
            wall.AddShape(new BoxShape(size.X, size.Y, size.Z), MassInertiaUpdateMode.Preserve);
            wall.Friction = 0.6f;
        }

        for (int r = 0; r < BusyScene.Ragdolls; r++)
        {
            BuildRagdoll(BusyScene.RagdollAt(r));
        }

        for (int i = 0; i < BusyScene.Boxes; i++)
        {
            JBody box = World.CreateRigidBody();
            box.Position = BusyScene.BoxAt(i);
            box.AddShape(new BoxShape(BusyScene.BoxSize), MassInertiaUpdateMode.Preserve);
            box.SetMassInertia(1f);
            box.Damping = Damping(0f, 0.05f);
            box.Friction = 0.6f;
        }

        for (int i = 0; i < BusyScene.Bullets; i++)
        {
            JBody bullet = World.CreateRigidBody();
            bullet.Position = BusyScene.BulletAt(i);
            bullet.AddShape(new SphereShape(BusyScene.BulletRadius), MassInertiaUpdateMode.Preserve);
            bullet.SetMassInertia(0.05f);
            bullet.Damping = Damping(0f, 0.05f);
            bullet.AffectedByGravity = false;
            bullet.EnableCcd = true;
            bullet.Restitution = 1f;
            bullet.Friction = 0f;
            bullet.Velocity = BusyScene.BulletVelocity(i, 0);
            _bullets.Add(bullet);
        }
    }

    private void BuildRagdoll(Vector3 at)
    {
        BusyScene.Bone[] skeleton = BusyScene.Skeleton;
        var origins = new Vector3[skeleton.Length];
        var bodies = new JBody[skeleton.Length];
        for (int i = 0; i < skeleton.Length; i++)
        {
            BusyScene.Bone bone = skeleton[i];
            origins[i] = bone.Parent < 0 ? at : origins[bone.Parent] + bone.Offset;
            JBody body = World.CreateRigidBody();
            body.Position = origins[i] + bone.Centre;
            var capsule = new CapsuleShape(bone.Radius, MathF.Max(0f, bone.Height - 2f * bone.Radius));
            RigidBodyShape shape = bone.Direction == 0
                ? new TransformedShape(capsule, JVector.Zero, JMatrix.CreateRotationZ(-MathF.PI / 2f))
                : capsule;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(bone.Mass);
            body.Damping = Damping(0f, 0.05f);
            body.Friction = 0.6f;
            bodies[i] = body;
            if (bone.Parent < 0)
            {
                continue;
            }

            JBody parent = bodies[bone.Parent];
            body.Tag = parent;
            Vector3 axis = bone.Direction == 0 ? Vector3.UnitX : Vector3.UnitY;
            Vector3 reference = Vector3.Normalize(Vector3.Cross(Vector3.UnitZ, axis));
            World.CreateConstraint<BallSocket>(parent, body).Initialize(origins[i]);
            var twist = World.CreateConstraint<TwistAngle>(parent, body);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(-bone.Twist, bone.Twist));
            twist.Bias = 0.1f;
            var cone = World.CreateConstraint<EllipticalConeLimit>(parent, body);
            cone.Initialize(axis, reference, AngularLimit.FromDegree(0f, Math.Clamp(bone.Swing, 1f, 177f)),
                AngularLimit.FromDegree(0f, Math.Clamp(bone.Swing * 0.5f, 1f, 177f)));
            cone.Bias = 0.1f;
        }
    }

    /// <summary>A bone and its parent (kept in the bone's tag) do not collide.</summary>
    private sealed class JointedBones : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
            {
                return true;
            }

            return a.RigidBody.Tag != b.RigidBody && b.RigidBody.Tag != a.RigidBody;
        }
    }
}
