using System.Numerics;

namespace Ricochet.Engine.UI;

/// <summary>A corner of an image triangle in the image's local space, with its sprite coordinates.</summary>
public struct UiLocalVertex
{
    public Vector2 Position;
    public Vector2 Uv;

    public UiLocalVertex(Vector2 position, Vector2 uv)
    {
        Position = position;
        Uv = uv;
    }
}

/// <summary>
/// Triangles of an image in its local space. A rounded rectangle is cut in nine so its corners keep their radius
/// at any size (its sprite is a disc whose quarters make the corners). A horizontal fill cuts the pieces at the
/// fill line; a radial fill is a fan clockwise from the top.
/// </summary>
public static class UiGeometry
{
    /// <summary>Adds the triangles of an image with rectangle (min, size) to <paramref name="output"/>.</summary>
    public static void Build(SpriteShape sprite, FillMethod method, float fill, float cornerRadius, Vector2 min, Vector2 size, List<UiLocalVertex> output)
    {
        if (fill <= 0f || size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        if (method == FillMethod.Radial && fill < 1f)
        {
            Fan(fill, min, size, output);
            return;
        }

        float cut = method == FillMethod.Horizontal && fill < 1f ? min.X + size.X * fill : float.PositiveInfinity;
        if (sprite == SpriteShape.RoundedRect)
        {
            float r = MathF.Max(0f, MathF.Min(cornerRadius, MathF.Min(size.X, size.Y) * 0.5f));
            Span<float> xs = [min.X, min.X + r, min.X + size.X - r, min.X + size.X];
            Span<float> ys = [min.Y, min.Y + r, min.Y + size.Y - r, min.Y + size.Y];
            Span<float> uvs = [0f, 0.5f, 0.5f, 1f];
            for (int j = 0; j < 3; j++)
            {
                for (int i = 0; i < 3; i++)
                {
                    Piece(xs[i], xs[i + 1], ys[j], ys[j + 1], uvs[i], uvs[i + 1], uvs[j], uvs[j + 1], cut, output);
                }
            }

            return;
        }

        Piece(min.X, min.X + size.X, min.Y, min.Y + size.Y, 0f, 1f, 0f, 1f, cut, output);
    }

    private static void Piece(float x0, float x1, float y0, float y1, float u0, float u1, float v0, float v1, float cut, List<UiLocalVertex> output)
    {
        if (x1 <= x0 || y1 <= y0 || x0 >= cut)
        {
            return;
        }

        if (x1 > cut)
        {
            u1 = u0 + (u1 - u0) * (cut - x0) / (x1 - x0);
            x1 = cut;
        }

        var a = new UiLocalVertex(new Vector2(x0, y0), new Vector2(u0, v0));
        var b = new UiLocalVertex(new Vector2(x1, y0), new Vector2(u1, v0));
        var c = new UiLocalVertex(new Vector2(x1, y1), new Vector2(u1, v1));
        var d = new UiLocalVertex(new Vector2(x0, y1), new Vector2(u0, v1));
        output.Add(a);
        output.Add(b);
        output.Add(c);
        output.Add(a);
        output.Add(c);
        output.Add(d);
    }

    private static void Fan(float fill, Vector2 min, Vector2 size, List<UiLocalVertex> output)
    {
        Vector2 half = size * 0.5f;
        Vector2 center = min + half;
        float end = fill * MathF.Tau;
        // Angles from the top, clockwise; the corners are where the fan's edge turns.
        float corner = MathF.Atan2(half.X, half.Y);
        Span<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        Vector2 previous = Edge(0f, center, half);
        foreach (float a in corners)
        {
            if (a >= end)
            {
                break;
            }

            Vector2 next = Edge(a, center, half);
            Triangle(center, previous, next, min, size, output);
            previous = next;
        }

        Triangle(center, previous, Edge(end, center, half), min, size, output);
    }

    /// <summary>Where the ray from the centre at angle <paramref name="a"/> (clockwise from up) leaves the rectangle.</summary>
    private static Vector2 Edge(float a, Vector2 center, Vector2 half)
    {
        var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
        float tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.PositiveInfinity;
        float ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.PositiveInfinity;
        return center + d * MathF.Min(tx, ty);
    }

    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector2 min, Vector2 size, List<UiLocalVertex> output)
    {
        output.Add(new UiLocalVertex(a, (a - min) / size));
        output.Add(new UiLocalVertex(b, (b - min) / size));
        output.Add(new UiLocalVertex(c, (c - min) / size));
    }
}
