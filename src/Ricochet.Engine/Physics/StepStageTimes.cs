using System.Diagnostics;

namespace Ricochet.Engine.Physics;

/// <summary>
/// Stopwatch ticks spent in each stage of the world step, added up over the steps since the last reset. Benchmarks
/// set one on <see cref="PhysicsWorld.StageTimes"/>; left null, the step times nothing.
/// </summary>
internal sealed class StepStageTimes
{
    public long Prepare;
    public long Jitter;
    public long Follow;
    public long Contacts;
    public long Dispatch;
    public long Steps;

    /// <summary>Managed bytes allocated in the step's stages: before Jitter, in Jitter's step, after it.</summary>
    public long BytesBefore, BytesJitter, BytesAfter;

    public void Reset() => Prepare = Jitter = Follow = Contacts = Dispatch = Steps = BytesBefore = BytesJitter = BytesAfter = 0;

    /// <summary>Microseconds a step for <paramref name="ticks"/> added up over <see cref="Steps"/> steps.</summary>
    public double PerStep(long ticks) => Steps == 0 ? 0 : ticks * 1e6 / Stopwatch.Frequency / Steps;
}
