using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Input;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Ricochet.Game.Arena;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Progress;
using Ricochet.Game.Tests.Shipped;

namespace Ricochet.Game.Tests.Levels;

/// <summary>
/// A shipped level played headless, set up as `ricochet --headless --scene N --input FILE` sets it up (fixed 1/60 s
/// frames, seed 1, a 540 x 960 screen), with a fresh store whose saved last level is N so the level controller keeps
/// it open. Input comes from a recorded timeline, or, without one, from throws the test makes.
/// </summary>
internal sealed class LevelRun
{
    public LevelRun(int buildIndex, IEnumerable<InputEvent>? timeline = null)
    {
        BuildIndex = buildIndex;
        Store = new MemoryProgressStore();
        Store.SetInt(SavedKeys.LastScene, buildIndex);
        Log = new EngineLog { Sink = null };
        InputTimeline? input = timeline is null ? null : new InputTimeline(timeline);
        Headless = new HeadlessHost(new GameHostOptions { Store = Store, Input = input, Seed = 1, Log = Log });
        Headless.Open(ShippedContent.Content.BuildList, buildIndex);
    }

    /// <summary>Build indices in the build list, the empty ones included.</summary>
    public static int LevelCount => ShippedContent.Content.BuildList.Count;

    /// <summary>True when the build holds a level at <paramref name="buildIndex"/> (some indices are left empty).</summary>
    public static bool Holds(int buildIndex) => !ShippedContent.Content.BuildList[buildIndex].IsEmpty;

    public int BuildIndex { get; }

    public HeadlessHost Headless { get; }

    public MemoryProgressStore Store { get; }

    public EngineLog Log { get; }

    public GameHost Host => Headless.Host;

    public Chakram Hero => Host.World.FindFirst<Chakram>()!;

    public Button Ui => Host.World.FindFirst<Button>()!;

    public long Frame => Host.Clock.FrameCount;

    public bool Cleared => Ui.endUI!.ActiveSelf;

    public bool Failed => Ui.deadUI!.ActiveSelf;

    /// <summary>The level is over, either way.</summary>
    public bool Over => Cleared || Failed;

    public int Gold => Store.GetInt(SavedKeys.Gold, 0);

    public int CollectedGold => Store.GetInt(SavedKeys.CollectedGold, 0);

    /// <summary>Callback errors and engine warnings so far, one per line.</summary>
    public string Problems => $"{Host.Callbacks.ErrorCount} callback error(s)\n" + string.Join("\n", Log.Lines);

    /// <summary>Hides the level's own walkers before their first frame: they neither register nor move.</summary>
    public void PutAwayFoes()
    {
        var foes = new List<Walker>();
        Host.World.FindAll(foes);
        foreach (Walker foe in foes)
        {
            foe.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Before the first frame: puts away every walker but the one named <paramref name="name"/> and stands that one
    /// <paramref name="ahead"/> units straight ahead of the hero (+z, at its own height), facing him.
    /// </summary>
    public GameObject KeepOnly(string name, float ahead)
    {
        GameObject keep = Host.World.Find(name) ?? throw new ArgumentException($"level {BuildIndex} has no '{name}'", nameof(name));
        PutAwayFoes();
        keep.SetActive(true);
        Vector3 hero = Hero.Transform.Position;
        keep.Transform.Position = new Vector3(hero.X, keep.Transform.Position.Y, hero.Z + ahead);
        keep.Transform.Rotation = VectorMath.Euler(0f, 180f, 0f);
        return keep;
    }

    /// <summary>Waits for the touch-to-begin prompt and touches it (the touch also stops the hero where he stands).</summary>
    public void Begin()
    {
        Assert.True(Headless.RunUntil(() => Ui.beginTouch!.ActiveInHierarchy, 200), "the begin prompt never showed");
        Headless.Input.Press(Throws.FirstX, Throws.FirstY);
        Headless.Step();
        Headless.Input.Release();
        Headless.Step();
        Assert.True(Hero.begin, "touching the prompt did not begin the level");
    }

    /// <summary>Throws the hero toward screen angle <paramref name="degrees"/> (0 right, 90 up: world +x and +z).</summary>
    public void Throw(float degrees)
    {
        foreach (InputEvent e in Throws.At(0, degrees, first: false))
        {
            if (e.Kind == PointerEventKind.Down)
            {
                Headless.Input.Press(e.X!.Value, e.Y!.Value);
            }
            else if (e.Kind == PointerEventKind.Move)
            {
                Headless.Input.MoveTo(e.X!.Value, e.Y!.Value);
            }
            else
            {
                Headless.Input.Release();
            }

            Headless.Step();
        }
    }

    /// <summary>Runs until one of the end panels is up; false if neither came within <paramref name="maxFrames"/>.</summary>
    public bool RunToTheEnd(int maxFrames) => Headless.RunUntil(() => Over, maxFrames);

    /// <summary>Reads a timeline file copied beside the tests.</summary>
    public static InputTimeline Load(string name) =>
        InputTimeline.Load(Path.Combine(AppContext.BaseDirectory, "Levels", "Timelines", name));
}
