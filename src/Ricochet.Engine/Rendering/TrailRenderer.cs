using System.Numerics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;

namespace Ricochet.Engine.Rendering;

/// <summary>
/// A fading strip behind a moving object. While <see cref="Emitting"/> it drops a point each time the object has
/// moved <see cref="MinVertexDistance"/>; points vanish <see cref="Time"/> seconds of scaled time after they were dropped.
/// </summary>
public sealed class TrailRenderer : Renderer, ITicking
{
    private const int Capacity = 64;

    [NotCopied] private Vector3[]? _points;
    [NotCopied] private double[]? _times;
    [NotCopied] private int _first;
    [NotCopied] private int _count;

    /// <summary>Whether new points are dropped; old ones fade out either way.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Seconds a point lasts.</summary>
    public float Time { get; set; } = 0.3f;

    /// <summary>Width at the object.</summary>
    public float Width { get; set; } = 0.2f;

    /// <summary>Width at the tail.</summary>
    public float EndWidth { get; set; }

    /// <summary>Colour at the object; the tail fades to transparent.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Distance the object moves before another point is dropped.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Points held right now.</summary>
    public int PointCount => _count;

    /// <summary>Drops every point.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    void ITicking.Tick(GameClock clock)
    {
        double now = clock.Time;
        _points ??= new Vector3[Capacity];
        _times ??= new double[Capacity];
        while (_count > 0 && now - _times[_first] > Time)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }

        if (!Emitting)
        {
            return;
        }

        Vector3 at = DrawPose.Position(Transform, clock.StepAlpha);
        if (_count > 0)
        {
            Vector3 last = _points[(_first + _count - 1) % Capacity];
            if (Vector3.DistanceSquared(last, at) < MinVertexDistance * MinVertexDistance)
            {
                return;
            }
        }

        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }

        int slot = (_first + _count) % Capacity;
        _points[slot] = at;
        _times[slot] = now;
        _count++;
    }

    internal override void Collect(RenderFrame frame)
    {
        if (_points is null || _count == 0)
        {
            return;
        }

        // Oldest first, then the object itself so the strip reaches it between drops.
        Span<Vector3> strip = stackalloc Vector3[Capacity + 1];
        for (int i = 0; i < _count; i++)
        {
            strip[i] = _points[(_first + i) % Capacity];
        }

        int n = _count;
        if (Emitting)
        {
            strip[n++] = DrawPose.Position(Transform, frame.StepAlpha);
        }

        Ribbon.Add(frame, strip[..n], EndWidth, Width, Color.WithAlpha(0f), Color);
    }

    private protected override void Joined()
    {
        Clear();
        Scene!.Ticking.Add(this);
    }

    private protected override void Left() => Scene!.Ticking.Remove(this);
}
