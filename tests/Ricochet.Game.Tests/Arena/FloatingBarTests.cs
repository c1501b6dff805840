/*
 * Checks when the floating health bar shows, follows its target and fades. HealthUpdate reports a
 * hit: it makes the bar visible at once and starts its healthTimer, and the frames that follow
 * move the bar and count down. The tests run the arena for set times around that timer and read
 * the alpha of the fill and the frame, or the position of the bar.
 */
using System.Numerics;
using Ricochet.Engine.UI;
using Ricochet.Game.Arena;
using Ricochet.Game.Tests.Shipped;

namespace Ricochet.Game.Tests.Arena;

/// <summary>The floating enemy bar: hidden until hit, shown and following for a while after each hit, then fading where it stopped.</summary>
public sealed class FloatingBarTests
{
    private static float Alpha(BossHB bar) => bar.HealthImage!.Alpha;

    /// <summary>
    /// The frame is an image on a separate object, so it can fade out of step with the fill and is
    /// checked beside it.
    /// </summary>
    private static float FrameAlpha(BossHB bar) => bar.eb!.GetComponent<UiImage>()!.Alpha;

    [Fact]
    public void ABarNeverHit_NeverShows()
    {
        ArenaFixture arena = ArenaFixture.Play();
        BossHB bar = arena.FloatingBar("BigEn", healthTimer: 1f);

        // Twice the timer, so a bar that showed itself without a hit would have time to do so.
        arena.RunSeconds(2f);

        Assert.Equal(0f, Alpha(bar));
        Assert.Equal(0f, FrameAlpha(bar));
        arena.AssertClean();
    }

    [Fact]
    public void TwoHitsHalfASecondApart_KeepItUpUntilTheTimerAfterTheSecond()
    {
        ArenaFixture arena = ArenaFixture.Play();
        BossHB bar = arena.FloatingBar("BigEn", healthTimer: 1f);
        bar.enPos = arena.Wall(new Vector3(2f, 0f, 3f), Vector3.One, "Untagged", "Target").Transform;

        bar.HealthUpdate();
        // Read before any frame has run, so the hit itself must show the bar.
        Assert.Equal(1f, Alpha(bar));
        Assert.Equal(1f, FrameAlpha(bar));
        arena.RunSeconds(0.5f);
        bar.HealthUpdate();

        // The first hit's timer runs out here and leaves the bar alone.
        arena.RunSeconds(0.7f);
        // 1.2 seconds after the first hit but 0.7 after the second, so only the second timer of 1
        // second may end the display.
        Assert.Equal(1f, Alpha(bar));
        Assert.Equal(1f, FrameAlpha(bar));
        arena.RunSeconds(0.4f);
        // 1.1 seconds after the second hit the fade has begun, and at 1.4 it must be complete.
        Assert.True(Alpha(bar) < 1f);
        arena.RunSeconds(0.3f);
        Assert.Equal(0f, Alpha(bar));
        Assert.Equal(0f, FrameAlpha(bar));
        arena.AssertClean();
    }

    /// <summary>
    /// Several lengths, because the order in which the wait and the countdown finish can depend on
    /// how the timer divides into frames. Whichever ends first, the bar has to fade.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2f)]
    [InlineData(0.7f)]
    public void AHitBetweenFrames_FadesOnTime_At60FramesASecond(float healthTimer)
    {
        // A barrel's fuse hits after the frame's countdown; the wait and the countdown then end on the same frame.
        ArenaFixture arena = ArenaFixture.Play();
        arena.Headless.FrameTime = 1f / 60f;
        BossHB bar = arena.FloatingBar("BigEn", healthTimer: healthTimer);
        bar.enPos = arena.Hero.Transform;
        arena.Frames(7);

        bar.HealthUpdate();
        // The timer in frames plus 20 for the fade: a timer of 0.5 gives 30 + 20 = 50 frames.
        arena.Headless.Run((int)(healthTimer * 60f) + 20);

        Assert.Equal(0f, Alpha(bar));
        arena.AssertClean();
    }

    [Fact]
    public void WhileShown_ItFloatsOverThePartStruck_AfterwardsItStaysWhereItStopped()
    {
        ArenaFixture arena = ArenaFixture.Play();
        BossHB bar = arena.FloatingBar("BigEn", healthTimer: 0.5f, upValue: 2f);
        var target = arena.Wall(new Vector3(2f, -4f, 3f), Vector3.One, "Untagged", "Target").Transform;
        bar.enPos = target;

        bar.HealthUpdate();
        arena.Frames(1);
        // The bar takes the target's position with upValue added to the height: -4 + 2 = -2.
        Assert.Equal(new Vector3(2f, -2f, 3f), bar.Transform.Position);
        Assert.Equal(bar.Transform.Position, bar.eb!.Position);

        target.Position = new Vector3(4f, -4f, 3f);
        arena.Frames(1);
        Assert.Equal(new Vector3(4f, -2f, 3f), bar.Transform.Position);

        // Longer than the 0.5 second timer, so the countdown has reached zero and following has
        // ended.
        arena.RunSeconds(0.6f);
        Assert.Equal(0f, bar.cTime);
        target.Position = new Vector3(-3f, -4f, 0f);
        arena.Frames(3);
        // A bar still following would be at (-3, -2, 0); it keeps the last place it had while
        // shown.
        Assert.Equal(new Vector3(4f, -2f, 3f), bar.Transform.Position);
        arena.AssertClean();
    }
}
