namespace Ricochet.Engine.Timing;

/// <summary>What a timed routine waits for before its next step. A struct: yielding one allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Seconds = seconds;
    }

    public WaitKind Kind { get; }

    public float Seconds { get; }

    /// <summary>Waits <paramref name="seconds"/> of scaled time (never ends while the time scale is 0).</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.Scaled, seconds);

    /// <summary>Waits <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public static Wait ForUnscaledSeconds(float seconds) => new(WaitKind.Unscaled, seconds);

    /// <summary>Waits until the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.Frame, 0f);

    /// <summary>Waits until after the next physics step.</summary>
    public static Wait NextPhysicsStep => new(WaitKind.PhysicsStep, 0f);
}

public enum WaitKind
{
    Frame,
    Scaled,
    Unscaled,
    PhysicsStep,
}
