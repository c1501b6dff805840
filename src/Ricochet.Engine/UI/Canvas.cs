using System.Numerics;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.UI;

/// <summary>Where a canvas lives.</summary>
public enum CanvasMode
{
    /// <summary>Over the whole screen, drawn last; its units are reference pixels scaled to the window.</summary>
    Screen,

    /// <summary>A flat panel placed in the world by its transform (floating health bars), drawn before screen canvases.</summary>
    World,
}

/// <summary>How a screen canvas turns the screen size into its scale factor.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends the width and height ratios by <see cref="Canvas.Match"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The smaller of the two ratios: the whole reference layout fits on any screen shape.</summary>
    Shrink,
}

/// <summary>
/// The root of a tree of UI objects. A screen canvas covers the screen: the layout places its transform at the
/// screen centre in pixels and scales it to the screen by <see cref="MatchMode"/>: blending the width and height
/// ratios by <see cref="Match"/>, or shrinking so <see cref="ReferenceResolution"/> fits whole. Positions of its objects are thus in screen pixels (bottom-left origin).
/// A world canvas keeps its own transform; its rectangle comes from its <see cref="UiRect"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    [NotCopied] private UiSystem? _system;

    public CanvasMode Mode { get; set; } = CanvasMode.Screen;

    /// <summary>Screen canvases with a higher order draw on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>The screen size the layout was made for, in reference pixels.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(540f, 960f);

    /// <summary>How the screen size gives the scale factor.</summary>
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>
    /// With <see cref="ScreenMatchMode.MatchWidthOrHeight"/>: 0 scales by the width ratio, 1 by the height ratio,
    /// between blends them (geometrically).
    /// </summary>
    public float Match { get; set; } = 0.5f;

    /// <summary>Screen pixels per reference pixel, from the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Size of the canvas in its own units, from the last layout.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>True when no canvas sits above this one (nested canvases draw as part of their root).</summary>
    public bool IsRoot => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>Scale factor for a screen of the given size.</summary>
    public float ScaleFor(float width, float height)
    {
        Vector2 reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || width <= 0f || height <= 0f)
        {
            return 1f;
        }

        if (MatchMode == ScreenMatchMode.Shrink)
        {
            // Landscape windows scale by height, narrow ones by width: the reference layout always fits inside.
            return MathF.Min(width / reference.X, height / reference.Y);
        }

        float match = Math.Clamp(Match, 0f, 1f);
        float logW = MathF.Log(width / reference.X);
        float logH = MathF.Log(height / reference.Y);
        return MathF.Exp(logW + (logH - logW) * match);
    }

    protected internal override void OnBecameLive()
    {
        if (_system is null && Host is { } host)
        {
            _system = host.Ui;
            _system.Canvases.Add(this);
            _system.LayoutCanvas(this);
        }
    }

    protected internal override void OnBecameDead() => Leave();

    protected internal override void OnDestroyedInternal() => Leave();

    private void Leave()
    {
        if (_system is not null)
        {
            _system.Canvases.Remove(this);
            _system = null;
        }
    }
}
