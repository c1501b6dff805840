using Raylib_cs;
using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Input;

namespace Ricochet.Desktop;

/// <summary>
/// ricochet (no --headless): plays in a window. With --frames N it runs N frames at a fixed 1/60 s each and exits;
/// with --screenshot FILE it also saves the last frame as a PNG. With --input the scripted timeline drives the
/// pointer instead of the mouse.
/// </summary>
internal static class WindowCommand
{
    /// <summary>Frame time of fixed-step runs (--frames, --screenshot), so the same run gives the same picture.</summary>
    public const float FixedFrameTime = 1f / 60f;

    public static int Run(CommandLine options)
    {
        var log = new EngineLog();
        InputTimeline? input;
        ContentLibrary content;
        try
        {
            input = GameSetup.LoadInput(options);
            content = GameSetup.OpenContent(options);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("ricochet: " + e.Message);
            if (options.Frames is null || options.Screenshot is not null)
            {
                ErrorScreen.Show(e.Message, options.Screenshot);
            }

            return 2;
        }

        bool fixedRun = options.Frames is not null || options.Screenshot is not null;
        var host = new GameHost(new GameHostOptions
        {
            Store = GameSetup.OpenStore(options, log),
            Input = input is null ? new WindowPointer() : input,
            Seed = options.Seed,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            Log = log,
        });

        GameWindow window;
        try
        {
            window = GameWindow.Open(new WindowSettings
            {
                Width = options.ScreenWidth,
                Height = options.ScreenHeight,
                FitToDisplay = !fixedRun,
                Paced = !fixedRun,
                Sound = !fixedRun,
            }, log);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("ricochet: " + e.Message);
            return 1;
        }

        using (window)
        {
            window.SyncScreen(host);
            window.ReloadContent = () => ReloadContent(content, host, log);
            try
            {
                GameSetup.OpenFirstScene(host, options, content.BuildList);
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine("ricochet: " + e.Message);
                return 2;
            }

            return fixedRun ? RunFixed(window, host, options) : RunLive(window, host);
        }
    }

    private static int RunFixed(GameWindow window, GameHost host, CommandLine options)
    {
        int frames = options.Frames ?? 1;
        for (int i = 1; i <= frames && !window.CloseRequested; i++)
        {
            window.RunFrame(host, FixedFrameTime, i == frames ? options.Screenshot : null);
        }

        if (options.Screenshot is not null)
        {
            Console.WriteLine($"ricochet: saved {options.Screenshot} ({window.Width}x{window.Height}, {frames} frames)");
        }

        return 0;
    }

    /// <summary>F5: reads the content folder again; a clean read replaces the build list, problems are logged.</summary>
    private static void ReloadContent(ContentLibrary content, GameHost host, EngineLog log)
    {
        IReadOnlyList<ContentError> errors = content.Reload();
        foreach (ContentError error in errors)
        {
            log.Warn(error.ToString());
        }

        if (errors.Count == 0)
        {
            host.Scenes.SetBuildList(content.BuildList);
        }
    }

    private static int RunLive(GameWindow window, GameHost host)
    {
        while (!window.CloseRequested)
        {
            window.RunFrame(host, Raylib.GetFrameTime());
        }

        return 0;
    }
}
