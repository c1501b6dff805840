using System.Diagnostics;
using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Input;
using Ricochet.Engine.Storage;
using Ricochet.Game;
using Ricochet.Game.Progress;

namespace Ricochet.Bench;

/// <summary>The shipped game as the benchmarks open it: content, levels set up as the headless program sets them up, timelines.</summary>
internal static class Shipped
{
    /// <summary>The press that begins a level (the touch-to-begin prompt is up by then); also where the first throw starts.</summary>
    public const long TapFrame = 38;
    public const float TapX = 270f, TapY = 50f;

    /// <summary>The repository folder (the one with Ricochet.slnx) above the bench's own files.</summary>
    public static string RepoRoot { get; } = FindRoot();

    /// <summary>Reads the shipped content and fails loudly on any problem.</summary>
    public static ContentLibrary LoadContent()
    {
        ContentLibrary library = GameScenes.LoadContent(Path.Combine(RepoRoot, "content"));
        library.ThrowIfErrors();
        return library;
    }

    /// <summary>Reads the shipped content as the program does when it opens level <paramref name="level"/>: that level alone; fails loudly on its problems.</summary>
    public static ContentLibrary LoadContentFor(int level)
    {
        ContentLibrary library = GameScenes.LoadContent(Path.Combine(RepoRoot, "content"));
        if (library.OpenErrors(level) is { Count: > 0 } problems)
        {
            throw new ContentException(problems);
        }

        return library;
    }

    /// <summary>A headless host on level <paramref name="level"/>, as `ricochet --headless --scene N` opens it (seed 1, 540 x 960, a fresh store).</summary>
    public static HeadlessHost Open(ContentLibrary content, int level, IPointerSource? input)
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.LastScene, level);
        var headless = new HeadlessHost(new GameHostOptions
        {
            Store = store,
            Input = input,
            Seed = 1,
            Log = new EngineLog { Sink = null },
            ScreenWidth = 540,
            ScreenHeight = 960,
        });
        headless.Open(content.BuildList, level);
        return headless;
    }

    /// <summary>The hero idle: one tap that begins the level, nothing after.</summary>
    public static InputTimeline Tap() => new([
        new InputEvent(TapFrame, PointerEventKind.Down, TapX, TapY),
        new InputEvent(TapFrame + 1, PointerEventKind.Up, null, null),
    ]);

    /// <summary>True when level <paramref name="level"/> has a proof or a recorded clear.</summary>
    public static bool HasWinning(int level) =>
        File.Exists(Path.Combine(RepoRoot, "content", "proofs", $"level{level}.json"))
        || File.Exists(Path.Combine(RepoRoot, "tests", "Ricochet.Game.Tests", "Levels", "Timelines", $"level{level}-clear.json"));

    /// <summary>The recorded timeline that clears level <paramref name="level"/>: its proof in content/proofs, else the level tests' recording.</summary>
    public static InputTimeline Winning(int level)
    {
        string proof = Path.Combine(RepoRoot, "content", "proofs", $"level{level}.json");
        if (File.Exists(proof))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(proof));
            return InputTimeline.Parse(doc.RootElement.GetProperty("timeline").GetRawText(), proof);
        }

        string recorded = Path.Combine(RepoRoot, "tests", "Ricochet.Game.Tests", "Levels", "Timelines", $"level{level}-clear.json");
        return File.Exists(recorded)
            ? InputTimeline.Load(recorded)
            : throw new FileNotFoundException($"no proof or recorded timeline clears level {level}");
    }

    /// <summary>Starts this bench again with <paramref name="args"/> and returns what it printed; throws when it failed.</summary>
    public static string RunChild(params string[] args) => RunProgram(Environment.ProcessPath!, ChildArgs(args));

    /// <summary>Runs <paramref name="program"/> to its end and returns its standard output; throws when it failed.</summary>
    public static string RunProgram(string program, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        using Process p = Process.Start(info)!;
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', info.ArgumentList)} exited {p.ExitCode}: {err.Result}{output}");
        }

        return output;
    }

    public static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n == 0 ? double.NaN : n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }

    /// <summary>The value of "key=" in a child's output line.</summary>
    public static double Field(string output, string key)
    {
        foreach (string part in output.Split([' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (part.StartsWith(key + "=", StringComparison.Ordinal))
            {
                return double.Parse(part[(key.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        throw new FormatException($"no {key}= in: {output}");
    }

    // Run through the dotnet host when the bench was started as a dll.
    private static IEnumerable<string> ChildArgs(string[] args)
    {
        string self = Environment.ProcessPath!;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            yield return typeof(Shipped).Assembly.Location;
        }

        foreach (string a in args)
        {
            yield return a;
        }
    }

    private static string FindRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Ricochet.slnx")))
            {
                return d.FullName;
            }
        }

        throw new DirectoryNotFoundException("the bench runs from inside the repository");
    }
}
