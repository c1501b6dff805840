/*
 * Measures what a physics-heavy frame costs and splits the time between Jitter2's step and the
 * engine code around it. Run builds the scene through Build, steps it through a warm-up, then
 * attaches the timers and steps it again for the measured frames. Both loops go through Frame,
 * which advances the host and relaunches spent bullets from BulletAt along Course. The bullet list
 * is shared: Build fills it and Frame walks it by index, so its order must match the launch
 * points.
 */
using System.Diagnostics;
using System.Numerics;
using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Bench;

/// <summary>
/// The ragdoll scene: ten of the shipped ragdoll bodies standing on the floor of a walled room (held up by their body
/// control step every frame) and twenty bullets ricocheting between the walls at 34 u/s, relaunched when a body
/// slows them. Whole frames of 0.02 s run in a headless host (one physics step each); the physics layer is the
/// engine's world step and contact dispatch around Jitter2's own step, timed through Jitter's step events.
/// </summary>
internal static class RagdollBench
{
    /// <summary>
    /// 600 frames of 0.02 s let the scene run for 12 simulated seconds before anything is timed.
    /// </summary>
    private const int WarmUp = 600;
    private const float Step = 0.02f;
    private const int Bodies = 10;
    private const int Bullets = 20;
    private const float Speed = 34f;
    /// <summary>
    /// Distance from the centre to each wall's inner face; the floor, the walls and the
    /// out-of-bounds test in Frame all derive from it.
    /// </summary>
    private const float Half = 7f;

    /// <summary>
    /// The measured frame count divides each per-frame figure, so it must be above zero.
    /// </summary>
    public static int Run(int measured)
    {
        ContentLibrary content = GameScenes.LoadContent();
        content.ThrowIfErrors();
        var bullets = new List<RigidBody>();
        var headless = new HeadlessHost(new GameHostOptions { Log = new EngineLog { Sink = null } }, Step);
        headless.Open("ragdolls", world => Build(world, content, bullets));
        GameHost host = headless.Host;
        // Counts on through warm-up and measurement, so the printed relaunches cover both.
        int shots = 0;

        for (int i = 0; i < WarmUp; i++)
        {
            Frame(headless, bullets, ref shots);
        }

        // The timer and hooks are attached only after the warm-up, so their totals hold measured
        // frames alone.
        var jitter = new JitterTimer(host.Physics.JitterWorld!);
        long layerTicks = 0, layerStart = 0;
        // The two hooks bracket the whole physics step through the shared layerStart. Jitter2's
        // step lies inside that span, which is why it is subtracted below.
        host.AddHook(FramePhase.BeforeWorldStep, () => layerStart = Stopwatch.GetTimestamp());
        host.AddHook(FramePhase.AfterPhysicsStep, () => layerTicks += Stopwatch.GetTimestamp() - layerStart);
        jitter.Reset();
        // Counts this thread's allocations only; the closures and hooks above are already
        // allocated and stay out of the figure.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < measured; i++)
        {
            Frame(headless, bullets, ref shots);
        }

        clock.Stop();
        // Read before the ragdoll list and the report strings are created, so they do not count as
        // frame allocations.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var bodies = new List<AnimatedRagdoll>();
        host.World.FindAll(bodies);
        // A body counts as standing while pose 6 is more than 0.45 above pose 0; one lying flat
        // fails the test.
        int standing = bodies.Count(b => b.ragdollPoses[6].Position.Y - b.ragdollPoses[0].Position.Y > 0.45f);

        // Converts summed ticks to milliseconds per frame: at 10,000,000 ticks a second,
        // 15,000,000 ticks over 1500 frames give 1 ms.
        double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / measured;
        double jitterMs = ms(jitter.Ticks);
        double layerMs = ms(layerTicks) - jitterMs;
        Console.WriteLine($"ragdoll scene: {Bodies} standing ragdolls of {bodies[0].ragdollPoses.Length} bones, {Bullets} bullets at {Speed} u/s; "
            + $"{host.Physics.Bodies.Count} bodies; warm-up {WarmUp} frames, measured {measured} frames of {Step} s (one step each), single thread");
        Console.WriteLine($"whole frame {clock.Elapsed.TotalMilliseconds / measured:F3} ms   Jitter2's own step {jitterMs:F3} ms   "
            + $"the engine's physics layer around it {layerMs:F3} ms ({100.0 * layerMs / jitterMs:F1}% of Jitter2's step)");
        Console.WriteLine($"managed bytes per frame: {(double)bytes / measured:F1} (of which Jitter2 inside its step {(double)jitter.Bytes / measured:F1}); "
            + $"standing at the end {standing} of {Bodies}; bullets relaunched {shots}");
        return 0;
    }

