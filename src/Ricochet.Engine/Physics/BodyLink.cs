using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ricochet.Engine.Physics;

/// <summary>
/// What the physics world keeps for one rigid body: the Jitter body standing for it while it is in physics, the
/// colliders and joints it holds, and every value the step carries from one step to the next. The world makes it
/// when the body first joins and keeps it with the body after it leaves; only the world writes it, except for the
/// move targets and the gathered push, which the body's own calls fill in between steps.
/// </summary>
internal sealed class BodyLink(RigidBody rigidBody)
{
    /// <summary>The component scripts see.</summary>
    public RigidBody RigidBody { get; } = rigidBody;

    /// <summary>The Jitter body while the rigid body is in physics, else null.</summary>
    public JBody? Jitter;

    /// <summary>The world the body is in, while it is in one.</summary>
    public PhysicsWorld? World;

    /// <summary>True while the body is in physics.</summary>
    public bool Joined => Jitter is not null;

    /// <summary>Hierarchy depth of the body's object at joining; the world steps parents before children.</summary>
    public int Depth;

    /// <summary>The colliders that make the body's shape, in the order they joined.</summary>
    public readonly List<ShapeLink> Shapes = [];

    /// <summary>Joints holding this body (its own and those connected to it).</summary>
    public readonly List<Joint> Joints = [];

    /// <summary>Bodies this one is tied to by a joint that leaves their collisions out.</summary>
    public readonly List<BodyLink> NoCollide = [];

    /// <summary>Centre of mass in the object's frame (rotation only), from the solid colliders at the last shape build.</summary>
    public Vector3 CenterOfMassLocal;

    /// <summary>Smallest dimension of the solid shapes; decides when motion needs a swept step.</summary>
    public float MinExtent = float.PositiveInfinity;

    /// <summary>The transform's pose version when the body and its transform last agreed.</summary>
    public int SyncedPoseVersion;

    /// <summary>The step length the Jitter damping factors were made for (0: make them again).</summary>
    public float DampingStep;

    /// <summary>Whether the Jitter body was awake as the last step began.</summary>
    public bool WasActive;

    /// <summary>Velocity as the last step began (approach speeds of bounces and contacts).</summary>
    public Vector3 PreStepVelocity;

    /// <summary>The pose (object origin) before and after the last step, for drawing between steps.</summary>
    public Vector3 PrevPosition;

    public Quaternion PrevRotation = Quaternion.Identity;

    public Vector3 CurrPosition;

    public Quaternion CurrRotation = Quaternion.Identity;

    /// <summary>Move targets for the coming step, from <see cref="RigidBody.MovePosition"/> and <see cref="RigidBody.MoveRotation"/>.</summary>
    public bool HasMovePosition;

    public bool HasMoveRotation;

    public Vector3 MovePositionTarget;

    public Quaternion MoveRotationTarget = Quaternion.Identity;

    /// <summary>A kinematic body sweeping to its move target this step; it stops when it arrives.</summary>
    public bool MovedByTarget;

    /// <summary>Forces and torques gathered for the coming step.</summary>
    public StepPush Push;
}

/// <summary>
/// Forces and torques gathered between two steps and turned into velocity at the start of the next one (Jitter
/// would apply its own only a step later).
/// </summary>
internal struct StepPush
{
    public Vector3 Force;
    public Vector3 Torque;

    /// <summary>Angular acceleration, added whatever the inertia.</summary>
    public Vector3 SpinRate;

    public readonly bool IsEmpty => Force == Vector3.Zero && Torque == Vector3.Zero && SpinRate == Vector3.Zero;
}
