/*
 * Generates the vertex and index data for each unit mesh on the CPU. Build picks a shape method,
 * which fills a fresh Builder with vertices, joins them by index into triangles, and lets Done
 * copy the lists into a MeshData. Cylinder, ring and disc are put together from the shared Wall
 * and Cap helpers. Shape code need not track winding: it passes an outward direction and
 * Builder.Triangle orders the corners to suit. Vertices must be added before the triangles that
 * use them, because their positions and normals are read back.
 */
using System.Numerics;

namespace Ricochet.Engine.Rendering;

/// <summary>Builds the unit meshes: each fits the box from -0.5 to 0.5 on every axis (flat ones lie at y = 0).</summary>
public static class PrimitiveGeometry
{
    /// <summary>Inner radius of the ring as a share of its outer radius.</summary>
    public const float RingInnerShare = 0.7f;

    /// <summary>
    /// Each call builds a new mesh. Any kind not listed, Plane included, falls through to the
    /// plane.
    /// </summary>
    public static MeshData Build(MeshKind kind) => kind switch
    {
        MeshKind.Box => Box(),
        MeshKind.Sphere => Sphere(14, 24),
        MeshKind.Particle => Sphere(5, 8),
        MeshKind.Cylinder => Cylinder(28),
        MeshKind.Disc => Disc(32),
        MeshKind.Ring => Ring(36),
        _ => Plane(),
    };

    /// <summary>
    /// Each face gets its own four vertices, 24 in all, so normals stay flat across a face instead
    /// of blending round the edges.
    /// </summary>
    private static MeshData Box()
    {
        var b = new Builder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in axes)
        {
            // Two axes spanning the face.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // With n and u perpendicular unit axes, v is the remaining axis of the face; its sign
            // does not matter, since Triangle corrects the winding.
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * 0.5f;
            int i0 = b.Vertex(c - u * 0.5f - v * 0.5f, n);
            int i1 = b.Vertex(c + u * 0.5f - v * 0.5f, n);
            int i2 = b.Vertex(c + u * 0.5f + v * 0.5f, n);
            int i3 = b.Vertex(c - u * 0.5f + v * 0.5f, n);
            b.Quad(i0, i1, i2, i3, n);
        }

