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
/// body joins the world.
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

    [NotCopied] internal JBody? Jitter;
    [NotCopied] internal PhysicsWorld? JoinedWorld;
    [NotCopied] internal readonly List<ShapeLink> Shapes = [];
    [NotCopied] internal readonly List<Joint> Joints = [];
    [NotCopied] internal readonly List<RigidBody> NoCollide = [];
    [NotCopied] internal Vector3 CenterOfMassLocal;
    [NotCopied] internal float MinExtent = float.PositiveInfinity;
    [NotCopied] internal int SyncedPoseVersion;
    [NotCopied] internal int Depth;
    [NotCopied] internal long JoinOrder;
    [NotCopied] internal float DampingStep;
    [NotCopied] internal bool WasActive;
    [NotCopied] internal Vector3 PreStepVelocity;
    [NotCopied] internal Vector3 PrevPosition;
    [NotCopied] internal Quaternion PrevRotation = Quaternion.Identity;
    [NotCopied] internal Vector3 CurrPosition;
    [NotCopied] internal Quaternion CurrRotation = Quaternion.Identity;
    [NotCopied] internal bool HasMovePosition;
    [NotCopied] internal bool HasMoveRotation;
    [NotCopied] internal bool MovedByTarget;
    [NotCopied] internal Vector3 MovePositionTarget;
    [NotCopied] internal Quaternion MoveRotationTarget = Quaternion.Identity;
    // Forces and torques gathered for the coming step (Jitter would only apply its own a step later).
    [NotCopied] private Vector3 _stepForce;
    [NotCopied] private Vector3 _stepTorque;
    [NotCopied] private Vector3 _stepSpinRate;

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
            if (Jitter is not null)
            {
                JoinedWorld?.UpdateMass(this);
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
            DampingStep = 0f;
        }
    }

    /// <summary>Angular drag, as <see cref="Drag"/> for spin (default 0.05).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, float.IsNaN(value) ? 0f : value);
            DampingStep = 0f;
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
                MovedByTarget = false;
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
                jb.AllowedMotion = ToMotionAxes(value);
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
            if (Jitter is { } jb && Transform.PoseVersion == SyncedPoseVersion)
            {
                return (Vector3)jb.Position - Vector3.Transform(CenterOfMassLocal, jb.Orientation);
            }

            return Transform.Position;
        }
        set
        {
            Transform.Position = value;
            JoinedWorld?.Teleport(this);
        }
    }

    /// <summary>World rotation of the body. Setting it turns the object and the body at once.</summary>
    public Quaternion Rotation
    {
        get => Jitter is { } jb && Transform.PoseVersion == SyncedPoseVersion ? jb.Orientation : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            JoinedWorld?.Teleport(this);
        }
    }

    /// <summary>Centre of mass in the object's frame (rotation only, no scale), from the solid colliders' volumes.</summary>
    public Vector3 CenterOfMass => CenterOfMassLocal;

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Position + Vector3.Transform(CenterOfMassLocal, Rotation);

    /// <summary>The colliders that make this body's shape, in the order they joined (empty while not in physics).</summary>
    public int ColliderCount => Shapes.Count;

    /// <summary>The i-th collider of this body's shape.</summary>
    public Collider GetCollider(int index) => Shapes[index].Collider;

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
                _stepForce += force;
                Jitter?.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
                _stepForce += force * _mass;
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
                _stepForce += f;
                _stepTorque += Vector3.Cross(arm, f);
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
                _stepTorque += torque;
                Jitter?.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
                _stepSpinRate += torque;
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
                    _stepTorque += torque / StepSeconds;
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
        if (Jitter is null)
        {
            Transform.Position = position;
            return;
        }

        MovePositionTarget = position;
        HasMovePosition = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> over the coming step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Jitter is null)
        {
            Transform.Rotation = rotation;
            return;
        }

        MoveRotationTarget = Quaternion.Normalize(rotation);
        HasMoveRotation = true;
    }

    /// <summary>
    /// The pose to draw the object at, <paramref name="alpha"/> (the clock's step fraction) of the way from the previous
    /// step's pose to the last one when interpolating; the transform's pose otherwise.
    /// </summary>
    public void GetDrawPose(float alpha, out Vector3 position, out Quaternion rotation)
    {
        Transform t = Transform;
        if (_interpolation == RigidBodyInterpolation.None || Jitter is null || t.PoseVersion != SyncedPoseVersion)
        {
            position = t.Position;
            rotation = t.Rotation;
            return;
        }

        alpha = Math.Clamp(alpha, 0f, 1f);
        position = Vector3.Lerp(PrevPosition, CurrPosition, alpha);
        rotation = Quaternion.Slerp(PrevRotation, CurrRotation, alpha);
    }

    protected internal override void OnBecameLive() => Host?.Physics.AddBody(this);

    protected internal override void OnBecameDead() => JoinedWorld?.RemoveBody(this);

    // Destroying an object may not report it dead first; leaving twice is harmless.
    protected internal override void OnDestroyedInternal() => JoinedWorld?.RemoveBody(this);

    /// <summary>Applies the kept settings to a freshly created Jitter body.</summary>
    internal void ApplySettings(JBody jb, float step)
    {
        jb.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = _useGravity;
        jb.AllowedMotion = ToMotionAxes(_constraints);
        ApplyDamping(jb, step);
        if (!_isKinematic)
        {
            jb.Velocity = _velocity;
            jb.AngularVelocity = _angularVelocity;
        }

        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    /// <summary>Before a step: turns the forces and torques gathered since the last one into velocity for this step.</summary>
    internal void ApplyStepForces(JBody jb, float step)
    {
        if (_stepForce == Vector3.Zero && _stepTorque == Vector3.Zero && _stepSpinRate == Vector3.Zero)
        {
            return;
        }

        if (!_isKinematic)
        {
            jb.Velocity += (JVector)(_stepForce * (step / _mass));
            JVector spin = JVector.Transform((JVector)_stepTorque, jb.Data.InverseInertiaWorld);
            jb.AngularVelocity += spin * step + (JVector)(_stepSpinRate * step);
        }

        _stepForce = Vector3.Zero;
        _stepTorque = Vector3.Zero;
        _stepSpinRate = Vector3.Zero;
    }

    /// <summary>Turns the drag values into Jitter's per-step damping factors for steps of <paramref name="step"/> seconds.</summary>
    internal void ApplyDamping(JBody jb, float step)
    {
        DampingStep = step;
        jb.Damping = (DampingFactor(_drag, step), DampingFactor(_angularDrag, step));
    }

    private static float DampingFactor(float drag, float step) => drag <= 0f ? 0f : Math.Clamp(1f - 1f / (1f + drag * step), 0f, 1f);

    private float StepSeconds => Host?.Clock.FixedStep ?? Timing.GameClock.DefaultFixedStep;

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
        float bestDistance = float.PositiveInfinity;
        foreach (ShapeLink link in Shapes)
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

    private static MotionAxes ToMotionAxes(RigidBodyConstraints c)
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
}
