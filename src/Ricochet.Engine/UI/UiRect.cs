using System.Numerics;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.UI;

/// <summary>
/// Layout of a UI object inside its parent's rectangle. The anchors are points of the parent's rectangle (0 to 1
/// on each axis); with both anchors equal the object keeps <see cref="SizeDelta"/> as its size, with them apart it
/// stretches with the parent by the gap plus <see cref="SizeDelta"/>. <see cref="AnchoredPosition"/> is where the
/// <see cref="Pivot"/> sits relative to the anchors. The layout writes the transform's local x and y; moving the
/// transform by hand moves the anchored position with it.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchoredPosition;
    [NotCopied] private bool _laidOut;
    [NotCopied] private Vector2 _anchorReference;
    [NotCopied] private Vector2 _written;
    [NotCopied] private Vector2 _size;
    [NotCopied] private bool _rootSized;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the object's own rectangle that its position names (0 to 1 on each axis).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size beyond the anchors' gap, in the parent's units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Pivot position relative to the anchor point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            SyncFromTransform();
            return _anchoredPosition;
        }
        set
        {
            _anchoredPosition = value;
            if (_laidOut)
            {
                Write(_anchorReference + value);
            }
        }
    }

    /// <summary>Size of the rectangle in its own units (before the first layout: <see cref="SizeDelta"/>).</summary>
    public Vector2 Size => _laidOut || _rootSized ? _size : SizeDelta;

    /// <summary>Bottom-left corner of the rectangle in the object's local space.</summary>
    public Vector2 Min => -Pivot * Size;

    /// <summary>Top-right corner of the rectangle in the object's local space.</summary>
    public Vector2 Max => (Vector2.One - Pivot) * Size;

    /// <summary>Fits the rectangle into a parent rectangle given by its local bottom-left corner and size.</summary>
    internal void Apply(Vector2 parentMin, Vector2 parentSize)
    {
        SyncFromTransform();
        _size = SizeDelta + (AnchorMax - AnchorMin) * parentSize;
        _anchorReference = parentMin + Vector2.Lerp(AnchorMin, AnchorMax, Pivot) * parentSize;
        Vector2 target = _anchorReference + _anchoredPosition;
        Vector3 local = Transform.LocalPosition;
        if (!_laidOut || local.X != target.X || local.Y != target.Y)
        {
            Write(target);
        }

        _laidOut = true;
    }

    /// <summary>Sizes the rectangle of a canvas root, leaving its transform to the canvas.</summary>
    internal void ApplyAsRoot(Vector2 size)
    {
        _size = size;
        _rootSized = true;
        _laidOut = false;
    }

    /// <summary>True when the local point lies inside the rectangle.</summary>
    public bool Contains(Vector2 local)
    {
        Vector2 min = Min, max = Max;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    private void SyncFromTransform()
    {
        if (!_laidOut)
        {
            return;
        }

        // Someone moved the transform since the layout wrote it: keep that place relative to the anchors.
        Vector3 local = Transform.LocalPosition;
        if (local.X != _written.X || local.Y != _written.Y)
        {
            _anchoredPosition = new Vector2(local.X, local.Y) - _anchorReference;
            _written = new Vector2(local.X, local.Y);
        }
    }

    private void Write(Vector2 position)
    {
        Vector3 local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(position.X, position.Y, local.Z);
        _written = position;
    }
}
