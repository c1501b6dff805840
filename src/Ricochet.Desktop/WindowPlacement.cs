using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ricochet.Desktop;

/// <summary>
/// Where the window was when the game last closed: its position and drawable size while windowed, and whether it
/// was full screen. Kept in the user's configuration folder as <see cref="FileName"/>, read at start-up and
/// written at close, by interactive windows only (fixed-size runs, tests and headless runs never touch it).
/// </summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string FileName = "window.json";

    /// <summary>$XDG_CONFIG_HOME/ricochet, else ~/.config/ricochet (the platform's settings folder elsewhere).</summary>
    public static string DefaultFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "ricochet");
        }

        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Ricochet");
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "ricochet");
    }

    /// <summary>
    /// The placement saved in <paramref name="folder"/>, or null when there is none. A file that cannot be read or
    /// makes no sense is reported through <paramref name="warn"/> (naming the file and the problem) and ignored; the
    /// next close writes a good one over it.
    /// </summary>
    public static WindowPlacement? Load(string folder, Action<string> warn)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            return null;
        }

        WindowPlacement? placement;
        try
        {
            placement = JsonSerializer.Deserialize(File.ReadAllText(path), PlacementJson.Default.WindowPlacement);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            warn($"{path}: window placement not read ({e.Message}); opening at the default size");
            return null;
        }

        if (placement is null || placement.Width <= 0 || placement.Height <= 0)
        {
            warn($"{path}: window placement has no usable size; opening at the default size");
            return null;
        }

        return placement;
    }

    /// <summary>Writes the placement into <paramref name="folder"/> (a temporary file, then a rename); problems go to <paramref name="warn"/>.</summary>
    public void Save(string folder, Action<string> warn)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            string temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(this, PlacementJson.Default.WindowPlacement));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"{path}: window placement not saved: {e.Message}");
        }
    }

    /// <summary>
    /// This placement if its window lies wholly on one of <paramref name="screens"/> and is at least the minimum
    /// size; null when it would open off every screen or too small (a monitor unplugged, a smaller display).
    /// </summary>
    public WindowPlacement? FittingOn(IReadOnlyList<ScreenArea> screens, int minWidth, int minHeight)
    {
        if (Width < minWidth || Height < minHeight)
        {
            return null;
        }

        foreach (ScreenArea s in screens)
        {
            if (X >= s.X && Y >= s.Y && X + Width <= s.X + s.Width && Y + Height <= s.Y + s.Height)
            {
                return this;
            }
        }

        return null;
    }
}

/// <summary>One monitor's area on the desktop, in pixels.</summary>
internal readonly record struct ScreenArea(int X, int Y, int Width, int Height);

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    WriteIndented = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    AllowDuplicateProperties = false)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class PlacementJson : JsonSerializerContext;
