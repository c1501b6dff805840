using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Reflection;

namespace Ricochet.Desktop;

/// <summary>Where a verb writes: standard output for results (help, the report line), standard error for the rest.</summary>
internal sealed record Terminal(TextWriter Out, TextWriter Err);

/// <summary>
/// The program's command line: with no verb it plays in a window; each verb is a command of its own with only its
/// own options. Exit codes: 0 done, 1 the run found problems (validate) or could not open a window, 2 a bad command
/// line, content that cannot load or an unreadable input file.
/// </summary>
internal static class Cli
{
    public const int Ok = 0;
    public const int Problems = 1;
    public const int BadInput = 2;

    /// <summary>The verbs. A new verb is one file with a <c>Create(Terminal)</c> and one line here.</summary>
    private static readonly Func<Terminal, Command>[] Verbs = [PlayVerb.Create, HeadlessVerb.Create, ValidateVerb.Create, ProveVerb.Create];

    /// <summary>Parses <paramref name="args"/> and runs what they ask; returns the exit code.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var io = new Terminal(output, errors);
        RootCommand root = Root(io);
        ParseResult parse = root.Parse(OlderForms(args));
        if (parse.Action is ParseErrorAction)
        {
            return Refuse(io, parse.CommandResult.Command, parse.Errors.Select(e => e.Message));
        }

        if (parse.CommandResult.Command != root
            && parse.RootCommandResult.Children.OfType<OptionResult>().FirstOrDefault(o => !o.Implicit) is { } misplaced)
        {
            return Refuse(io, parse.CommandResult.Command,
                [$"{misplaced.IdentifierToken?.Value} stands before '{parse.CommandResult.Command.Name}'; options go after the verb"]);
        }

        return parse.Invoke(new InvocationConfiguration { Output = output, Error = errors, EnableDefaultExceptionHandler = false });
    }

    /// <summary>The version the program reports: its informational version.</summary>
    public static string Version =>
        typeof(Cli).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Cli).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>Writes the problems of a command line and where to read its help; returns <see cref="BadInput"/>.</summary>
    public static int Refuse(Terminal io, Command command, IEnumerable<string> problems)
    {
        foreach (string problem in problems)
        {
            io.Err.WriteLine("ricochet: " + problem);
        }

        string verb = command is RootCommand ? "" : " " + command.Name;
        io.Err.WriteLine($"see 'ricochet{verb} --help'");
        return BadInput;
    }

    private static RootCommand Root(Terminal io)
    {
        var root = new RootCommand(
            "Ricochet: press, drag to aim, release to strike. With no verb it plays in a window (the options below); "
            + "'ricochet headless' runs without one ('--headless' anywhere is the same), 'ricochet validate' checks the content.");
        PlayVerb.Configure(root, io);
        foreach (Func<Terminal, Command> verb in Verbs)
        {
            root.Subcommands.Add(verb(io));
        }

        foreach (VersionOption version in root.Options.OfType<VersionOption>())
        {
            version.Action = new PrintVersion(io);
        }

        return root;
    }

    /// <summary>The older <c>ricochet --headless ...</c> form is the headless verb.</summary>
    private static string[] OlderForms(string[] args) =>
        args.Length > 0 && !args[0].StartsWith('-') || !args.Contains("--headless")
            ? args
            : ["headless", .. args.Where(a => a != "--headless")];

    /// <summary>--version: the program's own version, whichever process hosts it (tests run it in theirs).</summary>
    private sealed class PrintVersion(Terminal io) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            io.Out.WriteLine("ricochet " + Version);
            return Ok;
        }
    }
}
