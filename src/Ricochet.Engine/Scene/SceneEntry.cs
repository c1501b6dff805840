namespace Ricochet.Engine.Scene;

/// <summary>
/// One scene of the build list: its name and how to build it. The builder adds root objects to the world;
/// creation callbacks run once the whole scene is there.
/// </summary>
public sealed class SceneEntry
{
    public SceneEntry(string name, Action<World> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }

    public Action<World> Build { get; }
}
