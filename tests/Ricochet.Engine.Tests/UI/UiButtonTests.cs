/*
 * Drives a UiButton through simulated pointer input in a headless host and checks which bound
 * methods ran. UiScene.Open builds the scene and hands back the host and the MenuScript, whose
 * Calls list is the record the assertions read. Input is set first and takes effect in the
 * following Step, so a click here is a press, a step, a release and a step. Later tests cover
 * calls into a spawned copy, the raycast order on its own, and the back key.
 */
using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;
using Ricochet.Engine.UI;

namespace Ricochet.Engine.Tests.UI;

public sealed class UiButtonTests
{
    /// <summary>
    /// The centre of the 200 x 100 button made by CenterButton, which spans x 170 to 370 and y 430
    /// to 530. It is also the centre of the canvas, so it hits whatever is anchored there with no
    /// offset.
    /// </summary>
    private static readonly Vector2 Inside = new(270f, 480f);
    private static readonly Vector2 Outside = new(40f, 40f);

    /// <summary>
    /// Checks order both between the events and within one: press, then release, then the click
    /// calls in the order they were added, each with the argument stored in its own binding.
    /// </summary>
    [Fact]
    public void Tap_CallsTheBoundMethods_InOrder_WithTheirArguments()
    {
        (HeadlessHost h, MenuScript menu) = UiScene.Open((canvas, m) =>
        {
            UiButton b = UiScene.CenterButton(canvas);
            b.OnPress.Add(new UiCall(m, nameof(MenuScript.ClickPress)));
            b.OnRelease.Add(new UiCall(m, nameof(MenuScript.ClickRelease)));
            b.OnClick.Add(UiCall.WithInt(m, nameof(MenuScript.LoadLevel), 3));
            b.OnClick.Add(UiCall.WithFloat(m, nameof(MenuScript.SetVolume), 0.5f));
            b.OnClick.Add(UiCall.WithString(m, nameof(MenuScript.Say), "Perfect"));
        });
        h.Input.Press(Inside);
        h.Step();
        // Checked before the release, so a button that fired everything on release would fail
        // here.
        Assert.Equal(["ClickPress"], menu.Calls);
        h.Input.Release();
        h.Step();
        Assert.Equal(["ClickPress", "ClickRelease", "LoadLevel(3)", "SetVolume(0.5)", "Say(Perfect)"], menu.Calls);
    }

    /// <summary>
    /// The second row shows that a release elsewhere still goes to the control that took the press,
    /// but is no click. In the third row the press missed, so dragging onto the button and
    /// releasing there reports nothing at all.
    /// </summary>
    [Theory]
    // press at, release at, calls expected
    [InlineData(false, false, "")]
    [InlineData(true, false, "ClickPress ClickRelease")]
    [InlineData(false, true, "")]
    public void OnlyAPressAndReleaseOverTheControl_IsAClick(bool pressInside, bool releaseInside, string expected)
    {
        (HeadlessHost h, MenuScript menu) = UiScene.Open((canvas, m) =>
        {
            UiButton b = UiScene.CenterButton(canvas);
            b.OnPress.Add(new UiCall(m, nameof(MenuScript.ClickPress)));
            b.OnRelease.Add(new UiCall(m, nameof(MenuScript.ClickRelease)));
            b.OnClick.Add(new UiCall(m, nameof(MenuScript.Begin)));
        });
        h.Input.Press(pressInside ? Inside : Outside);
        h.Step();
        h.Input.MoveTo(releaseInside ? Inside : Outside);
        // The move gets a step of its own, so the pointer has already arrived when the release is
        // processed.
        h.Step();
        h.Input.Release();
        h.Step();
        Assert.Equal(expected, string.Join(' ', menu.Calls));
    }

