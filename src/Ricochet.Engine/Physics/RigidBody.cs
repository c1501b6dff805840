using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Physics;

/// <summary>A simulated body. (Placeholder until the physics layer lands.)</summary>
public sealed class RigidBody : Component
{
}
