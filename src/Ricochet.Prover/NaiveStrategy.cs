namespace Ricochet.Prover;

/// <summary>The ways to play a level without aiming: every throw the same rule.</summary>
public enum NaiveStrategy
{
    /// <summary>Each throw toward the nearest wall from where the hero stands.</summary>
    NearestWall,

    /// <summary>Each throw straight at the camera (screen down, -90).</summary>
    Down,

    /// <summary>Each throw straight ahead (screen up, 90).</summary>
    Ahead,
}

internal static class NaiveStrategies
{
    public static NaiveStrategy[] All { get; } = [NaiveStrategy.NearestWall, NaiveStrategy.Down, NaiveStrategy.Ahead];

    /// <summary>The name in tables and JSON.</summary>
    public static string Name(this NaiveStrategy s) => s switch
    {
        NaiveStrategy.NearestWall => "nearest-wall",
        NaiveStrategy.Down => "down",
        _ => "ahead",
    };

    /// <summary>The aim the strategy takes for the next throw of <paramref name="play"/>.</summary>
    public static float Aim(this NaiveStrategy s, LevelPlay play) => s switch
    {
        NaiveStrategy.NearestWall => play.NearestWallAngle(),
        NaiveStrategy.Down => -90f,
        _ => 90f,
    };
}