    /// <summary>
    /// Only the press and click lists are bound, so the single expected entry shows that the press
    /// got through while the click was held back.
    /// </summary>
    [Fact]
    public void NotInteractable_PressesAndReleasesStillReport_ButNoClick()
    {
        (HeadlessHost h, MenuScript menu) = UiScene.Open((canvas, m) =>
        {
            UiButton b = UiScene.CenterButton(canvas);
            b.Interactable = false;
            b.OnPress.Add(new UiCall(m, nameof(MenuScript.ClickPress)));
            b.OnClick.Add(new UiCall(m, nameof(MenuScript.Begin)));
        });
        h.Input.Press(Inside);
        h.Step();
        h.Input.Release();
        h.Step();
        Assert.Equal(["ClickPress"], menu.Calls);
    }

    /// <summary>
    /// A throwing binding must not stop the bindings after it, in this click or in later ones.
    /// Broken is added before Begin for that reason: Begin can only appear if the exception was
    /// contained.
    /// </summary>
    [Fact]
    public void ThrowingMethod_IsLoggedOnce_AndLaterCallsStillRun()
    {
        (HeadlessHost h, MenuScript menu) = UiScene.Open((canvas, m) =>
        {
            UiButton b = UiScene.CenterButton(canvas);
            b.OnClick.Add(new UiCall(m, nameof(MenuScript.Broken)));
            b.OnClick.Add(new UiCall(m, nameof(MenuScript.Begin)));
        });
        for (int i = 0; i < 3; i++)
        {
            h.Input.Press(Inside);
            h.Step();
            h.Input.Release();
            h.Step();
        }

        Assert.Equal(["Begin", "Begin", "Begin"], menu.Calls);
        // The counter rises on each throw, one per click, while the log line below is written for
        // the first alone.
        Assert.Equal(3, h.Host.Callbacks.ErrorCount);
        Assert.Single(h.Host.Log.Lines, l => l.Contains("Broken") && l.Contains("no panel"));
    }

    /// <summary>
    /// A binding is matched by name and argument type together. Begin exists but takes no argument,
    /// so binding it with an int finds no method, just as an unknown name does.
    /// </summary>
    [Fact]
    public void MissingMethod_WarnsOnce_AndCallsNothing()
    {
        (HeadlessHost h, MenuScript menu) = UiScene.Open((canvas, m) =>
        {
            UiButton b = UiScene.CenterButton(canvas);
            b.OnClick.Add(UiCall.WithInt(m, nameof(MenuScript.Begin), 1));
            b.OnClick.Add(new UiCall(m, "NoSuchMethod"));
        });
        // Two clicks, because one could not show that the warning is not repeated.
        for (int i = 0; i < 2; i++)
        {
            h.Input.Press(Inside);
            h.Step();
            h.Input.Release();
            h.Step();
        }

        Assert.Empty(menu.Calls);
        Assert.Single(h.Host.Log.Lines, l => l.Contains("Begin(int)"));
        Assert.Single(h.Host.Log.Lines, l => l.Contains("NoSuchMethod"));
    }

