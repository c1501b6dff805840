namespace Ricochet.Desktop;

/// <summary>How to open the game window.</summary>
internal sealed class WindowSettings
{
    private readonly string? _placementFolder;

    /// <summary>Requested drawable width in pixels.</summary>
    public int Width { get; init; } = 540;

    /// <summary>Requested drawable height in pixels.</summary>
    public int Height { get; init; } = 960;

    /// <summary>Scale the requested shape to the display (interactive play); off for exact sizes (screenshots, tests).</summary>
    public bool FitToDisplay { get; init; }

    /// <summary>
    /// Where the window keeps its size, position and full-screen state between runs. Interactive windows
    /// (<see cref="FitToDisplay"/>) use the user's configuration folder unless given another; fixed-size runs never
    /// read or write one.
    /// </summary>
    public string? PlacementFolder
    {
        get => _placementFolder ?? (FitToDisplay ? WindowPlacement.DefaultFolder() : null);
        init => _placementFolder = value;
    }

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
