/*
 * Runs the game without a window for a number of frames and returns an exit code. The watch list,
 * input timeline and build list are read before the store is opened, so a malformed one returns 2
 * first. The host then opens its scene, runs and may print a report.
 */
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Input;
using Ricochet.Engine.Scene;

namespace Ricochet.Desktop;

/// <summary>ricochet --headless: the frame loop at a fixed frame time, no window, no sound.</summary>
internal static class HeadlessCommand
{
    public static int Run(CommandLine options)
    {
        var log = new EngineLog();
        IReadOnlyList<(string Type, string Field)> watch;
        InputTimeline? input;
        IReadOnlyList<SceneEntry> buildList;
        try
        {
            watch = options.Watch is null ? [] : RunReport.ParseWatch(options.Watch);
            input = GameSetup.LoadInput(options);
            buildList = GameSetup.BuildList(options);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("ricochet: " + e.Message);
            return 2;
        }

        var headless = new HeadlessHost(new GameHostOptions
        {
            Store = GameSetup.OpenStore(options, log),
            Input = input,
            Seed = options.Seed,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            Log = log,
        });

        try
        {
            // With --scene this saves the index as the last level before loading, so it writes to
            // the store: the default folder's unless --profile is given.
            GameSetup.OpenFirstScene(headless.Host, options, buildList);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("ricochet: " + e.Message);
            return 2;
        }

        headless.Run(options.Frames ?? 1);
        if (options.Report)
        {
            Console.WriteLine(RunReport.Build(headless.Host, watch));
        }

        return 0;
    }
}
