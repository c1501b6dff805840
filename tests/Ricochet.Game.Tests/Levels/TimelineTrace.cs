/*
 * Steps a run frame by frame and, after each step, compares the game's state with what was
 * remembered from earlier frames, writing a line only when something changed. Sets remember events
 * such as deaths and blasts, while a dictionary and plain variables hold the last health and
 * counts seen. Lines from the loop start with the frame number. The loop ends with the level or at
 * its frame limit, and a summary and the engine log follow.
 */
using System.Globalization;
using Ricochet.Engine.Input;
using Ricochet.Game.Arena;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Props;
using Xunit.Abstractions;

namespace Ricochet.Game.Tests.Levels;

/// <summary>
/// Replays a timeline file and prints what happened when: throws, deaths and their causes, health, knock-backs,
/// barrels, bullets, the plant. Run with RICOCHET_AIM_TRACE=file and RICOCHET_AIM_LEVEL=N:
/// <c>RICOCHET_AIM_TRACE=level3-clear.json RICOCHET_AIM_LEVEL=3 dotnet test tests/Ricochet.Game.Tests --filter TimelineTrace</c>.
/// </summary>
public sealed class TimelineTrace(ITestOutputHelper output)
{
    /// <summary>
    /// Shared by the test's attribute and the lookup inside it, so the variable that enables the
    /// test is the one that names the file.
    /// </summary>
    public const string FileVariable = "RICOCHET_AIM_TRACE";

    [RunWhenSet(FileVariable, "prints what a timeline does")]
    public void PrintWhatATimelineDoes()
    {
        string file = Environment.GetEnvironmentVariable(FileVariable)!;
        // Without the level variable the trace plays level 0; text that is not a whole number
        // makes Parse throw.
        int level = int.Parse(Environment.GetEnvironmentVariable("RICOCHET_AIM_LEVEL") ?? "0", CultureInfo.InvariantCulture);
        var run = new LevelRun(level, InputTimeline.Load(file).Events);
        var walkers = new List<Walker>();
        // Gathered once, before the first frame. Including inactive objects means a walker
        // switched on later is followed too.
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
        // A starting value below any normal health, so the first frame prints the hero's initial
        // health.
        float heroHealth = -1f;
        int thrown = 0;
        // The limit is 3000 frames, or 50 seconds of play, for a timeline that never brings up an
        // end panel.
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
                // Add returns false for a barrel already in the set, so each blast is printed once
                // although expOnce may stay true.
                if (b.expOnce && blown.Add(b))
                {
                    output.WriteLine($"{run.Frame}: barrel {b.Name} blows at {b.Transform.Position}");
                }
            }

            // The count is tested before the first plant is read, so levels without a plant pass
            // through; only the first plant is followed.
            if (!plantCut && plants.Count > 0 && !plants[0].coll!.Enabled)
            {
                plantCut = true;
                output.WriteLine($"{run.Frame}: plant cut");
            }

            // Searched anew each frame, unlike the walkers, because bullets appear during play.
            // Inactive ones are included, so a spent bullet that remains in the world still
            // counts.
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
                    // TryGetValue fails the first time a big walker is seen, so its starting
                    // health is printed; after that only a changed value is.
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
                        // Forgetting the walker once the flag drops lets its next knock-back be
                        // printed as a new one.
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
