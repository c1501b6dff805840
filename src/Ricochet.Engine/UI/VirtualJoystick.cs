using System.Numerics;
using Ricochet.Engine.Rendering;

namespace Ricochet.Engine.UI;

/// <summary>
/// An on-screen stick: press inside its rectangle and drag; <see cref="Direction"/> points from the centre to the
/// finger, 1 long at the rim. Drawn as a base disc (its colour) and a knob. Hide it by hiding its object or
/// disabling it.
/// </summary>
public sealed class VirtualJoystick : UiGraphic
{
    public VirtualJoystick() => Color = new Color(1f, 1f, 1f, 0.35f);

    /// <summary>Knob diameter as a share of the base's.</summary>
    public float KnobScale { get; set; } = 0.45f;

    public Color KnobColor { get; set; } = new(1f, 1f, 1f, 0.8f);

    /// <summary>From the centre toward the finger, length 0 to 1.</summary>
    public Vector2 Direction { get; private set; }

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    /// <summary>The stick is being held.</summary>
    public bool IsHeld { get; private set; }

    internal void Begin(Vector2 local)
    {
        IsHeld = true;
        Drag(local);
    }

    internal void Drag(Vector2 local)
    {
        Vector2 size = RectSize;
        Vector2 center = RectMin + size * 0.5f;
        float radius = MathF.Max(1e-3f, MathF.Min(size.X, size.Y) * 0.5f);
        Vector2 d = (local - center) / radius;
        float length = d.Length();
        Direction = length > 1f ? d / length : d;
    }

    internal void End()
    {
        IsHeld = false;
        Direction = Vector2.Zero;
    }

    protected internal override void OnBecameDead()
    {
        End();
        base.OnBecameDead();
    }
}
