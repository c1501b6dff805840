/*
 * Checks when a button reports the pointer entering and leaving, for a mouse that hovers and for a
 * finger that only counts while pressed. Open wires the button's enter and exit lists to a
 * MenuScript, whose Calls list keeps the order and whose hover flag keeps the current state. Each
 * pointer change is followed by a Step, since hover is worked out during a frame.
 */
using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.UI;

namespace Ricochet.Engine.Tests.UI;

public sealed class HoverTests
{
    /// <summary>
    /// The middle of the 540 x 960 screen, where the centre button lies; the other point is well
    /// clear of it.
    /// </summary>
    private static readonly Vector2 Inside = new(270f, 480f);
    private static readonly Vector2 Outside = new(40f, 40f);

    private static (HeadlessHost, MenuScript, UiButton) Open()
    {
        UiButton? button = null;
        (HeadlessHost h, MenuScript menu) = UiScene.Open((canvas, m) =>
        {
            button = UiScene.CenterButton(canvas);
            button.OnEnter.Add(new UiCall(m, nameof(MenuScript.Hover)));
            button.OnExit.Add(new UiCall(m, nameof(MenuScript.NotHover)));
        });
        return (h, menu, button!);
    }

    [Fact]
    public void MousePointer_ReportsEnterAndLeave_AsItMovesOverAndOff()
    {
        (HeadlessHost h, MenuScript menu, UiButton button) = Open();
        h.Input.MoveTo(Outside);
        h.Step();
        h.Input.MoveTo(Inside);
        h.Step();
        Assert.True(menu.hover);
        Assert.True(button.IsHovered);
        // Still over the button, so no second Hover may appear in the list.
        h.Input.MoveTo(Inside + new Vector2(10f, 0f));
        h.Step();
        h.Input.MoveTo(Outside);
        h.Step();
        Assert.False(menu.hover);
        Assert.Equal(["Hover", "NotHover"], menu.Calls);
    }

    [Fact]
    public void FingerPointer_EntersOnThePressFrame_AndLeavesOnRelease()
    {
        (HeadlessHost h, MenuScript menu, _) = Open();
        // Without hovering, position alone means nothing, so the move below must cause no call.
        h.Host.Ui.PointerHovers = false;
        h.Input.MoveTo(Inside);
        h.Step();
        Assert.Empty(menu.Calls);
        h.Input.Press(Inside);
        h.Step();
        // Scripts running later in the same frame already see the flag.
        Assert.True(menu.hover);
        Assert.True(h.Host.Pointer.Down);
        // The pointer stays over the button, so the exit comes from the release and not from
        // movement.
        h.Input.Release();
        h.Step();
        Assert.Equal(["Hover", "NotHover"], menu.Calls);
    }

    [Fact]
    public void HiddenControl_LeavesWithoutAnExitCall()
    {
        (HeadlessHost h, MenuScript menu, UiButton button) = Open();
        h.Input.MoveTo(Inside);
        h.Step();
        // Hiding clears the hovered control but adds no NotHover, so a script can't count on an
        // exit call for each enter.
        button.GameObject.SetActive(false);
        h.Step();
        Assert.Equal(["Hover"], menu.Calls);
        Assert.Null(h.Host.Ui.Hovered);
        // Shown again under the pointer, it is entered afresh.
        button.GameObject.SetActive(true);
        h.Step();
        Assert.Equal(["Hover", "Hover"], menu.Calls);
    }
}
