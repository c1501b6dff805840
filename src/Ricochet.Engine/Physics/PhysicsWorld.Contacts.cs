using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ricochet.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ricochet.Engine.Physics;

// Contacts: after each step the touching pairs are gathered (solid pairs from Jitter's contacts, trigger pairs from
// the pairs of Jitter's broad phase, tested exactly), compared with the previous step's pairs, and their enter / stay / exit events queued.
public sealed partial class PhysicsWorld
{
    // A new solid pair counts as touching when the solver pushed it this step or its surfaces are this close; Jitter
    // also keeps pairs that are only predicted to meet, and those wait until they really do.
    private const float TouchSlop = 0.005f;

    private static readonly Comparison<PairRecord> ByKey = static (a, b) => a.Key.CompareTo(b.Key);

    private readonly List<PairRecord>[] _events = [[], [], [], [], [], []];
    private readonly Dictionary<ulong, int> _previousIndex = [];
    private readonly HashSet<ulong> _pairKeys = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> _triggerPairFound;
    private List<PairRecord> _pairs = [];
    private List<PairRecord> _previousPairs = [];
    private bool[] _previousSeen = new bool[64];

    /// <summary>
    /// Sends the contact events queued by the last step: collision enters, stays and exits, then trigger enters, stays
    /// and exits, each in the order of the pair's colliders (by when they joined). Each goes to the collider's object
    /// and, when different, its body's object, then the same for the other side.
    /// </summary>
    internal void DispatchContacts()
    {
        long start = StageTimes is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        for (int kind = 0; kind < _events.Length; kind++)
        {
            List<PairRecord> queue = _events[kind];
            for (int i = 0; i < queue.Count; i++)
            {
                Send((ContactEvent)kind, queue[i]);
            }

            queue.Clear();
        }

        if (StageTimes is { } times)
        {
            times.Dispatch += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        }
    }

    private void Send(ContactEvent kind, in PairRecord pair)
    {
        var callbacks = Host.Callbacks;
        Collider a = pair.A.Collider;
        Collider b = pair.B.Collider;
        var toA = new Contact(a, b, pair.BodyB, pair.Point, pair.Normal, pair.RelativeVelocity, pair.Impulse);
        callbacks.DispatchContact(a.GameObject, kind, toA);
        if (pair.BodyA is { } bodyA && bodyA.GameObject != a.GameObject)
        {
            callbacks.DispatchContact(bodyA.GameObject, kind, toA);
        }

        var toB = new Contact(b, a, pair.BodyA, pair.Point, -pair.Normal, -pair.RelativeVelocity, pair.Impulse);
        callbacks.DispatchContact(b.GameObject, kind, toB);
        if (pair.BodyB is { } bodyB && bodyB.GameObject != b.GameObject)
        {
            callbacks.DispatchContact(bodyB.GameObject, kind, toB);
        }
    }

    private void GatherContacts()
    {
        _pairs.Clear();
        _pairKeys.Clear();
        GatherCollisions();
        GatherTriggers();
        CollectionsMarshal.AsSpan(_pairs).Sort(ByKey);

        if (_previousSeen.Length < _previousPairs.Count)
        {
            _previousSeen = new bool[_previousPairs.Count * 2];
        }

        Array.Clear(_previousSeen, 0, _previousPairs.Count);
        foreach (PairRecord pair in _pairs)
        {
            if (_previousIndex.TryGetValue(pair.Key, out int i) && _previousPairs[i].Trigger == pair.Trigger)
            {
                _previousSeen[i] = true;
                Queue(pair.Trigger ? ContactEvent.TriggerStay : ContactEvent.CollisionStay, pair);
            }
            else
            {
                Queue(pair.Trigger ? ContactEvent.TriggerEnter : ContactEvent.CollisionEnter, pair);
            }
        }

        for (int i = 0; i < _previousPairs.Count; i++)
        {
            if (!_previousSeen[i])
            {
                PairRecord gone = _previousPairs[i];
                gone.Impulse = 0f;
                Queue(gone.Trigger ? ContactEvent.TriggerExit : ContactEvent.CollisionExit, gone);
            }
        }

        (_previousPairs, _pairs) = (_pairs, _previousPairs);
        _previousIndex.Clear();
        for (int i = 0; i < _previousPairs.Count; i++)
        {
            _previousIndex[_previousPairs[i].Key] = i;
        }
    }

