
namespace Ricochet.Game.Tests.Spine;

public sealed class SteadyFrameTests
{
    [Fact]
    public void AimingAndFlying_AllocateNothingPerFrame()
    {
        Measured m = FreshThread.Run(Measure);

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


    private readonly record struct Measured(long Aiming, long AimingSteps, long Flying);
}
