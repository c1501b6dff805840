namespace Ricochet.Engine.Physics;

/// <summary>Whether a body sweeps its motion through each step so that it cannot pass through thin walls.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Continuous while the body moves more than half its own size in one step, discrete otherwise.</summary>
    Auto,

    /// <summary>Overlap tests at the end of each step only.</summary>
    Discrete,

    /// <summary>Always continuous.</summary>
    Continuous,
}
