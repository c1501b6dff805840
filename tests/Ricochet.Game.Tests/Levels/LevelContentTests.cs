/*
 * Plays shipped levels headless through LevelRun and checks the state the game scripts end up in.
 * Most tests keep one order: create the run, arrange the world before its first frame (KeepOnly or
 * PutAwayFoes), call Begin to get past the touch prompt, then throw or wait and check. The
 * arranging comes first because a foe hidden before its first frame neither registers nor moves.
 * Frame counts are at 60 a second, so a limit of 300 gives an event five seconds to happen.
 */
using System.Numerics;
using Ricochet.Engine.Scene;
using Ricochet.Game.Arena;
using Ricochet.Game.ChakramHero;

namespace Ricochet.Game.Tests.Levels;

/// <summary>
/// The shipped levels and templates as a player meets them: what each level holds, and the wiring a level cannot
/// be played without (who sees whom, what the blade meets, weapons staying in hand, armour, bullets, the plant).
/// </summary>
public sealed class LevelContentTests
{
    [Theory]
    // Build index, enemies that register with the tally.
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    public void EachLevel_StaysOpen_RegistersItsFoes_AndPlaysTwoSecondsCleanly(int level, int foes)
    {
        var run = new LevelRun(level);
        run.Begin();
        // 120 frames of 1/60 s are the two seconds of play, counted after the prompt has been
        // touched.
        run.Headless.Run(120);

        Assert.Equal(level, run.Host.Scenes.CurrentBuildIndex);
        Assert.Equal(foes, run.Hero.enNumber);
        Assert.True(run.Host.Callbacks.ErrorCount == 0 && run.Log.Lines.Count == 0, run.Problems);
    }

    [Fact]
    public void BigWalkersAndMarksmen_FindTheirFloatingBars()
    {
        // Counts the bars checked over all levels, so the test cannot pass just because the loops
        // found nobody to check.
        int tough = 0;
        for (int level = 0; level < LevelRun.LevelCount; level++)
        {
            if (!LevelRun.Holds(level))
            {
                continue;
            }

            var run = new LevelRun(level);
            // A single frame runs before the check and Begin is not called, so a bar has to be
            // found by the end of that frame.
            run.Headless.Step();
            var melee = new List<M1_En>();
            run.Host.World.FindAll(melee);
            foreach (M1_En w in melee.Where(w => w.big))
            {
                Assert.True(w.healthBar is not null, $"level {level}: {w.Name} has no bar");
                tough++;
            }

            var ranged = new List<M2_En>();
            run.Host.World.FindAll(ranged);
            foreach (M2_En w in ranged.Where(w => w.marksman))
            {
                Assert.True(w.healthBar is not null, $"level {level}: {w.Name} has no bar");
                tough++;
            }
        }

        Assert.True(tough >= 3, "the levels hold a big walker, a boss and a marksman");
    }

    [Fact]
    public void Walkers_SeeTheHerosFollowPoint_NotHisBlade_AndComeForHim()
    {
        var run = new LevelRun(0);
        var walkers = new List<M1_En>();
        run.Host.World.FindAll(walkers);
        // The position is stored once and used for both distances, so only the walkers' own
        // movement can bring them closer.
        Vector3 hero = run.Hero.Transform.Position;
        float[] before = [.. walkers.Select(w => Vector3.Distance(w.Transform.Position, hero))];

        run.Begin();
        run.Headless.Run(60);

        Assert.Equal(2, walkers.Count);
        for (int i = 0; i < walkers.Count; i++)
        {
            Assert.True(walkers[i].see, $"{walkers[i].Name} does not see the hero");
            // Each walker must gain more than one unit in the 60 frames: one that starts 8 units
            // away has to end nearer than 7.
            Assert.True(Vector3.Distance(walkers[i].Transform.Position, hero) < before[i] - 1f, $"{walkers[i].Name} did not come closer");
        }
    }

