using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Input;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Ricochet.Game;
using Ricochet.Game.Progress;

namespace Ricochet.Desktop;

/// <summary>What every run mode shares: the store, the input timeline, the build list and the first scene.</summary>
internal static class GameSetup
{
    /// <summary>Opens the progress store of the profile folder (or the default one).</summary>
    public static IProgressStore OpenStore(CommandLine options, EngineLog log) =>
        new FileProgressStore(options.Profile ?? FileProgressStore.DefaultFolder(), m => log.Warn(m));

    /// <summary>Reads the --input timeline, if any; throws <see cref="FormatException"/> naming the file.</summary>
    public static InputTimeline? LoadInput(CommandLine options) =>
        options.InputFile is null ? null : InputTimeline.Load(options.InputFile);

    /// <summary>The build list of the game.</summary>
    public static IReadOnlyList<SceneEntry> BuildList(CommandLine options) => GameScenes.BuildList(options.ContentDir);

    /// <summary>
    /// The game's content, kept so it can be read again (the window's hot reload); throws <see cref="FormatException"/>
    /// listing every problem of the first read.
    /// </summary>
    public static ContentLibrary OpenContent(CommandLine options)
    {
        ContentLibrary content = GameScenes.LoadContent(options.ContentDir);
        content.ThrowIfErrors();
        return content;
    }

    /// <summary>Opens --scene, else the first scene (the level controller routes to the saved last level).</summary>
    public static void OpenFirstScene(GameHost host, CommandLine options, IReadOnlyList<SceneEntry> buildList)
    {
        host.Scenes.SetBuildList(buildList);
        int index = options.Scene ?? 0;
        if (index >= buildList.Count)
        {
            throw new FormatException($"--scene {index}: the build list holds {buildList.Count} scene(s), 0 to {buildList.Count - 1}");
        }

        if (buildList[index].IsEmpty)
        {
            throw new FormatException($"--scene {index}: build index {index} is left empty in this build");
        }

        if (options.Scene is not null)
        {
            // The level controller reopens the saved last level at creation; asking for a level goes there,
            // as the level list would.
            host.Store.SetInt(SavedKeys.LastScene, index);
        }

        host.LoadSceneNow(index);
    }

    /// <summary>A fresh in-memory store whose saved last level is <paramref name="buildIndex"/>.</summary>
    public static IProgressStore StoreOpenedAt(int buildIndex)
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.LastScene, buildIndex);
        return store;
    }
}
