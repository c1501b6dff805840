namespace Ricochet.Engine.Rendering;

/// <summary>
/// The shapes a <see cref="MeshRenderer"/> draws. Each fills a box of the renderer's size centred on its offset:
/// box; sphere (ellipsoid); capsule along y (radius half of x); cylinder along y; disc and plane (flat, facing +y);
/// ring (a flat washer along y, inner radius 70% of the outer).
/// </summary>
public enum PrimitiveMesh
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Disc,
    Ring,
    Plane,
}

/// <summary>The meshes the desktop builds once: the primitives plus engine-internal ones.</summary>
public enum MeshKind
{
    Box,
    Sphere,
    Cylinder,
    Disc,
    Ring,
    Plane,

    /// <summary>A coarse sphere for particles.</summary>
    Particle,
}
