using Ricochet.Engine.Input;
using Ricochet.Engine.Storage;

namespace Ricochet.Engine.Hosting;

/// <summary>How to set up a host.</summary>
public sealed class GameHostOptions
{
    /// <summary>Progress store; an in-memory one when null.</summary>
    public IProgressStore? Store { get; set; }

    /// <summary>Pointer input; no input when null.</summary>
    public IPointerSource? Input { get; set; }

    /// <summary>Seed of the host's random source.</summary>
    public ulong Seed { get; set; } = 1;

    /// <summary>Screen size in pixels as the scripts see it.</summary>
    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    /// <summary>
    /// Build index the run was asked to open (the command line's --scene); null for a plain start, which the game
    /// may route to the player's saved level. Opening somewhere never writes the store: the game reads this instead.
    /// </summary>
    public int? StartScene { get; set; }

    /// <summary>Log; a new one writing to standard error when null.</summary>
    public EngineLog? Log { get; set; }
}
