using System.Numerics;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Physics;

/// <summary>
/// Where a ray or sphere cast met a collider. The default value means "no hit": its collider accessors throw,
/// as touching the collider of a missed cast would.
/// </summary>
public readonly struct RaycastHit
{
    private readonly Collider? _collider;

    /// <summary>A hit on <paramref name="collider"/>; the body is the collider's owner at the time of the hit.</summary>
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        _collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Body = collider.AttachedBody;
    }

    /// <summary>True for a real hit.</summary>
    public bool HasHit => _collider is not null;

    /// <summary>World point where the cast met the surface.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit surface normal at <see cref="Point"/>, pointing out of the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance travelled along the (normalised) direction to the hit.</summary>
    public float Distance { get; }

    /// <summary>The collider hit.</summary>
    public Collider Collider => _collider ?? throw new InvalidOperationException("The cast hit nothing.");

    /// <summary>The object of the collider hit.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The transform of the collider hit.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body owning the collider hit, or null for a static collider.</summary>
    public RigidBody? Body { get; }

    public override string ToString() => _collider is null ? "no hit" : $"{_collider.Name} at {Point} (d {Distance})";
}
