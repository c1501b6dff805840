using System.Numerics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.UI;
using Ricochet.Game.Progress;
using Ricochet.Game.Tests.Shipped;
using Ricochet.Game.Tests.Spine;

namespace Ricochet.Game.Tests.Progress;

/// <summary>The shipped tutorial hint over a shipped level, and the capture hand, worked by the scripted pointer.</summary>
public sealed class TutorialAndCaptureTests
{
    private static TutMan AddHint(LevelFixture f, float? timer = null)
    {
        GameObject hint = ShippedContent.Build("TutorialHint");
        TutMan tut = hint.GetComponent<TutMan>()!;
        tut.player = f.Hero;
        tut.timer_1 = timer ?? tut.timer_1;
        f.Host.World.Add(hint);
        return tut;
    }

    /// <summary>Begins the level with the finger and throws straight ahead, up the screen.</summary>
    private static void BeginAndThrow(LevelFixture f)
    {
        f.Begin();
        f.DragBy(0f, 120f);
        f.Release();
        Assert.True(f.Hero.fly, "the throw did not fly");
    }

    private static int FramesFor(float unscaledSeconds, LevelFixture f) => (int)MathF.Ceiling(unscaledSeconds / f.Headless.FrameTime);

    [Fact]
    public void TheFirstFlight_FreezesAfterTheTimer_ATouchStopsTheHeroButKeepsTimeFrozen_AndTheFirstMovementResumes()
    {
        var f = new LevelFixture();
        TutMan tut = AddHint(f);
        Assert.False(tut.label!.ActiveSelf);
        BeginAndThrow(f);

        Assert.True(f.Headless.RunUntil(() => f.Host.Clock.TimeScale == 0f, FramesFor(tut.timer_1, f) + 2), "time never froze");
        Assert.True(f.Hero.fly);
        Assert.True(tut.label.ActiveSelf);
        Assert.True(tut.dbg!.Enabled);
        Vector3 at = f.Hero.rb!.Position;

        // The touch stops the hero in the air; a finger that does not move leaves the lesson waiting.
        f.Headless.Input.Press(LevelFixture.PressX, LevelFixture.PressY);
        f.Headless.Run(30);
        Assert.False(f.Hero.fly);
        Assert.Equal(0f, f.Host.Clock.TimeScale);
        Assert.True(tut.label.ActiveSelf);
        Assert.Equal(at, f.Hero.rb.Position);

        // The smallest movement lets time run again.
        f.Headless.Input.MoveTo(LevelFixture.PressX + 0.5f, LevelFixture.PressY);
        f.Headless.Step();
        Assert.Equal(1f, f.Host.Clock.TimeScale);
        Assert.False(tut.label.ActiveSelf);
        Assert.False(tut.dbg.Enabled);
        Assert.False(tut.once2);

        // Taught: the next flight runs on without a freeze.
        f.DragBy(0f, -120f, LevelFixture.PressX + 0.5f, LevelFixture.PressY);
        f.Release();
        Assert.True(f.Hero.fly);
        f.Headless.Run(FramesFor(tut.timer_1, f) * 2);
        Assert.NotEqual(0f, f.Host.Clock.TimeScale);
        Assert.True(f.Host.Callbacks.ErrorCount == 0 && f.Log.Lines.Count == 0, string.Join("\n", f.Log.Lines));
    }

    [Fact]
    public void AFirstFlightThatEndsBeforeTheTimer_DoesNotFreeze_AndTheNextFlightIsWatched()
    {
        var f = new LevelFixture();
        TutMan tut = AddHint(f, timer: 0.5f);
        BeginAndThrow(f);

        // 0.3 s into the flight the player stops the hero himself.
        f.Headless.Run(FramesFor(0.3f, f) - 2);
        f.Headless.Input.Press(LevelFixture.PressX, LevelFixture.PressY);
        f.Headless.Step();
        Assert.False(f.Hero.fly);
        f.Headless.Run(FramesFor(0.3f, f));
        Assert.NotEqual(0f, f.Host.Clock.TimeScale);
        Assert.False(tut.label!.ActiveSelf);
        Assert.False(tut.once1);

        f.DragBy(0f, -120f);
        f.Release();
        Assert.True(f.Hero.fly);
        Assert.True(f.Headless.RunUntil(() => f.Host.Clock.TimeScale == 0f, FramesFor(0.5f, f) + 2), "the second flight did not freeze");
        Assert.True(tut.label.ActiveSelf);
    }

    [Fact]
    public void TheCaptureHand_FollowsThePointer_PressesWithIt_AndNeverCatchesTheTouch()
    {
        var f = new LevelFixture();
        GameObject capture = f.Host.World.Add(ShippedContent.Build("CaptureHand"));
        VidManager hand = capture.GetComponent<VidManager>()!;
        f.Headless.Step();
        Assert.True(hand.HandReleased!.ActiveSelf);
        Assert.False(hand.HandPressed!.ActiveSelf);

        // The touch goes through the hand to the begin prompt under it.
        Assert.True(f.Headless.RunUntil(() => f.Ui.beginTouch!.ActiveInHierarchy, 200));
        f.Headless.Input.Press(LevelFixture.PressX, LevelFixture.PressY);
        f.Headless.Step();
        Assert.True(f.Hero.begin, "the hand caught the touch meant for the begin prompt");
        Assert.True(hand.HandPressed.ActiveSelf);
        Assert.Equal(new Vector2(LevelFixture.PressX, LevelFixture.PressY), Screen(hand.anchor!));

        f.Headless.Input.MoveTo(300f, 420f);
        f.Headless.Step();
        Assert.Equal(new Vector2(300f, 420f), Screen(hand.anchor!));

        f.Headless.Input.Release();
        f.Headless.Step();
        Assert.False(hand.HandPressed.ActiveSelf);
        Assert.False(hand.HandReleased.ActiveSelf);

        // From the first release on, the hand shows only while pressing; it keeps following the pointer.
        f.Headless.Input.MoveTo(100f, 120f);
        f.Headless.Step();
        Assert.Equal(new Vector2(100f, 120f), Screen(hand.anchor!));
        f.Headless.Input.Press(100f, 120f);
        f.Headless.Step();
        Assert.True(hand.HandPressed.ActiveSelf);
        Assert.False(hand.HandReleased.ActiveSelf);
        Assert.True(f.Host.Callbacks.ErrorCount == 0 && f.Log.Lines.Count == 0, string.Join("\n", f.Log.Lines));
    }

    private static Vector2 Screen(Transform t) => new(t.Position.X, t.Position.Y);
}
