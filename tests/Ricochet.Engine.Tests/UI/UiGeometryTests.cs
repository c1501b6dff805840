/*
 * Checks the triangles that UiGeometry.Build appends for filled sprites, and the shape tests and
 * alpha masks of SpriteShapes. The geometry tests pass in an empty list and examine the vertices
 * put there, by total area, by position or by sprite coordinates. A rounded or circular outline
 * does not show up in the area, because the triangles cover the plain rectangle and the sprite
 * coordinates carry the curve.
 */
using System.Numerics;
using Ricochet.Engine.UI;

namespace Ricochet.Engine.Tests.UI;

public sealed class UiGeometryTests
{
    /// <summary>
    /// Sums half the cross product of two edges for every three vertices; (0,0), (2,0), (0,2) gives
    /// 2. The absolute value makes winding irrelevant, and an empty list gives 0. Overlapping
    /// triangles would be counted twice, so a matching total also speaks against overlap.
    /// </summary>
    private static float Area(List<UiLocalVertex> triangles)
    {
        float area = 0f;
        for (int i = 0; i < triangles.Count; i += 3)
        {
            Vector2 a = triangles[i].Position, b = triangles[i + 1].Position, c = triangles[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) * 0.5f;
        }

        return area;
    }

    /// <summary>
    /// Fills of -0.2 and 1.5 must act as 0 and 1. For the rounded rectangle, 0.05 of 200 is 10,
    /// less than the corner size of 20, so the cut runs through the corner pieces.
    /// </summary>
    [Theory]
    // sprite, method, fill, share of the 200 x 50 rectangle covered
    [InlineData(SpriteShape.Square, FillMethod.Horizontal, 1f, 1f)]
    [InlineData(SpriteShape.Square, FillMethod.Horizontal, 0.5f, 0.5f)]
    [InlineData(SpriteShape.Square, FillMethod.Horizontal, 0.1f, 0.1f)]
    [InlineData(SpriteShape.Square, FillMethod.Horizontal, 0f, 0f)]
    [InlineData(SpriteShape.Square, FillMethod.Horizontal, -0.2f, 0f)]
    [InlineData(SpriteShape.Square, FillMethod.Horizontal, 1.5f, 1f)]
    [InlineData(SpriteShape.RoundedRect, FillMethod.Horizontal, 1f, 1f)]
    [InlineData(SpriteShape.RoundedRect, FillMethod.Horizontal, 0.5f, 0.5f)]
    [InlineData(SpriteShape.RoundedRect, FillMethod.Horizontal, 0.05f, 0.05f)]
    public void HorizontalFill_CoversItsShareOfTheRectangle_FromTheLeft(SpriteShape sprite, FillMethod method, float fill, float share)
    {
        var triangles = new List<UiLocalVertex>();
        UiGeometry.Build(sprite, method, fill, 20f, new Vector2(-100f, -25f), new Vector2(200f, 50f), triangles);
        Assert.Equal(200f * 50f * share, Area(triangles), 0);
        // Area alone would not tell which side was kept. With fill 0.1 no vertex may lie right of
        // -100 + 20 = -80, give or take 0.001.
        Assert.All(triangles, v => Assert.InRange(v.Position.X, -100.001f, -100f + 200f * Math.Clamp(fill, 0f, 1f) + 0.001f));
    }

    /// <summary>
    /// Each eighth of a turn about the centre cuts off a triangle with two sides of 50, which is
    /// 1250 or an eighth of 10000. Between those angles the swept area is not proportional to the
    /// fill, so other values would not fit this formula.
    /// </summary>
    [Theory]
    // a fill by angle covers an equal share of a square at each eighth of a turn (corners and edge middles)
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.375f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void RadialFill_SweepsItsShareOfASquare(float fill)
    {
        var triangles = new List<UiLocalVertex>();
        UiGeometry.Build(SpriteShape.Circle, FillMethod.Radial, fill, 0f, new Vector2(-50f, -50f), new Vector2(100f, 100f), triangles);
        Assert.Equal(100f * 100f * fill, Area(triangles), 0);
    }

