using System.Numerics;
using Jitter2.Collision.Shapes;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Physics;

/// <summary>
/// Base of box, sphere and capsule colliders. A collider belongs to the nearest rigid body on its object or an
/// ancestor (several colliders make one compound body); without one it is static. It takes part in physics while
/// it is enabled and its object is active; its layer is its object's layer.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private PhysicsMaterial? _material;
    private Vector3 _center;

    [NotCopied] internal ShapeLink? Link;
    [NotCopied] internal PhysicsWorld? JoinedWorld;

    /// <summary>A trigger reports enter, stay and exit and never pushes. Can be switched at run time.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Surface material; null uses <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value)
            {
                return;
            }

            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body that owns this collider (the nearest on the object or above it); null when static.</summary>
    public RigidBody? AttachedBody => Link is { Joined: true } link ? link.Body?.RigidBody : GameObject.GetComponentInParent<RigidBody>();

    /// <summary>The object's layer, which the layer collision matrix and query masks look at.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>True while the collider takes part in physics.</summary>
    public bool IsInPhysics => Link is { Joined: true };

    /// <summary>World-space box around the shape as its transform now stands.</summary>
    public Bounds Bounds
    {
        get
        {
            GetShapeFrame(out Vector3 pos, out Quaternion rot, out Vector3 scale);
            Vector3 h = LocalHalfExtents(scale);
            Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rot);
            var extents = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            return new Bounds(pos, extents * 2f);
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when it lies inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        GetShapeFrame(out Vector3 pos, out Quaternion rot, out Vector3 scale);
        Vector3 local = Vector3.Transform(point - pos, Quaternion.Conjugate(rot));
        return pos + Vector3.Transform(ClosestLocal(local, scale), rot);
    }

    /// <summary>The shape in world space, for outlines.</summary>
    public ColliderOutline GetOutline()
    {
        GetShapeFrame(out Vector3 pos, out Quaternion rot, out Vector3 scale);
        return MakeOutline(pos, rot, scale, AttachedBody is null);
    }

    /// <summary>Kind of primitive.</summary>
    public abstract ColliderShapeKind Kind { get; }

    /// <summary>Rotation from the primitive's own frame (capsules lie along Y) to the object's axes.</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>World position and rotation of the primitive's frame, and the object's world scale (absolute).</summary>
    internal void GetShapeFrame(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        Transform t = Transform;
        position = t.TransformPoint(_center);
        rotation = Quaternion.Normalize(t.Rotation * AxisRotation);
        scale = Vector3.Abs(t.LossyScale);
    }

    /// <summary>Solid volume at <paramref name="scale"/> (weights the centre of mass of compounds).</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>Smallest full dimension at <paramref name="scale"/> (decides when motion needs continuous collision).</summary>
    internal abstract float MinExtent(Vector3 scale);

    /// <summary>The Jitter primitive, centred on its frame; tagged with <paramref name="link"/> when it stands for this collider directly.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, ShapeLink? link);

    /// <summary>Gives a primitive made by <see cref="CreatePrimitive"/> the size for <paramref name="scale"/>; false when it is of another kind.</summary>
    internal abstract bool Resize(RigidBodyShape primitive, Vector3 scale);

    /// <summary>Half extents of the box around the primitive in its own frame.</summary>
    internal abstract Vector3 LocalHalfExtents(Vector3 scale);

    /// <summary>Nearest point of the solid to <paramref name="p"/>, in the primitive's frame.</summary>
    internal abstract Vector3 ClosestLocal(Vector3 p, Vector3 scale);

    /// <summary>Outward unit normal at a surface point <paramref name="p"/>, in the primitive's frame.</summary>
    internal abstract Vector3 NormalLocal(Vector3 p, Vector3 scale);

    internal abstract ColliderOutline MakeOutline(Vector3 position, Quaternion rotation, Vector3 scale, bool isStatic);

    /// <summary>Size parameters changed: rebuild the shape if it is in physics.</summary>
    protected void ShapeChanged()
    {
        if (Link is { Joined: true } link)
        {
            JoinedWorld?.RebuildCollider(link);
        }
    }

    protected internal override void OnBecameLive() => Host?.Physics.AddCollider(this);

    protected internal override void OnBecameDead() => JoinedWorld?.RemoveCollider(this);

    // Destroying an object may not report it dead first; leaving twice is harmless.
    protected internal override void OnDestroyedInternal() => JoinedWorld?.RemoveCollider(this);

    /// <summary>True while the collider stays in the world (not about to be destroyed).</summary>
    internal bool StaysLive => IsLive && !GameObject.IsDestroyPending;

    /// <summary>Sizes below this are raised to it (Jitter rejects empty shapes).</summary>
    internal const float MinSize = 1e-4f;
}
