using Ricochet.Engine.Audio;
using Ricochet.Engine.Content;
using Ricochet.Engine.Scene;

namespace Ricochet.Game;

/// <summary>The game's build list, read from the content folder (scenes, templates, animations and project settings).</summary>
public static class GameScenes
{
    /// <summary>
    /// Reads the content folder (<paramref name="contentDir"/>, else the repository's, else the one beside the program)
    /// with the game's scripts as component types. Clips are the game's effect clips unless <paramref name="assets"/>
    /// says otherwise; materials are written inline unless it provides named ones. Problems are in
    /// <see cref="ContentLibrary.Errors"/>; throws <see cref="FormatException"/> only when no content folder is found.
    /// </summary>
    public static ContentLibrary LoadContent(string? contentDir = null, IAssetResolver? assets = null) =>
        ContentLibrary.Open(ContentFolder.Find(contentDir), [typeof(GameScenes).Assembly], assets ?? new AssetLookup(EffectClips.Find, null), GameLayers.Fixed);

    /// <summary>The build list; throws a <see cref="ContentException"/> (a <see cref="FormatException"/>) listing every problem.</summary>
    public static IReadOnlyList<SceneEntry> BuildList(string? contentDir = null)
    {
        ContentLibrary library = LoadContent(contentDir);
        library.ThrowIfErrors();
        return library.BuildList;
    }
}