    [Fact]
    public void TheBlade_CutsAWalkerAndFliesOn_ItsBodyDoesNotBounceOffFoes()
    {
        var run = new LevelRun(0);
        M1_En walker = run.KeepOnly("WalkerL", 5f).GetComponent<M1_En>()!;
        run.Begin();
        // With no walking speed the walker does not come to meet the blade, so the throw has to
        // cover the distance.
        walker.walkSpeed = 0f;

        run.Throw(90f);
        // Throw steps a frame after each of its four events, the release included, so this is the
        // velocity in flight, read for comparison after the cut.
        Vector3 launched = run.Hero.rb!.Velocity;
        Assert.True(run.Headless.RunUntil(() => walker.popOnce, 60), "the throw never cut the walker");

        // No bounce was counted before the cut, and the velocity below is unchanged within 0.01,
        // so the blade passed through the walker without being deflected.
        Assert.Equal(0f, run.Hero.bladeS!.bounceCounter);
        Assert.True(Vector3.Distance(launched, run.Hero.rb.Velocity) < 0.01f, $"flew {launched}, now {run.Hero.rb.Velocity}");
        // The other foes were put away, so this one cut is enough to clear the level.
        Assert.True(run.Cleared);
    }

    [Theory]
    // A level, a walker in it, its held weapon's path below its root, how far ahead of the hero it starts (the
    // gunners start close, inside their back-off distance, and walk backwards).
    [InlineData(1, "Swordsman", "Model/Body/ArmR/Grip", 7f)]
    [InlineData(1, "Spearman", "Model/Body/ArmR/Grip", 7f)]
    [InlineData(2, "Shieldbearer", "Model/Body/ArmL/Grip", 7f)]
    [InlineData(2, "Gunner", "Model/Body/ArmR/Grip/GunHolder/Gun", 2.5f)]
    [InlineData(4, "Marksman", "Model/Body/ArmR/Grip/GunHolder/Gun", 2.5f)]
    [InlineData(4, "Kamikaze", "Barrel", 7f)]
    public void HeldWeapons_StayInHand_WhileTheWalkerWalks(int level, string name, string weaponPath, float ahead)
    {
        var run = new LevelRun(level);
        GameObject walker = run.KeepOnly(name, ahead);
        Transform weapon = walker.Transform.Find(weaponPath)!;
        // Measured in the walker's own space, so walking and turning do not change it; only
        // movement relative to the body does.
        Vector3 held = walker.Transform.InverseTransformPoint(weapon.Position);
        Vector3 start = walker.Transform.Position;

        run.Begin();
        // Distance ignores direction, so a gunner backing away passes this as well as a walker
        // coming forward.
        Assert.True(run.Headless.RunUntil(() => Vector3.Distance(walker.Transform.Position, start) > 1.2f, 300), "the walker never walked");

        Vector3 now = walker.Transform.InverseTransformPoint(weapon.Position);
        // The 0.6 leaves room for the arm to move. On an unscaled walker that keeps its heading, a
        // weapon left behind would be off by about the 1.2 units walked, twice what is allowed.
        Assert.True(Vector3.Distance(held, now) < 0.6f, $"held at {held}, now at {now}");
        Assert.Equal(walker.Transform, weapon.Root);
    }

    [Theory]
    // A level, a walker in it, whether a blade straight into its front cuts it.
    [InlineData(0, "WalkerL", true)]
    [InlineData(2, "Shieldbearer", false)]
    [InlineData(2, "Knight", false)]
    public void AFrontalCut_KillsAPlainWalker_ButArmourTurnsIt(int level, string name, bool dies)
    {
        var run = new LevelRun(level);
        M1_En walker = run.KeepOnly(name, 6f).GetComponent<M1_En>()!;
        run.Begin();
        walker.walkSpeed = 0f;
        // Gathered over the frames with |=, because the walker's flag can drop again before the
        // loop ends.
        bool knocked = false;

        run.Throw(90f);
        // Watch the pass until the blade reaches the far wall (a cut from behind on the way back does not count).
        for (int frame = 0; frame < 120 && !walker.popOnce && run.Hero.bladeS!.bounceCounter < 1; frame++)
        {
            run.Headless.Step();
            knocked |= walker.knocked;
        }

        Assert.Equal(dies, walker.popOnce);
        // Exactly one outcome is accepted: a walker that dies was not knocked back, and one that
        // survives was.
        Assert.Equal(!dies, knocked);
    }

