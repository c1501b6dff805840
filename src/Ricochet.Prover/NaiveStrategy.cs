namespace Ricochet.Prover;

/// <summary>The ways to play a level without aiming: every throw or shot the same rule.</summary>
public enum NaiveStrategy
{
    /// <summary>Each throw toward the nearest wall from where the hero stands.</summary>
    NearestWall,

    /// <summary>Each throw straight at the camera (screen down, -90).</summary>
    Down,

    /// <summary>Each throw straight ahead (screen up, 90).</summary>
    Ahead,

    /// <summary>Each shot straight at the nearest enemy still alive, until all are dead (the gunner's).</summary>
    NearestEnemy,
}

internal static class NaiveStrategies
{
    /// <summary>The name in tables and JSON.</summary>
    public static string Name(this NaiveStrategy s) => s switch
    {
        NaiveStrategy.NearestWall => "nearest-wall",
        NaiveStrategy.Down => "down",
        NaiveStrategy.Ahead => "ahead",
        _ => "nearest-enemy",
    };
}
