/*
 * Drives a proving run from options to an exit code. The public Execute loads the content and
 * passes the build list, the folder and a band reader to the internal one, which takes the chosen
 * levels through ProveLevel, compares neighbours in CheckOrder, has ProveOutput print the results
 * and lists the problems on the error stream. A level's report is the shared state: the steps fill
 * it in turn and add what they find to its Problems, a ProverException included, so one bad level
 * does not stop the rest.
 */
using System.Diagnostics;
using Ricochet.Engine.Content;
using Ricochet.Engine.Input;
using Ricochet.Engine.Scene;
using Ricochet.Game;

namespace Ricochet.Prover;

/// <summary>
/// `ricochet prove`: for one level or the whole build list, searches a winning line of throws from the level's
/// start (or, with --check, replays the recorded one), measures how hard the level is for play that needs no skill,
/// and checks it against the band the level declares. Exit code 0 when every level is proven and in its band, 1 when
/// one is not, 2 for bad options or content.
/// </summary>
public static class ProveRun
{
    /// <summary>Frames a recorded proof may take to bring up the cleared panel.</summary>
    public const int ReplayFrames = 20_000;

    /// <summary>Runs the verb on the content folder; results go to <paramref name="output"/>, problems to <paramref name="error"/>.</summary>
    public static int Execute(ProveOptions options, TextWriter output, TextWriter error)
    {
        if (options.Problem() is { } bad)
        {
            error.WriteLine("ricochet prove: " + bad);
            return 2;
        }

        string folder;
        ContentLibrary library;
        try
        {
            folder = GameScenes.FindContent(options.ContentDir).Path;
            library = GameScenes.LoadContent(folder);
        }
        catch (FormatException e)
        {
            error.WriteLine("ricochet prove: " + e.Message);
            return 2;
        }

        if (library.HasErrors)
        {
            foreach (ContentError e in library.Errors)
            {
                error.WriteLine(e.ToString());
            }

            error.WriteLine($"ricochet prove: {library.Errors.Count} content problem(s); nothing proven");
            return 2;
        }

        // Read when a level is reached, not up front, so a ProverException about one scene's band
        // is caught in ProveLevel and charged to that level only.
        DifficultyBand? Band(int buildIndex)
        {
            string file = library.SceneFile(buildIndex);
            return DifficultyBand.Read(library.Source.Read(file), file);
        }

        return Execute(options, library.BuildList, folder, Band, output, error);
    }

    /// <summary>
    /// Runs the verb on <paramref name="buildList"/>; proofs are read from and written to <c>proofs/</c> under
    /// <paramref name="contentFolder"/>, bands come from <paramref name="band"/> (which may throw a <see cref="ProverException"/>).
    /// </summary>
    internal static int Execute(ProveOptions options, IReadOnlyList<SceneEntry> buildList, string contentFolder,
        Func<int, DifficultyBand?> band, TextWriter output, TextWriter error)
    {
        // Checked here as well because this overload can be called without the public one.
        if (options.Problem() is { } bad)
        {
            error.WriteLine("ricochet prove: " + bad);
            return 2;
        }

        // Has to come before the next check, which uses the same number to index the build list.
        // With 12 scenes, --scene 12 is refused and 11 is the last one accepted.
        if (options.Scene is { } asked && asked >= buildList.Count)
        {
            error.WriteLine($"ricochet prove: --scene {asked}: the build list holds {buildList.Count} scene(s), 0 to {buildList.Count - 1}");
            return 2;
        }

        if (options.Scene is { } lone && buildList[lone].IsEmpty)
        {
            error.WriteLine($"ricochet prove: --scene {lone}: build index {lone} is left empty in this build");
            return 2;
        }

        // Indices the build leaves empty (levels still to come) hold nothing to prove.
        int[] indices = options.Scene is { } one ? [one] : [.. Enumerable.Range(0, buildList.Count).Where(i => !buildList[i].IsEmpty)];
        var clock = Stopwatch.StartNew();
        var reports = new List<LevelReport>();
        // Levels run one after another in build order, which CheckOrder relies on to compare
        // neighbours; the job count is used inside a level, by its player.
        foreach (int index in indices)
        {
            reports.Add(ProveLevel(options, buildList, index, contentFolder, band));
        }

        List<string> order = CheckOrder(reports, whole: options.Scene is null);
        if (options.Json)
        {
            ProveOutput.WriteJson(output, options, reports, order, clock.Elapsed.TotalSeconds);
        }
        else
        {
            ProveOutput.WriteTable(output, options, reports, order, clock.Elapsed.TotalSeconds);
        }

        // The table shows only FAILS and a count, so this is where a table run gives the wording
        // of the problems. Using the error stream keeps the JSON on the other one parseable.
        bool clean = true;
        foreach (LevelReport r in reports)
        {
            foreach (string problem in r.Problems)
            {
                error.WriteLine($"ricochet prove: level {r.BuildIndex} ({r.Scene}): {problem}");
                clean = false;
            }
        }

        foreach (string problem in order)
        {
            error.WriteLine("ricochet prove: " + problem);
            clean = false;
        }

        return clean ? 0 : 1;
    }

