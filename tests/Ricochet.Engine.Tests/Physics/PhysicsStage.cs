/*
 * Gives the physics tests a world without a window, plus the helpers they share. PhysicsStage
 * wraps a HeadlessHost whose frame lasts exactly one fixed step, so Run(n) advances n steps, and
 * its builders return objects already added to the world. ContactLog is a script a test attaches
 * to an object to record the contact callbacks it gets, for counting afterwards. Vector3Comparer
 * lets xUnit compare vectors with a tolerance.
 */
using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;

namespace Ricochet.Engine.Tests.Physics;

/// <summary>A headless host running one physics step per frame, with builders for the usual test bodies.</summary>
internal sealed class PhysicsStage
{
    public PhysicsStage(Vector3? gravity = null)
    {
        // With the frame time equal to the fixed step, one frame holds one step; another value
        // would break the step counts the tests compute with.
        Headless = new HeadlessHost(frameTime: GameClock.DefaultFixedStep);
        Headless.Open("physics", static _ => { });
        // Null keeps the world's default gravity, while Vector3.Zero is a real value that switches
        // gravity off.
        if (gravity is { } g)
        {
            Physics.Gravity = g;
        }
    }

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public World World => Headless.World;

    public PhysicsWorld Physics => Host.Physics;

    /// <summary>Runs <paramref name="steps"/> physics steps (one per frame).</summary>
    public void Run(int steps) => Headless.Run(steps);

    public bool RunUntil(Func<bool> condition, int maxSteps) => Headless.RunUntil(condition, maxSteps);

    /// <summary>A static box (a wall or floor) of full size <paramref name="size"/>.</summary>
    public GameObject Wall(string name, Vector3 position, Vector3 size, PhysicsMaterial? material = null, int layer = 0)
    {
        // No RigidBody is added, and that is what makes the object static; a raycast hit on it
        // reports a null Body.
        var go = new GameObject(name) { Layer = layer };
        go.Transform.LocalPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = material;
        return World.Add(go);
    }

    /// <summary>A dynamic sphere.</summary>
    public RigidBody Ball(string name, Vector3 position, float radius, PhysicsMaterial? material = null, Vector3? velocity = null, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.LocalPosition = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.Material = material;
        var rb = go.AddComponent<RigidBody>();
        rb.Velocity = velocity ?? Vector3.Zero;
        // Added last, so the object enters the world with its shape, material and starting
        // velocity in place. Changes a test makes to the returned body still come before the first
        // step.
        World.Add(go);
        return rb;
    }

    /// <summary>A dynamic box.</summary>
    public RigidBody Crate(string name, Vector3 position, Vector3 size, PhysicsMaterial? material = null, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.LocalPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = material;
        var rb = go.AddComponent<RigidBody>();
        World.Add(go);
        // Returns the body rather than the object, since tests mostly read its position and
        // velocity; the object is reachable through GameObject.
        return rb;
    }

    /// <summary>A material with no friction and the given bounce, kept whatever it touches.</summary>
    public static PhysicsMaterial Bouncy(float bounciness) => new("bouncy")
    {
        Bounciness = bounciness,
        Friction = 0f,
        BounceCombine = PhysicsMaterialCombine.Maximum,
        FrictionCombine = PhysicsMaterialCombine.Minimum,
    };
}

/// <summary>Writes every contact event its object receives.</summary>
internal sealed class ContactLog : Script
{
    /// <summary>
    /// Entries stand in the order the callbacks came in, and nothing clears them between runs.
    /// </summary>
    public readonly List<(ContactEvent Kind, string Other, Vector3 Normal, Vector3 Point, long Step)> Events = [];

    /// <summary>
    /// Leaving out the name counts events of that kind with any object. Names are matched as plain
    /// text, so two objects with one name are counted together.
    /// </summary>
    public int Count(ContactEvent kind, string? other = null) =>
        Events.Count(e => e.Kind == kind && (other is null || e.Other == other));

    /// <summary>
    /// Throws InvalidOperationException when no such event was logged, which fails the test calling
    /// it.
    /// </summary>
    public (ContactEvent Kind, string Other, Vector3 Normal, Vector3 Point, long Step) First(ContactEvent kind) => Events.First(e => e.Kind == kind);

    /// <summary>
    /// Stores the other object's name and the contact's values instead of the contact itself,
    /// together with the step count at the time of the callback.
    /// </summary>
    private void Note(ContactEvent kind, in Contact c) => Events.Add((kind, c.GameObject.Name, c.Normal, c.Point, Time.StepCount));

    protected internal override void OnCollisionEnter(in Contact contact) => Note(ContactEvent.CollisionEnter, contact);

    protected internal override void OnCollisionStay(in Contact contact) => Note(ContactEvent.CollisionStay, contact);

    protected internal override void OnCollisionExit(in Contact contact) => Note(ContactEvent.CollisionExit, contact);

    protected internal override void OnTriggerEnter(in Contact contact) => Note(ContactEvent.TriggerEnter, contact);

    protected internal override void OnTriggerStay(in Contact contact) => Note(ContactEvent.TriggerStay, contact);

    protected internal override void OnTriggerExit(in Contact contact) => Note(ContactEvent.TriggerExit, contact);
}

/// <summary>Compares vectors within a distance.</summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Measures the distance between the two points, not the difference per component, and a
    /// distance equal to the tolerance still passes.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that differ slightly can count as equal and must then share a hash code, which only
    /// a constant guarantees here.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
