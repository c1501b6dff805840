using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Timing;

/// <summary>A running timed routine of one script.</summary>
public sealed class Routine
{
    internal Script? Owner;
    internal IEnumerator<Wait>? Steps;
    internal WaitKind Kind;
    internal double Deadline;
    internal long NotBeforeFrame;
    internal long NotBeforeStep;
    internal long Order;

    /// <summary>True while the routine has steps left.</summary>
    public bool IsRunning => Steps is not null;

    /// <summary>The script that started it.</summary>
    public Script? Script => Owner;
}