    /// <summary>
    /// Takes one level through its steps: band, player, proof or search, measures, then the band
    /// check. The band comes first because the player is built with its Shots and Throws; if it
    /// cannot be read, the level is still played.
    /// </summary>
    private static LevelReport ProveLevel(ProveOptions options, IReadOnlyList<SceneEntry> buildList, int index, string contentFolder,
        Func<int, DifficultyBand?> band)
    {
        var report = new LevelReport(index, buildList[index].Name);
        var clock = Stopwatch.StartNew();
        try
        {
            report.Band = band(index);
        }
        catch (ProverException e)
        {
            report.Problems.Add(e.Message);
        }

        LevelPlayer player;
        try
        {
            player = new LevelPlayer(buildList, index, options.Jobs, report.Band?.Shots, report.Band?.Throws);
        }
        catch (ProverException e)
        {
            // Nothing can be measured without a player, so the report goes back as it is;
            // CheckOrder passes over levels whose Measures are null.
            report.Problems.Add(e.Message);
            return report;
        }

        report.ThrowsAllowed = player.ThrowsAllowed;
        string proofFile = Proof.FileOf(report.Scene);
        string proofPath = Path.Combine(contentFolder, proofFile);
        if (options.Check)
        {
            CheckProof(player, report, proofFile, proofPath);
        }
        else
        {
            var search = new WinSearch(player, options.Beam, options.AngleStep);
            PlayLine? found = search.Run();
            report.SearchTried = search.Tried;
            if (found is not null)
            {
                report.Win = found;
                report.WinSource = "search";
            }
        }

        // Measured in both modes, since the band check needs the result. Under --check no
        // follow-ups are asked for, and the recorded proof stays the win whatever the samples
        // find.
        report.Measures = LevelMeasures.Measure(player, options.Samples, options.Seed, options.AngleStep, options.Check ? 0 : options.FollowUps);
        if (!options.Check)
        {
            // A random or naive play may have cleared with fewer throws than the search's line.
            foreach (PlayLine clear in report.Measures.Clears)
            {
                // Shorter is an ordering like a sort's, negative when its first argument comes
                // first, so on a tie the line already held stays and keeps its source.
                if (report.Win is null || PlayLine.Shorter(clear, report.Win) < 0)
                {
                    report.Win = clear;
                    report.WinSource = "sampled";
                }
            }

            if (report.Win is null)
            {
                report.Problems.Add($"no win found: a search of {Described(options)} over the level's {player.ThrowsAllowed} throws, "
                    + $"{options.Samples} random plays and the naive strategies all fell short");
            }
            else
            {
                Record(options, player, report, proofFile, proofPath);
            }
        }

        CheckBand(options, report);
        report.Seconds = clock.Elapsed.TotalSeconds;
        report.Frames = player.Frames;
        report.Plays = player.Plays;
        return report;

        static string Described(ProveOptions o) => $"{o.Beam} line(s) wide every {o.AngleStep:0.##} degrees";
    }

    /// <summary>Replays the win from its timeline as `--input` would, and writes it when asked.</summary>
    private static void Record(ProveOptions options, LevelPlayer player, LevelReport report, string proofFile, string proofPath)
    {
        PlayLine win = report.Win!;
        // The win is played again from its events alone, the way a saved proof is later checked,
        // so a line that does not clear a second time is not written.
        PlayOutcome replayed = player.Replay(new InputTimeline(win.Events), ReplayFrames);
        if (!replayed.Cleared)
        {
            report.Problems.Add($"the win found ({Angles(win.Angles)}) did not clear when replayed from its timeline: the level does not play the same twice");
            return;
        }

        report.ClearedAtFrame = replayed.Frame;
        if (!options.Write)
        {
            return;
        }

        var proof = new Proof(report.Scene, win.Angles, replayed.Frame, win.Events);
        // The proofs folder may not exist yet, and creating one that does changes nothing. An
        // earlier proof of the scene is overwritten.
        Directory.CreateDirectory(Path.GetDirectoryName(proofPath)!);
        File.WriteAllText(proofPath, proof.ToJson());
        report.Written = proofFile;
    }

