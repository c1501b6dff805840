using System.Numerics;
using Ricochet.Engine.Hosting;

namespace Ricochet.Engine.Tests.Input;

/// <summary>The platform taking the pointer away mid-hold (the window losing focus) ends the hold without an up.</summary>
public sealed class PointerCancelTests
{
    [Theory]
    // the source reports the release in the cancel frame (the windowing layer's own release on focus loss), a
    // frame later, or keeps reporting the hold for a while
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Cancel_EndsTheHoldWithoutAnUp_AndIgnoresTheSourcesRelease(int releaseAfter)
    {
        var h = new HeadlessHost();
        h.Open("S", _ => { });
        h.Input.Press(new Vector2(100f, 100f));
        h.Step();
        h.Input.MoveTo(new Vector2(150f, 120f));
        h.Step();
        Assert.True(h.Host.Pointer.Held);

        h.Host.CancelPointer();
        if (releaseAfter == 0)
        {
            h.Input.Release();
        }

        h.Step();
        Assert.True(h.Host.Pointer.Cancelled);
        Assert.False(h.Host.Pointer.Held);
        Assert.False(h.Host.Pointer.Up);
        for (int i = 1; i <= releaseAfter + 2; i++)
        {
            if (i == releaseAfter)
            {
                h.Input.Release();
            }

            h.Step();
            Assert.False(h.Host.Pointer.Cancelled);
            Assert.False(h.Host.Pointer.Up || h.Host.Pointer.Down || h.Host.Pointer.Held, $"frame {i} after the cancel");
        }

        // The next real press is a press again.
        h.Input.Press(new Vector2(200f, 200f));
        h.Step();
        Assert.True(h.Host.Pointer.Down && h.Host.Pointer.Held);
        h.Input.Release();
        h.Step();
        Assert.True(h.Host.Pointer.Up);
    }

    [Fact]
    public void Cancel_WithNothingHeld_ReportsNoCancel()
    {
        var h = new HeadlessHost();
        h.Open("S", _ => { });
        h.Step();
        h.Host.CancelPointer();
        h.Step();
        Assert.False(h.Host.Pointer.Cancelled);
        h.Input.Press(new Vector2(10f, 10f));
        h.Step();
        Assert.True(h.Host.Pointer.Down);
    }
}
