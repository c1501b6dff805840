using System.Numerics;

namespace Ricochet.Engine.Input;

/// <summary>
/// Reads a frame-ordered list of pointer events into per-frame samples: the one reading shared by every scripted
/// pointer source, so a recorded timeline replays exactly as it was played. A press and release within one frame is
/// a tap; a release before any press is ignored.
/// </summary>
public struct EventReader
{
    private int _next;
    private bool _held;
    private Vector2 _position;

    /// <summary>Takes the events of <paramref name="events"/> due by <paramref name="frame"/> into <paramref name="sample"/>.</summary>
    public void Sample(IReadOnlyList<InputEvent> events, long frame, ref PointerSample sample)
    {
        sample.PressedThisFrame = false;
        sample.ReleasedThisFrame = false;
        bool startHeld = _held;
        while (_next < events.Count && events[_next].Frame <= frame)
        {
            InputEvent e = events[_next++];
            _position = new Vector2(e.X ?? _position.X, e.Y ?? _position.Y);
            if (e.Kind == PointerEventKind.Down)
            {
                if (!_held && !startHeld)
                {
                    sample.PressedThisFrame = true;
                }

                _held = true;
            }
            else if (e.Kind == PointerEventKind.Up)
            {
                if (_held)
                {
                    sample.ReleasedThisFrame = startHeld || sample.PressedThisFrame;
                }

                _held = false;
            }
        }

        sample.Held = _held;
        sample.Position = _position;
    }
}
