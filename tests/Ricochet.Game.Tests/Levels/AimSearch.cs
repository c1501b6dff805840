using System.Globalization;
using Ricochet.Engine.Input;
using Ricochet.Game.Arena;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Props;
using Xunit.Abstractions;

namespace Ricochet.Game.Tests.Levels;

/// <summary>Runs only when RICOCHET_AIM_SEARCH names a build index (it takes minutes, and it records, not checks).</summary>
public sealed class AimSearchFactAttribute : FactAttribute
{
    public AimSearchFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(AimSearch.LevelVariable) is null)
        {
            Skip = $"records timelines; set {AimSearch.LevelVariable}=N (and {AimSearch.ModeVariable}=fail for a failing one)";
        }
    }
}

/// <summary>
/// Finds the throws of a level by trying drag directions headless. The game is deterministic, so every candidate is
/// replayed from the level's start with the throws chosen so far; a beam of the best few partial timelines is kept
/// throw by throw. A throw is pressed as soon as the hero has re-formed from the one before. The found timeline
/// is written as a JSON file to RICOCHET_AIM_OUT (default: the temporary folder).
/// </summary>
public sealed class AimSearch(ITestOutputHelper output)
{
    public const string LevelVariable = "RICOCHET_AIM_SEARCH";
    public const string ModeVariable = "RICOCHET_AIM_MODE";

    private const int BeamWidth = 3;
    private const float AngleStep = 5f;
    private const int FlightFrames = 900;

    [AimSearchFact]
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
        var opening = new LevelRun(level, []);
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

            // Clearing wants the most done; failing wants the least done while the hero lives.
            // How forgiving the level is: kills after this throw, over every direction tried.
            output.WriteLine($"throw {depth + 1}: kills per direction {string.Join(" ", children.GroupBy(n => n.Kills).OrderBy(g => g.Key).Select(g => $"{g.Key}:{g.Count()}"))}"
                + (done is null ? "" : " (found)"));
            if (done is not null)
            {
                return done;
            }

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

/// <summary>Replays a recorded timeline and prints what happened, frame by frame (RICOCHET_AIM_TRACE=file, with the level).</summary>
public sealed class AimTrace(ITestOutputHelper output)
{
    [AimSearchFact]
    public void PrintWhatATimelineDoes()
    {
        string? file = Environment.GetEnvironmentVariable("RICOCHET_AIM_TRACE");
        if (file is null)
        {
            return;
        }

        int level = int.Parse(Environment.GetEnvironmentVariable(AimSearch.LevelVariable)!, CultureInfo.InvariantCulture);
        var run = new LevelRun(level, InputTimeline.Load(file).Events);
        var walkers = new List<Walker>();
        run.Host.World.FindAll(walkers, includeInactive: true);
        var dead = new HashSet<Walker>();
        var health = new Dictionary<M1_En, float>();
        var knocked = new HashSet<M1_En>();
        var barrels = new List<BarrelN>();
        run.Host.World.FindAll(barrels, includeInactive: true);
        var blown = new HashSet<BarrelN>();
        var plants = new List<Plant>();
        run.Host.World.FindAll(plants, includeInactive: true);
        bool plantCut = false;
        int bullets = 0;
        float heroHealth = -1f;
        int thrown = 0;
        for (int frame = 0; frame < 3000 && !run.Over; frame++)
        {
            run.Headless.Step();
            Chakram hero = run.Hero;
            float hp = run.Host.World.FindFirst<HealthBar>()!.currentHealth;
            if (hp != heroHealth)
            {
                output.WriteLine($"{run.Frame}: hero health {hp}");
                heroHealth = hp;
            }

            if (hero.chakramCounter != thrown)
            {
                thrown = hero.chakramCounter;
                output.WriteLine($"{run.Frame}: throw {thrown} at {hero.Transform.Position}");
            }

            foreach (BarrelN b in barrels)
            {
                if (b.expOnce && blown.Add(b))
                {
                    output.WriteLine($"{run.Frame}: barrel {b.Name} blows at {b.Transform.Position}");
                }
            }

            if (!plantCut && plants.Count > 0 && !plants[0].coll!.Enabled)
            {
                plantCut = true;
                output.WriteLine($"{run.Frame}: plant cut");
            }

            var shots = new List<BulletM>();
            run.Host.World.FindAll(shots, includeInactive: true);
            if (shots.Count != bullets)
            {
                bullets = shots.Count;
                output.WriteLine($"{run.Frame}: bullets so far {bullets}");
            }

            foreach (Walker w in walkers)
            {
                if (w.popOnce && dead.Add(w))
                {
                    output.WriteLine($"{run.Frame}: {w.Name} dies at {w.Transform.Position} (source {w.deathSource?.Name}, explode {w.explode}, cut {w.rngPop})");
                }

                if (w is M1_En m)
                {
                    if (m.big && (!health.TryGetValue(m, out float h) || h != m.currentHealth))
                    {
                        health[m] = m.currentHealth;
                        output.WriteLine($"{run.Frame}: {m.Name} health {m.currentHealth}");
                    }

                    if (m.knocked && knocked.Add(m))
                    {
                        output.WriteLine($"{run.Frame}: {m.Name} knocked back");
                    }
                    else if (!m.knocked)
                    {
                        knocked.Remove(m);
                    }
                }
            }
        }

        output.WriteLine($"{run.Frame}: cleared {run.Cleared} failed {run.Failed} gold {run.Gold} errors {run.Host.Callbacks.ErrorCount}");
        foreach (string line in run.Log.Lines)
        {
            output.WriteLine("log: " + line);
        }
    }
}
