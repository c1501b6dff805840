using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Storage;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Progress;

namespace Ricochet.Prover.Tests.Regression;

/// <summary>
/// A hero who landed between two melee walkers went from full health to nothing in about 0.4 s: each swing drove the
/// fist (and, for the armed ones, the weapon as well) into his body several times. One swing now lands once.
/// </summary>
public sealed class WalkerSwingTests
{
    /// <summary>One swing of the shipped melee walkers, in 1/60 s frames.</summary>
    private const int SwingFrames = 54;

    [Theory]
    [InlineData("Walker")]
    [InlineData("WalkerSword")]
    [InlineData("WalkerSpear")]
    [InlineData("WalkerShield")]
    [InlineData("WalkerBig")]
    public void TwoWalkersBesideTheHero_HurtHimOnceEachPerSwing(string template)
    {
        var arena = new TinyArena(5f, 6f, new Vector3(0f, -4.2f, -4f), chakramLimit: 3f)
            .Walker(-0.6f, -2.6f, template)
            .Walker(0.6f, -2.6f, template);
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.LastScene, 0);
        var headless = new HeadlessHost(new GameHostOptions { Store = store, Log = new EngineLog { Sink = null } });
        headless.Open(arena.BuildList("swing"), 0);
        Button ui = headless.World.FindFirst<Button>()!;
        Assert.True(headless.RunUntil(() => ui.beginTouch!.ActiveInHierarchy, 600));
        // A touch that does not drag begins the level and leaves the hero standing where he is.
        headless.Input.Press(270f, 50f);
        headless.Step();
        headless.Input.Release();
        headless.Step();
        HealthBar bar = headless.World.FindFirst<HealthBar>()!;

        var hits = new List<int>();
        float health = bar.currentHealth;
        int frame = 0;
        while (health > 0f && frame < 600)
        {
            frame++;
            headless.Step();
            if (bar.currentHealth < health)
            {
                for (float lost = health - bar.currentHealth; lost > 0f; lost -= bar.damage1)
                {
                    hits.Add(frame);
                }

                health = bar.currentHealth;
            }
        }

        Assert.True(health <= 0f, $"the walkers never finished the hero: blows at {string.Join(" ", hits)}");
        for (int i = 2; i < hits.Count; i++)
        {
            Assert.True(hits[i] - hits[i - 2] > SwingFrames - 4,
                $"three blows within one swing (frames {hits[i - 2]}, {hits[i - 1]}, {hits[i]}); all blows: {string.Join(" ", hits)}");
        }

        // Long enough to see what is hitting him and throw himself clear.
        Assert.True(frame >= 120, $"the hero died {frame / 60f:0.00} s after he stood between them: blows at {string.Join(" ", hits)}");
    }
}
