using System.Numerics;

namespace Ricochet.Engine.Physics;

/// <summary>A ray cast made this frame, for the debug overlay: from origin to end (the hit point, or the cast's reach).</summary>
public readonly record struct DebugRay(Vector3 Origin, Vector3 End, bool Hit);
