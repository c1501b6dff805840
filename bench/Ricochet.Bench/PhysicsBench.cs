using System.Diagnostics;

namespace Ricochet.Bench;

/// <summary>
/// Steps the busy scene through the engine (physics step with contact dispatch) and through raw Jitter2, in
/// alternating blocks after a warm-up, and prints time per step, the engine/raw ratio and managed bytes per step.
/// Both sides run the same scene: the same swept bodies, material rule and restored bounces, so their awake bodies
/// and contacts (printed) match and the ratio is the cost of the engine layer. Jitter's own share of the engine step
/// is timed through its step events.
/// </summary>
internal static class PhysicsBench
{
    private const int WarmUp = 1500;
    private const int Block = 100;

    public static int Run(int measured)
    {
        var engine = new EngineScene();
        var raw = new RawScene();
        for (int i = 0; i < WarmUp; i++)
        {
            engine.Step();
            raw.Step();
        }

        // Jitter's own allocations inside the engine's step, told apart through its step events.
        long jitterBytes = 0, jitterTicks = 0, bytesAtStart = 0, ticksAtStart = 0;
        Jitter2.World engineJitter = engine.Physics.JitterWorld!;
        engineJitter.PreStep += _ =>
        {
            bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            ticksAtStart = Stopwatch.GetTimestamp();
        };
        engineJitter.PostStep += _ =>
        {
            jitterTicks += Stopwatch.GetTimestamp() - ticksAtStart;
            jitterBytes += GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
        };
        engine.Step();
        jitterBytes = 0;
        jitterTicks = 0;

        long engineTicks = 0, rawTicks = 0, engineBytes = 0, rawBytes = 0;
        long engineAwake = 0, rawAwake = 0, engineContacts = 0, rawContacts = 0;
        int blocks = Math.Max(1, measured / Block);
        var clock = new Stopwatch();
        for (int b = 0; b < blocks; b++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            for (int i = 0; i < Block; i++)
            {
                engine.Step();
            }

            engineTicks += clock.ElapsedTicks;
            engineBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            engineAwake += engineJitter.RawData.ActiveRigidBodies.Length;
            engineContacts += engineJitter.RawData.ActiveContacts.Length;

            before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            for (int i = 0; i < Block; i++)
            {
                raw.Step();
            }

            rawTicks += clock.ElapsedTicks;
            rawBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            rawAwake += raw.World.RawData.ActiveRigidBodies.Length;
            rawContacts += raw.World.RawData.ActiveContacts.Length;
        }

        int steps = blocks * Block;
        double engineMs = engineTicks * 1000.0 / Stopwatch.Frequency / steps;
        double rawMs = rawTicks * 1000.0 / Stopwatch.Frequency / steps;
        var data = raw.World.RawData;
        Console.WriteLine($"busy scene: {BusyScene.Ragdolls} ragdolls x {BusyScene.Skeleton.Length} capsule bones, {BusyScene.Boxes} boxes, {BusyScene.Bullets} bullets at {BusyScene.BulletSpeed} u/s; "
            + $"{engine.Physics.Bodies.Count} bodies, {data.Constraints.Length + data.SmallConstraints.Length} joint constraints");
        Console.WriteLine($"warm-up {WarmUp} steps, measured {steps} steps of {BusyScene.Step} s in blocks of {Block}, single thread");
        Console.WriteLine($"engine step + contact dispatch: {engineMs:F3} ms/step   raw Jitter2: {rawMs:F3} ms/step   ratio engine/raw: {engineMs / rawMs:F2}");
        double insideMs = jitterTicks * 1000.0 / Stopwatch.Frequency / steps;
        Console.WriteLine($"  of which Jitter2's own step: {insideMs:F3} ms, the engine layer around it: {engineMs - insideMs:F3} ms");
        Console.WriteLine($"managed bytes per steady step: engine layer {(double)(engineBytes - jitterBytes) / steps:F1}   "
            + $"(Jitter2 inside the engine step {(double)jitterBytes / steps:F1}, raw Jitter2 {(double)rawBytes / steps:F1})");
        Console.WriteLine($"awake bodies (sampled per block) engine {(double)engineAwake / blocks:F0}, raw {(double)rawAwake / blocks:F0}; "
            + $"active contacts engine {(double)engineContacts / blocks:F0}, raw {(double)rawContacts / blocks:F0}");
        Console.WriteLine($"bullet hits reported to scripts: {engine.Hits()}; bullets relaunched: engine {engine.Relaunches}, raw {raw.Relaunches}");
        return 0;
    }
}
