using System.Numerics;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Rendering;

/// <summary>
/// A polyline drawn as a flat strip facing the eye (aim previews). Points are world positions unless
/// <see cref="UseWorldSpace"/> is off, in which case they are local to the object.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;
    [NotCopied] private Vector3[]? _local;

    /// <summary>Number of points drawn; growing keeps the old points and adds zeros.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length)
            {
                Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            }

            for (int i = _count; i < value; i++)
            {
                _positions[i] = Vector3.Zero;
            }

            _count = value;
        }
    }

    /// <summary>The points drawn, as a fresh array; setting it replaces the points and their count (how content gives a line its points).</summary>
    public Vector3[] Positions
    {
        get => _positions.AsSpan(0, _count).ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            PositionCount = value.Length;
            value.CopyTo(_positions, 0);
        }
    }

    /// <summary>Strip width in world units.</summary>
    public float Width { get; set; } = 0.1f;

    /// <summary>Colour of the line (of its first point when <see cref="EndColor"/> is set).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Colour of the last point; null keeps <see cref="Color"/> along the whole line.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Points are world positions (true) or local to the object (false).</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Sets point <paramref name="index"/>.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"line '{Name}' has {_count} points");
        }

        _positions[index] = position;
    }

    /// <summary>Point <paramref name="index"/>.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"line '{Name}' has {_count} points");
        }

        return _positions[index];
    }

    /// <summary>Sets the points to <paramref name="positions"/> (the point count becomes their number).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>Sets the first points from an array, as many as the point count allows.</summary>
    public void SetPositions(Vector3[] positions)
    {
        int n = Math.Min(positions.Length, _count);
        Array.Copy(positions, _positions, n);
    }

    internal override void Collect(RenderFrame frame)
    {
        if (_count < 2)
        {
            return;
        }

        ReadOnlySpan<Vector3> points = _positions.AsSpan(0, _count);
        if (!UseWorldSpace)
        {
            if (_local is null || _local.Length < _count)
            {
                _local = new Vector3[_positions.Length];
            }

            Span<Vector3> world = _local.AsSpan(0, _count);
            for (int i = 0; i < _count; i++)
            {
                world[i] = Transform.TransformPoint(_positions[i]);
            }

            Ribbon.Add(frame, world, Width, Width, Color, EndColor ?? Color);
            return;
        }

        Ribbon.Add(frame, points, Width, Width, Color, EndColor ?? Color);
    }
}