    /// <summary>
    /// Replays the recorded proof and fills in Win only if it clears. A failure adds one problem
    /// and returns with no win, but ProveLevel goes on to measure the level and check its band.
    /// </summary>
    private static void CheckProof(LevelPlayer player, LevelReport report, string proofFile, string proofPath)
    {
        if (!File.Exists(proofPath))
        {
            report.Problems.Add($"no recorded proof ({proofFile}); record one with ricochet prove --scene {report.BuildIndex} --write");
            return;
        }

        Proof proof;
        try
        {
            proof = Proof.Load(proofPath, proofFile);
        }
        catch (ProverException e)
        {
            report.Problems.Add(e.Message);
            return;
        }

        // The file is found by the scene's name but may hold another scene's throws, so the name
        // inside is compared before anything is replayed.
        if (proof.Scene != report.Scene)
        {
            report.Problems.Add($"{proofFile} is the proof of '{proof.Scene}', not of '{report.Scene}'");
            return;
        }

        PlayOutcome o = player.Replay(new InputTimeline(proof.Timeline), ReplayFrames);
        if (!o.Cleared)
        {
            // The order picks the wording: a play with both flags set is reported as a death.
            string how = o.HeroDied ? "the hero dies"
                : o.Failed ? "the failed panel comes up"
                : $"no panel within {ReplayFrames} frames";
            report.Problems.Add($"the recorded proof ({proofFile}, throws {Angles(proof.Throws)}) no longer clears the level: "
                + $"{how} with {o.Kills} of {o.Foes} foes dead after {o.ThrowsUsed} throw(s); record a new one with ricochet prove --scene {report.BuildIndex} --write");
            return;
        }

        report.Win = new PlayLine(proof.Throws, proof.Timeline, o);
        report.WinSource = "proof";
        report.ClearedAtFrame = o.Frame;
    }

    private static void CheckBand(ProveOptions options, LevelReport report)
    {
        LevelMeasures? m = report.Measures;
        if (m is null)
        {
            return;
        }

        bool first = LevelRules.IsHeroFirst(report.BuildIndex);
        // Applies whatever the band says, and even when there is no band.
        if (!first && m.NaiveWins.Count > 0)
        {
            report.Problems.Add($"won without aiming ({string.Join(", ", m.NaiveWins.Select(s => s.Name()))}); from a hero's second level on no naive strategy may clear it");
        }

        DifficultyBand? band = report.Band;
        if (band is null)
        {
            // A missing band is a problem only under --check. In both modes the method ends here,
            // as there is no limit to compare with.
            if (options.Check)
            {
                report.Problems.Add("declares no difficulty band (a top-level \"difficulty\": {\"randomClearMax\": 0.1, \"naiveWins\": false} in its scene file)");
            }

            return;
        }

        // Two opposite cases: a later level whose band permits naive wins, and a first level that
        // was won that way though its band forbids it. The second is limited to first levels
        // because a later one has already been reported above.
        if (band.NaiveWins && !first)
        {
            report.Problems.Add("its band allows naive wins (\"naiveWins\": true), which only a hero's first level may");
        }
        else if (!band.NaiveWins && first && m.NaiveWins.Count > 0)
        {
            report.Problems.Add($"won without aiming ({string.Join(", ", m.NaiveWins.Select(s => s.Name()))}) though its band says \"naiveWins\": false");
        }

        // The limit itself is allowed: with a maximum of 0.1, a rate of 0.1 passes, while 0.105 is
        // reported as 10.5%, above 10%.
        if (m.RandomClearRate > band.RandomClearMax)
        {
            report.Problems.Add($"random plays clear it {Percent(m.RandomClearRate)} of the time, above its band's {Percent(band.RandomClearMax)}");
        }
    }

    /// <summary>Within a hero's run the random clear rate falls level by level, except on the level after a boss.</summary>
    private static List<string> CheckOrder(List<LevelReport> reports, bool whole)
    {
        var problems = new List<string>();
        if (!whole)
        {
            return problems;
        }

        for (int i = 1; i < reports.Count; i++)
        {
            LevelReport before = reports[i - 1], now = reports[i];
            // Only adjacent indices are compared, so with index 4 empty, 3 and 5 are not a pair. A
            // hero's first level and the level after a boss may be easier than the one before, and
            // unmeasured levels give no rate.
            if (before.Measures is null || now.Measures is null || now.BuildIndex != before.BuildIndex + 1
                || LevelRules.IsHeroFirst(now.BuildIndex) || LevelRules.IsBoss(before.BuildIndex))
            {
                continue;
            }

            double a = before.Measures.RandomClearRate, b = now.Measures.RandomClearRate;
            // Equal rates count as a problem, so 8% after 8% is reported and 5% after 8% is not. A
            // rate of 0 passes, even after another 0, because it cannot fall further.
            if (b > 0 && b >= a)
            {
                problems.Add($"level {now.BuildIndex} ({now.Scene}) is cleared by random plays {Percent(b)} of the time, "
                    + $"no less than level {before.BuildIndex} ({before.Scene}) before it at {Percent(a)}; within a hero's run the rate falls level by level");
            }
        }

        return problems;
    }

    /// <summary>
    /// Keeps up to two decimals, with a point in any culture: 45 and 112.5 give "45, 112.5".
    /// </summary>
    internal static string Angles(IEnumerable<float> angles) => string.Join(", ", angles.Select(a => a.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// Takes a share, not a percentage, and keeps at most one decimal: 0.125 gives "12.5%", while
    /// 0.0004 gives "0%" although it is not zero.
    /// </summary>
    internal static string Percent(double share) => (share * 100).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + "%";
}
