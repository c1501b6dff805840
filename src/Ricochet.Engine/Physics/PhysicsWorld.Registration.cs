using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ricochet.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;
using World = Jitter2.World;

namespace Ricochet.Engine.Physics;

// Bodies and colliders joining and leaving, and the Jitter shapes built for them.
public sealed partial class PhysicsWorld
{
    /// <summary>A body's object went live: make its Jitter body and gather the colliders it owns.</summary>
    internal void AddBody(RigidBody rb)
    {
        if (rb.Link is { Joined: true })
        {
            return;
        }

        World world = EnsureWorld();
        BodyLink body = rb.Link ??= new BodyLink(rb) { Push = rb.TakePushBeforeLink() };
        Transform t = rb.Transform;
        JBody jb = world.CreateRigidBody();
        jb.Tag = body;
        SetPose(jb, t.Rotation, t.Position);
        body.Jitter = jb;
        body.World = this;
        body.Depth = DepthOf(t);
        InsertInOrder(body);

        // Colliders already in physics that this body now owns (the body joined after them, or above them).
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders);
        foreach (Collider c in _scratchColliders)
        {
            if (c.Link is { Joined: true } link && link.Body != body && FindOwner(c) == body)
            {
                DetachFromOwner(link);
                link.Body = body;
                body.Shapes.Add(link);
            }
        }

