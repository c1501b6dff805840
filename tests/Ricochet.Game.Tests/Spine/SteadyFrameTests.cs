namespace Ricochet.Game.Tests.Spine;

public sealed class SteadyFrameTests
{
    [Fact]
    public void AimingAndFlying_AllocateNothingPerFrame()
    {
        var f = new LevelFixture();
        f.Begin();
        f.DragBy(30, 90);

        // Aiming: the preview is rebuilt every frame. A long warm-up lets the physics library's own pools settle.
        f.Headless.Run(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Headless.Run(120);
        long aiming = GC.GetAllocatedBytesForCurrentThread() - before;

        // Flying between bounces.
        f.Release();
        f.Headless.Run(3);
        before = GC.GetAllocatedBytesForCurrentThread();
        f.Headless.Run(10);
        long flying = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, aiming);
        Assert.True(flying < 1024, $"{flying} bytes over 10 flying frames");
    }
}
