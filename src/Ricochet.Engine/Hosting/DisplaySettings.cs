namespace Ricochet.Engine.Hosting;

/// <summary>Display wishes the scripts write (the hero turns sync off and asks for 300 fps); the window applies them.</summary>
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
}
