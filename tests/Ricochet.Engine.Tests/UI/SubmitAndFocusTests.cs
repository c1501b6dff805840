/*
 * Checks input that reaches the UI other than by plain clicks: a submit key, a pause request, a
 * cancelled pointer, and the shading that shows hover and press. The first three build a scene
 * with UiScene.Open, make a request on the host or its Ui, step a frame, and compare the
 * MenuScript's Calls list, which shows both what ran and in which order. The shading test needs no
 * scene, because Shade works from the button's own flags and the given colour.
 */
using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.UI;

namespace Ricochet.Engine.Tests.UI;

/// <summary>The desktop's keys and focus reach the UI: Space/Enter on the default control, a pause that never resumes.</summary>
public sealed class SubmitAndFocusTests
{
    [Fact]
    public void Submit_TapsTheTopmostLiveDefaultControl_AndNothingElse()
    {
        UiButton? under = null, over = null, plain = null;
        (HeadlessHost h, MenuScript menu) = UiScene.Open((canvas, m) =>
        {
            // The three buttons don't overlap, so topmost is decided by order in the canvas: the
            // last one made is on top. The middle one is not a default control and must never be
            // chosen.
            under = UiScene.Image(canvas, "Under", new Vector2(0f, -200f), new Vector2(100f, 50f)).GameObject.AddComponent<UiButton>();
            under.IsDefault = true;
            under.OnClick.Add(UiCall.WithString(m, nameof(MenuScript.Say), "under"));
            plain = UiScene.Image(canvas, "Plain", new Vector2(0f, 0f), new Vector2(100f, 50f)).GameObject.AddComponent<UiButton>();
            plain.OnClick.Add(UiCall.WithString(m, nameof(MenuScript.Say), "plain"));
            over = UiScene.Image(canvas, "Over", new Vector2(0f, 200f), new Vector2(100f, 50f)).GameObject.AddComponent<UiButton>();
            over.IsDefault = true;
            over.OnPress.Add(new UiCall(m, nameof(MenuScript.ClickPress)));
            over.OnRelease.Add(new UiCall(m, nameof(MenuScript.ClickRelease)));
            over.OnClick.Add(UiCall.WithString(m, nameof(MenuScript.Say), "over"));
        });
        h.Step();
        Assert.Same(over, h.Host.Ui.DefaultButton);
        h.Host.Ui.RequestSubmit();
        h.Step();
        // One submit gives the whole tap in a single frame, in the order press, release, click.
        Assert.Equal(["ClickPress", "ClickRelease", "Say(over)"], menu.Calls);
        Assert.False(over!.IsPressed);

        // Hidden, or not interactable: the next one down takes the keys; with none left they do nothing.
        over.GameObject.SetActive(false);
        h.Host.Ui.RequestSubmit();
        h.Step();
        // Calls is not cleared between the parts, so this is the fourth entry after the three from
        // the first submit.
        Assert.Equal("Say(under)", menu.Calls[^1]);
        under!.Interactable = false;
        // Read without a step, so the choice has to follow the Interactable flag at once.
        Assert.Null(h.Host.Ui.DefaultButton);
        h.Host.Ui.RequestSubmit();
        h.Step();
        // Still four: a submit with no default control adds nothing.
        Assert.Equal(4, menu.Calls.Count);
    }

    [Fact]
    public void RequestPause_PausesWhatIsInPlay_AndNeverResumes()
    {
        (HeadlessHost h, MenuScript menu) = UiScene.Open((_, _) => { });
        h.Host.Ui.RequestPause();
        h.Step();
        // Asked for again while already paused; if the request toggled, stop would be false and a
        // second call would be listed.
        h.Host.Ui.RequestPause();
        h.Step();
        Assert.True(menu.stop);
        Assert.Equal(["Pause"], menu.Calls);
        // Esc still toggles.
        h.Host.Ui.RequestBack();
        // The back request is the one that toggles, so it ends the pause the two requests left in
        // place.
        h.Step();
        Assert.False(menu.stop);
    }

    [Fact]
    public void PointerTakenAway_MidPress_ReleasesTheControlWithoutAClick()
    {
        (HeadlessHost h, MenuScript menu) = UiScene.Open((canvas, m) =>
        {
            UiButton b = UiScene.CenterButton(canvas);
            b.OnPress.Add(new UiCall(m, nameof(MenuScript.ClickPress)));
            b.OnRelease.Add(new UiCall(m, nameof(MenuScript.ClickRelease)));
            b.OnClick.Add(new UiCall(m, nameof(MenuScript.Begin)));
        });
        h.Input.Press(new Vector2(270f, 480f));
        h.Step();
        // Comes between press and release, so the control gets its release call, but the real
        // release after it finds nothing pressed and makes no click.
        h.Host.CancelPointer();
        h.Input.Release();
        h.Step();
        Assert.Equal(["ClickPress", "ClickRelease"], menu.Calls);
        Assert.Null(h.Host.Ui.Pressed);
    }

    [Theory]
    // fill colours: a bright green button, a dark slate chip, a see-through dark circle
    [InlineData(0.24f, 0.73f, 0.37f, 1f)]
    [InlineData(0.2f, 0.25f, 0.33f, 1f)]
    [InlineData(0.1f, 0.13f, 0.21f, 0.8f)]
    public void HoverAndPress_ShowPlainlyOnAnyFill(float r, float g, float b, float a)
    {
        var button = new UiButton();
        var fill = new Color(r, g, b, a);
        Assert.Equal(fill, button.Shade(fill));
        button.IsHovered = true;
        Color hover = button.Shade(fill);
        // Hover stays set, as it would under a real mouse, so the pressed shade must win over the
        // hover shade.
        button.IsPressed = true;
        Color pressed = button.Shade(fill);

        // Hover a tenth of full brightness apart on some channel, press darker still on the darkest fill; alpha kept.
        Assert.True(MaxChannelGap(fill, hover) >= 0.1f, $"hover {hover} against {fill}");
        Assert.True(MaxChannelGap(fill, pressed) >= 0.06f, $"press {pressed} against {fill}");
        // Pressed is darker than the plain fill and hover is lighter, so the two states can't be
        // confused with each other.
        Assert.True(Luma(pressed) < Luma(fill) && Luma(fill) < Luma(hover));
        Assert.Equal(a, hover.A);
        Assert.Equal(a, pressed.A);
    }

    /// <summary>
    /// The largest difference on red, green or blue; alpha is left out because the test compares it
    /// separately.
    /// </summary>
    private static float MaxChannelGap(Color x, Color y) =>
        MathF.Max(MathF.Abs(x.R - y.R), MathF.Max(MathF.Abs(x.G - y.G), MathF.Abs(x.B - y.B)));

    /// <summary>
    /// Brightness with the usual weights for red, green and blue. They add up to 1, so white gives
    /// 1 and green counts most.
    /// </summary>
    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
