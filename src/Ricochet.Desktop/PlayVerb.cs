using System.CommandLine;
using Raylib_cs;
using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Storage;

namespace Ricochet.Desktop;

/// <summary>
/// ricochet (or ricochet play): plays in a window. With --frames N it runs N frames at a fixed 1/60 s each and exits;
/// with --screenshot FILE it also saves the last frame as a PNG. With --input the scripted timeline drives the
/// pointer instead of the mouse. Only a game being played keeps the player's save; scripted runs keep none unless
/// --profile is given.
/// </summary>
internal static class PlayVerb
{
    /// <summary>Frame time of fixed-step runs (--frames, --screenshot), so the same run gives the same picture.</summary>
    public const float FixedFrameTime = 1f / 60f;

    public static Command Create(Terminal io)
    {
        var command = new Command("play", "Play in a window (the same as no verb)");
        Configure(command, io);
        return command;
    }

    /// <summary>Gives <paramref name="command"/> the window's options and action (the root command is one too).</summary>
    public static void Configure(Command command, Terminal io)
    {
        var run = new RunOptions();
        run.AddTo(command);
        var screenshot = new Option<string?>("--screenshot")
        {
            HelpName = "FILE",
            Description = "Save the last frame as a PNG and exit (with --frames N: after N frames, else after one)",
        };
        command.Options.Add(screenshot);
        command.SetAction(parse => Run(run.Read(parse), parse.GetValue(screenshot), io));
    }

    private static int Run(RunSettings settings, string? screenshot, Terminal io)
    {
        bool fixedRun = settings.Frames is not null || screenshot is not null;
        GameStart start;
        try
        {
            start = GameStart.Prepare(settings, io.Err);
        }
        catch (StartFailure e)
        {
            io.Err.WriteLine("ricochet: " + e.Message);
            if (!fixedRun || screenshot is not null)
            {
                ErrorScreen.Show(e.Message, ContentLine(e.Folder), screenshot);
            }

            return Cli.BadInput;
        }

        EngineLog log = start.Log;
        // A played game keeps the player's save; a scripted one (fixed frames, a screenshot, recorded input) is a
        // test or a picture and keeps nothing unless asked to.
        bool played = !fixedRun && start.Input is null;
        IProgressStore store = GameStart.OpenStore(settings.Profile, played, m => log.Warn(m));
        var host = new GameHost(start.HostOptions(store, start.Input is null ? new WindowPointer() : start.Input));

        GameWindow window;
        try
        {
            window = GameWindow.Open(new WindowSettings
            {
                Width = settings.ScreenWidth,
                Height = settings.ScreenHeight,
                FitToDisplay = !fixedRun,
                Paced = !fixedRun,
                Sound = !fixedRun,
            }, log);
        }
        catch (InvalidOperationException e)
        {
            io.Err.WriteLine("ricochet: " + e.Message);
            return Cli.Problems;
        }

        using (window)
        {
            Attach(window, start, host);
            start.Open(host);
            return fixedRun ? RunFixed(window, host, settings.Frames ?? 1, screenshot, io) : RunLive(window, host);
        }
    }

    /// <summary>Gives <paramref name="window"/> the run's screen, content folder and F5 reload.</summary>
    internal static void Attach(GameWindow window, GameStart start, GameHost host)
    {
        window.SyncScreen(host);
        window.ContentFolder = ContentLine(start.Folder);
        window.ReloadContent = () => ReloadContent(start.Content, host, start.Log);
    }

    /// <summary>How the windows name the content folder.</summary>
    public static string ContentLine(ContentLocation? folder) => folder is null ? "content: none found" : "content: " + folder;

    private static int RunFixed(GameWindow window, GameHost host, int frames, string? screenshot, Terminal io)
    {
        for (int i = 1; i <= frames && !window.CloseRequested; i++)
        {
            window.RunFrame(host, FixedFrameTime, i == frames ? screenshot : null);
        }

        if (screenshot is not null)
        {
            io.Out.WriteLine($"ricochet: saved {screenshot} ({window.Width}x{window.Height}, {frames} frames)");
        }

        return Cli.Ok;
    }

    /// <summary>F5: reads the content folder again; a clean read replaces the build list. Returns the problems, one line each.</summary>
    private static List<string> ReloadContent(ContentLibrary content, GameHost host, EngineLog log)
    {
        var problems = new List<string>();
        foreach (ContentError error in content.Reload())
        {
            problems.Add(error.ToString());
            log.Warn(error.ToString());
        }

        if (problems.Count == 0)
        {
            host.Scenes.SetBuildList(content.BuildList);
        }

        return problems;
    }

    private static int RunLive(GameWindow window, GameHost host)
    {
        while (!window.CloseRequested)
        {
            window.RunFrame(host, Raylib.GetFrameTime());
        }

        return Cli.Ok;
    }
}
