using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ricochet.Engine.Physics;

// Ray casts, sphere casts and sphere overlaps against the colliders in physics, filtered by layer mask and trigger
// policy. Filter delegates are made once; the query's parameters sit in fields for them (single-threaded).
public sealed partial class PhysicsWorld
{
    private const int DebugRayCapacity = 256;

    // Casts with no end are drawn this far.
    private const float DebugRayReach = 1000f;

    private static readonly Comparison<ShapeLink> ById = static (a, b) => a.Id.CompareTo(b.Id);

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly DebugRay[] _debugRays = new DebugRay[DebugRayCapacity];
    private readonly List<ShapeLink> _overlapLinks = [];
    private int _debugRayCount;
    private long _debugRayFrame = -1;
    private int _queryMask = ~0;
    private QueryTriggers _queryTriggers;

    /// <summary>Whether casts are kept for the debug overlay (on by default).</summary>
    public bool RecordDebugRays { get; set; } = true;

    /// <summary>The ray and sphere casts made during the current frame (at most 256), for the debug overlay.</summary>
    public ReadOnlySpan<DebugRay> DebugRays =>
        _debugRayFrame == Host.Clock.FrameCount ? _debugRays.AsSpan(0, _debugRayCount) : ReadOnlySpan<DebugRay>.Empty;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length) up to
    /// <paramref name="maxDistance"/> and reports the nearest collider on a layer of <paramref name="layerMask"/>.
    /// Triggers are hit unless <paramref name="triggers"/> says otherwise. A collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Hit)
    {
        hit = default;
        if (!PrepareCast(origin, direction, maxDistance, layerMask, triggers, out Vector3 dir, out float reach))
        {
            RecordRay(origin, origin, false);
            return false;
        }

        bool found = _world!.DynamicTree.RayCast(origin, dir, reach, _rayPre, _rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        if (!found || proxy is not IColliderShape { Link: var link })
        {
            RecordRay(origin, origin + dir * MathF.Min(maxDistance, DebugRayReach), false);
            return false;
        }

        Vector3 point = origin + dir * lambda;
        hit = new RaycastHit(link.Collider, point, SurfaceNormal(link, point, normal), lambda);
        RecordRay(origin, point, true);
        return true;
    }

    /// <summary>True when a ray cast as in <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggers)"/> hits anything.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = ~0,
        QueryTriggers triggers = QueryTriggers.Hit) => Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/> and
    /// reports the first collider it would touch. Colliders the sphere overlaps at the start are not hit.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Hit)
    {
        hit = default;
        if (!(radius > 0f) || !PrepareCast(origin, direction, maxDistance, layerMask, triggers, out Vector3 dir, out float reach))
        {
            RecordRay(origin, origin, false);
            return false;
        }

        bool found = _world!.DynamicTree.SweepCastSphere(radius, origin, dir, reach, _sweepPre, _sweepPost,
            out IDynamicTreeProxy? proxy, out JVector pointA, out JVector pointB, out JVector normal, out float lambda);
        if (!found || proxy is not IColliderShape { Link: var link })
        {
            RecordRay(origin, origin + dir * MathF.Min(maxDistance, DebugRayReach), false);
            return false;
        }

        Vector3 point = (Vector3)pointA + dir * lambda;
        hit = new RaycastHit(link.Collider, point, SurfaceNormal(link, point, -(Vector3)normal), lambda);
        RecordRay(origin, origin + dir * lambda, true);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider on a layer of <paramref name="layerMask"/>
    /// that touches the sphere, in the order the colliders joined physics; returns how many. Allocates nothing once the
    /// list has grown.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Hit)
    {
        results.Clear();
        if (_world is null || !(radius >= 0f) || !float.IsFinite(radius))
        {
            return 0;
        }

        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.DynamicTree.Query(ref sink, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        JVector c = center;
        _overlapLinks.Clear();
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (proxy is not IColliderShape { Link: var link } || !Passes(link, layerMask, triggers) || link.JitterBody is not { } body)
            {
                continue;
            }

            Jitter2.Collision.Shapes.RigidBodyShape shape = link.Shape!;
            if (NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, body.Orientation, c, body.Position))
            {
                _overlapLinks.Add(link);
            }
        }

        _candidates.Clear();
        CollectionsMarshal.AsSpan(_overlapLinks).Sort(ById);
        foreach (ShapeLink link in _overlapLinks)
        {
            results.Add(link.Collider);
        }

        _overlapLinks.Clear();
        return results.Count;
    }

    /// <summary>True when any collider on a layer of <paramref name="layerMask"/> touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Hit)
    {
        List<Collider> scratch = _scratchColliders;
        scratch.Clear();
        bool any = OverlapSphere(center, radius, scratch, layerMask, triggers) > 0;
        scratch.Clear();
        return any;
    }

    private bool PrepareCast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers, out Vector3 dir, out float reach)
    {
        dir = Vector3.Zero;
        reach = 0f;
        float length = direction.Length();
        if (_world is null || !(length > 1e-9f) || !(maxDistance > 0f) || !float.IsFinite(length)
            || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
        {
            return false;
        }

        dir = direction / length;
        reach = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        _queryMask = layerMask;
        _queryTriggers = triggers;
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy) => proxy is IColliderShape { Link: var link } && Passes(link, _queryMask, _queryTriggers);

    // Jitter reports a ray starting inside a shape as a hit at distance 0; such a collider is skipped.
    private bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    private bool SweepPre(IDynamicTreeProxy proxy) => proxy is IColliderShape { Link: var link } && Passes(link, _queryMask, _queryTriggers);

    private bool SweepPost(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    private static bool Passes(ShapeLink link, int layerMask, QueryTriggers triggers) =>
        link.Joined && link.Shape is not null && (layerMask & (1 << link.Layer)) != 0 && !(link.IsTrigger && triggers == QueryTriggers.Ignore);

    /// <summary>The exact outward normal of the collider's primitive at a surface point (Jitter's is approximate for curved shapes).</summary>
    private static Vector3 SurfaceNormal(ShapeLink link, Vector3 point, Vector3 fallback)
    {
        if (link.JitterBody is not JBody body)
        {
            return fallback;
        }

        Quaternion bodyRotation = body.Orientation;
        Vector3 offset = link.Body is { } owner ? link.LocalPosition - owner.CenterOfMassLocal : link.LocalPosition;
        Vector3 framePosition = (Vector3)body.Position + Vector3.Transform(offset, bodyRotation);
        Quaternion frameRotation = Quaternion.Normalize(bodyRotation * link.LocalRotation);
        Vector3 local = Vector3.Transform(point - framePosition, Quaternion.Conjugate(frameRotation));
        Vector3 normal = Vector3.Transform(link.Collider.NormalLocal(local, link.Scale), frameRotation);
        return normal.LengthSquared() > 0.5f ? Vector3.Normalize(normal) : fallback;
    }

    private void RecordRay(Vector3 origin, Vector3 end, bool hit)
    {
        if (!RecordDebugRays)
        {
            return;
        }

        long frame = Host.Clock.FrameCount;
        if (frame != _debugRayFrame)
        {
            _debugRayFrame = frame;
            _debugRayCount = 0;
        }

        if (_debugRayCount < DebugRayCapacity)
        {
            _debugRays[_debugRayCount++] = new DebugRay(origin, end, hit);
        }
    }
}
