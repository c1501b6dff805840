using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ricochet.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ricochet.Engine.Physics;

// One world step: bring hand-made changes into Jitter, step it, then hand the results back to the transforms.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Runs one world step of <paramref name="dt"/> seconds. Order: pending joints; bodies whose transform was moved
    /// by hand are teleported, move targets set, continuous collision chosen; colliders that moved or changed scale
    /// are rebuilt; the Jitter step; bounces of swept contacts; transforms follow the bodies; contacts are gathered
    /// and their events queued (not sent).
    /// </summary>
    internal void Step(float dt)
    {
        if (_world is null || !(dt > 0f))
        {
            return;
        }

        _step = dt;
        if (StageTimes is { } times)
        {
            TimedStep(dt, times);
            return;
        }

        CreatePendingJoints();
        PrepareBodies(dt);
        PrepareColliders();
        _world.Step(dt, false);
        RestoreSweptBounces();
        FollowBodies();
        GatherContacts();
    }

    /// <summary>Stage times of the steps, for benchmarks; null (the default) times nothing.</summary>
    internal StepStageTimes? StageTimes { get; set; }

    private void TimedStep(float dt, StepStageTimes times)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        CreatePendingJoints();
        PrepareBodies(dt);
        PrepareColliders();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        _world!.Step(dt, false);
        long b2 = GC.GetAllocatedBytesForCurrentThread();
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        RestoreSweptBounces();
        FollowBodies();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        GatherContacts();
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        times.BytesBefore += b1 - b0;
        times.BytesJitter += b2 - b1;
        times.BytesAfter += GC.GetAllocatedBytesForCurrentThread() - b2;
        times.Prepare += t1 - t0;
        times.Jitter += t2 - t1;
        times.Follow += t3 - t2;
        times.Contacts += t4 - t3;
        times.Steps++;
    }

    private void PrepareBodies(float dt)
    {
        foreach (BodyLink body in _bodies)
        {
            RigidBody rb = body.RigidBody;
            JBody jb = body.Jitter!;
            if (rb.Transform.PoseVersion != body.SyncedPoseVersion)
            {
                Teleport(body);
            }

            if (body.DampingStep != dt)
            {
                ApplyDamping(body, dt);
            }

            if (body.HasMovePosition || body.HasMoveRotation)
            {
                ApplyMoveTargets(body, jb, dt);
            }

            ApplyPush(body, jb, dt);

            if (!rb.IsKinematic)
            {
                bool sweep = rb.CollisionDetection switch
                {
                    CollisionDetectionMode.Continuous => true,
                    CollisionDetectionMode.Discrete => false,
                    _ => ((Vector3)jb.Velocity).Length() * dt > 0.5f * body.MinExtent,
                };
                if (jb.EnableCcd != sweep)
                {
                    jb.EnableCcd = sweep;
                }
            }

            body.PreStepVelocity = jb.Velocity;
            body.PrevPosition = body.CurrPosition;
            body.PrevRotation = body.CurrRotation;
            body.WasActive = jb.IsActive;
        }
    }

    /// <summary>Turns the forces and torques gathered since the last step into velocity for this one.</summary>
    private static void ApplyPush(BodyLink body, JBody jb, float dt)
    {
        ref StepPush push = ref body.Push;
        if (push.IsEmpty)
        {
            return;
        }

        RigidBody rb = body.RigidBody;
        if (!rb.IsKinematic)
        {
            jb.Velocity += (JVector)(push.Force * (dt / rb.Mass));
            JVector spin = JVector.Transform((JVector)push.Torque, jb.Data.InverseInertiaWorld);
            jb.AngularVelocity += spin * dt + (JVector)(push.SpinRate * dt);
        }

        push = default;
    }

    /// <summary>Kinematic bodies sweep to their target over the step; dynamic ones are placed there.</summary>
    private static void ApplyMoveTargets(BodyLink body, JBody jb, float dt)
    {
        Quaternion current = jb.Orientation;
        Vector3 com = body.CenterOfMassLocal;
        Quaternion targetRotation = body.HasMoveRotation ? body.MoveRotationTarget : current;
        Vector3 origin = body.HasMovePosition ? body.MovePositionTarget : (Vector3)jb.Position - Rotate(com, current);
        Vector3 targetCentre = origin + Rotate(com, targetRotation);
        body.HasMovePosition = false;
        body.HasMoveRotation = false;
        if (!body.RigidBody.IsKinematic)
        {
            SetPose(jb, targetRotation, targetCentre);
            return;
        }

        jb.Velocity = (targetCentre - (Vector3)jb.Position) / dt;
        Quaternion delta = Quaternion.Normalize(targetRotation * Quaternion.Conjugate(current));
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        Vector3 spin = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, delta.W);
            spin = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
        }

        jb.AngularVelocity = spin;
        jb.SetActivationState(true);
        body.MovedByTarget = true;
    }

    /// <summary>Colliders whose transform changed since the last look: re-own, re-place or rebuild them.</summary>
    private void PrepareColliders()
    {
        // Index loop: a rebuild may re-home links but never adds or removes them.
        for (int i = 0; i < _links.Count; i++)
        {
            ShapeLink link = _links[i];
            Collider c = link.Collider;
            int version = c.Transform.PoseVersion;
            if (version == link.PoseVersion)
            {
                continue;
            }

            link.PoseVersion = version;
            BodyLink? owner = FindOwner(c);
            if (owner != link.Body)
            {
                // Reparented under another body, or out from under one.
                DetachFromOwner(link);
                AttachToOwner(link);
                continue;
            }

            c.GetShapeFrame(out Vector3 p, out Quaternion q, out Vector3 scale);
            if (link.Body is { } body)
            {
                Transform bt = body.RigidBody.Transform;
                Quaternion inverse = Quaternion.Conjugate(bt.Rotation);
                Vector3 local = Rotate(p - bt.Position, inverse);
                Quaternion localRotation = Quaternion.Normalize(inverse * q);
                if (scale != link.Scale || Vector3.DistanceSquared(local, link.LocalPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(localRotation, link.LocalRotation)) < 1f - 1e-9f)
                {
                    if (!MoveTriggerInPlace(body, link, scale, local, localRotation))
                    {
                        RebuildBodyShapes(body);
                    }
                }
            }
            else if (link.StaticBody is { } sb)
            {
                if (scale != link.Scale)
                {
                    RebuildStatic(link);
                    continue;
                }

                Transform t = c.Transform;
                SetPose(sb, t.Rotation, t.Position);
            }
        }
    }

    /// <summary>
    /// A trigger that moved within its body (a spinning blade, a swinging fist) weighs nothing, so only its own shape
    /// moves: no new mass, centre or pose for the body. False when the shape cannot be moved where it is.
    /// </summary>
    private static bool MoveTriggerInPlace(BodyLink body, ShapeLink link, Vector3 scale, Vector3 local, Quaternion localRotation)
    {
        if (!link.IsTrigger || !link.Collider.IsTrigger || scale != link.Scale)
        {
            return false;
        }

        Vector3 offset = local - body.CenterOfMassLocal;
        if (!FitsInPlace(link, offset, localRotation))
        {
            return false;
        }

        ResizeInPlace(link, offset, localRotation);
        link.LocalPosition = local;
        link.LocalRotation = localRotation;
        if (body.Jitter is { IsActive: false } jb)
        {
            // A sleeping body does not refresh its shapes' bounds; the moved trigger must be found where it is now.
            jb.SetActivationState(true);
        }

        return true;
    }

    /// <summary>
    /// Jitter's swept (speculative) contacts stop a fast body at the surface and drop its bounce. For pairs with a
    /// swept body that came in faster than <see cref="BounceThreshold"/>, the normal velocity the step left is raised to
    /// the bounciness times the approach speed, shared by inverse mass, as a real bounce would leave it.
    /// </summary>
    private void RestoreSweptBounces()
    {
        // Jitter's contact buffer is in the order its pairs were found, which follows its broad phase's pair hashing,
        // seeded afresh in each process; a body with two bounces must get them in the same order in every run, so
        // the swept pairs are taken by their colliders' join order.
        Span<ContactData> contacts = _world!.RawData.ActiveContacts;
        _sweptContacts.Clear();
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            if (UsedMask(ref cd) != 0 && TryGetPair(ref cd, out ShapeLink link1, out ShapeLink link2) && SumImpulse(ref cd) > 0f
                && (link1.Body?.Jitter is { EnableCcd: true } || link2.Body?.Jitter is { EnableCcd: true }))
            {
                _sweptContacts.Add(new SweptContact(PairKey(link1, link2), i));
            }
        }

        if (_sweptContacts.Count > 1)
        {
            CollectionsMarshal.AsSpan(_sweptContacts).Sort();
        }

        foreach (SweptContact swept in _sweptContacts)
        {
            ref ContactData cd = ref contacts[swept.Index];
            TryGetPair(ref cd, out ShapeLink link1, out ShapeLink link2);
            BodyLink? body1 = link1.Body;
            BodyLink? body2 = link2.Body;

            float bounce = PhysicsMaterial.CombineBounciness(link1.Material, link2.Material);
            if (bounce <= 0f)
            {
                continue;
            }

            Vector3 n = FirstValidNormal(ref cd);
            Vector3 before1 = body1?.PreStepVelocity ?? Vector3.Zero;
            Vector3 before2 = body2?.PreStepVelocity ?? Vector3.Zero;
            float approach = Vector3.Dot(before2 - before1, n);
            if (approach > -BounceThreshold)
            {
                continue;
            }

            JBody? jb1 = body1?.Jitter;
            JBody? jb2 = body2?.Jitter;
            Vector3 v1 = jb1 is not null ? jb1.Velocity : Vector3.Zero;
            Vector3 v2 = jb2 is not null ? jb2.Velocity : Vector3.Zero;
            float separating = Vector3.Dot(v2 - v1, n);
            float wanted = -bounce * approach;
            if (separating >= wanted * 0.98f)
            {
                continue;
            }

            float w1 = InverseMass(jb1);
            float w2 = InverseMass(jb2);
            if (w1 + w2 <= 0f)
            {
                continue;
            }

            float change = wanted - separating;
            if (jb2 is not null && w2 > 0f)
            {
                jb2.Velocity = v2 + n * (change * w2 / (w1 + w2));
            }

            if (jb1 is not null && w1 > 0f)
            {
                jb1.Velocity = v1 - n * (change * w1 / (w1 + w2));
            }
        }
    }

    /// <summary>After a step: every body that moved (or whose parent body moved) writes its pose to its transform.</summary>
    private void FollowBodies()
    {
        foreach (BodyLink body in _bodies)
        {
            JBody jb = body.Jitter!;
            bool movedByTarget = body.MovedByTarget;
            if (movedByTarget)
            {
                // Arrived: a kinematic body moved by target stops until given the next one.
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                body.MovedByTarget = false;
            }

            RigidBody rb = body.RigidBody;
            Transform t = rb.Transform;
            if (rb.IsKinematic && !movedByTarget)
            {
                // Only its transform moves a kinematic body (a weapon carried by a walker, say); writing the
                // body's old pose back would leave it behind its moving parent.
                continue;
            }

            if (!jb.IsActive && !body.WasActive && t.PoseVersion == body.SyncedPoseVersion)
            {
                continue;
            }

            Quaternion rot = jb.Orientation;
            Vector3 origin = (Vector3)jb.Position - Rotate(body.CenterOfMassLocal, rot);
            t.SetWorldPoseFromPhysics(origin, rot);
            body.SyncedPoseVersion = t.PoseVersion;
            body.CurrPosition = origin;
            body.CurrRotation = rot;
        }

        // Our own writes moved the body colliders' transforms; only hand-made changes should count next step.
        foreach (ShapeLink link in _links)
        {
            if (link.Body is not null)
            {
                link.PoseVersion = link.Collider.Transform.PoseVersion;
            }
        }
    }

    private readonly List<SweptContact> _sweptContacts = [];

    /// <summary>A contact of a swept body, by its pair key, and where it sits in Jitter's contact buffer.</summary>
    private readonly record struct SweptContact(ulong Key, int Index) : IComparable<SweptContact>
    {
        public int CompareTo(SweptContact other) => Key.CompareTo(other.Key);
    }

    /// <summary>The two links of a Jitter contact, in Jitter's body order (body 1, body 2).</summary>
    private bool TryGetPair(ref ContactData cd, out ShapeLink link1, out ShapeLink link2)
    {
        if (!_linkByShape.TryGetValue(cd.Key.Key1, out link1!) || !_linkByShape.TryGetValue(cd.Key.Key2, out link2!))
        {
            link1 = link2 = null!;
            return false;
        }

        if (link1.JitterBody is { } b1 && !b1.Handle.Equals(cd.Body1))
        {
            (link1, link2) = (link2, link1);
        }

        return true;
    }

    /// <summary>Contact slots valid now or used by the solver in the last step (a bounce can break a contact within its step).</summary>
    private static uint UsedMask(ref ContactData cd) => (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;

    private static float SumImpulse(ref ContactData cd)
    {
        uint mask = UsedMask(ref cd);
        float sum = 0f;
        if ((mask & ContactData.MaskContact0) != 0) sum += cd.Contact0.Impulse;
        if ((mask & ContactData.MaskContact1) != 0) sum += cd.Contact1.Impulse;
        if ((mask & ContactData.MaskContact2) != 0) sum += cd.Contact2.Impulse;
        if ((mask & ContactData.MaskContact3) != 0) sum += cd.Contact3.Impulse;
        return sum;
    }

    private static Vector3 FirstValidNormal(ref ContactData cd)
    {
        uint mask = UsedMask(ref cd);
        if ((mask & ContactData.MaskContact0) != 0) return cd.Contact0.Normal;
        if ((mask & ContactData.MaskContact1) != 0) return cd.Contact1.Normal;
        if ((mask & ContactData.MaskContact2) != 0) return cd.Contact2.Normal;
        return cd.Contact3.Normal;
    }

    private static float InverseMass(JBody? jb) =>
        jb is { MotionType: MotionType.Dynamic } ? 1f / jb.Mass : 0f;
}
