using System.Numerics;
using Ricochet.Engine.Hosting;

namespace Ricochet.Game.Tests.Gunner;

public sealed class SteadyFrameTests
{
    /// <summary>
    /// A steady frame changes nothing but poses and forces (bullets may be flying): nothing spawned or destroyed, no timed
    /// routine started or ended (a gunman's firing rhythm, a body's landing and fall waits each start one). Its scripts,
    /// hooks and the engine around the world step allocate nothing; the world step itself (the physics library pooling
    /// contacts of bodies that come to rest against each other) is measured by the gunner benchmark.
    /// </summary>
    [Fact]
    public void TheBusiestGunnerLevel_AllocatesNothing_InSteadyFrames_BesideTheWorldStep()
    {
        // The level is played twice, frame for frame the same: bytes the game allocates come in the same frames both
        // times, while first-use set-up and the runtime's own odd bytes (it recompiles hot code a while after it first
        // runs, and a loaded machine moves that around) do not.
        HashSet<long> first = Play();
        HashSet<long> second = Play();
        first.IntersectWith(second);
        Assert.True(first.Count == 0, $"steady frames that allocate in both plays: {string.Join(", ", first.Order().Take(10))}");
    }

    /// <summary>The steady frames that allocated anything outside the world step.</summary>
    private static HashSet<long> Play()
    {
        // Build index 26: three gunmen standing, two of them aiming and firing, the hero holding an aim in slow time.
        var run = new GunnerLevelRun(26);
        Ricochet.Game.ChakramHero.HealthBar bar = run.Hero.healthBar!;
        bar.health = bar.currentHealth = 1000f;
        run.Headless.Run(11);
        Vector2 at = run.ScreenToward(45f);
        run.Headless.Input.Press(at);
        run.Headless.Run(400);
        Assert.False(run.Over);

        long inStep = 0, mark = 0;
        run.Host.AddHook(FramePhase.BeforeWorldStep, () => mark = GC.GetAllocatedBytesForCurrentThread());
        run.Host.AddHook(FramePhase.AfterPhysicsStep, () => inStep += GC.GetAllocatedBytesForCurrentThread() - mark);
        int steady = 0;
        var allocating = new HashSet<long>();
        for (int i = 0; i < 900 && !run.Over; i++)
        {
            int objects = run.Host.World.Objects.Count;
            long newest = Newest(run);
            int routines = run.Host.Routines.Count;
            inStep = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Headless.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - inStep;
            if (objects == run.Host.World.Objects.Count && newest == Newest(run) && routines == run.Host.Routines.Count)
            {
                steady++;
                if (bytes != 0)
                {
                    allocating.Add(run.Frame);
                }
            }
        }

        Assert.True(steady >= 100, $"only {steady} steady frames");
        Assert.Equal(Ricochet.Game.Gunner.Player.AimTimeScale, run.Host.Clock.TimeScale);
        return allocating;
    }

    /// <summary>Creation index of the newest object: a frame that spawns one and destroys another is no steady frame.</summary>
    private static long Newest(GunnerLevelRun run)
    {
        IReadOnlyList<Ricochet.Engine.Scene.GameObject> objects = run.Host.World.Objects;
        return objects.Count == 0 ? -1 : objects[^1].CreationIndex;
    }
}
