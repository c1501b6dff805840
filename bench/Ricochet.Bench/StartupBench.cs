using System.Diagnostics;
using System.Globalization;
using Ricochet.Engine.Content;

namespace Ricochet.Bench;

/// <summary>
/// Start-up to the first simulated frame of each level, from fresh processes: the shipped program (published
/// Release, as a player gets it) run as `ricochet headless --scene N --frames 1`, timed from launch to exit; then
/// where the time goes inside one process (runtime to Main, reading content, building the level, the first frame),
/// measured by the bench's own child runs.
/// </summary>
internal static class StartupBench
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;
        string program = Publish();
        ContentLibrary content = Shipped.LoadContent();
        int levels = content.BuildList.Count;
        string profile = Directory.CreateTempSubdirectory("ricochet-bench-").FullName;
        try
        {
            Console.WriteLine($"shipped program: {program}");
            Console.WriteLine($"medians of {runs} fresh processes per level, ms");
            Console.WriteLine("level  to exit (--frames 1) | the bench in a fresh process (no ahead-of-time code): to Main  content  build  first frame  sum");
            // Optional level numbers after the run count measure only those levels.
            int[] chosen = args.Length > 1 ? [.. args[1..].Select(a => int.Parse(a, CultureInfo.InvariantCulture))] : [.. Enumerable.Range(0, levels)];
            foreach (int level in chosen)
            {
                if (content.BuildList[level].IsEmpty)
                {
                    continue;
                }

                var wall = new List<double>();
                var main = new List<double>();
                var read = new List<double>();
                var build = new List<double>();
                var frame = new List<double>();
                for (int r = 0; r < runs; r++)
                {
                    long start = Stopwatch.GetTimestamp();
                    Shipped.RunProgram(program, ["headless", "--scene", level.ToString(CultureInfo.InvariantCulture), "--frames", "1", "--profile", profile]);
                    wall.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);

                    string o = Shipped.RunChild(ChildRuns.Startup, level.ToString(CultureInfo.InvariantCulture));
                    main.Add(Shipped.Field(o, "main"));
                    read.Add(Shipped.Field(o, "content"));
                    build.Add(Shipped.Field(o, "build"));
                    frame.Add(Shipped.Field(o, "frame"));
                }

                double m = Shipped.Median(main), c = Shipped.Median(read), b = Shipped.Median(build), f = Shipped.Median(frame);
                Console.WriteLine(FormattableString.Invariant(
                    $"{level,5}  {Shipped.Median(wall),21:F0} | {m,61:F0} {c,8:F0} {b,6:F0} {f,12:F0} {m + c + b + f,5:F0}"));
            }
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }

        return 0;
    }

    /// <summary>Publishes the desktop program in Release into the bench's own output and returns the program's path.</summary>
    private static string Publish()
    {
        string output = Path.Combine(AppContext.BaseDirectory, "shipped");
        string project = Path.Combine(Shipped.RepoRoot, "src", "Ricochet.Desktop", "Ricochet.Desktop.csproj");
        Console.WriteLine("publishing the desktop program (Release) ...");
        Shipped.RunProgram("dotnet", ["publish", project, "-c", "Release", "-o", output, "--nologo", "-v", "q"]);
        string program = Path.Combine(output, OperatingSystem.IsWindows() ? "ricochet.exe" : "ricochet");
        return File.Exists(program) ? program : throw new FileNotFoundException("publish made no program", program);
    }
}