    /// <summary>
    /// Binds a method of a GameObject instead of a script, and passes a bool through to it.
    /// </summary>
    [Fact]
    public void BoundFlag_ReachesAnObjectMethod()
    {
        // Declared outside the callback, which fills it in while the scene is being built, so that
        // the assertions can reach it.
        GameObject? panel = null;
        (HeadlessHost h, _) = UiScene.Open((canvas, _) =>
        {
            panel = new GameObject("Panel");
            UiButton b = UiScene.CenterButton(canvas);
            b.OnClick.Add(UiCall.WithBool(panel, nameof(GameObject.SetActive), false));
            // The button is the canvas's sole child at this point, so index 0 is the button.
            // Parenting the panel before the button was made would rename the panel instead.
            canvas.Transform.GetChild(0).GameObject.Name = "Close";
            panel.Transform.SetParent(canvas.Transform, false);
        });
        Assert.True(panel!.ActiveSelf);
        h.Input.Press(Inside);
        h.Step();
        h.Input.Release();
        h.Step();
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// When a template is spawned, calls aimed at a component inside it must be redirected to the
    /// matching component of the copy. Otherwise each popup would drive the template it came from.
    /// </summary>
    [Fact]
    public void SpawnedControl_CallsIntoItsOwnCopy()
    {
        (HeadlessHost h, MenuScript sceneMenu) = UiScene.Open((_, _) => { });
        // A template holding both the control and the script it calls.
        var template = new GameObject("Popup");
        // Anchors and pivot keep their defaults, so the click further down lands only if those
        // defaults put the copy over the canvas centre.
        UiRect rect = template.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(200f, 100f);
        template.AddComponent<UiImage>();
        MenuScript own = template.AddComponent<MenuScript>();
        UiButton button = template.AddComponent<UiButton>();
        button.OnClick.Add(UiCall.WithInt(own, nameof(MenuScript.LoadLevel), 7));
        // This target lives in the scene, outside the template, so it has no counterpart in the
        // copy to be redirected to.
        button.OnClick.Add(new UiCall(sceneMenu, nameof(MenuScript.Begin)));

        GameObject copy = h.Host.Spawn(template, h.World.Find("Canvas")!.Transform);
        h.Input.Press(Inside);
        h.Step();
        h.Input.Release();
        h.Step();

        Assert.Equal(["LoadLevel(7)"], copy.GetComponent<MenuScript>()!.Calls);
        // The template's own script stays silent, which shows the call was moved to the copy and
        // not made on both.
        Assert.Empty(own.Calls);
        // A call aimed outside the template keeps its target.
        Assert.Equal(["Begin"], sceneMenu.Calls);
    }

    /// <summary>
    /// Asks the raycast directly, with no input and no step between changes, so each flag has to
    /// count at once. The flags are changed cumulatively, which makes the order of the assertions
    /// matter.
    /// </summary>
    [Fact]
    public void TopmostCatcherWins_AndLabelsOrHiddenImagesLetThePointerThrough()
    {
        UiImage? below = null, above = null;
        UiText? label = null;
        (HeadlessHost h, _) = UiScene.Open((canvas, _) =>
        {
            below = UiScene.Image(canvas, "Below", Vector2.Zero, new Vector2(200f, 200f));
            above = UiScene.Image(canvas, "Above", Vector2.Zero, new Vector2(100f, 100f));
            // Added last and largest, so it lies over both images. Around the centre at x 270 it
            // reaches from 120 to 420, Below from 170 to 370 and Above from 220 to 320.
            label = UiScene.Element(canvas, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f)).AddComponent<UiText>();
            label.Text = "on top of both";
        });
        UiSystem ui = h.Host.Ui;
        Assert.Same(above, ui.Raycast(Inside));
        // x is 350 here, past the right edge of Above at 320 but still within Below.
        Assert.Same(below, ui.Raycast(Inside + new Vector2(80f, 0f)));
        // x is 410, where the label alone reaches, so null shows that a label catches nothing
        // unless asked to.
        Assert.Null(ui.Raycast(Inside + new Vector2(140f, 0f)));

        above!.RaycastTarget = false;
        Assert.Same(below, ui.Raycast(Inside));
        above.RaycastTarget = true;
        above.Enabled = false;
        Assert.Same(below, ui.Raycast(Inside));
        below!.GameObject.SetActive(false);
        Assert.Null(ui.Raycast(Inside));
        // Above is disabled and Below inactive by now, so the label is the one candidate left once
        // it opts in.
        label!.RaycastTarget = true;
        Assert.Same(label, ui.Raycast(Inside));
    }

    /// <summary>
    /// The same request pauses or resumes depending on the handler's IsPaused, which MenuScript
    /// answers from stop. Each request gets its own step, so the second one meets a menu that is
    /// already paused.
    /// </summary>
    [Fact]
    public void BackKey_PausesThenResumes_ThroughThePauseHandler()
    {
        (HeadlessHost h, MenuScript menu) = UiScene.Open((_, _) => { });
        h.Host.Ui.RequestBack();
        h.Step();
        Assert.True(menu.stop);
        h.Host.Ui.RequestBack();
        h.Step();
        Assert.False(menu.stop);
        Assert.Equal(["Pause", "Resume"], menu.Calls);
    }
}
