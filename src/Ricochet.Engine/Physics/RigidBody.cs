using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ricochet.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ricochet.Engine.Physics;

/// <summary>
/// A simulated body. The colliders on its object and below it (down to the next rigid body) make its shape; its
/// object's transform follows it after every physics step, and moving that transform by hand moves the body.
/// Every setting can be made on a template or before the object is live: values are kept and applied when the
/// body joins the world. What the world keeps for the body between steps lives in its <see cref="BodyLink"/>.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidBodyConstraints _constraints;
    private RigidBodyInterpolation _interpolation;
    private CollisionDetectionMode _collisionDetection;

    // Velocities given before the body is live; applied when it joins.
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>The physics world's record of this body, made when it first joins; everything the step keeps is there.</summary>
    [NotCopied] internal BodyLink? Link;

    // Forces gathered before the body ever joined; its link takes them over.
    [NotCopied] private StepPush _pushBeforeLink;

    private JBody? Jitter => Link?.Jitter;

    /// <summary>Linear velocity in units per second. Setting it on a kinematic body has no effect.</summary>
    public Vector3 Velocity
    {
        get => Jitter is { } jb ? jb.Velocity : _velocity;
        set
        {
            if (Jitter is { } jb)
            {
                if (!_isKinematic)
                {
                    jb.Velocity = value;
                    WakeIfMoving(jb, value);
                }
            }
            else
            {
                _velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes. Setting it on a kinematic body has no effect.</summary>
    public Vector3 AngularVelocity
    {
        get => Jitter is { } jb ? jb.AngularVelocity : _angularVelocity;
        set
        {
            if (Jitter is { } jb)
            {
                if (!_isKinematic)
                {
                    jb.AngularVelocity = value;
                    WakeIfMoving(jb, value);
                }
            }
            else
            {
                _angularVelocity = value;
            }
        }
    }

    /// <summary>Mass in kilograms (default 1). Changing it keeps the velocity.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            float m = float.IsNaN(value) ? 1f : MathF.Max(value, 1e-6f);
            if (m == _mass)
            {
                return;
            }

            _mass = m;
            if (Link is { World: { } world } link)
            {
                world.UpdateMass(link);
            }
        }
    }

    /// <summary>Linear drag: velocity fades by 1 / (1 + drag × step) each step; 0 means none.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, float.IsNaN(value) ? 0f : value);
            RemakeDamping();
        }
    }

    /// <summary>Angular drag, as <see cref="Drag"/> for spin (default 0.05).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, float.IsNaN(value) ? 0f : value);
            RemakeDamping();
        }
    }

    /// <summary>Whether the world's gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Jitter is { } jb)
            {
                jb.AffectedByGravity = value;
                jb.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// A kinematic body is moved (through its transform, <see cref="MovePosition"/> and <see cref="MoveRotation"/>),
    /// never pushed. Switching it off resumes physics from rest unless a velocity is set afterwards.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (Jitter is { } jb)
            {
                jb.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                Link!.MovedByTarget = false;
                jb.SetActivationState(true);
            }
        }
    }

    /// <summary>World axes frozen for motion and rotation; can change at run time.</summary>
    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Jitter is { } jb)
            {
                jb.AllowedMotion = PhysicsWorld.ToMotionAxes(value);
            }
        }
    }

    /// <summary>How <see cref="GetDrawPose"/> places the body between steps.</summary>
    public RigidBodyInterpolation Interpolation
    {
        get => _interpolation;
        set => _interpolation = value;
    }

    /// <summary>Whether the body's motion is swept through each step so that it cannot tunnel through walls.</summary>
    public CollisionDetectionMode CollisionDetection
    {
        get => _collisionDetection;
        set => _collisionDetection = value;
    }

    /// <summary>True while the body is in the physics world (its object live).</summary>
    public bool IsInPhysics => Jitter is not null;

    /// <summary>True while the body rests asleep (it wakes when touched, pushed or moved).</summary>
    public bool IsSleeping => Jitter is { IsActive: false };

    /// <summary>
    /// World position of the body's object origin. Setting it moves the object and the body at once (a teleport).
    /// </summary>
    public Vector3 Position
    {
        get
        {
            if (Link is { Jitter: { } jb } link && Transform.PoseVersion == link.SyncedPoseVersion)
            {
                return (Vector3)jb.Position - Vector3.Transform(link.CenterOfMassLocal, jb.Orientation);
            }

            return Transform.Position;
        }
        set
        {
            Transform.Position = value;
            Teleport();
        }
    }

    /// <summary>World rotation of the body. Setting it turns the object and the body at once.</summary>
    public Quaternion Rotation
    {
        get => Link is { Jitter: { } jb } link && Transform.PoseVersion == link.SyncedPoseVersion ? jb.Orientation : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Teleport();
        }
    }

    /// <summary>
    /// Centre of mass in the object's frame (rotation only, no scale), from the solid colliders' volumes (as they were
    /// when the body was last in physics; zero before it first joins).
    /// </summary>
    public Vector3 CenterOfMass => Link?.CenterOfMassLocal ?? Vector3.Zero;

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Position + Vector3.Transform(CenterOfMass, Rotation);

    /// <summary>The colliders that make this body's shape, in the order they joined (empty while not in physics).</summary>
    public int ColliderCount => Link?.Shapes.Count ?? 0;

    /// <summary>The i-th collider of this body's shape.</summary>
    public Collider GetCollider(int index) =>
        Link is { } link ? link.Shapes[index].Collider : throw new ArgumentOutOfRangeException(nameof(index), index, "The body has no colliders.");

    /// <summary>Velocity of the body's material at a world point (spin included).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Jitter is not { } jb)
        {
            return _velocity + Vector3.Cross(_angularVelocity, worldPoint - WorldCenterOfMass);
        }

        return (Vector3)jb.Velocity + Vector3.Cross(jb.AngularVelocity, worldPoint - (Vector3)jb.Position);
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Jitter?.SetActivationState(true);

    /// <summary>Puts the body to sleep at the next step (it wakes when touched).</summary>
    public void Sleep() => Jitter?.SetActivationState(false);

    /// <summary>Adds a force or impulse through the centre of mass (see <see cref="ForceMode"/>). Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || _isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                Push.Force += force;
                Jitter?.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
                Push.Force += force * _mass;
                Jitter?.SetActivationState(true);
                break;
            case ForceMode.Impulse:
                AddVelocity(force / _mass);
                break;
            default:
                AddVelocity(force);
                break;
        }
    }

    /// <summary>Adds a force or impulse at a world point, which also spins the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position) || _isKinematic)
        {
            return;
        }

        Vector3 arm = position - WorldCenterOfMass;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                Vector3 f = mode == ForceMode.Force ? force : force * _mass;
                ref StepPush push = ref Push;
                push.Force += f;
                push.Torque += Vector3.Cross(arm, f);
                Jitter?.SetActivationState(true);
                break;
            default:
                Vector3 impulse = mode == ForceMode.Impulse ? force : force * _mass;
                if (Jitter is { } jb)
                {
                    jb.ApplyImpulse(impulse, (JVector)position);
                }
                else
                {
                    _velocity += impulse / _mass;
                }

                break;
        }
    }

    /// <summary>Adds a torque about world axes (see <see cref="ForceMode"/>). Kinematic bodies ignore it.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque) || _isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                Push.Torque += torque;
                Jitter?.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
                Push.SpinRate += torque;
                Jitter?.SetActivationState(true);
                break;
            case ForceMode.Impulse:
                if (Jitter is { } jb)
                {
                    jb.AngularVelocity += JVector.Transform(torque, jb.Data.InverseInertiaWorld);
                    jb.SetActivationState(true);
                }
                else
                {
                    Push.Torque += torque / StepSeconds;
                }

                break;
            default:
                if (Jitter is { } body)
                {
                    body.AngularVelocity += torque;
                    body.SetActivationState(true);
                }
                else
                {
                    _angularVelocity += torque;
                }

                break;
        }
    }

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="center"/>. The push is <paramref name="force"/> at the
    /// centre and falls off linearly to nothing at <paramref name="radius"/> (a radius of 0 pushes at full force at any
    /// distance); it acts on the body's surface point nearest the centre, along the line from the centre lowered by
    /// <paramref name="upwardsModifier"/>, so a positive modifier lifts what it throws.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !float.IsFinite(force) || !IsFinite(center))
        {
            return;
        }

        Vector3 at = NearestSurfacePoint(center);
        float distance = Vector3.Distance(at, center);
        if (radius > 0f && distance > radius)
        {
            return;
        }

        float falloff = radius > 0f ? 1f - distance / radius : 1f;
        Vector3 from = center - Vector3.UnitY * upwardsModifier;
        Vector3 dir = at - from;
        if (dir.LengthSquared() < 1e-10f)
        {
            dir = WorldCenterOfMass - from;
        }

        dir = dir.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(dir);
        AddForceAtPosition(dir * (force * falloff), at, mode);
    }

    /// <summary>Moves the body to <paramref name="position"/> over the coming step (a kinematic body sweeps there and pushes what it meets).</summary>
    public void MovePosition(Vector3 position)
    {
        if (Link is not { Joined: true } link)
        {
            Transform.Position = position;
            return;
        }

        link.MovePositionTarget = position;
        link.HasMovePosition = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> over the coming step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Link is not { Joined: true } link)
        {
            Transform.Rotation = rotation;
            return;
        }

        link.MoveRotationTarget = Quaternion.Normalize(rotation);
        link.HasMoveRotation = true;
    }

    /// <summary>
    /// The pose to draw the object at, <paramref name="alpha"/> (the clock's step fraction) of the way from the previous
    /// step's pose to the last one when interpolating; the transform's pose otherwise.
    /// </summary>
    public void GetDrawPose(float alpha, out Vector3 position, out Quaternion rotation)
    {
        Transform t = Transform;
        if (_interpolation == RigidBodyInterpolation.None || Link is not { Joined: true } link || t.PoseVersion != link.SyncedPoseVersion)
        {
            position = t.Position;
            rotation = t.Rotation;
            return;
        }

        alpha = Math.Clamp(alpha, 0f, 1f);
        position = Vector3.Lerp(link.PrevPosition, link.CurrPosition, alpha);
        rotation = Quaternion.Slerp(link.PrevRotation, link.CurrRotation, alpha);
    }

    protected internal override void OnBecameLive() => Host?.Physics.AddBody(this);

    protected internal override void OnBecameDead() => Link?.World?.RemoveBody(Link);

    // Destroying an object may not report it dead first; leaving twice is harmless.
    protected internal override void OnDestroyedInternal() => Link?.World?.RemoveBody(Link);

    /// <summary>At joining: hands over the velocities given while the body was out of physics.</summary>
    internal void TakeKeptVelocity(out Vector3 velocity, out Vector3 angularVelocity)
    {
        velocity = _velocity;
        angularVelocity = _angularVelocity;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    /// <summary>At the first joining: hands over the forces gathered before the body had a link.</summary>
    internal StepPush TakePushBeforeLink()
    {
        StepPush push = _pushBeforeLink;
        _pushBeforeLink = default;
        return push;
    }

    // Gathered forces go to the link once there is one, in or out of physics, and wait there for a step.
    private ref StepPush Push => ref (Link is { } link ? ref link.Push : ref _pushBeforeLink);

    private float StepSeconds => Host?.Clock.FixedStep ?? Timing.GameClock.DefaultFixedStep;

    private void Teleport()
    {
        if (Link is { World: { } world } link)
        {
            world.Teleport(link);
        }
    }

    private void RemakeDamping()
    {
        if (Link is { } link)
        {
            link.DampingStep = 0f;
        }
    }

    private void AddVelocity(Vector3 change)
    {
        if (Jitter is { } jb)
        {
            jb.Velocity += (JVector)change;
            jb.SetActivationState(true);
        }
        else
        {
            _velocity += change;
        }
    }

    private Vector3 NearestSurfacePoint(Vector3 point)
    {
        Vector3 best = WorldCenterOfMass;
        if (Link is not { } body)
        {
            return best;
        }

        float bestDistance = float.PositiveInfinity;
        foreach (ShapeLink link in body.Shapes)
        {
            if (link.IsTrigger)
            {
                continue;
            }

            Vector3 p = link.Collider.ClosestPoint(point);
            float d = Vector3.DistanceSquared(p, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }

        return best;
    }

    private static void WakeIfMoving(JBody jb, Vector3 v)
    {
        if (v != Vector3.Zero)
        {
            jb.SetActivationState(true);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
