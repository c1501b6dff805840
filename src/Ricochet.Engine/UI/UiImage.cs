namespace Ricochet.Engine.UI;

/// <summary>Shapes an image can show; drawn from geometry, white, tinted by the image's colour.</summary>
public enum SpriteShape
{
    /// <summary>Plain filled rectangle.</summary>
    Square,

    /// <summary>Rectangle with round corners of <see cref="UiImage.CornerRadius"/>.</summary>
    RoundedRect,

    Circle,

    /// <summary>Five-pointed star, a point up.</summary>
    Star,

    /// <summary>Padlock with a keyhole.</summary>
    Lock,

    /// <summary>Arrow pointing up.</summary>
    Arrow,

    /// <summary>Hand pointing up with its index finger.</summary>
    Hand,
}

/// <summary>How a partial fill cuts an image.</summary>
public enum FillMethod
{
    /// <summary>From the left edge to the right.</summary>
    Horizontal,

    /// <summary>Clockwise around the centre, starting at the top.</summary>
    Radial,
}

/// <summary>A coloured shape on a canvas; <see cref="FillAmount"/> below 1 shows only part of it.</summary>
public sealed class UiImage : UiGraphic
{
    public SpriteShape Sprite { get; set; } = SpriteShape.Square;

    /// <summary>Share of the image shown, 0 to 1 (values outside draw as empty or full).</summary>
    public float FillAmount { get; set; } = 1f;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Corner radius of a rounded rectangle, in local units.</summary>
    public float CornerRadius { get; set; } = 16f;
}
