namespace Ricochet.Engine.Timing;

/// <summary>
/// Time as the scripts see it, held by one host (never static, so hosts run side by side in tests).
/// </summary>
public sealed class GameClock
{
    /// <summary>Fixed physics step in seconds of scaled time.</summary>
    public const float DefaultFixedStep = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Multiplier from real to scaled time; 0 freezes scaled time and physics.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds of this frame; the fixed step while physics-step callbacks run.</summary>
    public float DeltaTime => InPhysicsStep ? FixedStep : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, whatever the phase.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Fixed physics step in scaled seconds.</summary>
    public float FixedStep { get; set; } = DefaultFixedStep;

    /// <summary>Most physics steps one frame may run to catch up; the rest of the backlog is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Longest real frame time that counts toward scaled time (a stall does not fast-forward the game).</summary>
    public float MaxFrameTime { get; set; } = 0.25f;

    /// <summary>Scaled seconds since the host started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the host started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled time at the start of the current physics step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>True while physics-step callbacks, the world step and contact callbacks run.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Scaled time not yet covered by physics steps.</summary>
    public double Accumulator { get; private set; }

    /// <summary>Fraction of a step between the last physics step and now, for drawing interpolated poses.</summary>
    public float StepAlpha => FixedStep > 0f ? (float)Math.Clamp(Accumulator / FixedStep, 0.0, 1.0) : 0f;

    /// <summary>Begins a frame that lasted <paramref name="realSeconds"/>.</summary>
    internal void BeginFrame(float realSeconds)
    {
        if (realSeconds < 0f || float.IsNaN(realSeconds))
        {
            realSeconds = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        UnscaledTime += realSeconds;
        FrameDeltaTime = MathF.Min(realSeconds, MaxFrameTime) * _timeScale;
        Time += FrameDeltaTime;
        Accumulator += FrameDeltaTime;
    }

    /// <summary>Takes one step off the accumulator when it covers one; drops a backlog past the cap.</summary>
    internal bool TryTakeStep(int stepsThisFrame)
    {
        if (FixedStep <= 0f || Accumulator < FixedStep - 1e-9)
        {
            return false;
        }

        if (stepsThisFrame >= MaxStepsPerFrame)
        {
            Accumulator %= FixedStep;
            return false;
        }

        Accumulator -= FixedStep;
        FixedTime += FixedStep;
        StepCount++;
        return true;
    }
}
