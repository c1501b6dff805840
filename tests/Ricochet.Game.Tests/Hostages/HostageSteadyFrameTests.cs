using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Game.Tests.Gunner;

namespace Ricochet.Game.Tests.Hostages;

public sealed class HostageSteadyFrameTests
{
    /// <summary>
    /// The hostage levels' steady frames (a hostage hanging and struggling, a captive held, shields and a trap zone,
    /// the hero holding an aim) allocate nothing outside the world step; see the gunner steady-frame test for the rules.
    /// </summary>
    [Theory]
    [InlineData(27)]
    [InlineData(28)]
    [InlineData(29)]
    public void AHostageLevel_AllocatesNothing_InSteadyFrames_BesideTheWorldStep(int level)
    {
        HashSet<long> first = Play(level);
        HashSet<long> second = Play(level);
        first.IntersectWith(second);
        Assert.True(first.Count == 0, $"steady frames that allocate in both plays: {string.Join(", ", first.Order().Take(10))}");
    }

    private static HashSet<long> Play(int level)
    {
        var run = new GunnerLevelRun(level);
        Ricochet.Game.ChakramHero.HealthBar bar = run.Hero.healthBar!;
        bar.health = bar.currentHealth = 1000f;
        run.Headless.Run(11);
        // Aimed at the floor just ahead: the line bounces off the block or the side walls, hurting nobody.
        run.Headless.Input.Press(run.ScreenToward(10f));
        run.Headless.Run(300);

        long inStep = 0, mark = 0;
        run.Host.AddHook(FramePhase.BeforeWorldStep, () => mark = GC.GetAllocatedBytesForCurrentThread());
        run.Host.AddHook(FramePhase.AfterPhysicsStep, () => inStep += GC.GetAllocatedBytesForCurrentThread() - mark);
        int steady = 0;
        var allocating = new HashSet<long>();
        for (int i = 0; i < 600 && !run.Over; i++)
        {
            int objects = run.Host.World.Objects.Count;
            IReadOnlyList<Ricochet.Engine.Scene.GameObject> all = run.Host.World.Objects;
            long newest = all.Count == 0 ? -1 : all[^1].CreationIndex;
            int routines = run.Host.Routines.Count;
            inStep = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Headless.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - inStep;
            all = run.Host.World.Objects;
            long newestAfter = all.Count == 0 ? -1 : all[^1].CreationIndex;
            if (objects == all.Count && newest == newestAfter && routines == run.Host.Routines.Count)
            {
                steady++;
                if (bytes != 0)
                {
                    allocating.Add(run.Frame);
                }
            }
        }

        Assert.True(steady >= 50, $"only {steady} steady frames");
        return allocating;
    }
}
