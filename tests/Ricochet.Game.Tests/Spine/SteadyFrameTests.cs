using System.Runtime.ExceptionServices;

namespace Ricochet.Game.Tests.Spine;

public sealed class SteadyFrameTests
{
    [Fact]
    public void AimingAndFlying_AllocateNothingPerFrame()
    {
        Measured m = OnItsOwnThread(Measure);

        Assert.True(m.AimingSteps >= 5, $"only {m.AimingSteps} physics steps while measuring the aim");
        Assert.Equal(0, m.Aiming);
        Assert.True(m.Flying < 1024, $"{m.Flying} bytes over 10 flying frames");
    }

    private static Measured Measure()
    {
        var f = new LevelFixture();
        f.Begin();
        f.DragBy(30, 90);

        // Aiming: the preview is rebuilt every frame, and in slow motion a physics step comes only every 20 frames
        // or so. The warm-up runs through the first few steps (first contacts, first preview), counted in steps.
        long steps = f.Host.Clock.StepCount;
        if (!f.Headless.RunUntil(() => f.Host.Clock.StepCount >= steps + 3, 200))
        {
            throw new InvalidOperationException("no physics step while aiming");
        }

        steps = f.Host.Clock.StepCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Headless.Run(120);
        long aiming = GC.GetAllocatedBytesForCurrentThread() - before;
        long aimingSteps = f.Host.Clock.StepCount - steps;

        // Flying between bounces.
        f.Release();
        f.Headless.Run(3);
        before = GC.GetAllocatedBytesForCurrentThread();
        f.Headless.Run(10);
        long flying = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Measured(aiming, aimingSteps, flying);
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a thread nothing else has used. The physics library keeps per-thread scratch
    /// stacks and queues (tree queries, island searches, the narrow phase) that grow to the largest scene their
    /// thread has stepped; on a shared test worker what they still have to grow depends on the tests that ran there
    /// before. On a fresh thread the count is this level's alone, the same every run.
    /// </summary>
    private static T OnItsOwnThread<T>(Func<T> work)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        });
        thread.Start();
        thread.Join();
        failure?.Throw();
        return result;
    }

    private readonly record struct Measured(long Aiming, long AimingSteps, long Flying);
}
