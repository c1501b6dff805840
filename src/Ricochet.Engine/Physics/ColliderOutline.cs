using System.Numerics;

namespace Ricochet.Engine.Physics;

/// <summary>Kinds of collider shape.</summary>
public enum ColliderShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A collider's shape in world space, for drawing outlines. Boxes use <see cref="Size"/> (full extents along the
/// rotated axes); spheres <see cref="Radius"/>; capsules <see cref="Radius"/> and <see cref="Height"/> (end to end)
/// along the rotated Y axis.
/// </summary>
public readonly record struct ColliderOutline(
    Collider Collider,
    ColliderShapeKind Kind,
    Vector3 Position,
    Quaternion Rotation,
    Vector3 Size,
    float Radius,
    float Height,
    bool IsTrigger,
    bool IsStatic);