    private static void Frame(HeadlessHost headless, List<RigidBody> bullets, ref int shots)
    {
        headless.Step();
        for (int i = 0; i < bullets.Count; i++)
        {
            RigidBody b = bullets[i];
            Vector3 p = b.Position;
            // Squared speeds are compared to spare a square root. A bullet launched at 34 is
            // replaced once it drops below 30, or once its centre passes a wall's inner face.
            if (b.Velocity.LengthSquared() < 30f * 30f || MathF.Abs(p.X) > Half || MathF.Abs(p.Z) > Half)
            {
                b.Position = BulletAt(i);
                // The counter is shared by the bullets, so each relaunch also moves the next
                // heading on.
                b.Velocity = Course(i, ++shots);
            }
        }
    }

    private static void Build(World world, ContentLibrary content, List<RigidBody> bullets)
    {
        content.Project.Apply(world.Host);
        var floor = new GameObject("Floor") { Tag = "Floor" };
        // The floor is 1 thick, so a centre at -0.5 puts its top at y = 0, where the bodies are
        // placed.
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(2f * Half + 2f, 1f, 2f * Half + 2f);
        world.Add(floor);
        // Walls 0.5 thick centred at 7.25 have their inner faces at 7. Their length of 15 makes
        // them overlap at the corners, leaving no gap for a bullet.
        foreach ((Vector3 at, Vector3 size) in new[]
        {
            (new Vector3(Half + 0.25f, 1f, 0f), new Vector3(0.5f, 2f, 2f * Half + 1f)),
            (new Vector3(-Half - 0.25f, 1f, 0f), new Vector3(0.5f, 2f, 2f * Half + 1f)),
            (new Vector3(0f, 1f, Half + 0.25f), new Vector3(2f * Half + 1f, 2f, 0.5f)),
            (new Vector3(0f, 1f, -Half - 0.25f), new Vector3(2f * Half + 1f, 2f, 0.5f)),
        })
        {
            GameObject wall = content.BuildTemplate("GunnerWall");
            wall.Transform.LocalPosition = at;
            wall.GetComponent<BoxCollider>()!.Size = size;
            world.Add(wall);
        }

        for (int i = 0; i < Bodies; i++)
        {
            GameObject body = content.BuildTemplate("Ragdoll");
            body.Tag = "Enemy";
            // Two rows of five, 2.4 apart: i = 7 gives column 2 and the second row, so x = 0 and z
            // = 2.
            body.Transform.LocalPosition = new Vector3(-4.8f + 2.4f * (i % 5), 0f, i < 5 ? -2f : 2f);
            world.Add(body);
        }

        // This bullet is built only to read its material and is not added to the world; the bench
        // bullets share that material.
        PhysicsMaterial bounce = content.BuildTemplate("HeroBullet").GetComponent<SphereCollider>()!.Material!;
        for (int i = 0; i < Bullets; i++)
        {
            var bullet = new GameObject("Bullet") { Layer = content.Project.LayerOf("PlayerBullet") };
            bullet.Transform.LocalPosition = BulletAt(i);
            var sphere = bullet.AddComponent<SphereCollider>();
            sphere.Radius = 0.05f;
            sphere.Material = bounce;
            var rb = bullet.AddComponent<RigidBody>();
            rb.Mass = 1.5f;
            rb.UseGravity = false;
            // With gravity off and Y frozen, a bullet stays at its launch height and bounces in
            // the horizontal plane.
            rb.Constraints = RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionY;
            rb.CollisionDetection = CollisionDetectionMode.Continuous;
            rb.Velocity = Course(i, 0);
            world.Add(bullet);
            bullets.Add(rb);
        }
    }

    /// <summary>Bullet i's launch point: on a ring inside the walls, at the bodies' hip height.</summary>
    private static Vector3 BulletAt(int i)
    {
        // Twenty bullets sit 18 degrees apart; a radius of 6.3 keeps them 0.7 inside the walls'
        // faces.
        float a = i * (2f * MathF.PI / Bullets);
        return new Vector3(6.3f * MathF.Cos(a), 0.8f, 6.3f * MathF.Sin(a));
    }

    private static Vector3 Course(int bullet, int shot)
    {
        // Each step of the index turns the heading by 2.39996 rad, about 137.5 degrees, so
        // successive shots spread out yet repeat exactly from run to run. Bullet 1, shot 0 gets
        // 0.7 + 7 * 2.39996 = 17.49972 rad.
        float a = 0.7f + 2.39996f * (bullet * 7 + shot);
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * Speed;
    }
}