    [Theory]
    // A level, a melee walker in it: each must reach the standing hero with its swing, from where it stops.
    [InlineData(0, "WalkerL")]
    [InlineData(1, "Swordsman")]
    [InlineData(1, "Spearman")]
    [InlineData(2, "Shieldbearer")]
    [InlineData(4, "Brute")]
    [InlineData(3, "Warlord")]
    public void AMeleeWalker_StopsShortOfTheStandingHero_AndItsSwingHurtsHim(int level, string name)
    {
        var run = new LevelRun(level);
        M1_En walker = run.KeepOnly(name, 5f).GetComponent<M1_En>()!;
        HealthBar bar = run.Host.World.FindFirst<HealthBar>()!;
        // Read before Begin, while the hero is still unhurt, as the base for the exact loss
        // checked below.
        float full = bar.currentHealth;
        run.Begin();

        Assert.True(run.Headless.RunUntil(() => bar.currentHealth < full, 400), $"{name} never hurt the hero");

        // RunUntil stops at the first frame that shows a loss, so the difference must be one hit
        // of damage1 and not several.
        Assert.Equal(full - bar.damage1, bar.currentHealth);
        Assert.False(walker.popOnce, $"{name} walked into the hero's blade");
        Assert.True(walker.anim!.GetBool("Fist"));
        // The walker must be within its attack distance when the hit lands; the extra 0.1 is slack
        // for the stopping position.
        Assert.True(Vector3.Distance(walker.Transform.Position, run.Hero.Transform.Position) <= walker.attDistance + 0.1f);
    }

    [Fact]
    public void AGunnersBullet_ReachesTheStandingHero_AndHurtsHim()
    {
        var run = new LevelRun(2);
        M2_En gunner = run.KeepOnly("Gunner", 7f).GetComponent<M2_En>()!;
        HealthBar bar = run.Host.World.FindFirst<HealthBar>()!;
        float full = bar.currentHealth;
        run.Begin();

        Assert.True(run.Headless.RunUntil(() => bar.currentHealth < full, 300), "no bullet hurt the hero");
        Assert.Equal(full - bar.damage1, bar.currentHealth);
        var bullets = new List<BulletM>();
        // Inactive objects are included so that a bullet switched off after its hit can still be
        // found.
        run.Host.World.FindAll(bullets, includeInactive: true);
        Assert.Contains(bullets, b => b.crackOnce && !b.visual!.ActiveSelf);
        Assert.True(gunner.see);
    }

    [Fact]
    public void ThePlantByTheStart_IsCutOnce_AndItsTopHealsTheHero()
    {
        var run = new LevelRun(4);
        // With the walkers hidden, none of them can hurt the hero and disturb the health sum
        // checked at the end.
        run.PutAwayFoes();
        Plant plant = run.Host.World.FindFirst<Plant>()!;
        HealthBar bar = run.Host.World.FindFirst<HealthBar>()!;
        run.Begin();
        // A known starting value set after Begin, so the final health must be exactly 4 plus
        // heal1.
        bar.currentHealth = 4f;
        Vector3 to = plant.Transform.Position - run.Hero.Transform.Position;

        // Turns the offset to the plant into the degrees Throw takes: a plant straight along +x
        // gives 0, along +z gives 90, and equal offsets on both give 45.
        run.Throw(MathF.Atan2(to.Z, to.X) * 180f / MathF.PI);
        // The plant's collider going off is the sign of the cut. The wait for the top starts only
        // after it, so the two steps are checked in order.
        Assert.True(run.Headless.RunUntil(() => !plant.coll!.Enabled, 60), "the blade never cut the plant");
        Assert.True(run.Headless.RunUntil(() => !plant.topPlant!.ActiveSelf, 200), "the top never reached the hero");

        Assert.Equal(4f + bar.heal1, bar.currentHealth);
        Assert.False(plant.wholePlant!.ActiveSelf);
        Assert.True(plant.botPlant!.ActiveSelf);
    }
}
