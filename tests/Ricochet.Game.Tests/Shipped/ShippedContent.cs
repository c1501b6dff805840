using Ricochet.Engine.Content;
using Ricochet.Engine.Scene;

namespace Ricochet.Game.Tests.Shipped;

/// <summary>The content a player's copy of the game runs on: read once, checked clean, shared by every test.</summary>
internal static class ShippedContent
{
    private static readonly Lazy<ContentLibrary> Library = new(() =>
    {
        ContentLibrary library = GameScenes.LoadContent();
        library.ThrowIfErrors();
        return library;
    });

    public static ContentLibrary Content => Library.Value;

    public static ProjectSettings Project => Content.Project;

    /// <summary>A fresh detached copy of the shipped template <paramref name="name"/>.</summary>
    public static GameObject Build(string name) => Content.BuildTemplate(name);

    /// <summary>The number the project settings give layer <paramref name="name"/>.</summary>
    public static int Layer(string name)
    {
        int layer = Project.LayerOf(name);
        return layer >= 0 ? layer : throw new ArgumentException($"the project settings name no layer '{name}'", nameof(name));
    }
}
