using Ricochet.Engine.Scene;

namespace Ricochet.Game.ChakramHero;

/// <summary>
/// The hero of an arena level as his foes, his health bar, the camera rig and the level controller reach him: the
/// chakram hero or the blade-throwing hero. Both hold the kill tally of their level.
/// </summary>
public interface IArenaHero
{
    /// <summary>Play is live (the level controller's begin and pause switch it).</summary>
    bool Playing { get; set; }

    /// <summary>The hero has died.</summary>
    bool IsDead { get; }

    /// <summary>The hero's body is away (flying as a blade): his bar stays hidden while it is.</summary>
    bool Flying { get; }

    /// <summary>The hero's health bar, bound by the bar itself at its creation.</summary>
    HealthBar? Bar { get; set; }

    /// <summary>What the health bar floats over.</summary>
    Transform BarAnchor { get; }

    /// <summary>What the camera rig follows from the start.</summary>
    Transform CameraTarget { get; }

    /// <summary>Kills the hero (his health bar at zero).</summary>
    void Die();

    /// <summary>Registers one foe in the kill tally.</summary>
    void EnemyRegistered();

    /// <summary>Counts one dead foe; the last one clears the level while the hero lives.</summary>
    void EnemyDied();
}

/// <summary>Where scripts find the arena hero.</summary>
public static class ArenaHero
{
    /// <summary>The hero whose hierarchy holds the object tagged <paramref name="tag"/>, with that object; null without one.</summary>
    public static (IArenaHero? Hero, GameObject? Point) Find(World world, string tag = "FallowC")
    {
        GameObject? point = world.FindWithTag(tag);
        return (point?.GetComponentInRoot<IArenaHero>(), point);
    }
}