    /// <summary>
    /// A partial fill must crop the sprite, not squeeze it: at 0.3 the largest horizontal
    /// coordinate is 0.3, where a squeezed sprite would still reach 1.
    /// </summary>
    [Fact]
    public void HorizontalFill_CutsTheSpriteCoordinatesWithTheShape()
    {
        var triangles = new List<UiLocalVertex>();
        UiGeometry.Build(SpriteShape.Square, FillMethod.Horizontal, 0.3f, 0f, Vector2.Zero, new Vector2(100f, 10f), triangles);
        float maxU = triangles.Max(v => v.Uv.X);
        Assert.Equal(0.3f, maxU, 4);
    }

    [Fact]
    public void RoundedRect_KeepsItsCornerRadiusWhateverItsSize()
    {
        var triangles = new List<UiLocalVertex>();
        UiGeometry.Build(SpriteShape.RoundedRect, FillMethod.Horizontal, 1f, 10f, Vector2.Zero, new Vector2(300f, 40f), triangles);
        // The corner piece spans the radius in both directions and the disc's quarter in sprite coordinates.
        UiLocalVertex[] corner = [.. triangles.Where(v => v.Position.X <= 10f && v.Position.Y <= 10f)];
        // The inner end of the corner, 10 units in on both axes, maps to the middle of the sprite,
        // and the rectangle's own corner maps to the sprite's corner. A corner stretched with the
        // 300 x 40 size would have no vertex at (10, 10) with those coordinates.
        Assert.Contains(corner, v => v.Position == new Vector2(10f, 10f) && v.Uv == new Vector2(0.5f, 0.5f));
        Assert.Contains(corner, v => v.Position == Vector2.Zero && v.Uv == Vector2.Zero);
    }

    /// <summary>
    /// The rectangle is centred on the origin, so the signs of X and Y name the quadrant. The small
    /// tolerance allows for rounding on the axes.
    /// </summary>
    [Fact]
    public void RadialFill_StartsAtTheTop_AndTurnsClockwise()
    {
        var triangles = new List<UiLocalVertex>();
        UiGeometry.Build(SpriteShape.Circle, FillMethod.Radial, 0.25f, 0f, new Vector2(-1f, -1f), new Vector2(2f, 2f), triangles);
        // A quarter from the top clockwise is the upper-right quadrant.
        Assert.All(triangles, v => Assert.True(v.Position.X >= -1e-5f && v.Position.Y >= -1e-5f, v.Position.ToString()));
    }

    /// <summary>
    /// Each row pairs a covered point with an empty one, so neither a blank nor a solid shape
    /// passes. The lock rows expect gaps on the centre line at heights 0.36 and 0.7, with cover
    /// above them at 0.84.
    /// </summary>
    [Theory]
    // shape, a point that must be inside, a point that must be outside (unit square, y up)
    [InlineData(SpriteShape.Star, 0.5f, 0.5f, 0.05f, 0.95f)]
    [InlineData(SpriteShape.Star, 0.5f, 0.93f, 0.5f, 0.1f)]
    [InlineData(SpriteShape.Circle, 0.5f, 0.95f, 0.05f, 0.05f)]
    [InlineData(SpriteShape.Arrow, 0.5f, 0.9f, 0.15f, 0.9f)]
    [InlineData(SpriteShape.Arrow, 0.5f, 0.1f, 0.15f, 0.1f)]
    [InlineData(SpriteShape.Lock, 0.25f, 0.2f, 0.5f, 0.36f)]
    [InlineData(SpriteShape.Lock, 0.5f, 0.84f, 0.5f, 0.7f)]
    [InlineData(SpriteShape.Hand, 0.4f, 0.85f, 0.7f, 0.85f)]
    public void SpriteShapes_CoverTheirFeatures(SpriteShape shape, float inX, float inY, float outX, float outY)
    {
        Assert.True(SpriteShapes.Inside(shape, inX, inY));
        Assert.False(SpriteShapes.Inside(shape, outX, outY));
    }

    [Fact]
    public void Rasterize_GivesSoftEdges_AndFullCoverInside()
    {
        var alpha = new byte[32 * 32];
        SpriteShapes.Rasterize(SpriteShape.Circle, 32, alpha);
        // One byte per pixel, row by row, so row 16 and column 16 of the 32-wide mask is index
        // 528, next to the centre. Index 0 is a corner, which the circle does not reach.
        Assert.Equal(255, alpha[16 * 32 + 16]);
        Assert.Equal(0, alpha[0]);
        Assert.Contains(alpha, a => a is > 0 and < 255);
    }
}
