using System.Runtime.CompilerServices;
using Ricochet.Engine.Audio;
using Ricochet.Engine.Content;
using Ricochet.Engine.Scene;

namespace Ricochet.Game;

/// <summary>The game's build list, read from the content folder (scenes, templates, animations and project settings).</summary>
public static class GameScenes
{
    /// <summary>
    /// The content folder: <paramref name="contentDir"/> when given, else RICOCHET_CONTENT, else this source tree's
    /// <c>content/</c> while the program runs from a build inside the tree (development), else the one shipped beside
    /// the program. Throws <see cref="FormatException"/> when there is none.
    /// </summary>
    public static ContentLocation FindContent(string? contentDir = null) => ContentFolder.Find(contentDir, SourceTreeContent());

    /// <summary>
    /// Reads the content folder (see <see cref="FindContent"/>) with the game's scripts as component types. Clips are the
    /// game's effect clips unless <paramref name="assets"/> says otherwise; materials are written inline unless it
    /// provides named ones. Problems are in <see cref="ContentLibrary.Errors"/>; throws <see cref="FormatException"/>
    /// only when no content folder is found.
    /// </summary>
    public static ContentLibrary LoadContent(string? contentDir = null, IAssetResolver? assets = null) => Read(FindContent(contentDir), assets);

    /// <summary>Reads the content folder at <paramref name="location"/>, as <see cref="LoadContent"/> does.</summary>
    public static ContentLibrary Read(ContentLocation location, IAssetResolver? assets = null) =>
        ContentLibrary.Open(location.Path, [typeof(GameScenes).Assembly], assets ?? new AssetLookup(EffectClips.Find, null), GameLayers.Fixed);

    /// <summary>The build list; throws a <see cref="ContentException"/> (a <see cref="FormatException"/>) listing every problem.</summary>
    public static IReadOnlyList<SceneEntry> BuildList(string? contentDir = null)
    {
        ContentLibrary library = LoadContent(contentDir);
        library.ThrowIfErrors();
        return library.BuildList;
    }

    /// <summary>
    /// The <c>content/</c> of the tree this file was compiled in. It is only a candidate: the lookup takes it only while
    /// the program itself runs from inside that tree.
    /// </summary>
    private static string? SourceTreeContent([CallerFilePath] string thisFile = "") =>
        Path.IsPathRooted(thisFile) && Path.GetDirectoryName(thisFile) is { } folder
            ? Path.GetFullPath(Path.Combine(folder, "..", "..", "content"))
            : null;
}
