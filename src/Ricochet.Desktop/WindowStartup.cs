using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Ricochet.Engine.Hosting;

namespace Ricochet.Desktop;

/// <summary>
/// An interactive window's start and close. It opens hidden; before anything shows it takes its final place (the
/// saved one where that still fits the screens, else the requested shape fitted to the display), so the player never
/// sees a black window or a resize. It shows just before its second frame is drawn (the first, drawn hidden, warms
/// the drawing up), going full screen first when it closed so.
/// While it runs its windowed place is kept; at close it is saved in the user's configuration folder.
/// </summary>
internal sealed class WindowStartup
{
    /// <summary>How often, in frames, the windowed position is read (each read asks the display server).</summary>
    private const int PositionEvery = 30;

    private readonly string _folder;
    private readonly EngineLog _log;
    // The windowed place as last read, kept in fields: read every half second, it must not allocate.
    private int _x, _y, _width, _height;
    private bool _shown;
    private bool _fullScreenAtStart;
    private long _shownAt;
    private long _frames;

    private WindowStartup(string folder, EngineLog log, WindowPlacement windowed)
    {
        _folder = folder;
        _log = log;
        (_x, _y, _width, _height) = (windowed.X, windowed.Y, windowed.Width, windowed.Height);
    }

    /// <summary>Milliseconds from the process's start to its first frame on screen, once shown.</summary>
    public double? FirstFrameMs { get; private set; }

    /// <summary>The drawable size the first frame was drawn at.</summary>
    public (int Width, int Height)? FirstFrameSize { get; private set; }

    /// <summary>
    /// Places the hidden window: the placement saved in <paramref name="folder"/> where it fits the current screens,
    /// else <paramref name="width"/> x <paramref name="height"/> fitted to the display and centred on it.
    /// </summary>
    public static WindowStartup Place(string folder, EngineLog log, int width, int height, int minWidth, int minHeight)
    {
        List<ScreenArea> screens = Screens();
        WindowPlacement? saved = WindowPlacement.Load(folder, log.Warn);
        WindowPlacement? fits = saved?.FittingOn(screens, minWidth, minHeight);
        if (saved is not null && fits is null)
        {
            log.Info($"saved window place {saved.Width}x{saved.Height} at {saved.X},{saved.Y} does not fit the current screens; opening at the default size");
        }

        WindowPlacement windowed = fits ?? Fitted(width, height, screens);
        Raylib.SetWindowSize(windowed.Width, windowed.Height);
        Raylib.SetWindowPosition(windowed.X, windowed.Y);
        Settle(windowed.Width, windowed.Height);
        return new WindowStartup(folder, log, windowed) { _fullScreenAtStart = saved is { FullScreen: true } };
    }

    /// <summary>
    /// Before each frame is drawn: before the second, shows the window, so the first frame it shows is the game's and
    /// comes at once (the first, drawn hidden, warms the drawing up).
    /// </summary>
    public void BeforeDraw()
    {
        if (!_shown && _frames > 0)
        {
            _shown = true;
            _shownAt = Stopwatch.GetTimestamp();
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            if (_fullScreenAtStart)
            {
                // raylib goes full screen only once the shown window is on the display: ask until it has.
                Raylib.ToggleBorderlessWindowed();
                for (int i = 0; i < 100 && !FullScreen(); i++)
                {
                    Thread.Sleep(2);
                    Raylib.PollInputEvents();
                    Raylib.ToggleBorderlessWindowed();
                }

                int monitor = Raylib.GetCurrentMonitor();
                Settle(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            }
        }
    }

    /// <summary>After each frame is drawn: times the first one shown, and keeps the windowed place up to date.</summary>
    public void AfterDraw()
    {
        if (_shown && FirstFrameMs is null)
        {
            FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            FirstFrameSize = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            double afterShow = Stopwatch.GetElapsedTime(_shownAt).TotalMilliseconds;
            _log.Info($"window shown at {FirstFrameSize.Value.Width}x{FirstFrameSize.Value.Height}, first frame {FirstFrameMs:0} ms after start, {afterShow:0} ms after showing");
        }

        // Read before F11 acts too, so the place kept is the window's last before it went full screen.
        if (_frames++ % PositionEvery == 0 || Raylib.IsKeyDown(KeyboardKey.F11))
        {
            Track();
        }
    }

    /// <summary>Saves where the window is (and whether it is full screen) for the next start.</summary>
    public void Save()
    {
        Track();
        new WindowPlacement(_x, _y, _width, _height, FullScreen()).Save(_folder, _log.Warn);
    }

    private void Track()
    {
        if (FullScreen() || Raylib.IsWindowMinimized())
        {
            return;
        }

        Vector2 at = Raylib.GetWindowPosition();
        (_x, _y, _width, _height) = ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static bool FullScreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>The requested shape at most of the current monitor, centred on it.</summary>
    private static WindowPlacement Fitted(int width, int height, List<ScreenArea> screens)
    {
        int monitor = Raylib.GetCurrentMonitor();
        ScreenArea screen = monitor >= 0 && monitor < screens.Count ? screens[monitor]
            : screens.Count > 0 ? screens[0] : new ScreenArea(0, 0, 0, 0);
        (int w, int h) = WindowSize.Fit(width, height, screen.Width, screen.Height);
        return new WindowPlacement(screen.X + (screen.Width - w) / 2, screen.Y + (screen.Height - h) / 2, w, h, false);
    }

    private static List<ScreenArea> Screens()
    {
        var screens = new List<ScreenArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            screens.Add(new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return screens;
    }

    /// <summary>Lets the display server's answer to a resize arrive, so the first frame is drawn at the final size.</summary>
    private static void Settle(int width, int height)
    {
        for (int i = 0; i < 100 && (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height); i++)
        {
            Thread.Sleep(2);
            Raylib.PollInputEvents();
        }
    }
}
