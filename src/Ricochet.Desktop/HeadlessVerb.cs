/*
 * Defines the headless command and its run: options are parsed into settings, checked, then played
 * frame by frame. Checks come before the store is opened or a scene loaded, so a refused run
 * changes no progress. Warnings and errors go to the error writer, which leaves standard output to
 * the JSON report.
 */
using System.CommandLine;
using Ricochet.Engine.Hosting;

namespace Ricochet.Desktop;

/// <summary>ricochet headless: the frame loop at a fixed 1/60 s, no window, no sound; progress is kept only with --profile.</summary>
internal static class HeadlessVerb
{
    public static Command Create(Terminal io)
    {
        var command = new Command("headless", "Run the game without a window for --frames N frames; --report prints a JSON line of the final state");
        var run = new RunOptions(framesRequired: true);
        run.AddTo(command);
        var report = new Option<bool>("--report") { Description = "Print a JSON report of the final state on standard output" };
        var watch = new Option<string[]>("--watch")
        {
            HelpName = "T.f,...",
            Description = "Fields to put in the report, each of the first live script that is a T (a base type's name matches its subclasses)",
            AllowMultipleArgumentsPerToken = false,
        };
        command.Options.Add(report);
        command.Options.Add(watch);
        command.Validators.Add(r =>
        {
            if (r.GetResult(watch) is not null && r.GetResult(report) is null)
            {
                r.AddError("--watch puts fields in the report; add --report");
            }
        });
        command.SetAction(parse => Run(run.Read(parse), parse.GetValue(report), parse.GetValue(watch) ?? [], io, command));
        return command;
    }

    private static int Run(RunSettings settings, bool report, string[] watchItems, Terminal io, Command command)
    {
        IReadOnlyList<(string Type, string Field)> watch;
        GameStart start;
        try
        {
            // Repeated options are joined first, so --watch A.x --watch B.y is parsed as
            // "A.x,B.y". Parsing precedes Prepare, so a malformed item is refused without reading
            // the content.
            watch = RunReport.ParseWatch(string.Join(',', watchItems));
            start = GameStart.Prepare(settings, io.Err);
        }
        catch (FormatException e)
        {
            return Cli.Refuse(io, command, [e.Message]);
        }
        catch (StartFailure e)
        {
            // Prepare wraps its own FormatExceptions in StartFailure, which keeps content, scene
            // and input problems apart from the bad --watch syntax caught above.
            io.Err.WriteLine("ricochet: " + e.Message);
            return Cli.BadInput;
        }

        // Checking the names needs the content's script assemblies, so it has to wait until
        // Prepare has succeeded.
        IReadOnlyList<string> unknown = RunReport.UnknownWatchItems(watch, start.Content.Types.Assemblies);
        if (unknown.Count > 0)
        {
            return Cli.Refuse(io, command, unknown.Select(u => "--watch " + u));
        }

        // With playerSave false the store is in memory unless --profile names a folder, so the
        // player's default save stays untouched.
        var headless = new HeadlessHost(start.HostOptions(GameStart.OpenStore(settings.Profile, playerSave: false, m => start.Log.Warn(m)), start.Input));
        start.Open(headless.Host);
        headless.Run(settings.Frames ?? 1);
        if (report)
        {
            io.Out.WriteLine(RunReport.Build(headless.Host, watch, start.Folder.Path));
        }

        return Cli.Ok;
    }
}
