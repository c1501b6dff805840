/*
 * Models a capsule as a radius and a straight length along Y, whichever local axis it really lies
 * along. Dimensions derives both numbers from the fields and the scale, and the volume, Jitter
 * shape, extents, nearest point, normal and outline all start from it. AxisRotation holds the turn
 * from that Y-aligned frame to the chosen axis, so points passed to the local queries must already
 * be in the Y-aligned frame. Setters call ShapeChanged only when a value really changes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ricochet.Engine.Physics;

/// <summary>
/// A capsule collider: <see cref="Radius"/>, <see cref="Height"/> end to end (caps included), lying along the local
/// axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z) around <see cref="Collider.Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>
    /// A turn of -90 degrees about Z carries +Y to +X; the one below, +90 degrees about X, carries
    /// +Y to +Z.
    /// </summary>
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    /// <summary>Length end to end, caps included; a height below two radii makes a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (_height == value)
            {
                return;
            }

            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>Local axis the capsule lies along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            // Rejecting other values here lets the switches below treat their default arm as Y.
            if (value is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Capsule direction is 0 (X), 1 (Y) or 2 (Z).");
            }

            if (_direction == value)
            {
                return;
            }

            _direction = value;
            ShapeChanged();
        }
    }

    public override ColliderShapeKind Kind => ColliderShapeKind.Capsule;

    internal override Quaternion AxisRotation => _direction switch
    {
        0 => AlongX,
        2 => AlongZ,
        _ => Quaternion.Identity,
    };

    internal override float Volume(Vector3 scale)
    {
        Dimensions(scale, out float r, out float length);
        // A cylinder plus the two caps, which together make one full sphere; at length 0 only the
        // sphere remains.
        return MathF.PI * r * r * length + 4f / 3f * MathF.PI * r * r * r;
    }

    internal override float MinExtent(Vector3 scale)
    {
        Dimensions(scale, out float r, out _);
        // The straight length is never negative, so no dimension is smaller than the diameter.
        return 2f * r;
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, ShapeLink? link)
    {
        Dimensions(scale, out float r, out float length);
        return link is null ? new CapsuleShape(r, length) : new CapsuleColliderShape(link, r, length);
    }

    internal override bool Resize(RigidBodyShape primitive, Vector3 scale)
    {
        if (primitive is not CapsuleShape capsule)
        {
            return false;
        }

        Dimensions(scale, out float r, out float length);
        if (capsule.Radius != r)
        {
            capsule.Radius = r;
        }

        if (capsule.Length != length)
        {
            capsule.Length = length;
        }

        return true;
    }

    internal override Vector3 LocalHalfExtents(Vector3 scale)
    {
        Dimensions(scale, out float r, out float length);
        return new Vector3(r, length * 0.5f + r, r);
    }

    internal override Vector3 ClosestLocal(Vector3 p, Vector3 scale)
    {
        Dimensions(scale, out float r, out float length);
        // Nearest point on the segment between the cap centres; clamping Y makes the ends round.
        // With r 0.5 and length 1, the point (0, 3, 0) gives (0, 0.5, 0) here and (0, 1, 0) as the
        // result.
        var axisPoint = new Vector3(0f, Math.Clamp(p.Y, -length * 0.5f, length * 0.5f), 0f);
        Vector3 d = p - axisPoint;
        float dl = d.Length();
        return dl <= r ? p : axisPoint + d * (r / dl);
    }

    internal override Vector3 NormalLocal(Vector3 p, Vector3 scale)
    {
        Dimensions(scale, out _, out float length);
        Vector3 d = p - new Vector3(0f, Math.Clamp(p.Y, -length * 0.5f, length * 0.5f), 0f);
        float dl = d.Length();
        // On the segment itself there is no outward direction, so X is used, which is
        // perpendicular to the capsule's Y axis.
        return dl > 1e-9f ? d / dl : Vector3.UnitX;
    }

    internal override ColliderOutline MakeOutline(Vector3 position, Quaternion rotation, Vector3 scale, bool isStatic)
    {
        Dimensions(scale, out float r, out float length);
        // The outline takes the end-to-end height, so the two caps are added back to the straight
        // length.
        return new ColliderOutline(this, ColliderShapeKind.Capsule, position, rotation, Vector3.Zero, r, length + 2f * r, IsTrigger, isStatic);
    }

    /// <summary>Scaled radius and the length of the straight part between the caps.</summary>
    private void Dimensions(Vector3 scale, out float radius, out float length)
    {
        float axisScale = _direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        // The larger of the two cross-axis scales sets the radius, because a capsule's section has
        // to stay round under uneven scale.
        float radialScale = _direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            2 => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        radius = MathF.Max(MathF.Abs(_radius) * radialScale, MinSize);
        float height = MathF.Abs(_height) * axisScale;
        // Radius 0.5 and height 2 along Y at scale (1, 3, 2) give radius 1, height 6 and length 4.
        // A height of 0.5 would scale to 1.5, less than two radii, so the length stops at 0.
        length = MathF.Max(0f, height - 2f * radius);
    }
}
