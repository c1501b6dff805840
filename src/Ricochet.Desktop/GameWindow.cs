using Raylib_cs;
using Ricochet.Engine.Audio;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.UI;

namespace Ricochet.Desktop;

/// <summary>
/// The native window: runs host frames, draws the scene, then the world-space UI, then the screen UI, plays the
/// requested sounds, and handles the window keys (Esc pause, F3 overlay, F5 reload, F11 full screen).
/// One window per process; raylib keeps global state.
/// </summary>
internal sealed unsafe class GameWindow : IDisposable
{
    private readonly EngineLog _log;
    private readonly bool _paced;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly FontSet _fonts;
    private readonly DebugOverlay _debug = new();
    private readonly MessagePanel _problems = new();
    private readonly ISoundOutput _sound;
    private readonly RenderFrame _frame = new();
    private readonly UiDrawList _uiList = new();
    private readonly List<PlayRequest> _plays = [];
    private readonly WindowControls _controls = new();
    private readonly WindowStartup? _startup;
    private int _vsync = -2;
    private int _targetFps = int.MinValue;
    private bool _disposed;

    private GameWindow(WindowSettings settings, EngineLog log)
    {
        _log = log;
        _paced = settings.Paced;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (settings.Antialias)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (settings.Paced)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (settings.PlacementFolder is not null)
        {
            // Hidden until placed and its first frame is ready: no black window, no visible resize.
            flags |= ConfigFlags.HiddenWindow;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window did not open (is a display available?)");
        }

        // Esc belongs to the game (pause), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowSize.MinWidth, WindowSize.MinHeight);
        WindowIcon.Apply();
        if (settings.PlacementFolder is { } folder)
        {
            _startup = WindowStartup.Place(folder, log, settings.Width, settings.Height, WindowSize.MinWidth, WindowSize.MinHeight);
        }

        _fonts = new FontSet(log);
        _scene = new SceneRenderer();
        _ui = new UiRenderer(_fonts);
        _sound = settings.Sound ? RaylibSoundOutput.Open(log) : new SilentSoundOutput();
    }

    /// <summary>Drawable width in pixels.</summary>
    public int Width => Raylib.GetRenderWidth();

    /// <summary>Drawable height in pixels.</summary>
    public int Height => Raylib.GetRenderHeight();

    /// <summary>The user asked to close the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose() || _controls.QuitRequested;

    /// <summary>The F3 overlay is showing.</summary>
    public bool DebugVisible
    {
        get => _debug.Visible;
        set => _debug.Visible = value;
    }

    /// <summary>True when sounds are really heard.</summary>
    public bool Audible => _sound.IsAudible;

    /// <summary>
    /// Runs on F5 before the scene reloads: re-reads the content files and returns their problems, one line each. With
    /// problems the scene is left as it is and the window lists them; null reloads the scene as it was built.
    /// </summary>
    public Func<IReadOnlyList<string>>? ReloadContent { get; set; }

    /// <summary>How the content folder is named on the F3 overlay and the problem panel ("content: DIR (why)").</summary>
    public string ContentFolder
    {
        get => _debug.ContentLine;
        set => _debug.ContentLine = value;
    }

    /// <summary>The panel of the last reload's problems (for tests).</summary>
    public MessagePanel Problems => _problems;

    /// <summary>Milliseconds from the process's start to the first frame on screen (interactive windows).</summary>
    public double? FirstFrameMs => _startup?.FirstFrameMs;

    /// <summary>The drawable size of the first frame on screen (interactive windows).</summary>
    public (int Width, int Height)? FirstFrameSize => _startup?.FirstFrameSize;

    /// <summary>The frame last drawn (for tests).</summary>
    public RenderFrame LastFrame => _frame;

    /// <summary>The UI last drawn (for tests).</summary>
    public UiDrawList LastUi => _uiList;

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> when no display is available.</summary>
    public static GameWindow Open(WindowSettings settings, EngineLog log) => new(settings, log);

    /// <summary>Tells the host the screen size, so layout and picking match what is drawn.</summary>
    public void SyncScreen(GameHost host)
    {
        host.Display.ScreenWidth = Math.Max(1, Width);
        host.Display.ScreenHeight = Math.Max(1, Height);
        host.Display.CanQuit = true;
    }

    /// <summary>
    /// One frame: window keys, then the host frame of <paramref name="seconds"/>, then drawing and sound.
    /// With <paramref name="capturePath"/> the drawn frame is saved there as a PNG.
    /// </summary>
    public void RunFrame(GameHost host, float seconds, string? capturePath = null)
    {
        HandleKeys(host);
        _controls.BeforeFrame(host);
        SyncScreen(host);
        host.Frame(seconds);
        _controls.AfterFrame(host);
        if (_paced)
        {
            ApplyDisplaySettings(host.Display);
        }

        _startup?.BeforeDraw();
        Draw(host, seconds, capturePath);
        _startup?.AfterDraw();
        host.Audio.Drain(_plays);
        foreach (PlayRequest play in _plays)
        {
            _sound.Play(play);
        }

        _plays.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _startup?.Save();
        _sound.Dispose();
        _ui.Dispose();
        _scene.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
    }

    private void Draw(GameHost host, float seconds, string? capturePath)
    {
        host.Rendering.BuildFrame(_frame);
        host.Ui.BuildDrawList(_uiList);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibInterop.ToRaylib(_frame.Background));
        _scene.Draw(_frame);
        _debug.DrawWorld(host, _frame);
        _ui.Draw(_uiList);
        _debug.DrawText(_fonts, Raylib.GetFrameTime(), _scene.InstancesDrawn, _uiList.Items.Count, Width);
        _problems.Draw(_fonts, Width, Height);
        if (capturePath is not null)
        {
            Capture(capturePath);
        }

        Raylib.EndDrawing();
    }

    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok)
        {
            throw new IOException($"could not write the screenshot '{path}'");
        }
    }

    private void HandleKeys(GameHost host)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            _debug.Visible = !_debug.Visible;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F5))
        {
            Reload(host);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            host.Ui.RequestBack();
        }
    }

    /// <summary>
    /// F5: reads the content again and reloads the scene. A read with problems leaves the scene playing as it is and
    /// lists the problems over it until a later reload reads cleanly.
    /// </summary>
    public void Reload(GameHost host)
    {
        if (host.Scenes.CurrentBuildIndex < 0)
        {
            return;
        }

        _log.Info($"reloading scene {host.Scenes.CurrentBuildIndex} ({host.Scenes.CurrentName})");
        IReadOnlyList<string> problems = ReloadContent?.Invoke() ?? [];
        if (problems.Count > 0)
        {
            _problems.Show($"F5: {problems.Count} problem(s), the edit did not take; the last clean read keeps playing",
                ContentFolder, problems);
            return;
        }

        _problems.Clear();
        if (host.Scenes.CurrentBuildIndex < host.Scenes.BuildList.Count)
        {
            host.Scenes.Reload();
        }
    }

    private void ApplyDisplaySettings(DisplaySettings display)
    {
        if (display.VSyncCount != _vsync)
        {
            _vsync = display.VSyncCount;
            if (_vsync > 0)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }

            _targetFps = int.MinValue;
        }

        // With sync on the refresh paces the frames; off, the scripts' target (the heroes ask for 300) does.
        int fps = _vsync > 0 ? 0 : Math.Max(0, display.TargetFrameRate);
        if (fps != _targetFps)
        {
            _targetFps = fps;
            Raylib.SetTargetFPS(fps);
        }
    }
}
