using System.Numerics;

namespace Ricochet.Engine.Rendering;

/// <summary>
/// Triangles of a unit mesh: positions, unit normals and indices. Triangles wind so that, seen from outside, their
/// corners turn counter-clockwise on screen through the engine's left-handed camera (the window culls the rest).
/// </summary>
public sealed class MeshData
{
    internal MeshData(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public ushort[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;
}
