/*
 * Combines a local radius with a world scale to give the sphere used by the simulation and by
 * geometric queries. ScaledRadius does this for volume, extents, closest points, outlines and the
 * Jitter shape, so they agree on size. Setting a different Radius calls ShapeChanged;
 * CreatePrimitive builds a Jitter shape and Resize adjusts an existing one.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ricochet.Engine.Physics;

/// <summary>A sphere collider of <see cref="Radius"/> around <see cref="Collider.Center"/> (scaled by the largest axis scale).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units; can change at run time.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value)
            {
                return;
            }

            _radius = value;
            ShapeChanged();
        }
    }

    public override ColliderShapeKind Kind => ColliderShapeKind.Sphere;

    /// <summary>
    /// The radius loses its sign and the result is floored at MinSize; radius -0.5 at scale (1, 3,
    /// 2) gives 1.5, unless MinSize is larger.
    /// </summary>
    internal float ScaledRadius(Vector3 scale) => MathF.Max(MathF.Abs(_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), MinSize);

    internal override float Volume(Vector3 scale)
    {
        float r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override float MinExtent(Vector3 scale) => 2f * ScaledRadius(scale);

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, ShapeLink? link)
    {
        float r = ScaledRadius(scale);
        return link is null ? new SphereShape(r) : new SphereColliderShape(link, r);
    }

    internal override bool Resize(RigidBodyShape primitive, Vector3 scale)
    {
        // Linked and plain spheres both pass, as SphereColliderShape derives from SphereShape;
        // false means nothing was changed.
        if (primitive is not SphereShape sphere)
        {
            return false;
        }

        float r = ScaledRadius(scale);
        if (sphere.Radius != r)
        {
            sphere.Radius = r;
        }

        return true;
    }

    internal override Vector3 LocalHalfExtents(Vector3 scale) => new(ScaledRadius(scale));

    internal override Vector3 ClosestLocal(Vector3 p, Vector3 scale)
    {
        float r = ScaledRadius(scale);
        float d = p.Length();
        // Inside points return unchanged; with r = 1, (0, 2, 0) becomes (0, 1, 0).
        return d <= r ? p : p * (r / d);
    }

    internal override Vector3 NormalLocal(Vector3 p, Vector3 scale)
    {
        float d = p.Length();
        // The centre has no outward direction, so up stands in and avoids dividing by zero.
        return d > 1e-9f ? p / d : Vector3.UnitY;
    }

    internal override ColliderOutline MakeOutline(Vector3 position, Quaternion rotation, Vector3 scale, bool isStatic) =>
        new(this, ColliderShapeKind.Sphere, position, rotation, Vector3.Zero, ScaledRadius(scale), 0f, IsTrigger, isStatic);
}
