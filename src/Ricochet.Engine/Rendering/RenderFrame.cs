using System.Numerics;

namespace Ricochet.Engine.Rendering;

/// <summary>One mesh to draw: a unit mesh placed by a world matrix (row-vector convention), with its look.</summary>
public struct MeshInstance
{
    public MeshKind Mesh;
    public Matrix4x4 World;
    public Color Color;
    public float Emissive;

    /// <summary>True when the colour's alpha asks for blending.</summary>
    public readonly bool IsTransparent => Color.A < 0.999f;
}

/// <summary>A corner of a flat, camera-facing ribbon (lines and trails), drawn unlit; three make a triangle.</summary>
public struct RibbonVertex
{
    public Vector3 Position;
    public Color Color;
}

/// <summary>
/// Everything the window draws in 3D for one frame, gathered from the live renderers by
/// <see cref="RenderScene.BuildFrame"/>. Reused frame after frame, so building it allocates nothing once warm.
/// </summary>
public sealed class RenderFrame
{
    /// <summary>The camera the frame is seen through; null when the scene has none.</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>World to view, row-vector convention (identity without a camera).</summary>
    public Matrix4x4 View { get; internal set; } = Matrix4x4.Identity;

    /// <summary>View to clip, row-vector convention.</summary>
    public Matrix4x4 Projection { get; internal set; } = Matrix4x4.Identity;

    /// <summary>Where the eye is.</summary>
    public Vector3 CameraPosition { get; internal set; }

    /// <summary>Clear colour.</summary>
    public Color Background { get; internal set; } = new(0.55f, 0.7f, 0.85f);

    /// <summary>Direction the light travels (unit).</summary>
    public Vector3 LightDirection { get; internal set; } = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.45f));

    /// <summary>Colour times intensity of the directional light.</summary>
    public Color LightColor { get; internal set; } = Color.White;

    /// <summary>Light that reaches every surface.</summary>
    public Color Ambient { get; internal set; } = new(0.38f, 0.4f, 0.46f);

    /// <summary>Meshes in the order the renderers added them.</summary>
    public List<MeshInstance> Meshes { get; } = [];

    /// <summary>Ribbon triangles (three vertices each).</summary>
    public List<RibbonVertex> Ribbons { get; } = [];

    /// <summary>The physics step fraction the poses were blended at.</summary>
    public float StepAlpha { get; internal set; }

    internal void Reset()
    {
        Meshes.Clear();
        Ribbons.Clear();
        Camera = null;
        View = Matrix4x4.Identity;
        Projection = Matrix4x4.Identity;
    }

    /// <summary>Adds a unit mesh under <paramref name="world"/>.</summary>
    public void AddMesh(MeshKind mesh, in Matrix4x4 world, Color color, float emissive)
    {
        Meshes.Add(new MeshInstance { Mesh = mesh, World = world, Color = color, Emissive = emissive });
    }

    /// <summary>
    /// Adds a primitive filling a box of <paramref name="size"/> centred on <paramref name="offset"/> in the space
    /// of <paramref name="world"/>. A capsule becomes a cylinder and two end spheres so its caps stay round.
    /// </summary>
    public void AddPrimitive(PrimitiveMesh primitive, Vector3 size, Vector3 offset, in Matrix4x4 world, Color color, float emissive)
    {
        switch (primitive)
        {
            case PrimitiveMesh.Capsule:
                AddCapsule(size, offset, world, color, emissive);
                return;
            case PrimitiveMesh.Box:
                Add(MeshKind.Box, size, offset, world, color, emissive);
                return;
            case PrimitiveMesh.Sphere:
                Add(MeshKind.Sphere, size, offset, world, color, emissive);
                return;
            case PrimitiveMesh.Cylinder:
                Add(MeshKind.Cylinder, size, offset, world, color, emissive);
                return;
            case PrimitiveMesh.Disc:
                Add(MeshKind.Disc, size, offset, world, color, emissive);
                return;
            case PrimitiveMesh.Ring:
                Add(MeshKind.Ring, size, offset, world, color, emissive);
                return;
            default:
                Add(MeshKind.Plane, size, offset, world, color, emissive);
                return;
        }
    }

    /// <summary>A capsule from <paramref name="a"/> to <paramref name="b"/> (world points) of world radius <paramref name="radius"/>.</summary>
    public void AddLimb(Vector3 a, Vector3 b, float radius, Color color, float emissive)
    {
        Vector3 axis = b - a;
        float length = axis.Length();
        float d = radius * 2f;
        AddMesh(MeshKind.Sphere, Matrix4x4.CreateScale(d) * Matrix4x4.CreateTranslation(a), color, emissive);
        if (length < 1e-5f)
        {
            return;
        }

        AddMesh(MeshKind.Sphere, Matrix4x4.CreateScale(d) * Matrix4x4.CreateTranslation(b), color, emissive);
        Quaternion turn = FromTo(Vector3.UnitY, axis / length);
        AddMesh(MeshKind.Cylinder,
            Matrix4x4.CreateScale(d, length, d) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation((a + b) * 0.5f),
            color, emissive);
    }

    /// <summary>The shortest rotation taking unit <paramref name="from"/> onto unit <paramref name="to"/>.</summary>
    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot > 0.99999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.99999f)
        {
            Vector3 side = MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, side)), MathF.PI);
        }

        Vector3 c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    private void Add(MeshKind mesh, Vector3 size, Vector3 offset, in Matrix4x4 world, Color color, float emissive) =>
        AddMesh(mesh, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(offset) * world, color, emissive);

    private void AddCapsule(Vector3 size, Vector3 offset, in Matrix4x4 world, Color color, float emissive)
    {
        float d = size.X;
        float straight = size.Y - d;
        if (straight <= 0f)
        {
            Add(MeshKind.Sphere, size, offset, world, color, emissive);
            return;
        }

        var cap = new Vector3(d, d, size.Z);
        var up = new Vector3(0f, straight * 0.5f, 0f);
        Add(MeshKind.Cylinder, new Vector3(d, straight, size.Z), offset, world, color, emissive);
        Add(MeshKind.Sphere, cap, offset + up, world, color, emissive);
        Add(MeshKind.Sphere, cap, offset - up, world, color, emissive);
    }
}
