using System.Globalization;
using Ricochet.Engine.Input;
using Ricochet.Game.Arena;
using Ricochet.Game.ChakramHero;
using Xunit.Abstractions;

namespace Ricochet.Game.Tests.Levels;

/// <summary>A tool run by hand, not a check: skipped unless the environment variable it needs is set.</summary>
public sealed class RunWhenSetAttribute : FactAttribute
{
    public RunWhenSetAttribute(string variable, string what)
    {
        if (Environment.GetEnvironmentVariable(variable) is null)
        {
            Skip = $"{what}: set {variable} to run it";
        }
    }
}

/// <summary>
/// Records the timelines under Levels/Timelines: finds the throws of a level by trying drag directions headless.
/// The game is deterministic, so every candidate is replayed from the level's start with the throws chosen so far;
/// a beam of the best few partial timelines is kept, throw by throw. Each throw is pressed as soon as the hero has
/// re-formed from the one before. Run with RICOCHET_AIM_SEARCH=N (build index), RICOCHET_AIM_MODE=fail for a
/// timeline that spends every throw and fails, RICOCHET_AIM_OUT=folder for the file (default: the temporary folder):
/// <c>RICOCHET_AIM_SEARCH=3 dotnet test tests/Ricochet.Game.Tests --filter AimSearch</c>.
/// </summary>
public sealed class AimSearch(ITestOutputHelper output)
{
    public const string LevelVariable = "RICOCHET_AIM_SEARCH";
    public const string ModeVariable = "RICOCHET_AIM_MODE";

    private const int BeamWidth = 3;
    private const float AngleStep = 5f;
    private const int FlightFrames = 900;

    [RunWhenSet(LevelVariable, "records a level's timeline")]
    public void RecordATimeline()
    {
        int level = int.Parse(Environment.GetEnvironmentVariable(LevelVariable)!, CultureInfo.InvariantCulture);
        bool fail = Environment.GetEnvironmentVariable(ModeVariable) == "fail";
        string folder = Environment.GetEnvironmentVariable("RICOCHET_AIM_OUT") ?? Path.GetTempPath();

        Node? found = Search(level, fail);
        Assert.True(found is not null, $"no timeline {(fail ? "fails" : "clears")} level {level}");
        string name = $"level{level}-{(fail ? "fail" : "clear")}.json";
        string comment = fail
            ? $"Build index {level}: every throw misses; the throws run out and the failed panel comes up."
            : $"Build index {level}: {found.Angles.Count} throws that clear it (angles {string.Join(", ", found.Angles)}; 0 is screen right, 90 up).";
        File.WriteAllText(Path.Combine(folder, name), Throws.ToJson(found.Events, comment));
        output.WriteLine($"{name}: angles {string.Join(", ", found.Angles)}, ends at frame {found.Frame}, gold {found.Gold}");
    }

    private Node? Search(int level, bool fail)
    {
        var opening = new LevelRun(level);
        Assert.True(opening.Headless.RunUntil(() => opening.Ui.beginTouch!.ActiveInHierarchy, 200));
        var beam = new List<Node> { new([], [], opening.Frame + 1, 0, 0, 0) };
        int limit = (int)opening.Hero.chakramLimit;

        for (int depth = 0; depth < limit; depth++)
        {
            var children = new List<Node>();
            Node? done = null;
            foreach (Node parent in beam)
            {
                for (float a = 0f; a < 360f; a += AngleStep)
                {
                    Node child = Try(level, parent, a);
                    if (child.Over && (fail ? child.Failed && !child.HeroDied : child.Cleared))
                    {
                        done ??= child;
                    }

                    children.Add(child);
                }
            }

            // How forgiving the level is: kills after this throw, over every direction tried.
            output.WriteLine($"throw {depth + 1}: kills per direction {string.Join(" ", children.GroupBy(n => n.Kills).OrderBy(g => g.Key).Select(g => $"{g.Key}:{g.Count()}"))}"
                + (done is null ? "" : " (found)"));
            if (done is not null)
            {
                return done;
            }

            // Clearing wants the most done; failing wants the least done while the hero lives.
            children.Sort((x, y) => fail ? x.Harm.CompareTo(y.Harm) : y.Score.CompareTo(x.Score));
            beam = children.Where(n => !n.Over).Take(BeamWidth).ToList();
            output.WriteLine($"throw {depth + 1}: best {string.Join(" | ", beam.Select(n => $"{string.Join(",", n.Angles)} score {n.Score:0}"))}");
            if (beam.Count == 0)
            {
                return null;
            }
        }

        return null;
    }

    private static Node Try(int level, Node parent, float angle)
    {
        var events = new List<InputEvent>(parent.Events);
        events.AddRange(Throws.At(parent.NextPress, angle, first: parent.Angles.Count == 0));
        var run = new LevelRun(level, events);
        Chakram hero = run.Hero;
        long release = parent.NextPress + 3;
        run.Headless.Run((int)release);
        bool ready = run.Headless.RunUntil(
            () => run.Over || hero.death || (!hero.fly && hero.vul && hero.playerV!.ActiveSelf),
            FlightFrames);
        if (ready && !run.Over && hero.chakramCounter >= hero.chakramLimit)
        {
            // The last throw: the failed panel comes a second later unless a burning fuse clears it first.
            run.RunToTheEnd(120);
        }

        double big = 0;
        var walkers = new List<M1_En>();
        run.Host.World.FindAll(walkers, includeInactive: true);
        foreach (M1_En w in walkers)
        {
            if (w.big)
            {
                big += w.health - Math.Max(w.currentHealth, 0f);
            }
        }

        float health = run.Host.World.FindFirst<HealthBar>()!.currentHealth;
        double score = hero.counter * 1e4 + big * 1e3 + (hero.death ? 0 : 500) + health * 10 - run.Frame * 0.01;
        double harm = hero.counter * 1e4 + big * 1e3 + (hero.death ? 1e5 : 0) - health * 10;
        return new Node([.. parent.Angles, angle], events, run.Frame + 1, score, run.Gold, run.Frame)
        {
            Harm = harm,
            Kills = (int)hero.counter,
            Cleared = run.Cleared,
            Failed = run.Failed,
            HeroDied = hero.death,
        };
    }

    private sealed record Node(List<float> Angles, List<InputEvent> Events, long NextPress, double Score, int Gold, long Frame)
    {
        public double Harm { get; init; }

        public int Kills { get; init; }

        public bool Cleared { get; init; }

        public bool Failed { get; init; }

        public bool HeroDied { get; init; }

        public bool Over => Cleared || Failed;
    }
}
