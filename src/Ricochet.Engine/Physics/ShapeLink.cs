using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ricochet.Engine.Physics;

/// <summary>
/// What the physics world keeps for one live collider: the Jitter shape standing for it, the body that owns it
/// (its rigid body's, or a static body of its own), and the cached values the collision filters read.
/// </summary>
internal sealed class ShapeLink
{
    public ShapeLink(Collider collider, uint id)
    {
        Collider = collider;
        Id = id;
    }

    public Collider Collider { get; }

    /// <summary>Order of first joining; pairs are keyed and sorted by it.</summary>
    public uint Id { get; }

    /// <summary>True while the collider is in the physics world.</summary>
    public bool Joined;

    public bool IsTrigger;

    public int Layer;

    /// <summary>The link of the rigid body owning this collider, or null when it stands alone as static.</summary>
    public BodyLink? Body;

    /// <summary>The static Jitter body of a collider without a rigid body.</summary>
    public JBody? StaticBody;

    /// <summary>The Jitter shape of the collider, attached to <see cref="JitterBody"/>.</summary>
    public RigidBodyShape? Shape;

    /// <summary>The collider transform's pose version when the world last looked at it.</summary>
    public int PoseVersion;

    /// <summary>Shape frame in the owner's frame (body origin, or the collider object for statics) at the last build.</summary>
    public Vector3 LocalPosition;

    public Quaternion LocalRotation = Quaternion.Identity;

    /// <summary>World scale the shape was built with.</summary>
    public Vector3 Scale = Vector3.One;

    public JBody? JitterBody => Body is { } b ? b.Jitter : StaticBody;

    public PhysicsMaterial Material => Collider.Material ?? PhysicsMaterial.Default;
}

/// <summary>A Jitter shape that belongs to one of our colliders.</summary>
internal interface IColliderShape
{
    ShapeLink Link { get; }
}

internal sealed class BoxColliderShape(ShapeLink link, float x, float y, float z) : BoxShape(x, y, z), IColliderShape
{
    public ShapeLink Link { get; } = link;
}

internal sealed class SphereColliderShape(ShapeLink link, float radius) : SphereShape(radius), IColliderShape
{
    public ShapeLink Link { get; } = link;
}

internal sealed class CapsuleColliderShape(ShapeLink link, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public ShapeLink Link { get; } = link;
}

/// <summary>A primitive moved and turned inside its body's frame (compound bodies, offset centres, capsule axes).</summary>
internal sealed class OffsetColliderShape : TransformedShape, IColliderShape
{
    public OffsetColliderShape(ShapeLink link, RigidBodyShape inner, in Jitter2.LinearMath.JVector translation, in Jitter2.LinearMath.JMatrix rotation)
        : base(inner, translation, rotation) => Link = link;

    public ShapeLink Link { get; }
}
