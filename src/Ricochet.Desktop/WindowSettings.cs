namespace Ricochet.Desktop;

/// <summary>How to open the game window.</summary>
internal sealed class WindowSettings
{
    /// <summary>Requested drawable width in pixels.</summary>
    public int Width { get; init; } = 540;

    /// <summary>Requested drawable height in pixels.</summary>
    public int Height { get; init; } = 960;

    /// <summary>Scale the requested shape to the display (interactive play); off for exact sizes (screenshots, tests).</summary>
    public bool FitToDisplay { get; init; }

    public string Title { get; init; } = "Ricochet";

    /// <summary>Smooth edges with 4x multisampling.</summary>
    public bool Antialias { get; init; } = true;

    /// <summary>Open the sound device (off for tests and screenshots).</summary>
    public bool Sound { get; init; } = true;

    /// <summary>
    /// Pace frames as the scripts ask (vertical sync, target frame rate). Off, frames run as fast as they draw
    /// (fixed-step screenshot runs and tests).
    /// </summary>
    public bool Paced { get; init; } = true;
}
