using System.Numerics;

namespace Ricochet.Engine.Input;

/// <summary>
/// The primary pointer as sampled at the start of the frame. Screen pixels, origin at the bottom left, y up
/// (screen right is world x, screen up is world z).
/// </summary>
public sealed class Pointer
{
    private bool _cancelPending;
    private bool _ignoringHold;

    /// <summary>Went down this frame.</summary>
    public bool Down { get; private set; }

    /// <summary>Is down now (also true on the frame it went down).</summary>
    public bool Held { get; private set; }

    /// <summary>Went up this frame.</summary>
    public bool Up { get; private set; }

    /// <summary>
    /// The hold ended this frame without an up: the platform took the pointer away (the window lost focus), so
    /// whatever the hold was doing is dropped, not finished.
    /// </summary>
    public bool Cancelled { get; private set; }

    /// <summary>Position in pixels, bottom-left origin.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Position as a 3-vector with z 0, as the scripts store it.</summary>
    public Vector3 Position3 => new(Position.X, Position.Y, 0f);

    /// <summary>
    /// Ends the current hold at the next sample without an up (<see cref="Cancelled"/>); what the source still
    /// reports of that hold, its release included, is ignored until it reports the pointer up.
    /// </summary>
    internal void Cancel() => _cancelPending = true;

    /// <summary>Takes this frame's sample; down and up come from the change against the last frame.</summary>
    internal void Apply(in PointerSample sample)
    {
        bool wasHeld = Held;
        Cancelled = false;
        if (_cancelPending)
        {
            _cancelPending = false;
            _ignoringHold = true;
            Cancelled = wasHeld;
        }

        if (_ignoringHold)
        {
            _ignoringHold = sample.Held;
            Down = false;
            Up = false;
            Held = false;
            Position = sample.Position;
            return;
        }

        // A press and release inside one frame still shows as a down and an up.
        Down = (sample.Held && !wasHeld) || sample.PressedThisFrame;
        Up = (!sample.Held && wasHeld) || sample.ReleasedThisFrame;
        Held = sample.Held;
        Position = sample.Position;
    }
}

/// <summary>What an input source reports for one frame.</summary>
public struct PointerSample
{
    public bool Held;
    public Vector2 Position;

    /// <summary>A press that came and went between two samples.</summary>
    public bool PressedThisFrame;

    /// <summary>A release that came and went between two samples.</summary>
    public bool ReleasedThisFrame;
}

/// <summary>Something that fills the pointer sample of each frame: the window, or a scripted timeline.</summary>
public interface IPointerSource
{
    /// <summary>Fills <paramref name="sample"/> for frame <paramref name="frame"/> (the first frame is 1).</summary>
    void Sample(long frame, ref PointerSample sample);
}
