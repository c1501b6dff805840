using System.Numerics;
using Jitter2;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;
using World = Jitter2.World;

namespace Ricochet.Engine.Physics;

/// <summary>
/// The physics of one host, over a Jitter2 world: rigid bodies, colliders and joints join it when their objects go
/// live and leave when they are hidden or destroyed. The host steps it at the fixed step, single-threaded and in
/// Jitter's deterministic solve mode; contact events found in a step are queued and sent after it. Queries (ray
/// casts, sphere casts, sphere overlaps) may be made at any time outside the step.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const int LayerCount = 32;

    private readonly int[] _layerMasks = new int[LayerCount];
    private readonly List<BodyLink> _bodies = [];
    private readonly BodyList _bodyList;
    private readonly List<ShapeLink> _links = [];
    private readonly Dictionary<ulong, ShapeLink> _linkByShape = [];
    private readonly List<Collider> _scratchColliders = [];
    private readonly CollisionFilter _filter;
    private World? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private uint _nextLinkId = 1;
    private float _step = Timing.GameClock.DefaultFixedStep;

    internal PhysicsWorld(GameHost host)
    {
        Host = host;
        Array.Fill(_layerMasks, ~0);
        _filter = new CollisionFilter(this);
        _bodyList = new BodyList(_bodies);
        host.World.LayerChanged += OnLayerChanged;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
        _triggerPairFound = OnTriggerPairFound;
    }

    // Jitter keeps its buffers in unmanaged memory; hosts are not disposed, so the world is freed with its host.
    ~PhysicsWorld() => _world?.Dispose();

    /// <summary>The host that steps this world.</summary>
    public GameHost Host { get; }

    /// <summary>Gravity in units per second squared; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null)
            {
                _world.Gravity = value;
                WakeAll();
            }
        }
    }

    /// <summary>Approach speed (units per second) below which contacts do not bounce.</summary>
    public float BounceThreshold { get; set; } = 1f;

    /// <summary>Bodies in physics, parents before children, then in the order they joined.</summary>
    public IReadOnlyList<RigidBody> Bodies => _bodyList;

    /// <summary>Colliders in physics.</summary>
    public int ColliderCount => _links.Count;

    /// <summary>The i-th collider in physics, in the order they joined.</summary>
    public Collider GetCollider(int index) => _links[index].Collider;

    /// <summary>Adds the world-space outline of every collider in physics to <paramref name="into"/>.</summary>
    public void GetColliderOutlines(List<ColliderOutline> into)
    {
        foreach (ShapeLink link in _links)
        {
            link.Collider.GetShapeFrame(out Vector3 pos, out Quaternion rot, out Vector3 scale);
            into.Add(link.Collider.MakeOutline(pos, rot, scale, link.Body is null));
        }
    }

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (both ways).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _layerMasks[a] |= 1 << b;
            _layerMasks[b] |= 1 << a;
        }
        else
        {
            _layerMasks[a] &= ~(1 << b);
            _layerMasks[b] &= ~(1 << a);
        }

        // Pairs already touching are re-filtered from the next step.
        foreach (BodyLink body in _bodies)
        {
            body.Jitter!.ClearContactCache();
        }
    }

    /// <summary>True when colliders on layers <paramref name="a"/> and <paramref name="b"/> touch.</summary>
    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return LayersCollide(a, b);
    }

    /// <summary>Layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return _layerMasks[layer];
    }

    internal bool LayersCollide(int a, int b) => (_layerMasks[a] & (1 << b)) != 0;

    /// <summary>The Jitter world, made on first use (hosts without physics never pay for one).</summary>
    internal World EnsureWorld()
    {
        if (_world is not null)
        {
            return _world;
        }

        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SolverIterations = (8, 4),
            SubstepCount = 1,
            CcdIterations = 8,
            AllowDeactivation = true,
            Gravity = _gravity,
            BroadPhaseFilter = _filter,
            NarrowPhaseFilter = _filter,
        };
        _world = world;
        ReserveContactSpace(256);
        return world;
    }

    /// <summary>The Jitter world, or null before anything joined (benchmarks look at it).</summary>
    internal World? JitterWorld => _world;

    private void OnLayerChanged(GameObject go)
    {
        foreach (Component c in go.Components)
        {
            if (c is Collider { Link: { Joined: true } link })
            {
                link.Layer = go.Layer;
                link.JitterBody?.ClearContactCache();
            }
        }
    }

    private void WakeAll()
    {
        foreach (BodyLink body in _bodies)
        {
            body.Jitter!.SetActivationState(true);
        }
    }

    /// <summary>Wakes the bodies touching <paramref name="body"/> (it is about to change or go).</summary>
    private static void WakeTouching(JBody body)
    {
        foreach (Jitter2.Dynamics.Arbiter arbiter in body.Contacts)
        {
            JBody other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != Jitter2.Dynamics.MotionType.Static)
            {
                other.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// Places a Jitter body. Each of Jitter's pose setters re-files every shape of the body in the broad phase, wakes
    /// it and drops its contacts; the position is written straight into its data so that this happens once.
    /// </summary>
    private static void SetPose(JBody body, Quaternion rotation, Vector3 position)
    {
        body.Data.Position = position;
        body.Orientation = rotation;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        }
    }

    private static Vector3 Rotate(Vector3 v, Quaternion q) => Vector3.Transform(v, q);

    /// <summary>The bodies in physics as scripts see them, in the world's stepping order.</summary>
    private sealed class BodyList(List<BodyLink> links) : IReadOnlyList<RigidBody>
    {
        public RigidBody this[int index] => links[index].RigidBody;

        public int Count => links.Count;

        public IEnumerator<RigidBody> GetEnumerator()
        {
            for (int i = 0; i < links.Count; i++)
            {
                yield return links[i].RigidBody;
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
