/*
 * Turns a box's local size and a scale into a volume, a Jitter shape, nearest points, face normals
 * and an outline. All of these take their dimensions from Scaled, so they agree on the same
 * extents. A changed size is announced through ShapeChanged, and Resize gives an existing Jitter
 * box new extents without building another.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ricochet.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> full extents in the object's local axes, around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents in local units; can change at run time.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value)
            {
                return;
            }

            _size = value;
            ShapeChanged();
        }
    }

    public override ColliderShapeKind Kind => ColliderShapeKind.Box;

    internal override float Volume(Vector3 scale)
    {
        Vector3 s = Scaled(scale);
        return s.X * s.Y * s.Z;
    }

    internal override float MinExtent(Vector3 scale)
    {
        Vector3 s = Scaled(scale);
        return MathF.Min(s.X, MathF.Min(s.Y, s.Z));
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, ShapeLink? link)
    {
        Vector3 s = Scaled(scale);
        return link is null ? new BoxShape(s.X, s.Y, s.Z) : new BoxColliderShape(link, s.X, s.Y, s.Z);
    }

    internal override bool Resize(RigidBodyShape primitive, Vector3 scale)
    {
        // False tells the caller that the shape is not a box and was left untouched.
        if (primitive is not BoxShape box)
        {
            return false;
        }

        Vector3 s = Scaled(scale);
        if ((Vector3)box.Size != s)
        {
            box.Size = s;
        }

        return true;
    }

    internal override Vector3 LocalHalfExtents(Vector3 scale) => Scaled(scale) * 0.5f;

    internal override Vector3 ClosestLocal(Vector3 p, Vector3 scale)
    {
        Vector3 h = Scaled(scale) * 0.5f;
        // A point inside the box comes back unchanged.
        return Vector3.Clamp(p, -h, h);
    }

    internal override Vector3 NormalLocal(Vector3 p, Vector3 scale)
    {
        // The face whose plane the point lies nearest to, relative to the box's size.
        Vector3 h = Scaled(scale) * 0.5f;
        // Distances are absolute, not ratios: with half extents (1, 2, 3), the point (0.9, 0, 0)
        // gives 0.1, 2 and 3, so +X wins. Ties go to X, then Y, and a coordinate of 0 counts as
        // positive.
        float dx = MathF.Abs(MathF.Abs(p.X) - h.X), dy = MathF.Abs(MathF.Abs(p.Y) - h.Y), dz = MathF.Abs(MathF.Abs(p.Z) - h.Z);
        if (dx <= dy && dx <= dz)
        {
            return new Vector3(p.X >= 0f ? 1f : -1f, 0f, 0f);
        }

        return dy <= dz ? new Vector3(0f, p.Y >= 0f ? 1f : -1f, 0f) : new Vector3(0f, 0f, p.Z >= 0f ? 1f : -1f);
    }

    internal override ColliderOutline MakeOutline(Vector3 position, Quaternion rotation, Vector3 scale, bool isStatic) =>
        new(this, ColliderShapeKind.Box, position, rotation, Scaled(scale), 0f, 0f, IsTrigger, isStatic);

    /// <summary>
    /// The sign of the size is dropped, and the floor keeps a flat axis from reaching zero
    /// thickness.
    /// </summary>
    private Vector3 Scaled(Vector3 scale) => Vector3.Max(Vector3.Abs(_size) * scale, new Vector3(MinSize));
}