    /// <summary>Touching pairs reserved for per collider: more than a crowded level holds at its busiest.</summary>
    private const int PairsPerCollider = 4;

    private void Queue(ContactEvent kind, in PairRecord pair) => _events[(int)kind].Add(pair);

    /// <summary>Sizes the per-step collections once, so that a busy scene does not grow them step after step.</summary>
    private void ReserveContactSpace(int pairs)
    {
        _pairs.Capacity = Math.Max(_pairs.Capacity, pairs);
        _previousPairs.Capacity = Math.Max(_previousPairs.Capacity, pairs);
        _previousIndex.EnsureCapacity(pairs);
        _pairKeys.EnsureCapacity(pairs);
        _candidates.Capacity = Math.Max(_candidates.Capacity, 64);
        foreach (List<PairRecord> queue in _events)
        {
            queue.Capacity = Math.Max(queue.Capacity, pairs / 4);
        }

        if (_previousSeen.Length < pairs)
        {
            _previousSeen = new bool[pairs];
        }
    }

    private void GatherCollisions()
    {
        Span<ContactData> contacts = _world!.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            uint mask = UsedMask(ref cd);
            if (mask == 0 || !TryGetPair(ref cd, out ShapeLink link1, out ShapeLink link2)
                || link1.IsTrigger || link2.IsTrigger || !link1.Joined || !link2.Joined)
            {
                continue;
            }

            JVector pos1 = cd.Body1.Data.Position;
            JVector pos2 = cd.Body2.Data.Position;
            var sum = new ContactSum { MinSeparation = float.PositiveInfinity };
            if ((mask & ContactData.MaskContact0) != 0) sum.Add(ref cd.Contact0, pos1, pos2);
            if ((mask & ContactData.MaskContact1) != 0) sum.Add(ref cd.Contact1, pos1, pos2);
            if ((mask & ContactData.MaskContact2) != 0) sum.Add(ref cd.Contact2, pos1, pos2);
            if ((mask & ContactData.MaskContact3) != 0) sum.Add(ref cd.Contact3, pos1, pos2);

            ulong key = PairKey(link1, link2);
            bool touching = sum.Impulse > 0f || sum.MinSeparation <= TouchSlop
                || (_previousIndex.TryGetValue(key, out int previous) && !_previousPairs[previous].Trigger);
            if (!touching)
            {
                continue;
            }

            // The Jitter normal points from body 1 toward body 2; ours points from B toward A.
            bool firstIsA = link1.Id < link2.Id;
            ShapeLink a = firstIsA ? link1 : link2;
            ShapeLink b = firstIsA ? link2 : link1;
            Vector3 normal = firstIsA ? -sum.Normal : sum.Normal;
            _pairKeys.Add(key);
            _pairs.Add(new PairRecord
            {
                Key = key,
                A = a,
                B = b,
                BodyA = a.Body?.RigidBody,
                BodyB = b.Body?.RigidBody,
                Trigger = false,
                Point = sum.Point / sum.Count,
                Normal = normal,
                RelativeVelocity = (a.Body?.PreStepVelocity ?? Vector3.Zero) - (b.Body?.PreStepVelocity ?? Vector3.Zero),
                Impulse = sum.Impulse,
            });
        }
    }

    /// <summary>
    /// Trigger pairs come from Jitter's own broad phase: after the step its pair set holds every pair of shapes whose
    /// bounds overlap, and each pair with a trigger in it is tested exactly. Jitter drops pairs of two sleeping shapes
    /// from that set, so a trigger pair whose two sides are both at rest (asleep or static) stays as it was.
    /// </summary>
    private void GatherTriggers()
    {
        if (!AnyTrigger())
        {
            return;
        }

        _world!.DynamicTree.EnumerateOverlaps(_triggerPairFound, false);
        for (int i = 0; i < _previousPairs.Count; i++)
        {
            PairRecord kept = _previousPairs[i];
            if (kept.Trigger && kept.A.Joined && kept.B.Joined && AtRest(kept.A) && AtRest(kept.B) && _pairKeys.Add(kept.Key))
            {
                _pairs.Add(kept);
            }
        }
    }

    // The broad phase's pair set is large and fixed in size; a world without triggers need not walk it.
    private bool AnyTrigger()
    {
        foreach (ShapeLink link in _links)
        {
            if (link.IsTrigger)
            {
                return true;
            }
        }

        return false;
    }

    private static bool AtRest(ShapeLink link) => link.Shape is not null && link.JitterBody is { IsActive: false };

    /// <summary>One pair of Jitter's broad phase whose bounds overlap after the step: a trigger pair when it touches.</summary>
    private void OnTriggerPairFound(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape { Link: var x } || proxyB is not IColliderShape { Link: var y }
            || !(x.IsTrigger || y.IsTrigger) || !x.Joined || !y.Joined || x.Shape is null || y.Shape is null
            || (x.Body is null && y.Body is null) || (x.Body is not null && x.Body == y.Body)
            || !LayersCollide(x.Layer, y.Layer) || x.JitterBody is not { } bodyX || y.JitterBody is not { } bodyY)
        {
            return;
        }

        if (!NarrowPhase.Overlap(x.Shape, y.Shape, bodyX.Orientation, bodyY.Orientation, bodyX.Position, bodyY.Position))
        {
            return;
        }

        ulong key = PairKey(x, y);
        if (!_pairKeys.Add(key))
        {
            return;
        }

        ShapeLink a = x.Id < y.Id ? x : y;
        ShapeLink b = a == x ? y : x;
        a.Collider.GetShapeFrame(out Vector3 centreA, out _, out _);
        b.Collider.GetShapeFrame(out Vector3 centreB, out _, out _);
        Vector3 apart = centreA - centreB;
        _pairs.Add(new PairRecord
        {
            Key = key,
            A = a,
            B = b,
            BodyA = a.Body?.RigidBody,
            BodyB = b.Body?.RigidBody,
            Trigger = true,
            Point = (centreA + centreB) * 0.5f,
            Normal = apart.LengthSquared() > 1e-12f ? Vector3.Normalize(apart) : Vector3.Zero,
            RelativeVelocity = (a.Body?.PreStepVelocity ?? Vector3.Zero) - (b.Body?.PreStepVelocity ?? Vector3.Zero),
        });
    }

    private static ulong PairKey(ShapeLink x, ShapeLink y) =>
        x.Id < y.Id ? ((ulong)x.Id << 32) | y.Id : ((ulong)y.Id << 32) | x.Id;

    /// <summary>Two colliders touching after a step. A joined before B; the normal points from B toward A.</summary>
    private struct PairRecord
    {
        public ulong Key;
        public ShapeLink A;
        public ShapeLink B;
        public RigidBody? BodyA;
        public RigidBody? BodyB;
        public bool Trigger;
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 RelativeVelocity;
        public float Impulse;
    }

    /// <summary>Adds up the contact points of one Jitter pair.</summary>
    private struct ContactSum
    {
        public Vector3 Point;
        public Vector3 Normal;
        public float Impulse;
        public float MinSeparation;
        public int Count;

        public void Add(ref ContactData.Contact c, in JVector pos1, in JVector pos2)
        {
            Vector3 n = c.Normal;
            Vector3 p1 = pos1 + c.RelativePosition1;
            Vector3 p2 = pos2 + c.RelativePosition2;
            MinSeparation = MathF.Min(MinSeparation, Vector3.Dot(p2 - p1, n));
            Impulse += c.Impulse;
            Point += (p1 + p2) * 0.5f;
            if (Count == 0)
            {
                Normal = n;
            }

            Count++;
        }
    }

    /// <summary>Collects tree query results into a reused list.</summary>
    private readonly struct ProxySink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }
}
