using Ricochet.Engine.Input;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Tests.Levels;

namespace Ricochet.Game.Tests.SecondAct;

/// <summary>
/// Finds a line of throws that clears a shipped level by trying drag directions headless, throw by throw: the game is
/// deterministic, so each candidate replays the level from its start with the throws chosen so far, and a beam of the
/// best few partial lines is kept. A throw is pressed as soon as the hero has re-formed from the one before. The
/// timelines under Levels/Timelines for the levels after the first five were found this way: from a test, take
/// <c>Clear(level, minThrows: 2)</c> and write <c>Throws.ToJson(line.Events, comment)</c> beside the others.
/// </summary>
internal static class ThrowSearch
{
    /// <summary>Frames a flight may take before the hero re-forms (the last bounce, then 0.8 s).</summary>
    public const int FlightFrames = 900;

    /// <summary>One tried line of throws and how the level stood after its last one.</summary>
    public sealed record Line(IReadOnlyList<float> Angles, IReadOnlyList<InputEvent> Events, long NextPress, double Score)
    {
        public int Kills { get; init; }

        public bool Cleared { get; init; }

        public bool Failed { get; init; }

        public bool Over => Cleared || Failed;
    }

    /// <summary>
    /// The line that clears <paramref name="level"/>, or null when none is found within its throws; clears with fewer
    /// than <paramref name="minThrows"/> throws (a lucky single shot) are passed over.
    /// </summary>
    public static Line? Clear(int level, float angleStep = 5f, int beamWidth = 3, int minThrows = 1, Action<string>? log = null)
    {
        var opening = new LevelRun(level);
        Assert.True(opening.Headless.RunUntil(() => opening.Ui.beginTouch!.ActiveInHierarchy, 200), "the begin prompt never showed");
        var beam = new List<Line> { new([], [], opening.Frame + 1, 0) };
        int limit = (int)opening.Hero.chakramLimit;
        for (int depth = 0; depth < limit; depth++)
        {
            var children = new List<Line>();
            foreach (Line parent in beam)
            {
                for (float a = 0f; a < 360f; a += angleStep)
                {
                    Line child = Try(level, parent, a);
                    if (child.Cleared && depth + 1 >= minThrows)
                    {
                        log?.Invoke($"throw {depth + 1}: cleared by {string.Join(", ", child.Angles)}");
                        return child;
                    }

                    children.Add(child);
                }
            }

            children.Sort((x, y) => y.Score.CompareTo(x.Score));
            beam = [.. children.Where(n => !n.Over).Take(beamWidth)];
            log?.Invoke($"throw {depth + 1}: best {string.Join(" | ", beam.Select(n => $"{string.Join(",", n.Angles)} ({n.Kills} kills)"))}");
            if (beam.Count == 0)
            {
                return null;
            }
        }

        return null;
    }

    /// <summary>The level after <paramref name="parent"/>'s throws and one more toward <paramref name="angle"/>.</summary>
    public static Line Try(int level, Line parent, float angle)
    {
        var events = new List<InputEvent>(parent.Events);
        events.AddRange(Throws.At(parent.NextPress, angle, first: parent.Angles.Count == 0));
        var run = new LevelRun(level, events);
        Chakram hero = run.Hero;
        run.Headless.Run((int)(parent.NextPress + 3));
        bool ready = run.Headless.RunUntil(() => run.Over || hero.death || (!hero.fly && hero.vul && hero.playerV!.ActiveSelf), FlightFrames);
        if (ready && !run.Over && hero.chakramCounter >= hero.chakramLimit)
        {
            // The last throw: the failed panel comes a second later unless a late death clears the level first.
            run.RunToTheEnd(120);
        }

        float health = run.Host.World.FindFirst<HealthBar>()!.currentHealth;
        double score = hero.counter * 1e4 - hero.enNumber * 2e3 + (hero.death ? 0 : 500) + health * 10 - run.Frame * 0.01;
        return new Line([.. parent.Angles, angle], events, run.Frame + 1, score)
        {
            Kills = (int)hero.counter,
            Cleared = run.Cleared,
            Failed = run.Failed,
        };
    }
}
