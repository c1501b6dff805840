using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Ricochet.Game.Arena;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Progress;
using Ricochet.Game.Tests.Shipped;

namespace Ricochet.Game.Tests.Spine;

/// <summary>
/// Opens a shipped level headless, with a fresh in-memory store, as a player would find it, except that the level's
/// walkers are put away before their first frame (they neither register nor fight), so the hero's own rules are
/// seen alone.
/// </summary>
internal sealed class LevelFixture
{
    /// <summary>Where the fixture touches: low on the screen, clear of the shop's buttons.</summary>
    public const float PressX = 270, PressY = 50;

    public LevelFixture(int buildIndex = 0, MemoryProgressStore? store = null, ulong seed = 1, IReadOnlyList<SceneEntry>? buildList = null, bool keepLastScene = false)
    {
        Store = store ?? new MemoryProgressStore();
        if (!keepLastScene)
        {
            Store.SetInt(SavedKeys.LastScene, buildIndex);
        }

        Log = new EngineLog { Sink = null };
        Headless = new HeadlessHost(new GameHostOptions { Store = Store, Log = Log, Seed = seed });
        Headless.Open(buildList ?? ShippedContent.Content.BuildList, buildIndex);
        var foes = new List<Walker>();
        Host.World.FindAll(foes);
        foreach (Walker foe in foes)
        {
            foe.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// A build list of <paramref name="count"/> copies of level 0 (the indices in <paramref name="empty"/> left empty),
    /// opened at <paramref name="openAt"/>; the store is used as given.
    /// </summary>
    public static LevelFixture WithBuildListOf(int count, int openAt, MemoryProgressStore store, params int[] empty)
    {
        SceneEntry level = ShippedContent.Content.BuildList[0];
        var list = new List<SceneEntry>();
        for (int i = 0; i < count; i++)
        {
            list.Add(empty.Contains(i) ? SceneEntry.Empty : new SceneEntry("level" + i, level.Build));
        }

        return new LevelFixture(openAt, store, buildList: list, keepLastScene: true);
    }

    public HeadlessHost Headless { get; }

    public MemoryProgressStore Store { get; }

    public EngineLog Log { get; }

    public GameHost Host => Headless.Host;

    public Chakram Hero => Host.World.FindFirst<Chakram>()!;

    public Button Ui => Host.World.FindFirst<Button>()!;

    public Blade Blade => Host.World.FindFirst<Blade>()!;

    public HealthBar Bar => Host.World.FindFirst<HealthBar>()!;

    /// <summary>Runs until the touch-to-begin prompt shows, then touches it (the touch also stops the hero in the air).</summary>
    public void Begin()
    {
        Assert.True(Headless.RunUntil(() => Ui.beginTouch!.ActiveInHierarchy, 200), "the begin prompt never showed");
        Headless.Input.Press(PressX, PressY);
        Headless.Step();
        Assert.True(Hero.begin, "touching the prompt did not begin the level");
    }

    /// <summary>Drags from the press point by (dx, dy) pixels over a few frames, still holding.</summary>
    public void DragBy(float dx, float dy, float fromX = PressX, float fromY = PressY, int frames = 4)
    {
        for (int i = 1; i <= frames; i++)
        {
            Headless.Input.MoveTo(fromX + dx * i / frames, fromY + dy * i / frames);
            Headless.Step();
        }
    }

    public void Release()
    {
        Headless.Input.Release();
        Headless.Step();
    }
}
