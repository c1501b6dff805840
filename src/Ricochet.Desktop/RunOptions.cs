using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Ricochet.Desktop;

/// <summary>What a run of the game was asked for on the command line.</summary>
internal sealed record RunSettings
{
    /// <summary>Build index to open; null opens the game as the player left it.</summary>
    public int? Scene { get; init; }

    /// <summary>Frames to run before exiting; null runs until closed.</summary>
    public int? Frames { get; init; }

    public string? InputFile { get; init; }

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    /// <summary>Folder of the saved progress; null lets the verb decide (the player's own, or none kept).</summary>
    public string? Profile { get; init; }

    public string? ContentDir { get; init; }

    public ulong Seed { get; init; } = 1;
}

/// <summary>A screen size as --screen writes it.</summary>
internal readonly record struct ScreenSize(int Width, int Height)
{
    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>
/// The options every run of the game takes, made fresh for each verb that has them, with their value checks. A verb
/// adds its own options beside these; <see cref="Read"/> gives the settings back from a parse.
/// </summary>
internal sealed class RunOptions
{
    public RunOptions(bool framesRequired = false)
    {
        Frames.Required = framesRequired;
    }

    public Option<int?> Scene { get; } = new("--scene")
    {
        HelpName = "N",
        Description = "Open build index N instead of the saved last level (the saved one is left as it is)",
        CustomParser = r => WholeNumber(r, "--scene", min: 0),
    };

    public Option<int?> Frames { get; } = new("--frames")
    {
        HelpName = "N",
        Description = "Run N frames of 1/60 s, then exit",
        CustomParser = r => WholeNumber(r, "--frames", min: 1),
    };

    public Option<string?> Input { get; } = new("--input")
    {
        HelpName = "FILE",
        Description = "Scripted pointer input: a JSON array of {\"frame\", \"event\": down|move|up, \"x\", \"y\"}",
    };

    public Option<ScreenSize> Screen { get; } = new("--screen")
    {
        HelpName = "WxH",
        Description = "Screen size in pixels",
        DefaultValueFactory = _ => new ScreenSize(540, 960),
        CustomParser = ParseScreen,
    };

    public Option<string?> Profile { get; } = new("--profile")
    {
        HelpName = "DIR",
        Description = "Folder of the saved progress to use (read and written)",
    };

    public Option<string?> Content { get; } = ContentOption();

    public Option<ulong> Seed { get; } = new("--seed")
    {
        HelpName = "N",
        Description = "Seed of the random source",
        DefaultValueFactory = _ => 1,
        CustomParser = r => ulong.TryParse(Single(r), NumberStyles.None, CultureInfo.InvariantCulture, out ulong s)
            ? s
            : Fail<ulong>(r, $"--seed expects a whole number, not '{Single(r)}'"),
    };

    /// <summary>--content DIR, for any verb that reads the game's content.</summary>
    public static Option<string?> ContentOption() => new("--content")
    {
        HelpName = "DIR",
        Description = "Content folder (default: the one shipped beside the program; a build run inside the source tree reads the tree's; RICOCHET_CONTENT=DIR picks another)",
    };

    /// <summary>Adds every option to <paramref name="command"/>.</summary>
    public void AddTo(Command command)
    {
        command.Options.Add(Scene);
        command.Options.Add(Frames);
        command.Options.Add(Input);
        command.Options.Add(Screen);
        command.Options.Add(Profile);
        command.Options.Add(Content);
        command.Options.Add(Seed);
    }

    public RunSettings Read(ParseResult parse)
    {
        ScreenSize screen = parse.GetValue(Screen);
        return new RunSettings
        {
            Scene = parse.GetValue(Scene),
            Frames = parse.GetValue(Frames),
            InputFile = parse.GetValue(Input),
            ScreenWidth = screen.Width,
            ScreenHeight = screen.Height,
            Profile = parse.GetValue(Profile),
            ContentDir = parse.GetValue(Content),
            Seed = parse.GetValue(Seed),
        };
    }

    /// <summary>A whole number of at least <paramref name="min"/>.</summary>
    public static int? WholeNumber(ArgumentResult r, string option, int min) =>
        int.TryParse(Single(r), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min
            ? n
            : Fail<int?>(r, $"{option} expects a whole number of at least {min}, not '{Single(r)}'");

    private static ScreenSize ParseScreen(ArgumentResult r)
    {
        string v = Single(r);
        string[] parts = v.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 16 and <= 16384 && h is >= 16 and <= 16384
            ? new ScreenSize(w, h)
            : Fail<ScreenSize>(r, $"--screen expects WxH such as 540x960 (16 to 16384 each), not '{v}'");
    }

    private static string Single(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    private static T Fail<T>(ArgumentResult r, string message)
    {
        r.AddError(message);
        return default!;
    }
}
