namespace Ricochet.Engine.Physics;

/// <summary>How a force or torque added to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, accumulated and applied over the coming step (mass matters).</summary>
    Force,

    /// <summary>An instant impulse (mass matters).</summary>
    Impulse,

    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,

    /// <summary>An acceleration applied over the coming step (mass ignored).</summary>
    Acceleration,
}
