using System.Globalization;
using Ricochet.Engine.Content;

namespace Ricochet.Bench;

/// <summary>
/// Headless simulation speed of every shipped level, hero idle after the first tap and with its winning timeline:
/// the time of 6,600 frames less that of 600, each from a fresh process, so that start-up is left out and the
/// runtime's warm-up is not. 6,000 frames of 1/60 s are 100 s of play.
/// </summary>
internal static class LevelsBench
{
    private const int Short = 600;
    private const int Long = 6600;

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        ContentLibrary content = Shipped.LoadContent();
        int levels = content.BuildList.Count;
        Console.WriteLine($"medians of {runs} fresh processes per run length; speed = 100 s of play / (time of {Long} frames - time of {Short})");
        Console.WriteLine("level  hero     600 fr ms  6600 fr ms  6000 fr ms  x real time  bytes/frame (last 6000)");
        foreach (string mode in new[] { "idle", "winning" })
        {
            for (int level = 0; level < levels; level++)
            {
                var shortMs = new List<double>();
                var longMs = new List<double>();
                var extraBytes = new List<double>();
                for (int r = 0; r < runs; r++)
                {
                    string s = Shipped.RunChild(ChildRuns.Level, Text(level), mode, Text(Short));
                    string l = Shipped.RunChild(ChildRuns.Level, Text(level), mode, Text(Long));
                    shortMs.Add(Shipped.Field(s, "ms"));
                    longMs.Add(Shipped.Field(l, "ms"));
                    extraBytes.Add(Shipped.Field(l, "bytes") - Shipped.Field(s, "bytes"));
                }

                double a = Shipped.Median(shortMs), b = Shipped.Median(longMs);
                double diff = b - a;
                double speed = (Long - Short) / 60.0 * 1000.0 / diff;
                Console.WriteLine(FormattableString.Invariant(
                    $"{level,5}  {mode,-7} {a,10:F0} {b,11:F0} {diff,11:F0} {speed,12:F0} {Shipped.Median(extraBytes) / (Long - Short),12:F1}"));
            }
        }

        return 0;
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
