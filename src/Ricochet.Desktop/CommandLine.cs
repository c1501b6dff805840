/*
 * Turns the argument array into one object of settings, or throws FormatException at the first
 * thing it can't accept. Parse works in two stages: a single pass from left to right fills the
 * properties, then a row of checks refuses combinations that don't go together. Options that carry
 * a value fetch it through Next, which also moves the loop's index, and whole numbers go on
 * through Int. The setters are private, so the settings stay as Parse left them.
 */
using System.Globalization;

namespace Ricochet.Desktop;

/// <summary>The program's command line, parsed once at start-up.</summary>
internal sealed class CommandLine
{
    public const string Usage = """
        usage: ricochet [options]                 play in a window
               ricochet --headless [options]      run without a window
               ricochet validate [--content DIR]  check every scene of the build list

        options:
          --scene N          open build index N instead of the saved last level
          --frames N         run N frames, then exit (with --screenshot: save the last one)
          --input FILE       scripted pointer input: JSON array of {"frame","event","x","y"}
          --report           headless: print a JSON report of the final state
          --watch T.f,...    headless: fields to put in the report (first live component of type T)
          --screen WxH       screen size in pixels (default 540x960)
          --profile DIR      folder of the saved progress (default: the user's data folder)
          --screenshot FILE  render, save a PNG of the last frame, exit
          --content DIR      content folder (default: the one shipped beside the program)
          --seed N           seed of the random source (default 1)
        """;

    /// <summary>
    /// Null unless the first argument is the word validate.
    /// </summary>
    public string? Command { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>
    /// Null means the option was not given, which differs from 0, a valid build index.
    /// </summary>
    public int? Scene { get; private set; }

    public int? Frames { get; private set; }

    public string? InputFile { get; private set; }

    public bool Report { get; private set; }

    public string? Watch { get; private set; }

    /// <summary>
    /// Width and height are replaced together, after both halves of the --screen value have passed,
    /// so each is either its default or within 16 to 16384.
    /// </summary>
    public int ScreenWidth { get; private set; } = 540;

    public int ScreenHeight { get; private set; } = 960;

    public string? Profile { get; private set; }

    public string? Screenshot { get; private set; }

    public string? ContentDir { get; private set; }

    public ulong Seed { get; private set; } = 1;

    /// <summary>Parses <paramref name="args"/>; throws <see cref="FormatException"/> with a one-line reason.</summary>
    public static CommandLine Parse(string[] args)
    {
        var cl = new CommandLine();
        // The index is shared with Next, which steps it onto an option's value so that the loop's
        // own increment then passes over it. An option given twice keeps its last value.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                // The guard accepts the verb only as the first argument; anywhere else the word
                // falls through to the default case and is refused as unknown.
                case "validate" when i == 0:
                    cl.Command = "validate";
                    break;
                case "--headless":
                    cl.Headless = true;
                    break;
                case "--report":
                    cl.Report = true;
                    break;
                case "--scene":
                    cl.Scene = Int(a, Next(args, ref i, a), min: 0);
                    break;
                case "--frames":
                    cl.Frames = Int(a, Next(args, ref i, a), min: 1);
                    break;
                case "--input":
                    cl.InputFile = Next(args, ref i, a);
                    break;
                case "--watch":
                    cl.Watch = Next(args, ref i, a);
                    break;
                case "--profile":
                    cl.Profile = Next(args, ref i, a);
                    break;
                case "--screenshot":
                    cl.Screenshot = Next(args, ref i, a);
                    break;
                case "--content":
                    cl.ContentDir = Next(args, ref i, a);
                    break;
                case "--seed":
                {
                    string v = Next(args, ref i, a);
                    // NumberStyles.None allows digits alone, so a sign, a space or a number too
                    // large for ulong gets the same refusal as plain text.
                    cl.Seed = ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out ulong s)
                        ? s
                        : throw new FormatException($"--seed expects a whole number, not '{v}'");
                    break;
                }

                case "--screen":
                {
                    string v = Next(args, ref i, a);
                    string[] parts = v.Split('x', 'X');
                    // Either case of x separates the sizes. The conditions run in order, so the
                    // parts are read only when there are exactly two: "540" fails on the count,
                    // "540x" on its empty second half and "8x960" on the lower bound.
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w < 16 || h < 16 || w > 16384 || h > 16384)
                    {
                        throw new FormatException($"--screen expects WxH such as 540x960, not '{v}'");
                    }

                    cl.ScreenWidth = w;
                    cl.ScreenHeight = h;
                    break;
                }

                default:
                    throw new FormatException($"unknown argument '{a}'");
            }
        }

        // The combination checks wait until the loop is over, so the order in which options were
        // typed doesn't matter. A validate command with --report or --watch passes this check but
        // is stopped by the one for headless-only options below.
        if (cl.Command == "validate" && (cl.Headless || cl.Screenshot is not null))
        {
            throw new FormatException("validate takes only --content");
        }

        if (cl.Headless && cl.Screenshot is not null)
        {
            throw new FormatException("--screenshot needs a window; drop --headless");
        }

        if (!cl.Headless && (cl.Report || cl.Watch is not null))
        {
            throw new FormatException("--report and --watch belong to --headless runs");
        }

        // After this check a headless result has a Frames value of at least 1; for a run with a
        // window it may still be null.
        if (cl.Headless && cl.Frames is null)
        {
            throw new FormatException("--headless needs --frames N");
        }

        return cl;
    }

    /// <summary>
    /// Returns the argument after the option and leaves the index on it. A following argument that
    /// begins with two dashes counts as a missing value, so "--input --report" is refused instead
    /// of reading a file called --report. A single dash passes, which lets "-5" reach Int and be
    /// refused there with the clearer range message.
    /// </summary>
    private static string Next(string[] args, ref int i, string option)
    {
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new FormatException($"{option} needs a value");
        }

        return args[++i];
    }

    /// <summary>
    /// A leading sign is allowed in parsing, so "-1" is read as a number and then fails against the
    /// minimum. Text, an empty string and values beyond int fail in TryParse, and all of them end
    /// in the same message.
    /// </summary>
    private static int Int(string option, string value, int min)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min)
        {
            throw new FormatException($"{option} expects a whole number of at least {min}, not '{value}'");
        }

        return n;
    }
}
