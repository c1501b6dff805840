/*
 * Runs the robot hatch and the enemy gate on a stage and checks when they release something, what
 * they pick and when they stop. The hatch is followed through the hero's enNumber, which grows as
 * its robots join. The gate's pick is tested apart from its timing: Choose is called directly on a
 * level that has not begun, while SpawnFrames plays a begun level frame by frame and notes when
 * spawnClone changes. Fixed seeds make both the draws and the waits repeatable.
 */
using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Scene;
using Ricochet.Game.Arena;
using Ricochet.Game.Props;
using Ricochet.Game.Tests.Stage;

namespace Ricochet.Game.Tests.Robots;

/// <summary>The shipped spawners: the robot hatch's steady stream and the enemy gate's random waits and weighted draws.</summary>
public sealed class SpawnerTests
{
    [Fact]
    public void Hatch_DropsARobotAtStartAndEverySecond_WhileShown_AndEachJoinsTheTally()
    {
        SpawnH hatch = null!;
        var arena = new StageArena(populate: a =>
            hatch = a.Place<SpawnH>("RobotHatch", new Vector3(4f, -4.68f, 8f))).Begin();
        // A wall hides the hatch from the hero, so its robots wait where they drop.
        arena.Wall(new Vector3(2.5f, -3.5f, 6f), new Vector3(0.4f, 3f, 6f));

        Assert.Equal(1f, arena.Hero.enNumber);
        // 0.98 s falls just short of the first interval and 0.04 s more passes it. Two further
        // seconds reach 3.02 s, by when robots have dropped at 0, 1, 2 and 3 s: four in all.
        arena.Seconds(0.98f);
        Assert.Equal(1f, arena.Hero.enNumber);
        arena.Seconds(0.04f);
        Assert.Equal(2f, arena.Hero.enNumber);
        arena.Seconds(2f);
        Assert.Equal(4f, arena.Hero.enNumber);
        // Dropped where the hatch is (the ones waiting there jostle a little).
        Vector3 off = hatch.spawnClone!.Transform.Position - hatch.Transform.Position;
        // Height is left out, so only the sideways drift from the hatch is limited.
        Assert.True(new Vector2(off.X, off.Z).Length() < 0.7f, $"dropped {off} off the hatch");

        // Three seconds would have brought three more robots if the hidden hatch kept its rhythm.
        hatch.GameObject.SetActive(false);
        arena.Seconds(3f);
        Assert.Equal(4f, arena.Hero.enNumber);
        var robots = new List<Robot>();
        // Counting the robots themselves shows that the tally matches what is in the world.
        arena.World.FindAll(robots);
        Assert.Equal(4, robots.Count);
        arena.AssertClean();
    }

    [Fact]
    public void GatesDraw_MatchesItsWeights_OverASeededSample()
    {
        var arena = new StageArena(populate: a => a.Place("EnemyGate", new Vector3(0f, -4f, 8f), yaw: 180f));
        Spawner gate = arena.World.FindFirst<Spawner>()!;
        var counts = new Dictionary<GameObject, int>();
        // Draws span 11 units, so each unit of width expects 22000 / 11 = 2000 picks, and a width
        // of 5 expects 10000.
        const int Draws = 22000;
        var random = new GameRandom(7);
        for (int i = 0; i < Draws; i++)
        {
            GameObject picked = gate.Choose(random.Range(1f, 12f))!;
            counts[picked] = counts.GetValueOrDefault(picked) + 1;
        }

        (GameObject? Template, float Share)[] weights =
        [
            (gate.enH1, 3f / 11f), (gate.enH2, 5f / 11f), (gate.enH1B, 1f / 11f), (gate.enS1, 1f / 11f), (gate.enK1, 1f / 11f),
        ];
        foreach ((GameObject? template, float share) in weights)
        {
            float seen = counts.GetValueOrDefault(template!) / (float)Draws;
            // A deviation of 0.01 is 220 draws; as the seed is fixed, the outcome is the same on
            // every run.
            Assert.True(MathF.Abs(seen - share) < 0.01f, $"{template!.Name}: {seen:0.000} of the draws, weight {share:0.000}");
        }
    }

