using Ricochet.Engine.Mathematics;

namespace Ricochet.Prover;

/// <summary>How hard a level is for play that needs no skill.</summary>
internal sealed record LevelMeasures(
    int Samples,
    int RandomClears,
    IReadOnlyList<NaiveStrategy> NaiveWins,
    int SweepSize,
    int FollowUps,
    int WinningFirstThrows,
    IReadOnlyList<PlayLine> Clears)
{
    /// <summary>Share of uniformly random plays that cleared the level.</summary>
    public double RandomClearRate => Samples == 0 ? 0 : (double)RandomClears / Samples;

    /// <summary>
    /// Measures <paramref name="player"/>'s level: <paramref name="samples"/> plays with every throw aimed uniformly
    /// at random (angles drawn in run order from <paramref name="seed"/>, so the sample is the same on any number of
    /// threads); each naive strategy; and a sweep of first throws every <paramref name="sweepStep"/> degrees, each
    /// followed by <paramref name="followUps"/> random plays, counting the first throws some follow-up clears.
    /// </summary>
    public static LevelMeasures Measure(LevelPlayer player, int samples, ulong seed, float sweepStep, int followUps)
    {
        int throws = player.ThrowsAllowed;
        var rng = new GameRandom(seed);
        float[][] randomAims = Draw(rng, samples, throws);
        PlayLine[] random = player.Map(samples, i => player.PlayOut((_, k) => randomAims[i][k]));

        NaiveStrategy[] naive = player.Naive;
        PlayLine[] naivePlays = player.Map(naive.Length, i => player.PlayOut((play, _) => play.NaiveAim(naive[i])));

        float[] sweep = followUps > 0 ? WinSearch.Sweep(sweepStep) : [];
        float[][] followAims = Draw(rng, sweep.Length * followUps, throws);
        PlayLine[] swept = player.Map(sweep.Length * followUps,
            i => player.PlayOut((_, k) => k == 0 ? sweep[i / followUps] : followAims[i][k]));
        int winningFirst = 0;
        for (int a = 0; a < sweep.Length; a++)
        {
            bool any = false;
            for (int f = 0; f < followUps; f++)
            {
                any |= swept[a * followUps + f].Outcome.Cleared;
            }

            winningFirst += any ? 1 : 0;
        }

        var naiveWins = new List<NaiveStrategy>();
        for (int i = 0; i < naive.Length; i++)
        {
            if (naivePlays[i].Outcome.Cleared)
            {
                naiveWins.Add(naive[i]);
            }
        }

        PlayLine[] clears = [.. random.Concat(naivePlays).Concat(swept).Where(l => l.Outcome.Cleared)];
        return new LevelMeasures(samples, random.Count(l => l.Outcome.Cleared), naiveWins, sweep.Length, followUps, winningFirst, clears);
    }

    private static float[][] Draw(GameRandom rng, int plays, int throws)
    {
        var aims = new float[plays][];
        for (int i = 0; i < plays; i++)
        {
            aims[i] = new float[throws];
            for (int k = 0; k < throws; k++)
            {
                // Whole hundredths of a degree, so the angles read back as written.
                aims[i][k] = MathF.Round(rng.Range(0f, 360f), 2);
            }
        }

        return aims;
    }
}
