using System.Numerics;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Physics;

/// <summary>Kinds of contact event, in the order they are dispatched after a world step.</summary>
public enum ContactEvent
{
    CollisionEnter,
    CollisionStay,
    CollisionExit,
    TriggerEnter,
    TriggerStay,
    TriggerExit,
}

/// <summary>
/// One contact as a script receives it: the other collider, its object and body, where and along which normal
/// they touch (the normal points from the other collider toward this one), and the relative velocity.
/// </summary>
public readonly struct Contact
{
    private readonly RigidBody? _body;
    private readonly bool _bodyKnown;

    /// <summary>A contact whose other body is looked up from the other collider when asked.</summary>
    public Contact(Collider thisCollider, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        _body = null;
        _bodyKnown = false;
        Impulse = 0f;
    }

    /// <summary>A contact whose other body is known (the physics world builds these).</summary>
    public Contact(Collider thisCollider, Collider other, RigidBody? otherBody, Vector3 point, Vector3 normal, Vector3 relativeVelocity, float impulse)
    {
        ThisCollider = thisCollider;
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        _body = otherBody;
        _bodyKnown = true;
        Impulse = impulse;
    }

    /// <summary>The receiving side's collider.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body that owns the other collider, if any.</summary>
    public RigidBody? Body => _bodyKnown ? _body : Collider.AttachedBody;

    /// <summary>A point of contact in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit contact normal in world space, pointing from the other collider toward this one (zero when unknown).</summary>
    public Vector3 Normal { get; }

    /// <summary>Velocity of this side relative to the other at the moment of contact (before the step resolved it).</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Size of the normal impulse the last step applied between the two (0 for triggers and exits).</summary>
    public float Impulse { get; }
}
