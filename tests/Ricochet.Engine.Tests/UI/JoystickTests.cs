/*
 * Checks how an on-screen stick turns a drag into a direction and when it takes hold of a press.
 * Open places one stick at a known pixel position, and each input change is followed by a Step
 * before the stick is read. Direction is the offset from the centre divided by the radius, limited
 * to length 1.
 */
using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.UI;

namespace Ricochet.Engine.Tests.UI;

public sealed class JoystickTests
{
    private static (HeadlessHost, VirtualJoystick) Open()
    {
        VirtualJoystick? stick = null;
        (HeadlessHost h, _) = UiScene.Open((canvas, _) =>
            // 160 across, centred at (120, 120) pixels.
            stick = UiScene.Element(canvas, "Stick", Vector2.Zero, new Vector2(120f, 120f), new Vector2(160f, 160f)).AddComponent<VirtualJoystick>());
        return (h, stick!);
    }

    [Fact]
    public void Drag_PointsFromTheCentre_UpToTheRim_AndReleaseCentresIt()
    {
        (HeadlessHost h, VirtualJoystick stick) = Open();
        // Exactly on the centre: the stick is held, yet its direction is still zero.
        h.Input.Press(120f, 120f);
        h.Step();
        Assert.True(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);

        h.Input.MoveTo(160f, 120f);
        h.Step();
        // 40 pixels right of centre over a radius of 80.
        Assert.Equal(0.5f, stick.Horizontal, 4);
        Assert.Equal(0f, stick.Vertical, 4);

        // Dragging past the rim, even off the control, keeps a unit direction.
        h.Input.MoveTo(120f, 400f);
        h.Step();
        Assert.Equal(new Vector2(0f, 1f), stick.Direction);

        h.Input.Release();
        h.Step();
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void HiddenStick_TakesNoPress()
    {
        (HeadlessHost h, VirtualJoystick stick) = Open();
        stick.GameObject.SetActive(false);
        h.Input.Press(150f, 120f);
        h.Step();
        Assert.False(stick.IsHeld);
        // The pointer is still down from before, and a press that began while the stick was hidden
        // must not be picked up when it appears.
        stick.GameObject.SetActive(true);
        h.Step();
        Assert.False(stick.IsHeld);

        // Ends the old press, so the next one is new and only the disabled state can refuse it.
        h.Input.Release();
        h.Step();
        stick.Enabled = false;
        h.Input.Press(150f, 120f);
        h.Step();
        Assert.False(stick.IsHeld);
    }
}
