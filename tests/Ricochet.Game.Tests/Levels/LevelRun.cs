using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Input;
using Ricochet.Engine.Storage;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Progress;

namespace Ricochet.Game.Tests.Levels;

/// <summary>
/// A shipped level played headless from a recorded input timeline, set up as `ricochet --headless --scene N --input
/// FILE` sets it up (fixed 1/60 s frames, seed 1, a 540 x 960 screen), with a fresh store whose saved last level is N
/// so the level controller keeps it open.
/// </summary>
internal sealed class LevelRun
{
    private static readonly Lazy<ContentLibrary> Content = new(() =>
    {
        ContentLibrary library = GameScenes.LoadContent();
        library.ThrowIfErrors();
        return library;
    });

    public LevelRun(int buildIndex, IEnumerable<InputEvent> timeline)
    {
        BuildIndex = buildIndex;
        Store = new MemoryProgressStore();
        Store.SetInt(SavedKeys.LastScene, buildIndex);
        Log = new EngineLog { Sink = null };
        Headless = new HeadlessHost(new GameHostOptions { Store = Store, Input = new InputTimeline(timeline), Seed = 1, Log = Log });
        Headless.Open(Content.Value.BuildList, buildIndex);
    }

    /// <summary>Levels in the build list.</summary>
    public static int LevelCount => Content.Value.BuildList.Count;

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

    /// <summary>Runs until one of the end panels is up; false if neither came within <paramref name="maxFrames"/>.</summary>
    public bool RunToTheEnd(int maxFrames) => Headless.RunUntil(() => Over, maxFrames);

    /// <summary>Reads a timeline file copied beside the tests.</summary>
    public static InputTimeline Load(string name) =>
        InputTimeline.Load(Path.Combine(AppContext.BaseDirectory, "Levels", "Timelines", name));
}
