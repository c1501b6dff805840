using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Physics;

/// <summary>Base of box, sphere and capsule colliders. (Placeholder until the physics layer lands.)</summary>
public abstract class Collider : Component
{
    /// <summary>The rigid body on this object or the nearest ancestor, which owns this collider; null when static.</summary>
    public RigidBody? AttachedBody => GameObject.GetComponentInParent<RigidBody>();
}
