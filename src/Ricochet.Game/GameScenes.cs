using System.Numerics;
using Ricochet.Engine.Scene;

namespace Ricochet.Game;

/// <summary>The game's build list. Until scenes come from content files, scene 0 is a bare arena built in code.</summary>
public static class GameScenes
{
    /// <summary>The build list, from <paramref name="contentDir"/> when given.</summary>
    public static IReadOnlyList<SceneEntry> BuildList(string? contentDir = null)
    {
        _ = contentDir;
        return [new SceneEntry("Arena", BuildArena)];
    }

    private static void BuildArena(World world)
    {
        var root = new GameObject("Arena");
        var floor = new GameObject("Floor") { Tag = "Floor" };
        floor.Transform.LocalPosition = new Vector3(0f, -5f, 0f);
        floor.Transform.SetParent(root.Transform, false);
        world.Add(root);
    }
}
