using System.Numerics;
using Ricochet.Engine.Input;

namespace Ricochet.Prover;

/// <summary>
/// The pointer of a play the prover drives: events appended for the coming frames, sampled exactly as an
/// <see cref="InputTimeline"/> samples the same events, so what was played can be written out and replayed.
/// </summary>
internal sealed class RecordingPointer : IPointerSource
{
    private readonly List<InputEvent> _events;
    private EventReader _reader;

    /// <summary>Starts from <paramref name="prefix"/> (throws already chosen), replayed as recorded.</summary>
    public RecordingPointer(IEnumerable<InputEvent>? prefix = null) => _events = prefix is null ? [] : [.. prefix];

    /// <summary>Everything played or queued, in frame order.</summary>
    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>Queues an event; it must not come before the ones already queued.</summary>
    public void Add(InputEvent e)
    {
        if (_events.Count > 0 && e.Frame < _events[^1].Frame)
        {
            throw new InvalidOperationException($"event at frame {e.Frame} comes before the last queued one at {_events[^1].Frame}");
        }

        _events.Add(e);
    }

    /// <inheritdoc />
    public void Sample(long frame, ref PointerSample sample) => _reader.Sample(_events, frame, ref sample);
}
