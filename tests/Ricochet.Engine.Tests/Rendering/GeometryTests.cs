/*
 * Checks the meshes from PrimitiveGeometry.Build against the rules that drawing code builds on:
 * unit size, unit normals, indices in range and one winding direction. Kinds feeds each MeshKind
 * value to the first two tests, so a new kind is covered there by itself. The extents test lists
 * its kinds by hand and needs a new row.
 */
using System.Numerics;
using Ricochet.Engine.Rendering;

namespace Ricochet.Engine.Tests.Rendering;

public sealed class GeometryTests
{
    public static TheoryData<MeshKind> Kinds() => [.. Enum.GetValues<MeshKind>()];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void UnitMeshes_FitTheUnitBox_WithUnitNormals_AndValidIndices(MeshKind kind)
    {
        MeshData mesh = PrimitiveGeometry.Build(kind);
        Assert.True(mesh.TriangleCount > 0);
        Assert.All(mesh.Positions, p => Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f, p.ToString()));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 4));
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Positions.Length - 1));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryTriangle_WindsTheSameWayAgainstItsNormals(MeshKind kind)
    {
        // The window culls by winding: a triangle wound the other way would vanish from outside.
        MeshData mesh = PrimitiveGeometry.Build(kind);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int a = mesh.Indices[t * 3], b = mesh.Indices[t * 3 + 1], c = mesh.Indices[t * 3 + 2];
            Vector3 cross = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // The cross product's length is twice the triangle's area. A triangle collapsed to a
            // line or point has no facing, so it is skipped.
            if (cross.LengthSquared() < 1e-12f)
            {
                continue;
            }

            Vector3 normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            // Only the sign matters, so the summed normals need no scaling. For a = (0,0,0), b =
            // (1,0,0), c = (0,0,1) the cross product is (0,-1,0), which passes against a normal of
            // +y.
            Assert.True(Vector3.Dot(cross, normal) < 0f, $"{kind} triangle {t} faces the wrong way");
        }
    }

    [Theory]
    // kind, its bounding extents along x, y, z
    [InlineData(MeshKind.Box, 1f, 1f, 1f)]
    [InlineData(MeshKind.Sphere, 1f, 1f, 1f)]
    [InlineData(MeshKind.Cylinder, 1f, 1f, 1f)]
    [InlineData(MeshKind.Ring, 1f, 1f, 1f)]
    [InlineData(MeshKind.Disc, 1f, 0f, 1f)]
    [InlineData(MeshKind.Plane, 1f, 0f, 1f)]
    public void UnitMeshes_SpanTheirBox(MeshKind kind, float x, float y, float z)
    {
        MeshData mesh = PrimitiveGeometry.Build(kind);
        // Starting from the opposite extremes makes the first vertex replace both values.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        Vector3 extent = max - min;
        Assert.Equal(x, extent.X, 2);
        Assert.Equal(y, extent.Y, 2);
        Assert.Equal(z, extent.Z, 2);
    }
}
