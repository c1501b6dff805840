/*
 * Sets a boss template down facing the hero's chair, lets frames run, and checks the timing and
 * spread of his volleys, his step before a shot and what the hero's bullets do to him. Tests first
 * run until one of his flags changes and measure from that frame. Expected times and steps are
 * computed from En1Boss's own constants, so tuning those moves the expectations along. AddBoss
 * places him, and Watch turns the frames that follow into a list of timed shots.
 */
using System.Numerics;
using Ricochet.Engine.Scene;
using Ricochet.Game.Gunner;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Game.Tests.Gunner;

/// <summary>The shipped armed boss against the seated hero: each weapon's pattern and rhythm, the step before each shot, immunity to bullets.</summary>
public sealed class BossTests
{
    private static En1Boss AddBoss(GunnerArena arena, float z, string template = "Boss")
    {
        // The pose is set before the boss joins the world, so his scripts start with it. The half
        // turn makes him face -z, toward the hero.
        GameObject boss = GunnerArena.Template(template);
        boss.Transform.LocalPosition = new Vector3(0f, GunnerArena.FloorTop, z);
        boss.Transform.LocalRotation = Engine.Mathematics.VectorMath.Euler(0f, 180f, 0f);
        arena.World.Add(boss);
        return boss.GetComponent<En1Boss>()!;
    }

    /// <summary>Runs <paramref name="frames"/> frames and returns each new enemy bullet with the time it appeared.</summary>
    private static List<(double Time, GameObject Shot, Vector3 Dir)> Watch(GunnerArena arena, int frames)
    {
        var shots = new List<(double, GameObject, Vector3)>();
        var seen = new HashSet<GameObject>();
        for (int i = 0; i < frames; i++)
        {
            arena.Frames(1);
            foreach (GameObject b in arena.Bullets("EnBullet"))
            {
                // Add is true only the first time, so each bullet is logged once, with the
                // direction it has when first seen. Times are exact to one frame at best.
                if (seen.Add(b))
                {
                    shots.Add((arena.Host.Clock.Time, b, Vector3.Normalize(b.GetComponent<Engine.Physics.RigidBody>()!.Velocity)));
                }
            }
        }

        return shots;
    }

    [Theory]
    // Template, shots per volley, the rhythm base, bullet speed.
    [InlineData("Boss", 1, 0.4f, 36f)]
    [InlineData("BossSMG", 4, 0.8f, 30f)]
    [InlineData("BossShotgun", 4, 0.8f, 30f)]
    public void EachWeapon_FiresItsPattern_OncePerRhythm(string template, int perVolley, float fireRT, float speed)
    {
        var arena = new GunnerArena(new GunnerArenaOptions { FrameTime = 0.01f, HoldTheWin = false });
        // A large health pool keeps the hero alive through every volley of the watch.
        arena.Bar.health = arena.Bar.currentHealth = 1000f;
        En1Boss boss = AddBoss(arena, 4f, template);
        Assert.True(arena.RunUntil(() => boss.a, 100), "the boss never aimed");
        Assert.Equal(fireRT, boss.fireRT);
        Assert.Equal(speed, boss.attackForce);
        double aimed = arena.Host.Clock.Time;
        // One full round of the boss's rhythm: the weapon's base time, then the wait, the step,
        // the pause after it and the firing window.
        float cycle = fireRT + En1Boss.RhythmWait + En1Boss.StepTime + En1Boss.StepToWindow + En1Boss.FireWindow;

        // Two and a half cycles at 100 frames a second, enough for the second volley to begin. A 2
        // s cycle would be watched for 500 frames.
        List<(double Time, GameObject Shot, Vector3 Dir)> shots = Watch(arena, (int)MathF.Round(cycle * 2.5f * 100f));

        // The first volley comes at the window's opening, the second one cycle later.
        double first = fireRT + En1Boss.RhythmWait + En1Boss.StepTime + En1Boss.StepToWindow;
        Assert.InRange(shots[0].Time - aimed, first - 0.02, first + En1Boss.FireWindow);
        // Half a cycle separates the first volley from the second, which holds as long as a burst
        // is shorter than that.
        List<(double Time, GameObject Shot, Vector3 Dir)> volley = shots.Where(s => s.Time - shots[0].Time < cycle * 0.5).ToList();
        Assert.Equal(perVolley, volley.Count);
        Assert.Contains(shots, s => Math.Abs(s.Time - shots[0].Time - cycle) < 0.05);
        Assert.All(shots, s => Assert.Equal(-3.2f, s.Shot.Transform.Position.Y, 0.01f));

        if (template == "BossSMG")
        {
            for (int i = 1; i < 4; i++)
            {
                // The tolerance is one and a half frames, as a shot can only be seen at a frame's
                // end.
                Assert.Equal(boss.smgRate, volley[i].Time - volley[i - 1].Time, 0.015);
            }
        }

        if (template == "BossShotgun")
        {
            // Four pellets at once, fanned at ±0.66 and ±2 spread units about the aim, none along it.
            Assert.All(volley, s => Assert.Equal(volley[0].Time, s.Time, 0.001));
            // The fan is symmetric, so the sideways parts cancel in the sum and what remains
            // points along the aim.
            Vector3 aim = Vector3.Normalize(volley.Aggregate(Vector3.Zero, (sum, s) => sum + s.Dir));
            float[] angles = volley
                .Select(s => MathF.Atan2(Vector3.Cross(aim, s.Dir).Y, Vector3.Dot(aim, s.Dir)) * 180f / MathF.PI)
                .Select(MathF.Abs).Order().ToArray();
            // Signs were dropped before sorting, so the inner pair comes first and the outer pair
            // last. A sAngle of 3 would give 1.98 twice, then 6 twice.
            Assert.Equal(boss.sAngle * 0.66f, angles[0], 0.3f);
            Assert.Equal(boss.sAngle * 0.66f, angles[1], 0.3f);
            Assert.Equal(boss.sAngle * 2f, angles[2], 0.3f);
            Assert.Equal(boss.sAngle * 2f, angles[3], 0.3f);
        }

        arena.AssertClean();
    }

