using System.Diagnostics;
using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Storage;
using Ricochet.Game;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Gunner;
using Ricochet.Game.Progress;

namespace Ricochet.Bench;

/// <summary>
/// A shipped gunner level played headless as `ricochet --headless --scene N` plays it (1/60 s frames): the hero's
/// health is raised so the gunmen keep shooting for the whole run. Prints the speed against real time and the managed
/// bytes of steady frames (nothing spawned or destroyed, no routine started or ended), with Jitter2's own share told
/// apart.
/// </summary>
internal static class GunnerBench
{
    private const float FrameTime = 1f / 60f;

    public static int Run(int level, int frames)
    {
        ContentLibrary content = GameScenes.LoadContent();
        content.ThrowIfErrors();
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.LastScene, level);
        var headless = new HeadlessHost(new GameHostOptions { Store = store, Seed = 1, Log = new EngineLog { Sink = null } }, FrameTime);
        headless.Open(content.BuildList, level);
        GameHost host = headless.Host;
        HealthBar bar = host.World.FindFirst<Player>()!.healthBar!;
        bar.health = bar.currentHealth = 1e6f;
        headless.Run(60);

        var jitter = new JitterTimer(host.Physics.JitterWorld!);
        long jitterTicks = 0;
        long steadyFrames = 0, steadyBytes = 0, steadyJitterBytes = 0, worst = 0, allocating = 0;
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            int objects = host.World.Objects.Count;
            long newest = Newest(host);
            int routines = host.Routines.Count;
            jitter.Reset();
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
            headless.Step();
            clock.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            jitterTicks += jitter.Ticks;
            if (objects == host.World.Objects.Count && newest == Newest(host) && routines == host.Routines.Count)
            {
                steadyFrames++;
                steadyBytes += bytes;
                steadyJitterBytes += jitter.Bytes;
                worst = Math.Max(worst, bytes - jitter.Bytes);
                allocating += bytes - jitter.Bytes > 0 ? 1 : 0;
            }
        }

        double played = frames * FrameTime;
        Console.WriteLine($"gunner level {level} ({host.Scenes.CurrentName}): {frames} frames of {FrameTime:F4} s = {played:F1} s played in {clock.Elapsed.TotalSeconds:F3} s: "
            + $"{played / clock.Elapsed.TotalSeconds:F0}x real time ({clock.Elapsed.TotalMilliseconds / frames:F3} ms a frame)");
        Console.WriteLine($"steady frames {steadyFrames}: managed bytes {steadyBytes} in all, of which Jitter2 inside its step {steadyJitterBytes}; "
            + $"outside Jitter2: {allocating} frames allocated, at most {worst} bytes in one");
        Console.WriteLine($"of which Jitter2's own steps {jitterTicks * 1000.0 / Stopwatch.Frequency / frames:F3} ms a frame; "
            + $"{host.Physics.Bodies.Count} bodies at the end, {host.Physics.JitterWorld!.RawData.ActiveRigidBodies.Length} awake");
        return 0;
    }

    /// <summary>Creation index of the newest object, so a frame that spawns one and destroys another is not steady.</summary>
    private static long Newest(GameHost host)
    {
        IReadOnlyList<Ricochet.Engine.Scene.GameObject> objects = host.World.Objects;
        return objects.Count == 0 ? -1 : objects[objects.Count - 1].CreationIndex;
    }
}
