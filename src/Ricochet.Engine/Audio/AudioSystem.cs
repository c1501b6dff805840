using Ricochet.Engine.Hosting;

namespace Ricochet.Engine.Audio;

/// <summary>
/// The sound side of a host (host.Audio): the clip library and the queue of play requests. The window drains the
/// queue after each frame and plays what it holds; headless runs keep the most recent requests for inspection.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Requests kept when nobody drains the queue; older ones drop out.</summary>
    public const int QueueLimit = 256;

    private readonly List<PlayRequest> _pending = new(QueueLimit);

    internal AudioSystem(GameHost host) => _ = host;

    /// <summary>Clips by name; starts with the effect clips.</summary>
    public ClipLibrary Clips { get; } = new();

    /// <summary>Requests since the last drain, oldest first (at most <see cref="QueueLimit"/>).</summary>
    public IReadOnlyList<PlayRequest> Pending => _pending;

    /// <summary>Requests made since the host started, dropped ones included.</summary>
    public long TotalRequests { get; private set; }

    /// <summary>Moves the pending requests into <paramref name="into"/> (appended) and empties the queue.</summary>
    public void Drain(List<PlayRequest> into)
    {
        into.AddRange(_pending);
        _pending.Clear();
    }

    internal void Enqueue(in PlayRequest request)
    {
        TotalRequests++;
        if (_pending.Count == QueueLimit)
        {
            _pending.RemoveAt(0);
        }

        _pending.Add(request);
    }
}