    [Theory]
    // Distance along z from the chair, the expected step in units of sF.
    [InlineData(5f, -15f)]
    [InlineData(9.5f, -15f)]
    [InlineData(12f, 12f)]
    [InlineData(20f, 16f)]
    public void TheStepBeforeEachShot_PullsAFarBossIn_AndPushesANearOneBack(float distance, float step)
    {
        // The arena is lengthened to a half depth of 16 and the chair moved to z = -8, so even the
        // boss 20 units away, at z = 12, stands inside the walls.
        var arena = new GunnerArena(new GunnerArenaOptions { HalfSize = new Vector2(6f, 16f), ChairAt = new Vector3(0f, GunnerArena.FloorTop, -8f) });
        En1Boss boss = AddBoss(arena, -8f + distance);
        Assert.True(arena.RunUntil(() => boss.s, 300), "the boss never stepped");
        float r = boss.cDir.Length();
        float z = boss.rb!.Transform.Position.Z;
        // Beyond StepDistance the step equals the distance, up to MaxStepIn: 12 away gives about
        // 12, and 20 away is capped at 16. Nearer than that it is the fixed, negative StepBack.
        float expected = r > En1Boss.StepDistance ? MathF.Min(r, En1Boss.MaxStepIn) : En1Boss.StepBack;

        Assert.Equal(Math.Sign(step), Math.Sign(expected));
        Assert.Equal(expected * boss.sF, boss.leapForce, 0.01f);
        // Skips the 9.5 row, which lies too close to the switch between stepping in and back. The
        // tolerance of 1.2 allows for the measured distance differing from the one he was placed
        // at.
        if (MathF.Abs(distance - 10f) > 1f)
        {
            Assert.Equal(step, expected, 1.2f);
        }

        Assert.True(arena.RunUntil(() => !boss.s, 30));
        arena.Frames(3);
        float moved = boss.rb.Transform.Position.Z - z;
        // Toward the hero is -z.
        Assert.True(step > 0 ? moved < 0f : moved > 0f, $"the boss moved {moved} along z");
        arena.AssertClean();
    }

    [Fact]
    public void TheHerosBullets_LeaveTheBossUnhurt_AndKnockHimBack()
    {
        var arena = new GunnerArena();
        En1Boss boss = AddBoss(arena, 5f);
        AnimatedRagdoll body = boss.ar!;
        Assert.True(body.enBoss);
        Assert.Equal(6f, body.eh);
        arena.Frames(5);
        float health = body.enCurrentHealth;
        float z = boss.rb!.Transform.Position.Z;

        arena.Shoot(0f, 5f);
        arena.RunSeconds(0.6f);
        // The shot travels along +z, so being knocked back means a larger z.
        Assert.True(boss.rb.Transform.Position.Z > z + 0.3f, $"the bullet did not knock the boss back: {z} to {boss.rb.Transform.Position}");
        arena.RunSeconds(1f);
        // The first hit has moved him, so the second shot is aimed at where he stands now.
        arena.Shoot(boss.rb.Transform.Position.X, boss.rb.Transform.Position.Z);
        arena.RunSeconds(1f);

        // Exact equality is intended: not even a fraction of health may be lost after two shots.
        Assert.Equal(health, body.enCurrentHealth);
        Assert.False(body.dead);
        Assert.False(boss.once2);
        arena.AssertClean();
    }
}
