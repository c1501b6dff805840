namespace Ricochet.Engine.Physics;

/// <summary>How a body's drawn pose is found between physics steps.</summary>
public enum RigidBodyInterpolation
{
    /// <summary>Drawn where the last step left it.</summary>
    None,

    /// <summary>Drawn between the previous and the last step's pose, by the clock's step fraction.</summary>
    Interpolate,
}
