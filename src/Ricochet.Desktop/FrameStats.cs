namespace Ricochet.Desktop;

/// <summary>
/// The F3 overlay's frame figures, all from the same frame times: the last frame in milliseconds, and the average
/// over the last second or so with the frame rate it makes, so the milliseconds and frames a second always agree.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Frames averaged over.</summary>
    public const int Window = 60;

    private readonly float[] _seconds = new float[Window];
    private int _next;
    private int _count;
    private double _sum;

    /// <summary>The last frame's time, milliseconds.</summary>
    public float LastMs { get; private set; }

    /// <summary>The average frame time over the last <see cref="Window"/> frames, milliseconds.</summary>
    public float AverageMs => _count == 0 ? 0f : (float)(_sum / _count * 1000.0);

    /// <summary>Frames a second at the average frame time.</summary>
    public float AverageFps => AverageMs > 0f ? 1000f / AverageMs : 0f;

    /// <summary>Counts one frame that took <paramref name="seconds"/>.</summary>
    public void Add(float seconds)
    {
        seconds = MathF.Max(0f, seconds);
        LastMs = seconds * 1000f;
        if (_count == Window)
        {
            _sum -= _seconds[_next];
        }
        else
        {
            _count++;
        }

        _seconds[_next] = seconds;
        _sum += seconds;
        _next = (_next + 1) % Window;
    }
}
