using System.Diagnostics;
using System.Globalization;
using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Input;

namespace Ricochet.Bench;

/// <summary>The measured runs, each made in a fresh process; they print "key=value" fields for the parent.</summary>
internal static class ChildRuns
{
    public const string Level = "run-level";
    public const string Startup = "run-startup";

    /// <summary>run-level LEVEL idle|winning FRAMES: opens the level, then times its frames alone.</summary>
    public static int RunLevel(string[] args)
    {
        int level = int.Parse(args[0], CultureInfo.InvariantCulture);
        bool winning = args[1] == "winning";
        int frames = int.Parse(args[2], CultureInfo.InvariantCulture);
        ContentLibrary content = Shipped.LoadContent();
        HeadlessHost headless = Shipped.Open(content, level, winning ? Shipped.Winning(level) : Shipped.Tap());
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        headless.Run(frames);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine(FormattableString.Invariant($"ms={ms:F3} bytes={bytes} steps={headless.Host.Clock.StepCount}"));
        return 0;
    }

    /// <summary>run-startup LEVEL: where the time to the first simulated frame goes inside one process.</summary>
    public static int RunStartup(string[] args)
    {
        int level = int.Parse(args[0], CultureInfo.InvariantCulture);
        double toMain = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        long t0 = Stopwatch.GetTimestamp();
        ContentLibrary content = Shipped.LoadContentFor(level);
        long t1 = Stopwatch.GetTimestamp();
        HeadlessHost headless = Shipped.Open(content, level, null);
        long t2 = Stopwatch.GetTimestamp();
        headless.Step();
        long t3 = Stopwatch.GetTimestamp();
        Console.WriteLine(FormattableString.Invariant(
            $"main={toMain:F1} content={Ms(t0, t1):F1} build={Ms(t1, t2):F1} frame={Ms(t2, t3):F1}"));
        return 0;
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
