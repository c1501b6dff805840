using System.Numerics;

namespace Ricochet.Engine.Input;

/// <summary>
/// Pointer source for headless runs: a timeline file, plus presses, drags and releases that tests queue
/// for the coming frames. Queued actions apply at the start of the next frame sampled.
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    private readonly IPointerSource? _timeline;
    private readonly Queue<(PointerEventKind Kind, Vector2 At)> _queued = new();
    private bool _held;
    private Vector2 _position;

    public ScriptedPointer(IPointerSource? timeline = null) => _timeline = timeline;

    /// <summary>Presses at <paramref name="at"/> on the next frame.</summary>
    public void Press(Vector2 at) => _queued.Enqueue((PointerEventKind.Down, at));

    /// <summary>Moves the held (or hovering) pointer to <paramref name="at"/> on the next frame.</summary>
    public void MoveTo(Vector2 at) => _queued.Enqueue((PointerEventKind.Move, at));

    /// <summary>Releases on the next frame.</summary>
    public void Release() => _queued.Enqueue((PointerEventKind.Up, _position));

    public void Press(float x, float y) => Press(new Vector2(x, y));

    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public void Sample(long frame, ref PointerSample sample)
    {
        if (_timeline is not null)
        {
            _timeline.Sample(frame, ref sample);
            _held = sample.Held;
            _position = sample.Position;
        }
        else
        {
            sample.PressedThisFrame = false;
            sample.ReleasedThisFrame = false;
        }

        // One queued action per frame, so a press and a release never land in the same frame by accident.
        if (_queued.TryDequeue(out var action))
        {
            _position = action.Kind == PointerEventKind.Up ? _position : action.At;
            if (action.Kind == PointerEventKind.Down)
            {
                _held = true;
            }
            else if (action.Kind == PointerEventKind.Up)
            {
                _held = false;
            }
        }

        sample.Held = _held;
        sample.Position = _position;
    }
}
