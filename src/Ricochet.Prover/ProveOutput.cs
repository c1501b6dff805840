/*
 * Renders the reports of a finished prove run, either as an aligned text table or as one indented
 * JSON document. The caller picks one of the two entry points and hands it the same data: the
 * options, the per-level reports and the problems found between levels. Nothing is judged here; a
 * level counts as failed when its problem list is not empty. A level may lack a win, measures or a
 * band, and both forms have to show that.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ricochet.Prover;

/// <summary>The prover's results: a table for people, JSON for tools.</summary>
internal static class ProveOutput
{
    public static void WriteTable(TextWriter output, ProveOptions options, List<LevelReport> reports, List<string> order, double seconds)
    {
        string[] head = ["level", "scene", "win (angles)", "throws", "cleared at", "random clears", "naive wins", "winning first throws", "band", "result", "time"];
        var rows = new List<string[]> { head };
        foreach (LevelReport r in reports)
        {
            LevelMeasures? m = r.Measures;
            // Cells must keep the order and number of the headings, because widths are matched by
            // position. For naive wins "-" means not measured, while "none" means measured and not
            // one strategy won. A level that allows 4 throws and has no win reads "-/4".
            rows.Add(
            [
                r.BuildIndex.ToString(CultureInfo.InvariantCulture),
                r.Scene,
                r.Win is null ? "none" : ProveRun.Angles(r.Win.Angles) + (r.WinSource is { } src ? $" ({src})" : ""),
                r.Win is null ? $"-/{r.ThrowsAllowed}" : $"{r.Win.Throws}/{r.ThrowsAllowed}",
                r.ClearedAtFrame > 0 ? $"frame {r.ClearedAtFrame}" : "-",
                m is null ? "-" : $"{ProveRun.Percent(m.RandomClearRate)} of {m.Samples}",
                m is null ? "-" : m.NaiveWins.Count == 0 ? "none" : string.Join(", ", m.NaiveWins.Select(s => s.Name())),
                m is null || m.FollowUps == 0 ? "-" : $"{m.WinningFirstThrows}/{m.SweepSize}",
                Band(r),
                r.Problems.Count == 0 ? "ok" : "FAILS",
                $"{r.Seconds:0.0} s",
            ]);
        }

        // The headings are the first row, so they count toward the widths too. A row with more
        // cells than the headings would run past this array.
        int[] widths = new int[head.Length];
        foreach (string[] row in rows)
        {
            for (int c = 0; c < row.Length; c++)
            {
                widths[c] = Math.Max(widths[c], row[c].Length);
            }
        }

        foreach (string[] row in rows)
        {
            var line = new StringBuilder();
            for (int c = 0; c < row.Length; c++)
            {
                // Each column but the last is padded to its widest cell plus two spaces: if the
                // widest text is "level" (5), the column fills 7 characters. The last cell gets a
                // width of 0, which leaves it as it is.
                line.Append(row[c].PadRight(c + 1 < row.Length ? widths[c] + 2 : 0));
            }

            output.WriteLine(line.ToString().TrimEnd());
        }

        long frames = reports.Sum(r => r.Frames);
        int plays = reports.Sum(r => r.Plays);
        output.WriteLine();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{reports.Count} level(s) {(options.Check ? "checked" : "proven")} in {seconds:0.0} s: {plays} plays, {frames} frames, {options.Jobs} job(s)"));
        foreach (LevelReport r in reports.Where(r => r.Written is not null))
        {
            output.WriteLine($"wrote {r.Written}");
        }

        if (options.Scene is not null)
        {
            output.WriteLine("the rule that random clears fall level by level is checked on the whole build list only");
        }

        // Problems between levels belong to no row, so the table may show "ok" on every line and
        // still end with "1 problem(s)".
        int problems = reports.Sum(r => r.Problems.Count) + order.Count;
        output.WriteLine(problems == 0 ? "all clear" : $"{problems} problem(s)");
    }

    public static void WriteJson(TextWriter output, ProveOptions options, List<LevelReport> reports, List<string> order, double seconds)
    {
        using var stream = new MemoryStream();
        // The writer buffers, and disposing it at the end of this block flushes the rest into the
        // stream. Reading the stream inside the block could give cut-off JSON.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteBoolean("check", options.Check);
            w.WriteNumber("samples", options.Samples);
            w.WriteNumber("seed", options.Seed);
            w.WriteNumber("jobs", options.Jobs);
            w.WriteNumber("seconds", Math.Round(seconds, 2));
            w.WriteStartArray("levels");
            foreach (LevelReport r in reports)
            {
                Level(w, r);
            }

            w.WriteEndArray();
            w.WriteStartArray("problems");
            // Gathers the levels' problems again in one list, prefixed with index and scene so
            // that they can be read without the level objects; problems between levels follow
            // without a prefix.
            foreach (LevelReport r in reports)
            {
                foreach (string p in r.Problems)
                {
                    w.WriteStringValue($"level {r.BuildIndex} ({r.Scene}): {p}");
                }
            }

            foreach (string p in order)
            {
                w.WriteStringValue(p);
            }

            w.WriteEndArray();
            // True under the same condition as exit code 0 in ProveRun: no level problem and no
            // order problem.
            w.WriteBoolean("ok", reports.All(r => r.Problems.Count == 0) && order.Count == 0);
            w.WriteEndObject();
        }

        output.WriteLine(Encoding.UTF8.GetString(stream.ToArray()));
    }

    private static void Level(Utf8JsonWriter w, LevelReport r)
    {
        w.WriteStartObject();
        w.WriteNumber("buildIndex", r.BuildIndex);
        w.WriteString("scene", r.Scene);
        w.WriteNumber("throwsAllowed", r.ThrowsAllowed);
        if (r.Win is { } win)
        {
            w.WriteStartObject("win");
            w.WriteString("source", r.WinSource);
            w.WriteStartArray("throws");
            foreach (float a in win.Angles)
            {
                w.WriteNumberValue(MathF.Round(a, 2));
            }

            w.WriteEndArray();
            w.WriteNumber("clearedAtFrame", r.ClearedAtFrame);
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull("win");
        }

        // Without measures these properties are left out altogether, whereas a missing win or band
        // is written as null, so a reader must allow for both.
        if (r.Measures is { } m)
        {
            w.WriteNumber("samples", m.Samples);
            w.WriteNumber("randomClears", m.RandomClears);
            w.WriteNumber("randomClearRate", Math.Round(m.RandomClearRate, 4));
            w.WriteStartArray("naiveWins");
            foreach (NaiveStrategy s in m.NaiveWins)
            {
                w.WriteStringValue(s.Name());
            }

            w.WriteEndArray();
            // Present only when there were follow-ups; ProveRun asks for none under --check.
            if (m.FollowUps > 0)
            {
                w.WriteStartObject("firstThrows");
                w.WriteNumber("swept", m.SweepSize);
                w.WriteNumber("followUps", m.FollowUps);
                w.WriteNumber("winning", m.WinningFirstThrows);
                w.WriteEndObject();
            }
        }

        if (r.Band is { } band)
        {
            w.WriteStartObject("band");
            w.WriteNumber("randomClearMax", band.RandomClearMax);
            w.WriteBoolean("naiveWins", band.NaiveWins);
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull("band");
        }

        if (r.Written is not null)
        {
            w.WriteString("written", r.Written);
        }

        w.WriteNumber("searchTried", r.SearchTried);
        w.WriteNumber("plays", r.Plays);
        w.WriteNumber("frames", r.Frames);
        w.WriteNumber("seconds", Math.Round(r.Seconds, 2));
        w.WriteStartArray("problems");
        foreach (string p in r.Problems)
        {
            w.WriteStringValue(p);
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static string Band(LevelReport r)
    {
        // The limit is stored as a share, so 0.1 with naive wins allowed reads "<= 10%, naive may
        // win".
        if (r.Band is not { } band)
        {
            return "none";
        }

        return $"<= {ProveRun.Percent(band.RandomClearMax)}{(band.NaiveWins ? ", naive may win" : "")}";
    }
}
