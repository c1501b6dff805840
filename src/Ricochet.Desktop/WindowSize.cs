namespace Ricochet.Desktop;

/// <summary>Picks the window's first size: the requested shape, as tall as most of the display allows.</summary>
internal static class WindowSize
{
    /// <summary>Share of the display's height a fitted window takes.</summary>
    public const float DisplayShare = 0.85f;

    /// <summary>The smallest window the player can drag it to: half the reference layout, still clickable.</summary>
    public const int MinWidth = 270, MinHeight = 480;

    /// <summary>
    /// The requested width and height scaled so the window fills <see cref="DisplayShare"/> of the display in
    /// its tighter direction, keeping the requested aspect. Without display sizes the request stands.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0 || width <= 0 || height <= 0)
        {
            return (width, height);
        }

        float scale = MathF.Min(displayWidth * DisplayShare / width, displayHeight * DisplayShare / height);
        int w = Math.Max(64, (int)MathF.Round(width * scale));
        int h = Math.Max(64, (int)MathF.Round(height * scale));
        return (w, h);
    }
}
