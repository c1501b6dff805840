using Raylib_cs;
using Ricochet.Engine.Hosting;

namespace Ricochet.Desktop;

/// <summary>
/// What the desktop adds around each host frame: Space and Enter act on the panel's default control (as a tap on
/// it would), focus loss cancels the hold and pauses, the cursor shows what can be clicked, and the pause menu's
/// quit closes the window.
/// </summary>
internal sealed class WindowControls
{
    private readonly FocusPause _focus = new();
    private readonly CursorFeedback _cursor = new();

    /// <summary>A script asked to close the game (the pause menu's quit).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Before the host frame: keys and focus, so they reach this frame's UI.</summary>
    public void BeforeFrame(GameHost host)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        {
            host.Ui.RequestSubmit();
        }

        _focus.BeforeFrame(host);
    }

    /// <summary>After the host frame: the cursor, and whether to close.</summary>
    public void AfterFrame(GameHost host)
    {
        _cursor.AfterFrame(host);
        QuitRequested |= host.Display.QuitRequested;
    }
}
