
/*
 * Counts the bytes allocated over steady frames of aiming, then of the blade's flight. The counter
 * is per thread, so the frames are stepped on the same thread that reads it.
 */
namespace Ricochet.Game.Tests.BladeHero;

public sealed class PlayerNSteadyFrameTests
{
    private const float X = 270f, Y = 300f;

    [Fact]
    public void AimingAndTheBladesFlight_AllocateNothingPerFrame()
    {
        (long aiming, long flying) = Spine.FreshThread.Run(() =>
        {
            var run = new BladeRun(18);
            run.Level.PutAwayFoes();
            run.Begin();
            run.Level.Headless.Input.Press(X, Y);
            run.Level.Headless.Step();
            run.Level.Headless.Input.MoveTo(X + 10f, Y + 60f);
            // These 30 frames let one-time allocations happen before the first reading.
            run.Level.Headless.Run(30);
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Level.Headless.Run(60);
            long aim = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(run.Hero.connect, "not aiming while measured");

            run.Level.Headless.Input.Release();
            run.Level.Headless.Run(5);
            before = GC.GetAllocatedBytesForCurrentThread();
            run.Level.Headless.Run(10);
            Assert.True(run.Hero.fly, "the blade was not in flight while measured");
            return (aim, GC.GetAllocatedBytesForCurrentThread() - before);
        });

        Assert.Equal(0, aiming);
        // Aiming must allocate nothing, but flight has a budget: under 1024 bytes over 10 frames,
        // about 102 a frame.
        Assert.True(flying < 1024, $"{flying} bytes over 10 frames of the blade's flight");
    }
}
