using System.Numerics;
using Ricochet.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Ricochet.Desktop;

/// <summary>Conversions between the engine's types and raylib's, and rlgl constants the binding leaves out.</summary>
internal static class RaylibInterop
{
    public const int Lines = 0x0001;
    public const int Triangles = 0x0004;
    public const int Quads = 0x0007;

    public static RlColor ToRaylib(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    /// <summary>
    /// Raylib reads a matrix as column-vector maths, ours are row-vector (v * M): hand it the transpose so
    /// both mean the same transform.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
