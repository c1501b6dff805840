/*
 * Runs a scene with one bare object for 60 frames at the default frame time and expects one second
 * on the clock.
 */
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Scene;

public sealed class SmokeTests
{
    [Fact]
    public void EmptyScene_RunsFrames_AndCountsTime()
    {
        var h = new HeadlessHost();
        h.Open("Empty", w => w.Add(new GameObject("A")));
        h.Run(60);
        Assert.Equal(60, h.Host.FramesRun);
        Assert.Equal(1.0, h.Host.Clock.Time, 6);
    }
}
