using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Input;
using Ricochet.Engine.Storage;
using Ricochet.Game;

namespace Ricochet.Desktop;

/// <summary>A run that cannot start: the message, and the content folder if one was found by then.</summary>
internal sealed class StartFailure(string message, ContentLocation? folder) : Exception(message)
{
    public ContentLocation? Folder { get; } = folder;
}

/// <summary>
/// The start-up every run of the game shares (window or headless): the content, the input timeline, the progress
/// store and the scene it opens. Opening at a build index is an option of the host; it never writes the store.
/// </summary>
internal sealed class GameStart
{
    private GameStart(RunSettings settings, ContentLocation folder, ContentLibrary content, InputTimeline? input, EngineLog log)
    {
        Settings = settings;
        Folder = folder;
        Content = content;
        Input = input;
        Log = log;
    }

    public RunSettings Settings { get; }

    /// <summary>The content folder read, and why it was the one.</summary>
    public ContentLocation Folder { get; }

    /// <summary>The game's content, kept so the window can read it again (F5).</summary>
    public ContentLibrary Content { get; }

    public InputTimeline? Input { get; }

    public EngineLog Log { get; }

    /// <summary>
    /// Finds and reads the content, checks --scene against its build list and reads --input; throws
    /// <see cref="StartFailure"/> with every problem. Log lines go to <paramref name="errors"/>.
    /// </summary>
    public static GameStart Prepare(RunSettings settings, TextWriter errors)
    {
        var log = new EngineLog { Sink = errors.WriteLine };
        ContentLocation? folder = null;
        try
        {
            folder = GameScenes.FindContent(settings.ContentDir);
            ContentLibrary content = GameScenes.Read(folder);
            // Only the opened scene is read now; `validate` checks the rest, and a later scene is read when it opens.
            if (content.OpenErrors(settings.Scene ?? 0) is { Count: > 0 } problems)
            {
                throw new ContentException(problems);
            }

            int count = content.BuildList.Count;
            if (settings.Scene is int scene && scene >= count)
            {
                throw new FormatException($"--scene {scene}: the build list holds {count} scene(s), 0 to {count - 1}");
            }

            if (settings.Scene is int chosen && content.BuildList[chosen].IsEmpty)
            {
                throw new FormatException($"--scene {chosen}: build index {chosen} is left empty in this build");
            }

            InputTimeline? input = settings.InputFile is null ? null : InputTimeline.Load(settings.InputFile);
            return new GameStart(settings, folder, content, input, log);
        }
        catch (FormatException e)
        {
            throw new StartFailure(e.Message, folder);
        }
    }

    /// <summary>
    /// The folder of the run's store: --profile when given; else the player's own save when <paramref name="playerSave"/>
    /// (a window game being played); else none, a fresh store in memory, so a run that only plays back, tests or
    /// checks never touches the player's progress.
    /// </summary>
    public static string? StoreFolder(string? profile, bool playerSave) =>
        profile ?? (playerSave ? FileProgressStore.DefaultFolder() : null);

    /// <summary>The store in <see cref="StoreFolder"/>, or one in memory.</summary>
    public static IProgressStore OpenStore(string? profile, bool playerSave, Action<string> warn) =>
        StoreFolder(profile, playerSave) is { } folder ? new FileProgressStore(folder, warn) : new MemoryProgressStore();

    /// <summary>Host options of this run with <paramref name="store"/> and <paramref name="pointer"/>.</summary>
    public GameHostOptions HostOptions(IProgressStore store, IPointerSource? pointer) => new()
    {
        Store = store,
        Input = pointer,
        Seed = Settings.Seed,
        ScreenWidth = Settings.ScreenWidth,
        ScreenHeight = Settings.ScreenHeight,
        Log = Log,
        StartScene = Settings.Scene,
    };

    /// <summary>
    /// Gives <paramref name="host"/> the build list, starts the start-up services as the game loads, and opens --scene,
    /// else the first scene (the game may then go on to the saved level).
    /// </summary>
    public void Open(GameHost host)
    {
        host.Scenes.SetBuildList(Content.BuildList);
        Game.Quorvane.Quorvane.InitializeOnLoad(host);
        host.LoadSceneNow(Settings.Scene ?? 0);
    }
}
