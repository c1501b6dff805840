/*
 * Runs the busy scene directly on Jitter2, taking layout, sizes and launch rules from BusyScene.
 * The constructor creates the world and fills it through Build; after that the caller repeats
 * Step. Each Step records velocities, advances the world, repairs the bounces of swept contacts
 * and only then relaunches bullets. The repair compares the recorded velocities with the solver's
 * results and finds bodies through a handle map made at the end of Build.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ricochet.Bench;

/// <summary>
/// The same bodies and constraints stepped by Jitter2 alone: same shapes, masses, damping, solver settings, joint
/// limits, swept collision for the bullets only, Jitter's own material rule (the larger value of the two bodies,
/// which the engine scene's materials ask for too), the same restored bounces and a filter keeping jointed bones
/// apart, with no transforms, contact events or filters of ours.
/// </summary>
internal sealed class RawScene
{
    /// <summary>
    /// Index i here is also bullet i in BusyScene and in _shots, so the order of adding matters.
    /// </summary>
    private readonly List<JBody> _bullets = [];
    private readonly int[] _shots = new int[BusyScene.Bullets];
    /// <summary>
    /// Velocities from just before the step; the solver overwrites them, and the repair needs the
    /// speed of approach.
    /// </summary>
    private readonly Dictionary<JBody, Vector3> _before = [];
    /// <summary>
    /// Contacts name their bodies by handle; this leads back to the body objects. It is filled
    /// once, so a body created after Build would be skipped by the repair.
    /// </summary>
    private readonly Dictionary<JHandle<RigidBodyData>, JBody> _bodyOf = [];
    /// <summary>
    /// Reused between steps to avoid allocating: the two halves of the contact key, then the
    /// contact's index.
    /// </summary>
    private readonly List<(ulong, ulong, int)> _swept = [];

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
        foreach (JBody b in World.RigidBodies)
        {
            _before[b] = b.Velocity;
        }

        // The false argument keeps the step on the calling thread.
        World.Step(BusyScene.Step, false);
        // Must run before the relaunches, or the repair would mistake a fresh launch velocity for
        // the solver's result.
        RestoreSweptBounces();
        for (int i = 0; i < _bullets.Count; i++)
        {
            JBody b = _bullets[i];
            if (BusyScene.NeedsRelaunch(b.Position, b.Velocity))
            {
                b.Position = BusyScene.BulletAt(i);
                b.Velocity = BusyScene.BulletVelocity(i, ++_shots[i]);
                Relaunches++;
            }
        }
    }

    /// <summary>
    /// What a game on raw Jitter2 must add for ricochets, done as the engine does it: a swept contact stops a fast
    /// bullet at the surface and drops its bounce, so each swept pair the solver pushed, taken in key order, gets back
    /// the normal speed its restitution asks for, shared by inverse mass.
    /// </summary>
    private void RestoreSweptBounces()
    {
        Span<ContactData> contacts = World.RawData.ActiveContacts;
        _swept.Clear();
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            // Merges the upper group of flags into the lower four bits, so a contact point flagged
            // in either group counts.
            uint mask = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
            // Keeps a pair only if it can bounce, something moves, the solver pushed it apart,
            // both bodies are known and at least one is swept. Here only bullets have EnableCcd
            // set.
            if (mask != 0 && cd.Restitution > 0f && (cd.Body1.Data.Velocity != JVector.Zero || cd.Body2.Data.Velocity != JVector.Zero)
                && Impulse(ref cd, mask) > 0f && _bodyOf.TryGetValue(cd.Body1, out JBody? b1) && _bodyOf.TryGetValue(cd.Body2, out JBody? b2)
                && (b1.EnableCcd || b2.EnableCcd))
            {
                _swept.Add((cd.Key.Key1, cd.Key.Key2, i));
            }
        }

        // A body in two pairs carries the first correction into the second, so the order affects
        // the result. Sorting by key makes it independent of the contact buffer's order.
        _swept.Sort();
        foreach ((_, _, int index) in _swept)
        {
            ref ContactData cd = ref contacts[index];
            uint mask = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
            JBody b1 = _bodyOf[cd.Body1];
            JBody b2 = _bodyOf[cd.Body2];
            // One normal stands for the whole pair: that of the first flagged contact point.
            Vector3 n = (mask & ContactData.MaskContact0) != 0 ? cd.Contact0.Normal
                : (mask & ContactData.MaskContact1) != 0 ? cd.Contact1.Normal
                : (mask & ContactData.MaskContact2) != 0 ? cd.Contact2.Normal : cd.Contact3.Normal;
            // Speed of body 2 relative to body 1 along the normal, before the step. Negative means
            // closing; a pair closing at less than 1 is left as the solver had it.
            float approach = Vector3.Dot(_before[b2] - _before[b1], n);
            if (approach > -1f)
            {
                continue;
            }

            Vector3 v1 = b1.Velocity, v2 = b2.Velocity;
            // Uses current velocities, including changes made by earlier pairs in this loop.
            float separating = Vector3.Dot(v2 - v1, n);
            float wanted = -cd.Restitution * approach;
            // A body that is not dynamic gets inverse mass 0, so it takes no share and the other
            // body takes the whole change.
            float w1 = b1.MotionType == MotionType.Dynamic ? 1f / b1.Mass : 0f;
            float w2 = b2.MotionType == MotionType.Dynamic ? 1f / b2.Mass : 0f;
            // Within 2% of the wanted speed counts as already bounced. The second test also
            // prevents a division by zero when neither body can move.
            if (separating >= wanted * 0.98f || w1 + w2 <= 0f)
            {
                continue;
            }

            // Opposite changes in proportion to inverse mass keep total momentum. A 0.05 bullet
            // against a 1.0 box has inverse masses 20 and 1, so a missing speed of 21 adds 20 to
            // the bullet and 1 to the box.
            float change = wanted - separating;
            if (w2 > 0f)
            {
                b2.Velocity = v2 + n * (change * w2 / (w1 + w2));
            }

            if (w1 > 0f)
            {
                b1.Velocity = v1 - n * (change * w1 / (w1 + w2));
            }
        }
    }

    /// <summary>
    /// Sums the normal impulses of the flagged points; unflagged slots count as zero, whatever they
    /// hold.
    /// </summary>
    private static float Impulse(ref ContactData cd, uint mask) =>
        ((mask & ContactData.MaskContact0) != 0 ? cd.Contact0.Impulse : 0f) + ((mask & ContactData.MaskContact1) != 0 ? cd.Contact1.Impulse : 0f)
        + ((mask & ContactData.MaskContact2) != 0 ? cd.Contact2.Impulse : 0f) + ((mask & ContactData.MaskContact3) != 0 ? cd.Contact3.Impulse : 0f);

    /// <summary>
    /// Turns drag per second into the fraction of velocity Jitter2 removes each step. With a 0.02 s
    /// step, a drag of 0.05 gives 1 - 1/1.001, about 0.001; zero linear drag gives exactly 0.
    /// </summary>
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
            // Comes after AddShape, because the inertia is worked out from the attached shapes and
            // scaled to this mass.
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
            // Also marks the bullet for RestoreSweptBounces, which ignores pairs without a swept
            // body.
            bullet.EnableCcd = true;
            bullet.Restitution = 1f;
            // The larger friction of a pair wins, so a bullet still meets the 0.6 of walls, boxes
            // and bones.
            bullet.Friction = 0f;
            bullet.Velocity = BusyScene.BulletVelocity(i, 0);
            _bullets.Add(bullet);
        }

        // Runs last so that walls, bones, boxes and bullets are all in the map.
        foreach (JBody body in World.RigidBodies)
        {
            _bodyOf[body.Handle] = body;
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
            // Offsets add up from the root, so a parent must come before its children in the
            // skeleton. The origin is the joint's position; the body itself sits at the bone's
            // centre.
            origins[i] = bone.Parent < 0 ? at : origins[bone.Parent] + bone.Offset;
            JBody body = World.CreateRigidBody();
            body.Position = origins[i] + bone.Centre;
            // The bone's height includes both round caps, while the capsule takes only the
            // straight part: height 0.4 and radius 0.1 leave 0.2. A bone shorter than its caps
            // becomes a sphere.
            var capsule = new CapsuleShape(bone.Radius, MathF.Max(0f, bone.Height - 2f * bone.Radius));
            // Capsules lie along Y; direction 0 turns them a quarter turn about Z to lie along X.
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
            // The tag is what JointedBones reads to keep this pair from colliding.
            body.Tag = parent;
            Vector3 axis = bone.Direction == 0 ? Vector3.UnitX : Vector3.UnitY;
            // A direction at right angles to the axis. The axis is X or Y, so its cross product
            // with Z cannot be zero.
            Vector3 reference = Vector3.Normalize(Vector3.Cross(Vector3.UnitZ, axis));
            World.CreateConstraint<BallSocket>(parent, body).Initialize(origins[i]);
            var twist = World.CreateConstraint<TwistAngle>(parent, body);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(-bone.Twist, bone.Twist));
            twist.Bias = 0.1f;
            var cone = World.CreateConstraint<EllipticalConeLimit>(parent, body);
            // The swing limit is full in one direction and half in the other, each held within 1
            // to 177 degrees: a swing of 40 gives 40 and 20, a swing of 0 gives 1 and 1.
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

            // Checked both ways because either proxy may be the child. Only direct parent and
            // child are kept apart; two bones sharing a parent still collide.
            return a.RigidBody.Tag != b.RigidBody && b.RigidBody.Tag != a.RigidBody;
        }
    }
}
