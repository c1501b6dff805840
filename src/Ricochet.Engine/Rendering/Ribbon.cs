using System.Numerics;

namespace Ricochet.Engine.Rendering;

/// <summary>Turns a polyline into a flat strip that faces the eye, for lines and trails.</summary>
internal static class Ribbon
{
    /// <summary>
    /// Adds the strip through <paramref name="points"/> to <paramref name="frame"/>. Width and colour blend from the
    /// first point's values to the last point's.
    /// </summary>
    public static void Add(RenderFrame frame, ReadOnlySpan<Vector3> points, float startWidth, float endWidth, Color startColor, Color endColor)
    {
        int n = points.Length;
        if (n < 2)
        {
            return;
        }

        Vector3 eye = frame.CameraPosition;
        Vector3 prevLeft = default, prevRight = default;
        Color prevColor = default;
        for (int i = 0; i < n; i++)
        {
            // Direction at a point: the mean of the segments meeting there.
            Vector3 dir = i == 0 ? points[1] - points[0]
                : i == n - 1 ? points[i] - points[i - 1]
                : Normalize(points[i] - points[i - 1]) + Normalize(points[i + 1] - points[i]);
            Vector3 toEye = eye - points[i];
            Vector3 side = Vector3.Cross(dir, toEye);
            if (side.LengthSquared() < 1e-12f)
            {
                side = Vector3.Cross(dir, Vector3.UnitY);
                if (side.LengthSquared() < 1e-12f)
                {
                    side = Vector3.UnitX;
                }
            }

            float t = (float)i / (n - 1);
            float half = (startWidth + (endWidth - startWidth) * t) * 0.5f;
            side = Vector3.Normalize(side) * half;
            Vector3 left = points[i] - side;
            Vector3 right = points[i] + side;
            Color color = Color.Lerp(startColor, endColor, t);
            if (i > 0)
            {
                Add(frame, prevLeft, prevColor);
                Add(frame, prevRight, prevColor);
                Add(frame, right, color);
                Add(frame, prevLeft, prevColor);
                Add(frame, right, color);
                Add(frame, left, color);
            }

            prevLeft = left;
            prevRight = right;
            prevColor = color;
        }
    }

    private static Vector3 Normalize(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-6f ? v / length : Vector3.Zero;
    }

    private static void Add(RenderFrame frame, Vector3 p, Color c) => frame.Ribbons.Add(new RibbonVertex { Position = p, Color = c });
}