    [Theory]
    // A draw falling exactly on a gap keeps the previous pick (the editor's at first).
    [InlineData(9f)]
    [InlineData(10f)]
    public void ADrawOnAGap_KeepsThePreviousPick(float gap)
    {
        var arena = new StageArena(populate: a => a.Place("EnemyGate", new Vector3(0f, -4f, 8f), yaw: 180f));
        Spawner gate = arena.World.FindFirst<Spawner>()!;
        // Read before the first Choose, since later picks take its place as the one to fall back
        // on.
        GameObject editorPick = gate.randomEn!;

        Assert.Same(editorPick, gate.Choose(gap));
        Assert.Same(gate.enK1, gate.Choose(11.5f));
        // The same gap value now gives enK1 instead of the editor's pick, so the result depends on
        // the call before it and the order of these lines matters.
        Assert.Same(gate.enK1, gate.Choose(gap));
        // The bound belongs to the lower range: 4 still gives enH1, and 4.001 already gives enH2.
        Assert.Same(gate.enH1, gate.Choose(4f));
        Assert.Same(gate.enH2, gate.Choose(4.001f));
    }

    [Fact]
    public void Gate_WaitsThreeToTwentyOneSeconds_ThenSixToTwelve_ByTheSeed_AndFacesItsCopiesAway()
    {
        int[] first = SpawnFrames(seed: 1, out List<GameObject> copies, out Vector3 mouthForward);
        int[] again = SpawnFrames(seed: 1, out _, out _);
        int[] other = SpawnFrames(seed: 5, out _, out _);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        foreach (int[] frames in new[] { first, other })
        {
            // Frame numbers divided by 60 are seconds; the extra 0.05 s allows three frames of
            // rounding beyond the longest wait.
            Assert.InRange(frames[0] / 60f, 3f, 21.05f);
            for (int i = 1; i < frames.Length; i++)
            {
                Assert.InRange((frames[i] - frames[i - 1]) / 60f, 6f, 12.05f);
            }
        }

        // The gate is turned to face +x; its mouth faces back through it, and what comes out looks away from the mouth.
        Assert.True(Vector3.Distance(mouthForward, -Vector3.UnitX) < 1e-4f, $"the mouth faces {mouthForward}");
        foreach (GameObject copy in copies)
        {
            Assert.True(Vector3.Distance(copy.Transform.Forward, Vector3.UnitX) < 1e-4f, $"faces {copy.Transform.Forward}");
        }
    }

    [Fact]
    public void BreakingTheGate_EndsWhatItLetsOut()
    {
        Shatter gate = null!;
        var arena = new StageArena(populate: a => gate = a.Place<Shatter>("EnemyGate", new Vector3(0f, -4f, 8f), yaw: 180f)).Begin();
        Spawner mouth = gate.GetComponentInChildren<Spawner>()!;

        // The blast point has to be in place before Explode; it lies one unit from the gate along
        // Z.
        gate.expPos = gate.Transform.Position + new Vector3(0f, 0f, 1f);
        gate.Explode();
        // Outlasts the longest first wait of 21 s, so a mouth still running would have released
        // something by now.
        arena.Seconds(25f);

        Assert.False(mouth.GameObject.ActiveInHierarchy);
        Assert.Null(mouth.spawnClone);
        Assert.Equal(0f, arena.Hero.enNumber);
        arena.AssertClean();
    }

    /// <summary>Frames at which a gate facing +x, releasing plain markers, made its first four copies.</summary>
    private static int[] SpawnFrames(ulong seed, out List<GameObject> copies, out Vector3 mouthForward)
    {
        // A bare object has no behaviour of its own, so a copy keeps the facing it was released
        // with.
        var marker = new GameObject("Marker");
        Spawner gate = null!;
        var arena = new StageArena(seed: seed, populate: a =>
            gate = a.Place("EnemyGate", new Vector3(0f, -4f, 4f), yaw: 90f, tune: g =>
            {
                Spawner s = g.GetComponentInChildren<Spawner>()!;
                // With all picks set to the marker, the draw cannot influence what comes out, and
                // only timing and facing remain to be seen.
                s.randomEn = s.enH1 = s.enH2 = s.enH1B = s.enS1 = s.enK1 = marker;
            }).GetComponentInChildren<Spawner>()!).Begin();
        mouthForward = gate.Transform.Forward;
        var frames = new List<int>();
        copies = [];
        GameObject? last = null;
        // The cap is 3600 frames, or 60 s, enough for the slowest case: 21 s and then three waits
        // of 12 s make 57 s.
        for (int frame = 1; frames.Count < 4 && frame < 60 * 60; frame++)
        {
            arena.Headless.Step();
            // spawnClone keeps the latest copy between releases, so only a change of reference
            // counts as a new one; it is null until the first.
            if (gate.spawnClone is { } copy && copy != last)
            {
                last = copy;
                copies.Add(copy);
                frames.Add(frame);
                Assert.False(gate.spawn1 && frames.Count == 0);
            }
        }

        // Fewer than four means that the frame cap ended the loop, and the callers' comparisons
        // would rest on a partial record.
        Assert.Equal(4, frames.Count);
        arena.AssertClean();
        return [.. frames];
    }
}
