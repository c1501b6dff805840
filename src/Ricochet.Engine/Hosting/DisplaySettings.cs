namespace Ricochet.Engine.Hosting;

/// <summary>
/// Display wishes the scripts write (the hero turns sync off and asks for 300 fps, the pause menu asks to quit); the
/// window applies them.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>Vertical syncs per frame: 0 off, 1 every refresh.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>Frames per second to aim at; -1 for the platform default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Screen width in pixels as the scripts see it.</summary>
    public int ScreenWidth { get; set; } = 540;

    /// <summary>Screen height in pixels as the scripts see it.</summary>
    public int ScreenHeight { get; set; } = 960;

    /// <summary>The platform lets the game close itself (the desktop window does; headless runs do not).</summary>
    public bool CanQuit { get; set; }

    /// <summary>A script asked to close the game; the window closes after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the platform to close the game; nothing happens where it cannot (<see cref="CanQuit"/>).</summary>
    public void RequestQuit()
    {
        if (CanQuit)
        {
            QuitRequested = true;
        }
    }
}
