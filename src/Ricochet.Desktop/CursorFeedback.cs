using Raylib_cs;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.UI;

namespace Ricochet.Desktop;

/// <summary>A hand cursor while the pointer is over a control the player can see and use, the arrow elsewhere.</summary>
internal sealed class CursorFeedback
{
    private MouseCursor _shown = MouseCursor.Default;

    /// <summary>Runs after the host frame, once the UI knows what the pointer is over.</summary>
    public void AfterFrame(GameHost host)
    {
        MouseCursor wanted = OverControl(host.Ui.Hovered) ? MouseCursor.PointingHand : MouseCursor.Default;
        if (wanted != _shown)
        {
            _shown = wanted;
            Raylib.SetMouseCursor(wanted);
        }
    }

    /// <summary>
    /// True for a live, usable control whose own graphic shows; a see-through catcher (the whole-screen begin
    /// prompt) keeps the arrow, or the hand would cover the whole start screen.
    /// </summary>
    internal static bool OverControl(UiButton? hovered) =>
        hovered is { IsLive: true, Interactable: true }
        && hovered.GameObject.GetComponent<UiGraphic>() is { Enabled: true } g
        && g.Color.A * g.Alpha > 0.01f;
}
