using System.Numerics;
using Ricochet.Engine.Rendering;

namespace Ricochet.Engine.UI;

/// <summary>A corner of a UI triangle: screen pixels (bottom-left origin), sprite coordinates (0 to 1, v up), colour.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;
}

public enum UiDrawKind
{
    /// <summary>Triangles over a sprite shape.</summary>
    Shape,

    /// <summary>A text label.</summary>
    Text,
}

/// <summary>One thing to draw, in order: a run of triangles over one sprite, or a label.</summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;

    /// <summary>Shape items: the sprite the triangles sample.</summary>
    public SpriteShape Sprite;

    /// <summary>Shape items: first vertex in <see cref="UiDrawList.Vertices"/>, and how many (a multiple of three).</summary>
    public int First;

    public int Count;

    /// <summary>Text items: the label.</summary>
    public UiText? Label;

    /// <summary>Text items: the text colour, opacity included.</summary>
    public Color Color;

    /// <summary>Text items: rectangle centre in pixels.</summary>
    public Vector2 Center;

    /// <summary>Text items: rectangle size in pixels.</summary>
    public Vector2 Size;

    /// <summary>Text items: line height in pixels.</summary>
    public float FontPixels;

    /// <summary>Text items: turn of the rectangle in degrees, counter-clockwise on screen.</summary>
    public float Angle;
}

/// <summary>
/// The UI as flat drawing orders for one frame: world canvases far to near, then screen canvases by sort order,
/// each in hierarchy order. Reused frame after frame.
/// </summary>
public sealed class UiDrawList
{
    public List<UiDrawItem> Items { get; } = [];

    public List<UiVertex> Vertices { get; } = [];

    /// <summary>Screen size the positions refer to.</summary>
    public int ScreenWidth { get; internal set; }

    public int ScreenHeight { get; internal set; }

    internal void Clear()
    {
        Items.Clear();
        Vertices.Clear();
    }
}
