using System.Numerics;

namespace Ricochet.Engine.UI;

/// <summary>
/// The sprite shapes as coverage masks, drawn from geometry (no art files). Coordinates run 0 to 1 with y up.
/// The window turns each into a white texture whose alpha is the coverage.
/// </summary>
public static class SpriteShapes
{
    /// <summary>True when the point (x, y) of the unit square lies inside the shape.</summary>
    public static bool Inside(SpriteShape shape, float x, float y)
    {
        var p = new Vector2(x, y);
        return shape switch
        {
            SpriteShape.Square => x is >= 0f and <= 1f && y is >= 0f and <= 1f,
            // The rounded rectangle's sprite is a disc; its quarters are the corners of the nine pieces.
            SpriteShape.RoundedRect or SpriteShape.Circle => InCircle(p, new Vector2(0.5f, 0.5f), 0.5f),
            SpriteShape.Star => InStar(p),
            SpriteShape.Lock => InLock(p),
            SpriteShape.Arrow => InArrow(p),
            SpriteShape.Hand => InHand(p),
            _ => false,
        };
    }

    /// <summary>
    /// Fills <paramref name="alpha"/> (row 0 at the top, <paramref name="size"/> by <paramref name="size"/>) with
    /// the shape's coverage, 4 x 4 samples a pixel for soft edges.
    /// </summary>
    public static void Rasterize(SpriteShape shape, int size, Span<byte> alpha)
    {
        if (alpha.Length < size * size)
        {
            throw new ArgumentException($"needs {size * size} bytes", nameof(alpha));
        }

        const int Samples = 4;
        for (int row = 0; row < size; row++)
        {
            for (int col = 0; col < size; col++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float x = (col + (sx + 0.5f) / Samples) / size;
                        float y = 1f - (row + (sy + 0.5f) / Samples) / size;
                        if (Inside(shape, x, y))
                        {
                            hits++;
                        }
                    }
                }

                alpha[row * size + col] = (byte)(hits * 255 / (Samples * Samples));
            }
        }
    }

    private static bool InCircle(Vector2 p, Vector2 c, float r) => Vector2.DistanceSquared(p, c) <= r * r;

    private static bool InBox(Vector2 p, float x0, float y0, float x1, float y1) => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;

    private static bool InRoundedBox(Vector2 p, float x0, float y0, float x1, float y1, float r)
    {
        if (!InBox(p, x0, y0, x1, y1))
        {
            return false;
        }

        float cx = Math.Clamp(p.X, x0 + r, x1 - r);
        float cy = Math.Clamp(p.Y, y0 + r, y1 - r);
        return InCircle(p, new Vector2(cx, cy), r);
    }

    private static bool InCapsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return InCircle(p, a + ab * t, r);
    }

    private static bool InStar(Vector2 p)
    {
        // Ten corners alternating between the tips and the inner notches, a tip straight up.
        Span<Vector2> corners = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 0.49f : 0.2f;
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            corners[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.47f + r * MathF.Sin(a));
        }

        return InPolygon(p, corners);
    }

    private static bool InArrow(Vector2 p)
    {
        Span<Vector2> head = [new(0.5f, 0.96f), new(0.1f, 0.52f), new(0.9f, 0.52f)];
        return InPolygon(p, head) || InBox(p, 0.37f, 0.05f, 0.63f, 0.53f);
    }

    private static bool InLock(Vector2 p)
    {
        bool body = InRoundedBox(p, 0.16f, 0.04f, 0.84f, 0.58f, 0.08f);
        var hub = new Vector2(0.5f, 0.62f);
        float d = Vector2.Distance(p, hub);
        bool shackle = (p.Y >= hub.Y && d <= 0.27f && d >= 0.17f)
            || InBox(p, 0.23f, 0.5f, 0.33f, hub.Y) || InBox(p, 0.67f, 0.5f, 0.77f, hub.Y);
        bool keyhole = InCircle(p, new Vector2(0.5f, 0.36f), 0.075f) || InBox(p, 0.465f, 0.14f, 0.535f, 0.36f);
        return (body && !keyhole) || shackle;
    }

    private static bool InHand(Vector2 p)
    {
        bool palm = InRoundedBox(p, 0.3f, 0.06f, 0.8f, 0.52f, 0.12f);
        bool finger = InCapsule(p, new Vector2(0.4f, 0.46f), new Vector2(0.4f, 0.93f), 0.075f);
        bool knuckles = InCircle(p, new Vector2(0.53f, 0.52f), 0.07f)
            || InCircle(p, new Vector2(0.64f, 0.51f), 0.07f)
            || InCircle(p, new Vector2(0.74f, 0.48f), 0.065f);
        bool thumb = InCapsule(p, new Vector2(0.34f, 0.28f), new Vector2(0.17f, 0.46f), 0.07f);
        return palm || finger || knuckles || thumb;
    }

    /// <summary>Even-odd test against a closed polygon.</summary>
    private static bool InPolygon(Vector2 p, ReadOnlySpan<Vector2> corners)
    {
        bool inside = false;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            Vector2 a = corners[i], b = corners[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