        _scratchColliders.Clear();
        ApplySettings(body, _step);
        RebuildBodyShapes(body);
        _jointsPending = true;
    }

    /// <summary>A body's object left: drop its joints and its Jitter body; colliders still live fall to the next owner.</summary>
    internal void RemoveBody(BodyLink body)
    {
        if (body.Jitter is not { } jb || _world is null)
        {
            return;
        }

        for (int i = body.Joints.Count - 1; i >= 0; i--)
        {
            DropJoint(body.Joints[i]);
        }

        WakeTouching(jb);
        List<ShapeLink>? orphans = null;
        foreach (ShapeLink link in body.Shapes)
        {
            Unregister(link);
            link.Body = null;
            if (link.Collider.StaysLive)
            {
                (orphans ??= []).Add(link);
            }
        }

        body.Shapes.Clear();
        _world.Remove(jb);
        _bodies.Remove(body);
        body.Jitter = null;
        body.World = null;
        body.HasMovePosition = false;
        body.HasMoveRotation = false;
        body.MovedByTarget = false;
        if (orphans is not null)
        {
            foreach (ShapeLink link in orphans)
            {
                AttachToOwner(link);
            }
        }
    }

    /// <summary>A collider went live: give it a shape on its owning body, or a static body of its own.</summary>
    internal void AddCollider(Collider c)
    {
        ShapeLink link = c.Link ??= new ShapeLink(c, _nextLinkId++);
        if (link.Joined)
        {
            return;
        }

        EnsureWorld();
        link.Joined = true;
        link.IsTrigger = c.IsTrigger;
        link.Layer = c.GameObject.Layer;
        c.JoinedWorld = this;
        _links.Add(link);
        AttachToOwner(link);
        // The contact pass's collections grow here, as colliders join, rather than in a later steady step.
        if (_links.Count * PairsPerCollider > _pairs.Capacity)
        {
            ReserveContactSpace(_links.Count * PairsPerCollider * 2);
        }
    }

    /// <summary>A collider was switched off, hidden or destroyed: its contacts end with exits after the next step.</summary>
    internal void RemoveCollider(Collider c)
    {
        if (c.Link is not { Joined: true } link)
        {
            return;
        }

        link.Joined = false;
        c.JoinedWorld = null;
        _links.Remove(link);
        DetachFromOwner(link);
    }

    /// <summary>A collider's size, centre or trigger flag changed.</summary>
    internal void RebuildCollider(ShapeLink link)
    {
        if (link.IsTrigger != link.Collider.IsTrigger)
        {
            // A pair that was solid must stop pushing now, not linger in Jitter's contact cache.
            link.IsTrigger = link.Collider.IsTrigger;
            if (link.JitterBody is { } body)
            {
                WakeTouching(body);
                body.ClearContactCache();
            }
        }
        if (link.Body is { Joined: true } owner)
        {
            RebuildBodyShapes(owner);
        }
        else if (link.StaticBody is not null)
        {
            RebuildStatic(link);
        }
    }

    /// <summary>Mass changed: rescale the inertia, keep the velocity.</summary>
    internal void UpdateMass(BodyLink body)
    {
        if (body.Jitter is not { } jb)
        {
            return;
        }

        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (ShapeLink link in body.Shapes)
        {
            if (link.IsTrigger || link.Shape is null)
            {
                continue;
            }

            link.Shape.CalculateMassInertia(out JSymmetricMatrix shapeInertia, out _, out float shapeVolume);
            inertia += shapeInertia;
            volume += shapeVolume;
        }

        if (volume <= 1e-12f)
        {
            // No solid shape: spin like a ball of radius 0.5.
            inertia = JSymmetricMatrix.Identity * 0.1f;
            volume = 1f;
        }

        JVector v = jb.Velocity;
        JVector w = jb.AngularVelocity;
        float mass = body.RigidBody.Mass;
        jb.SetMassInertia(inertia * (mass / volume), mass);
        if (jb.MotionType == MotionType.Dynamic)
        {
            jb.Velocity = v;
            jb.AngularVelocity = w;
        }
    }

    /// <summary>Puts the Jitter body where the object's transform now is (a teleport; velocity is kept).</summary>
    internal void Teleport(BodyLink body)
    {
        if (body.Jitter is not { } jb)
        {
            return;
        }

        Transform t = body.RigidBody.Transform;
        Quaternion rot = t.Rotation;
        Vector3 origin = t.Position;
        SetPose(jb, rot, origin + Rotate(body.CenterOfMassLocal, rot));
        body.SyncedPoseVersion = t.PoseVersion;
        body.CurrPosition = body.PrevPosition = origin;
        body.CurrRotation = body.PrevRotation = rot;
    }

    /// <summary>Frozen axes as Jitter's allowed motion.</summary>
    internal static MotionAxes ToMotionAxes(RigidBodyConstraints c)
    {
        MotionAxes axes = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>A freshly made Jitter body takes the settings and velocities the body kept while out of physics.</summary>
    private static void ApplySettings(BodyLink body, float step)
    {
        RigidBody rb = body.RigidBody;
        JBody jb = body.Jitter!;
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = rb.UseGravity;
        jb.AllowedMotion = ToMotionAxes(rb.Constraints);
        ApplyDamping(body, step);
        rb.TakeKeptVelocity(out Vector3 velocity, out Vector3 angularVelocity);
        if (!rb.IsKinematic)
        {
            jb.Velocity = velocity;
            jb.AngularVelocity = angularVelocity;
        }
    }

    /// <summary>Turns the drag values into Jitter's per-step damping factors for steps of <paramref name="step"/> seconds.</summary>
    private static void ApplyDamping(BodyLink body, float step)
    {
        RigidBody rb = body.RigidBody;
        body.DampingStep = step;
        body.Jitter!.Damping = (DampingFactor(rb.Drag, step), DampingFactor(rb.AngularDrag, step));
    }

    private static float DampingFactor(float drag, float step) => drag <= 0f ? 0f : Math.Clamp(1f - 1f / (1f + drag * step), 0f, 1f);

    private void AttachToOwner(ShapeLink link)
    {
        BodyLink? owner = FindOwner(link.Collider);
        if (owner is not null)
        {
            link.Body = owner;
            owner.Shapes.Add(link);
            RebuildBodyShapes(owner);
        }
        else
        {
            BuildStatic(link);
        }
    }

    private void DetachFromOwner(ShapeLink link)
    {
        if (link.Body is { } body)
        {
            body.Shapes.Remove(link);
            if (body.Jitter is { } jb && link.Shape is not null)
            {
                WakeTouching(jb);
                jb.RemoveShape(link.Shape, MassInertiaUpdateMode.Preserve);
            }

            Unregister(link);
            link.Body = null;
            if (body.Joined)
            {
                RebuildBodyShapes(body);
            }
        }
        else if (link.StaticBody is { } sb)
        {
            WakeTouching(sb);
            Unregister(link);
            _world?.Remove(sb);
            link.StaticBody = null;
        }
        else
        {
            Unregister(link);
        }
    }

    /// <summary>
    /// Rebuilds every shape of a body from its colliders' current poses: the body's frame is its object's origin and
    /// rotation, moved to the centre of mass of the solid colliders (by volume) so that gravity and spin act there.
    /// </summary>
    private void RebuildBodyShapes(BodyLink body)
    {
        JBody jb = body.Jitter!;
        Transform t = body.RigidBody.Transform;
        Vector3 origin = t.Position;
        Quaternion rot = t.Rotation;
        Quaternion inverse = Quaternion.Conjugate(rot);
        Vector3 weighted = Vector3.Zero;
        float volume = 0f;
        float minExtent = float.PositiveInfinity;
        foreach (ShapeLink link in body.Shapes)
        {
            Collider c = link.Collider;
            c.GetShapeFrame(out Vector3 p, out Quaternion q, out Vector3 scale);
            link.LocalPosition = Rotate(p - origin, inverse);
            link.LocalRotation = Quaternion.Normalize(inverse * q);
            link.Scale = scale;
            link.IsTrigger = c.IsTrigger;
            link.PoseVersion = c.Transform.PoseVersion;
            if (!link.IsTrigger)
            {
                float v = c.Volume(scale);
                weighted += link.LocalPosition * v;
                volume += v;
                minExtent = MathF.Min(minExtent, c.MinExtent(scale));
            }
        }

        Vector3 com = volume > 0f ? weighted / volume : Vector3.Zero;
        body.CenterOfMassLocal = com;
        body.MinExtent = minExtent;

        // Shapes that keep their kind and layout are resized where they are; otherwise all are made anew.
        bool inPlace = true;
        foreach (ShapeLink link in body.Shapes)
        {
            inPlace &= FitsInPlace(link, link.LocalPosition - com, link.LocalRotation);
        }

        foreach (ShapeLink link in body.Shapes)
        {
            if (inPlace)
            {
                ResizeInPlace(link, link.LocalPosition - com, link.LocalRotation);
                continue;
            }

            if (link.Shape is not null)
            {
                jb.RemoveShape(link.Shape, MassInertiaUpdateMode.Preserve);
                Unregister(link);
            }
        }

        if (!inPlace)
        {
            foreach (ShapeLink link in body.Shapes)
            {
                link.Shape = MakeShape(link, link.LocalPosition - com, link.LocalRotation);
                jb.AddShape(link.Shape, MassInertiaUpdateMode.Preserve);
                Register(link);
            }
        }

        UpdateMass(body);
        SetPose(jb, rot, origin + Rotate(com, rot));
        body.SyncedPoseVersion = t.PoseVersion;
        body.CurrPosition = body.PrevPosition = origin;
        body.CurrRotation = body.PrevRotation = rot;
    }

    /// <summary>A collider without a rigid body gets a static Jitter body at its object's pose.</summary>
    private void BuildStatic(ShapeLink link)
    {
        World world = EnsureWorld();
        Collider c = link.Collider;
        Transform t = c.Transform;
        JBody sb = world.CreateRigidBody();
        sb.Tag = link;
        sb.MotionType = MotionType.Static;
        SetPose(sb, t.Rotation, t.Position);
        link.StaticBody = sb;
        link.Body = null;
        BuildStaticShape(link, t);
    }

    private void RebuildStatic(ShapeLink link)
    {
        JBody sb = link.StaticBody!;
        WakeTouching(sb);
        Transform t = link.Collider.Transform;
        SetPose(sb, t.Rotation, t.Position);
        link.Collider.GetShapeFrame(out Vector3 p, out Quaternion q, out Vector3 scale);
        Quaternion inverse = Quaternion.Conjugate(t.Rotation);
        Vector3 local = Rotate(p - t.Position, inverse);
        Quaternion localRotation = Quaternion.Normalize(inverse * q);
        link.Scale = scale;
        if (FitsInPlace(link, local, localRotation))
        {
            link.LocalPosition = local;
            link.LocalRotation = localRotation;
            link.IsTrigger = link.Collider.IsTrigger;
            link.PoseVersion = t.PoseVersion;
            ResizeInPlace(link, local, localRotation);
            return;
        }

        if (link.Shape is not null)
        {
            sb.RemoveShape(link.Shape, MassInertiaUpdateMode.Preserve);
            Unregister(link);
        }

        BuildStaticShape(link, t);
    }

    private void BuildStaticShape(ShapeLink link, Transform t)
    {
        link.Collider.GetShapeFrame(out Vector3 p, out Quaternion q, out Vector3 scale);
        Quaternion inverse = Quaternion.Conjugate(t.Rotation);
        link.LocalPosition = Rotate(p - t.Position, inverse);
        link.LocalRotation = Quaternion.Normalize(inverse * q);
        link.Scale = scale;
        link.IsTrigger = link.Collider.IsTrigger;
        link.PoseVersion = t.PoseVersion;
        link.Shape = MakeShape(link, link.LocalPosition, link.LocalRotation);
        link.StaticBody!.AddShape(link.Shape, MassInertiaUpdateMode.Preserve);
        Register(link);
    }

    /// <summary>True when the link's current shape can take the new size and placement without being replaced.</summary>
    private static bool FitsInPlace(ShapeLink link, Vector3 offset, Quaternion rotation)
    {
        bool plain = IsPlain(offset, rotation);
        return link.Shape switch
        {
            OffsetColliderShape o => !plain && SameKind(link.Collider, o.OriginalShape),
            null => false,
            _ => plain && SameKind(link.Collider, link.Shape),
        };
    }

    private static bool SameKind(Collider c, RigidBodyShape shape) => c.Kind switch
    {
        ColliderShapeKind.Box => shape is BoxShape,
        ColliderShapeKind.Sphere => shape is SphereShape,
        _ => shape is CapsuleShape,
    };

    private static void ResizeInPlace(ShapeLink link, Vector3 offset, Quaternion rotation)
    {
        if (link.Shape is OffsetColliderShape o)
        {
            link.Collider.Resize(o.OriginalShape, link.Scale);
            o.Transformation = JMatrix.CreateFromQuaternion(rotation);
            o.Translation = offset;
        }
        else if (link.Shape is not null)
        {
            link.Collider.Resize(link.Shape, link.Scale);
        }
    }

    private static bool IsPlain(Vector3 offset, Quaternion rotation) =>
        offset.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-7f;

    /// <summary>The collider's primitive, placed at <paramref name="offset"/>/<paramref name="rotation"/> in its body's frame.</summary>
    private static RigidBodyShape MakeShape(ShapeLink link, Vector3 offset, Quaternion rotation)
    {
        Collider c = link.Collider;
        if (IsPlain(offset, rotation))
        {
            return c.CreatePrimitive(link.Scale, link);
        }

        JMatrix turn = JMatrix.CreateFromQuaternion(rotation);
        JVector move = offset;
        return new OffsetColliderShape(link, c.CreatePrimitive(link.Scale, null), move, turn);
    }

    private void Register(ShapeLink link)
    {
        if (link.Shape is not null)
        {
            _linkByShape[link.Shape.ShapeId] = link;
        }
    }

    private void Unregister(ShapeLink link)
    {
        if (link.Shape is not null)
        {
            _linkByShape.Remove(link.Shape.ShapeId);
            link.Shape = null;
        }
    }

    /// <summary>The nearest rigid body in physics on the collider's object or above it.</summary>
    private static BodyLink? FindOwner(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RigidBody>() is { Link: { Joined: true } body })
            {
                return body;
            }
        }

        return null;
    }

    private static int DepthOf(Transform t)
    {
        int depth = 0;
        for (Transform? p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    /// <summary>Keeps bodies ordered by hierarchy depth, then join order, so parents are written before children.</summary>
    private void InsertInOrder(BodyLink body)
    {
        int i = _bodies.Count;
        while (i > 0 && _bodies[i - 1].Depth > body.Depth)
        {
            i--;
        }

        _bodies.Insert(i, body);
    }
}
