using System.Numerics;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Rendering;

/// <summary>
/// Draws a character from its bones: a rounded limb from each bone to each of its child bones in the list, and a
/// ball past the end of each bone that has none (head, hands, feet). Swap <see cref="Material"/> for the dead or
/// injured look.
/// </summary>
public sealed class SkinnedBodyRenderer : Renderer
{
    /// <summary>The bones, parents before or after children in any order.</summary>
    public List<Transform> Bones { get; set; } = [];

    /// <summary>Limb radius in world units.</summary>
    public float Radius { get; set; } = 0.08f;

    /// <summary>Per-bone radius, by index into <see cref="Bones"/>; bones past its end use <see cref="Radius"/>.</summary>
    public List<float> Radii { get; set; } = [];

    /// <summary>End balls are this many times the bone's radius.</summary>
    public float EndScale { get; set; } = 1.6f;

    /// <summary>The look; null draws the scene's default material.</summary>
    public Material? Material { get; set; }

    /// <summary>True while the renderer draws and some bone is in the main camera's view.</summary>
    public override bool IsVisible
    {
        get
        {
            if (!IsLive || Host?.Rendering.MainCamera is not { } camera)
            {
                return false;
            }

            for (int i = 0; i < Bones.Count; i++)
            {
                if (Bones[i] is { } bone && camera.SphereInView(bone.Position, RadiusOf(i) * EndScale * 2f))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Radius of bone <paramref name="index"/>.</summary>
    public float RadiusOf(int index) => index < Radii.Count ? Radii[index] : Radius;

    internal override void Collect(RenderFrame frame)
    {
        Material material = Material ?? Scene!.DefaultMaterial;
        List<Transform> bones = Bones;
        for (int i = 0; i < bones.Count; i++)
        {
            Transform? bone = bones[i];
            if (bone is null || !bone.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            Vector3 at = DrawPose.Position(bone, frame.StepAlpha);
            float radius = RadiusOf(i);
            bool hasChild = false;
            for (int j = 0; j < bones.Count; j++)
            {
                if (j != i && bones[j] is { } child && child.Parent == bone && child.GameObject.ActiveInHierarchy)
                {
                    hasChild = true;
                    frame.AddLimb(at, DrawPose.Position(child, frame.StepAlpha), radius, material.Color, material.Emissive);
                }
            }

            if (!hasChild)
            {
                // A bone with no child carries a ball, pushed on along the way its parent points into it.
                float end = radius * EndScale;
                Vector3 along = Vector3.Zero;
                if (bone.Parent is { } parent && IndexOf(parent) >= 0)
                {
                    Vector3 d = at - DrawPose.Position(parent, frame.StepAlpha);
                    float length = d.Length();
                    along = length > 1e-5f ? d / length : Vector3.Zero;
                }

                Vector3 center = at + along * end * 0.8f;
                frame.AddMesh(MeshKind.Sphere, Matrix4x4.CreateScale(end * 2f) * Matrix4x4.CreateTranslation(center), material.Color, material.Emissive);
            }
        }
    }

    private int IndexOf(Transform t)
    {
        for (int i = 0; i < Bones.Count; i++)
        {
            if (Bones[i] == t)
            {
                return i;
            }
        }

        return -1;
    }
}
