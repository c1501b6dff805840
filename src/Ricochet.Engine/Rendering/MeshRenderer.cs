using System.Numerics;

namespace Ricochet.Engine.Rendering;

/// <summary>
/// Draws one primitive shape on its object: <see cref="Mesh"/> fills a box of <see cref="Size"/> centred on
/// <see cref="Offset"/>, both in the object's local space. Models are several child objects, each with a renderer.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;

    /// <summary>Extent of the shape in local units.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Centre of the shape in local units.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>The look; null draws the scene's default material. Assign another to swap the look.</summary>
    public Material? Material { get; set; }

    /// <summary>Centre of the bounding sphere in world space.</summary>
    public Vector3 BoundsCenter => Transform.TransformPoint(Offset);

    /// <summary>Radius of the bounding sphere in world units.</summary>
    public float BoundsRadius => Vector3.Abs(Size * Transform.LossyScale).Length() * 0.5f;

    /// <summary>True while the renderer draws and its bounds touch the main camera's view.</summary>
    public override bool IsVisible => IsLive && Host?.Rendering.MainCamera is { } camera && camera.SphereInView(BoundsCenter, BoundsRadius);

    internal override void Collect(RenderFrame frame)
    {
        if (frame.Camera is { } camera && !camera.SphereInView(BoundsCenter, BoundsRadius))
        {
            return;
        }

        Material material = Material ?? Scene!.DefaultMaterial;
        frame.AddPrimitive(Mesh, Size, Offset, DrawPose.Matrix(Transform, frame.StepAlpha), material.Color, material.Emissive);
    }
}
