namespace Ricochet.Prover;

/// <summary>
/// Searches for a winning line one throw at a time: from each of the best few partial lines it tries a sweep of
/// directions, keeps the best few of what follows (told apart by how far they got and where the hero stands) and
/// goes on until a throw clears the level or the throws run out. The first depth with a clear gives the line with
/// the fewest throws this search meets; among those, the earliest clear.
/// </summary>
internal sealed class WinSearch(LevelPlayer player, int beamWidth = WinSearch.DefaultBeam, float angleStep = WinSearch.DefaultStep)
{
    public const int DefaultBeam = 3;
    public const float DefaultStep = 5f;

    /// <summary>Every clear met at the depth that found the first one, shortest first.</summary>
    public List<PlayLine> Wins { get; } = [];

    /// <summary>Throw candidates tried.</summary>
    public int Tried { get; private set; }

    /// <summary>The shortest winning line found, or null when none cleared within the level's throws.</summary>
    public PlayLine? Run()
    {
        float[] sweep = Sweep(angleStep);
        var beam = new List<PlayLine> { player.Start };
        for (int depth = 0; depth < player.ThrowsAllowed && beam.Count > 0; depth++)
        {
            List<PlayLine> parents = beam;
            PlayLine[] children = player.Map(parents.Count * sweep.Length,
                i => player.Extend(parents[i / sweep.Length], sweep[i % sweep.Length]));
            Tried += children.Length;

            Wins.AddRange(children.Where(c => c.Outcome.Cleared));
            if (Wins.Count > 0)
            {
                Wins.Sort(PlayLine.Shorter);
                return Wins[0];
            }

            beam = Best(children, beamWidth);
        }

        return null;
    }

    /// <summary>Directions every <paramref name="step"/> degrees, starting at 0 (screen right).</summary>
    public static float[] Sweep(float step)
    {
        int n = Math.Max(1, (int)MathF.Round(360f / step));
        var angles = new float[n];
        for (int i = 0; i < n; i++)
        {
            angles[i] = MathF.Round(i * 360f / n, 2);
        }

        return angles;
    }

    /// <summary>The best <paramref name="width"/> lines that can still throw, no two ending the same way in the same place.</summary>
    private static List<PlayLine> Best(IEnumerable<PlayLine> lines, int width)
    {
        var seen = new HashSet<(int, int, int, int, int)>();
        var best = new List<PlayLine>(width);
        foreach (PlayLine line in lines.Where(l => !l.Outcome.Over).OrderByDescending(l => l.Outcome.Score))
        {
            PlayOutcome o = line.Outcome;
            // Half-unit cells: lines that end with the same kills, wounds and health in the same spot play on alike.
            var key = (o.Kills, (int)o.BigDamage, (int)o.Health, (int)MathF.Floor(o.HeroX * 2f), (int)MathF.Floor(o.HeroZ * 2f));
            if (seen.Add(key))
            {
                best.Add(line);
                if (best.Count == width)
                {
                    break;
                }
            }
        }

        return best;
    }
}
