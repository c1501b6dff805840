using Raylib_cs;
using Ricochet.Engine.Hosting;

namespace Ricochet.Desktop;

/// <summary>
/// Watches the window's focus. When it goes, the windowing layer releases every held button, which would throw an
/// aimed hero at once: the hold is cancelled instead, and the game pauses as Esc would pause it there. Coming back
/// resumes nothing; the player does.
/// </summary>
internal sealed class FocusPause
{
    private bool _hadFocus = true;

    /// <summary>Runs before the host frame, so the cancel and the pause land in the frame that sees the release.</summary>
    public void BeforeFrame(GameHost host)
    {
        bool focused = Raylib.IsWindowFocused();
        if (_hadFocus && !focused)
        {
            host.CancelPointer();
            host.Ui.RequestPause();
        }

        _hadFocus = focused;
    }
}