        return b.Done();
    }

    private static MeshData Sphere(int rings, int segments)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            // The last column repeats the first, so the final segment can use s + 1 without
            // wrapping. Sphere(5, 8) thus has 6 rows of 9, or 54 vertices.
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                b.Vertex(n * 0.5f, n);
            }
        }

        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                Vector3 outward = b.Normal(a) + b.Normal(a + 1) + b.Normal(c) + b.Normal(c + 1);
                // In the first ring a and a + 1 both sit on the pole, so this triangle would have
                // no area; the last ring skips the other one for the same reason.
                if (r > 0)
                {
                    b.Triangle(a, a + 1, c + 1, outward);
                }

                if (r < rings - 1)
                {
                    b.Triangle(a, c + 1, c, outward);
                }
            }
        }

        return b.Done();
    }

    private static MeshData Cylinder(int segments)
    {
        var b = new Builder();
        Wall(b, segments, 0.5f, outward: true);
        Cap(b, segments, 0.5f, 0f, 0.5f);
        Cap(b, segments, -0.5f, 0f, 0.5f);
        return b.Done();
    }

    /// <summary>
    /// The inner wall has radius 0.35 and normals towards the axis, so the hole is visible from
    /// inside.
    /// </summary>
    private static MeshData Ring(int segments)
    {
        var b = new Builder();
        float inner = 0.5f * RingInnerShare;
        Wall(b, segments, 0.5f, outward: true);
        Wall(b, segments, inner, outward: false);
        Cap(b, segments, 0.5f, inner, 0.5f);
        Cap(b, segments, -0.5f, inner, 0.5f);
        return b.Done();
    }

    private static MeshData Disc(int segments)
    {
        var b = new Builder();
        // Both caps lie at y = 0, where Cap would choose up by default, so each facing is passed
        // explicitly to give the disc two sides.
        Cap(b, segments, 0f, 0f, 0.5f, Vector3.UnitY);
        Cap(b, segments, 0f, 0f, 0.5f, -Vector3.UnitY);
        return b.Done();
    }

    private static MeshData Plane()
    {
        var b = new Builder();
        foreach (Vector3 n in (ReadOnlySpan<Vector3>)[Vector3.UnitY, -Vector3.UnitY])
        {
            int i0 = b.Vertex(new Vector3(-0.5f, 0f, -0.5f), n);
            int i1 = b.Vertex(new Vector3(0.5f, 0f, -0.5f), n);
            int i2 = b.Vertex(new Vector3(0.5f, 0f, 0.5f), n);
            int i3 = b.Vertex(new Vector3(-0.5f, 0f, 0.5f), n);
            b.Quad(i0, i1, i2, i3, n);
        }

        return b.Done();
    }

    /// <summary>A tube wall of radius <paramref name="radius"/> from y -0.5 to 0.5, smooth normals.</summary>
    private static void Wall(Builder b, int segments, float radius, bool outward)
    {
        int start = b.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            Vector3 n = outward ? radial : -radial;
            b.Vertex(radial * radius + new Vector3(0f, -0.5f, 0f), n);
            b.Vertex(radial * radius + new Vector3(0f, 0.5f, 0f), n);
        }

        for (int s = 0; s < segments; s++)
        {
            // Vertices alternate bottom and top, so i and i + 1 are one column and i + 2 and i + 3
            // the next.
            int i = start + s * 2;
            b.Quad(i, i + 2, i + 3, i + 1, b.Normal(i) + b.Normal(i + 2));
        }
    }

    /// <summary>A flat annulus (or disc when <paramref name="inner"/> is 0) at height <paramref name="y"/>.</summary>
    private static void Cap(Builder b, int segments, float y, float inner, float outer, Vector3? facing = null)
    {
        Vector3 n = facing ?? (y >= 0f ? Vector3.UnitY : -Vector3.UnitY);
        int start = b.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            b.Vertex(radial * inner + new Vector3(0f, y, 0f), n);
            b.Vertex(radial * outer + new Vector3(0f, y, 0f), n);
        }

        for (int s = 0; s < segments; s++)
        {
            int i = start + s * 2;
            if (inner > 0f)
            {
                b.Quad(i, i + 1, i + 3, i + 2, n);
            }
            else
            {
                // With inner at 0, i and i + 2 coincide at the centre, so one triangle fills the
                // segment.
                b.Triangle(i, i + 1, i + 3, n);
            }
        }
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<ushort> _indices = [];

        public int Count => _positions.Count;

        /// <summary>
        /// Returns the index used to refer to the vertex. The normal must not be zero, as
        /// normalizing it would give NaN.
        /// </summary>
        public int Vertex(Vector3 p, Vector3 n)
        {
            _positions.Add(p);
            _normals.Add(Vector3.Normalize(n));
            return _positions.Count - 1;
        }

        public Vector3 Normal(int i) => _normals[i];

        /// <summary>Adds a triangle, ordered so its winding faces <paramref name="outward"/> (see <see cref="MeshData"/>).</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            // Stored triangles have a cross product pointing against outward. The plane's first
            // three corners give (0, -1, 0): kept for the +y side, swapped for the -y side.
            Vector3 cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (Vector3.Dot(cross, outward) > 0f)
            {
                (b, c) = (c, b);
            }

            // Indices are 16-bit, so a mesh must stay within 65,536 vertices; check this when
            // raising segment counts.
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        /// <summary>
        /// Corners must follow the perimeter, in either direction, because the split runs along the
        /// a to c diagonal.
        /// </summary>
        public void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        public MeshData Done() => new([.. _positions], [.. _normals], [.. _indices]);
    }
}
