using System.Numerics;
using Ricochet.Engine.UI;
using Ricochet.Game.Tests.Levels;

namespace Ricochet.Game.Tests.Progress;

/// <summary>
/// What the desktop window adds to the level UI, driven the way the window drives it: Space or Enter (a submit
/// request), focus loss (the pointer taken away, a pause request, and the windowing layer's own release in the same
/// frame) and the pause menu's quit.
/// </summary>
public sealed class DesktopControlsTests
{
    [Fact]
    public void Submit_BeginsResumesRetriesAndGoesOn_AsATapOnThePanelWould()
    {
        var f = new LevelRun(0);
        // Before the prompt shows, a tap has nothing to land on, and neither do the keys.
        f.Host.Ui.RequestSubmit();
        f.Headless.Step();
        Assert.False(f.Hero.begin);
        Assert.True(f.Headless.RunUntil(() => f.Ui.beginTouch!.ActiveInHierarchy, 200));

        Submit(f);
        Assert.True(f.Hero.begin);
        Assert.False(f.Ui.startUI!.ActiveSelf);
        Assert.Equal(1f, f.Host.Clock.TimeScale);

        // In play the keys do nothing: no throw, no pause.
        Submit(f);
        Assert.Equal(0, f.Hero.chakramCounter);
        Assert.False(f.Ui.stop);

        f.Host.Ui.RequestBack();
        f.Headless.Step();
        Assert.True(f.Ui.stop);
        Submit(f);
        Assert.False(f.Ui.stop);
        Assert.False(f.Ui.pausePanel!.ActiveSelf);
        Assert.Equal(1f, f.Host.Clock.TimeScale);

        f.Hero.Death();
        Assert.True(f.Headless.RunUntil(() => f.Failed, 10));
        Submit(f);
        Assert.True(f.Ui.startUI!.ActiveSelf, "try again did not reload the level");
        Assert.Equal(0, f.Host.Scenes.CurrentBuildIndex);

        Assert.True(f.Headless.RunUntil(() => f.Ui.beginTouch!.ActiveInHierarchy, 200));
        Submit(f);
        while (!f.Cleared)
        {
            f.Hero.EnemyDied();
        }

        f.Headless.Step();
        Submit(f);
        Assert.Equal(1, f.Host.Scenes.CurrentBuildIndex);
    }

    [Fact]
    public void FocusLostMidAim_ThrowsNothing_AndPausesUntilThePlayerResumes()
    {
        var f = new LevelRun(0);
        f.Begin();
        f.Headless.Input.Press(270f, 300f);
        f.Headless.Step();
        f.Headless.Input.MoveTo(300f, 360f);
        f.Headless.Step();
        f.Headless.Input.MoveTo(330f, 420f);
        f.Headless.Step();
        Assert.True(f.Hero.lr_1!.PositionCount > 0, "the drag did not aim");

        LoseFocus(f);
        Assert.Equal(0, f.Hero.chakramCounter);
        Assert.False(f.Hero.fly);
        Assert.True(f.Ui.stop);
        Assert.True(f.Ui.pausePanel!.ActiveSelf);
        Assert.Equal(0, f.Hero.lr_1.PositionCount);
        Assert.Equal(0f, f.Host.Clock.TimeScale);

        // Coming back changes nothing by itself.
        f.Headless.Run(120);
        Assert.True(f.Ui.stop);
        Assert.Equal(0, f.Hero.chakramCounter);

        f.Host.Ui.RequestBack();
        f.Headless.Step();
        Assert.False(f.Ui.stop);
        Assert.Equal(1f, f.Host.Clock.TimeScale);
        f.Throw(90f);
        Assert.Equal(1, f.Hero.chakramCounter);
    }

    [Fact]
    public void FocusLost_WhereEscWouldNotPause_PausesNothing()
    {
        var f = new LevelRun(0);
        Assert.True(f.Headless.RunUntil(() => f.Ui.beginTouch!.ActiveInHierarchy, 200));
        LoseFocus(f);
        Assert.False(f.Ui.stop);
        Assert.True(f.Ui.startUI!.ActiveSelf);

        f.Begin();
        f.Hero.Death();
        Assert.True(f.Headless.RunUntil(() => f.Failed, 10));
        LoseFocus(f);
        Assert.False(f.Ui.stop);
        Assert.False(f.Ui.pausePanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quit_ShowsInThePauseMenu_OnlyWhereThePlatformCanQuit(bool canQuit)
    {
        var f = new LevelRun(0);
        f.Host.Display.CanQuit = canQuit;
        f.Host.Scenes.Reload();
        f.Headless.Step();
        f.Begin();
        f.Host.Ui.RequestBack();
        f.Headless.Step();
        Assert.True(f.Ui.pausePanel!.ActiveSelf);
        Assert.Equal(canQuit, f.Ui.quitButton!.ActiveInHierarchy);
        if (canQuit)
        {
            UiImage image = f.Ui.quitButton.GetComponent<UiImage>()!;
            Vector3 centre = image.Transform.TransformPoint(new Vector3(image.RectMin + image.RectSize * 0.5f, 0f));
            f.Headless.Input.Press(centre.X, centre.Y);
            f.Headless.Step();
            f.Headless.Input.Release();
            f.Headless.Step();
            Assert.True(f.Host.Display.QuitRequested);
        }
    }

    private static void Submit(LevelRun f)
    {
        f.Host.Ui.RequestSubmit();
        f.Headless.Step();
    }

    /// <summary>What the window does when it loses focus, with the windowing layer's release in the same frame.</summary>
    private static void LoseFocus(LevelRun f)
    {
        f.Host.CancelPointer();
        f.Host.Ui.RequestPause();
        f.Headless.Input.Release();
        f.Headless.Step();
    }
}
