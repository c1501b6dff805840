namespace Ricochet.Engine.Scene;

/// <summary>
/// One scene of the build list: its name and how to build it. The builder adds root objects to the world;
/// creation callbacks run once the whole scene is there. <see cref="Empty"/> holds a build index open for a
/// scene the build does not have yet.
/// </summary>
public sealed class SceneEntry
{
    public SceneEntry(string name, Action<World> build)
    {
        Name = name;
        Build = build;
    }

    /// <summary>A build index the build leaves empty: it holds no scene and cannot be opened.</summary>
    public static SceneEntry Empty { get; } = new("", static _ => throw new InvalidOperationException("this build index holds no scene")) { IsEmpty = true };

    public string Name { get; }

    public Action<World> Build { get; }

    /// <summary>True for <see cref="Empty"/>.</summary>
    public bool IsEmpty { get; private init; }
}
