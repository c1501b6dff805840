/*
 * Finds a winning series of shots by replaying a level headless from its start for each candidate
 * aim. Find grows one list of input events: PointsAt turns the angles into screen points at the
 * next press frame, Sweep orders them, and Score replays the list with the candidate added and
 * rates the outcome. The first aim to beat the best score so far is kept and never revisited.
 * ClearSearchRun starts this from an environment variable and prints each result through Format.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Ricochet.Engine.Input;
using Ricochet.Game.Gunner;
using Ricochet.Game.Tests.Gunner;

namespace Ricochet.Game.Tests.Hostages;

/// <summary>
/// A small greedy search for a clear of a gunner level: shot after shot, the first aim (in whole degrees, swept from
/// straight ahead outward) that kills more or saves more than the shots before it. It plays from the start for every
/// try, so what it finds replays exactly.
/// </summary>
internal static class ClearSearch
{
    public const int FirstFrame = 12;
    public const int Hold = 6;
    /// <summary>
    /// Counted from a release to the next press, so presses fall 76 frames apart: 12, 88, 164 and
    /// so on.
    /// </summary>
    public const int Gap = 70;
    /// <summary>
    /// A candidate is watched longer than the gap to the next press: the first shot is judged up to
    /// frame 12 + 6 + 160 = 178, though the second press comes at 88. Slow effects of a shot are
    /// thus credited to it.
    /// </summary>
    public const int Settle = 160;

    public sealed record Result(List<InputEvent> Events, List<float> Angles, bool Won);

    public static Result Find(int level, int weapon, int maxShots)
    {
        var events = new List<InputEvent>();
        var angles = new List<float>();
        // The score with no shot at all is the bar for the first one. If the hero dies within
        // these frames it is -1, and merely surviving counts as progress.
        int best = Score(level, weapon, events, FirstFrame + Settle, out _);
        for (int shot = 0; shot < maxShots; shot++)
        {
            int frame = FirstFrame + shot * (Hold + Gap);
            // Computed once per shot, because the candidates share the same events before this
            // frame and therefore the same camera.
            List<Vector2> points = PointsAt(level, weapon, events, frame);
            bool found = false;
            foreach (int degrees in Sweep())
            {
                // The list holds one point per whole degree from 0 to 180, so the angle is its own
                // index; Sweep stays between 10 and 170.
                Vector2 p = points[degrees];
                var tryEvents = new List<InputEvent>(events)
                {
                    new(frame, PointerEventKind.Down, p.X, p.Y),
                    new(frame + Hold, PointerEventKind.Up, null, null),
                };
                int score = Score(level, weapon, tryEvents, frame + Hold + Settle, out bool won);
                // Strictly greater, so an aim that changes nothing is not kept and uses up none of
                // the shots.
                if (score > best)
                {
                    best = score;
                    events = tryEvents;
                    angles.Add(degrees);
                    found = true;
                    if (won)
                    {
                        return new Result(events, angles, true);
                    }

                    break;
                }
            }

            // When no aim improves the score the search gives up, since it does not go back to
            // change earlier shots.
            if (!found)
            {
                break;
            }
        }

        return new Result(events, angles, false);
    }

    public static string Format(int level, int weapon, Result result)
    {
        var text = new StringBuilder();
        string aims = string.Join(", ", result.Angles.Select(a => a.ToString(CultureInfo.InvariantCulture)));
        text.Append(CultureInfo.InvariantCulture, $"// Build index {level}, weapon {weapon}: {result.Angles.Count} shots that win it (aims {aims} degrees; 0 is +x, 90 straight ahead).\n[\n");
        for (int i = 0; i < result.Events.Count; i++)
        {
            InputEvent e = result.Events[i];
            string sep = i + 1 < result.Events.Count ? "," : "";
            // Numbers are written with the invariant culture: a decimal comma would break the
            // JSON.
            text.Append(e.Kind == PointerEventKind.Down
                ? string.Create(CultureInfo.InvariantCulture, $"  {{\"frame\": {e.Frame}, \"event\": \"down\", \"x\": {e.X}, \"y\": {e.Y}}}{sep}\n")
                : string.Create(CultureInfo.InvariantCulture, $"  {{\"frame\": {e.Frame}, \"event\": \"up\"}}{sep}\n"));
        }

        return text.Append("]\n").ToString();
    }

    private static IEnumerable<int> Sweep()
    {
        yield return 90;
        // Yields 89, 91, 88, 92 and so on out to 10 and 170, which with 90 makes 161 aims.
        for (int d = 1; d <= 80; d++)
        {
            yield return 90 - d;
            yield return 90 + d;
        }
    }

    private static List<Vector2> PointsAt(int level, int weapon, List<InputEvent> events, int frame)
    {
        var run = new GunnerLevelRun(level, events, weapon);
        // Stops one frame short of the press, so the points fit the camera as the press will find
        // it.
        run.Headless.Run(frame - 1);
        var points = new List<Vector2>();
        for (int d = 0; d < 181; d++)
        {
            points.Add(run.ScreenToward(d));
        }

        return points;
    }

    private static int Score(int level, int weapon, List<InputEvent> events, int frames, out bool won)
    {
        var run = new GunnerLevelRun(level, events, weapon);
        run.Headless.RunUntil(() => run.Over, frames);
        won = run.Won;
        // A lost run ranks below any other, whatever was killed or saved before the hero died.
        if (run.Lost)
        {
            return -1;
        }

        var hostages = new List<Inno>();
        run.Host.World.FindAll(hostages, includeInactive: true);
        int saved = hostages.Count(h => h.saved && !h.ar!.dead);
        // Two kills, one hostage saved and a win give 20 + 5 + 100 = 125. A kill outweighs one
        // saved hostage, so an aim that gains a kill but loses a hostage still scores 5 higher.
        return run.Kills * 10 + saved * 5 + (won ? 100 : 0);
    }
}

public sealed class ClearSearchRun(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void FindClears()
    {
        string? levels = Environment.GetEnvironmentVariable("RICOCHET_SEARCH_CLEARS");
        // Without the variable the test passes at once, which keeps the long search out of
        // ordinary runs.
        if (levels is null)
        {
            return;
        }

        foreach (string item in levels.Split(','))
        {
            int level = int.Parse(item, CultureInfo.InvariantCulture);
            // Weapon 0 and at most six shots for each level; a search that fails still returns the
            // shots it found.
            ClearSearch.Result result = ClearSearch.Find(level, 0, 6);
            output.WriteLine($"level {level} won {result.Won}");
            output.WriteLine(ClearSearch.Format(level, 0, result));
        }
    }
}
