using System.Numerics;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward (+z), up along its transform's up; see
/// <see cref="FitWidthAspect"/> for how it frames narrow screens. Screen points are
/// pixels with the origin at the bottom left and y up, over the host's screen size (the window's drawable size
/// in the desktop, the configured size headless), so picking is the same in both.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that also marks a main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    [NotCopied] private RenderScene? _scene;

    /// <summary>Vertical field of view in degrees (at screens at least <see cref="FitWidthAspect"/> wide).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// On screens narrower than this width-to-height ratio the camera keeps the horizontal view it has at this
    /// ratio and sees more above and below instead, so a tall window still shows the whole width the scene was
    /// framed for. 0 keeps the vertical field of view at every shape.
    /// </summary>
    public float FitWidthAspect { get; set; }

    /// <summary>Near clip distance in world units.</summary>
    public float Near { get; set; } = 0.3f;

    /// <summary>Far clip distance in world units.</summary>
    public float Far { get; set; } = 1000f;

    /// <summary>Marks the main camera (so does the tag "MainCamera").</summary>
    public bool IsMain { get; set; }

    /// <summary>Colour the window clears to behind the scene.</summary>
    public Color Background { get; set; } = new(0.55f, 0.7f, 0.85f);

    /// <summary>Screen width in pixels that this camera maps onto.</summary>
    public int PixelWidth => Host?.Display.ScreenWidth ?? 540;

    /// <summary>Screen height in pixels that this camera maps onto.</summary>
    public int PixelHeight => Host?.Display.ScreenHeight ?? 960;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>Tangent of half the vertical view actually used at the current screen shape.</summary>
    public float TanHalfVertical
    {
        get
        {
            float tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
            float aspect = Aspect;
            return FitWidthAspect > 0f && aspect > 0f && aspect < FitWidthAspect ? tan * FitWidthAspect / aspect : tan;
        }
    }

    /// <summary>World to view space (x right, y up, z forward), row-vector convention (v * M).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4 world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out Matrix4x4 view);
            return view;
        }
    }

    /// <summary>
    /// View to clip space, row-vector convention: w is the depth, normalised depth runs from -1 at the near
    /// plane to +1 at the far plane (the OpenGL range), x and y map the field of view onto [-1, 1].
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float f = 1f / TanHalfVertical;
            float near = MathF.Max(Near, 1e-4f);
            float far = MathF.Max(Far, near * 1.001f);
            return new Matrix4x4(
                f / Aspect, 0f, 0f, 0f,
                0f, f, 0f, 0f,
                0f, 0f, (far + near) / (far - near), 1f,
                0f, 0f, -2f * far * near / (far - near), 0f);
        }
    }

    /// <summary>
    /// The ray from the camera through a screen point (pixels, bottom-left origin). It starts on the near plane;
    /// its direction is a unit vector.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 pixels)
    {
        float tanHalf = TanHalfVertical;
        float nx = PixelWidth > 0 ? 2f * pixels.X / PixelWidth - 1f : 0f;
        float ny = PixelHeight > 0 ? 2f * pixels.Y / PixelHeight - 1f : 0f;
        var inView = new Vector3(nx * tanHalf * Aspect, ny * tanHalf, 1f);
        Quaternion rotation = Transform.Rotation;
        Vector3 origin = Transform.Position + Vector3.Transform(inView * Near, rotation);
        Vector3 direction = Vector3.Normalize(Vector3.Transform(inView, rotation));
        return new Ray(origin, direction);
    }

    /// <summary>Ray through a screen point given as a 3-vector (its z is ignored), as the pointer reports it.</summary>
    public Ray ScreenPointToRay(Vector3 pixels) => ScreenPointToRay(new Vector2(pixels.X, pixels.Y));

    /// <summary>
    /// Screen position of a world point: x and y in pixels (bottom-left origin), z the depth in front of the camera
    /// in world units. A point behind the camera (z &lt; 0) comes out mirrored through the screen centre.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        float tanHalf = TanHalfVertical;
        float depth = MathF.Abs(v.Z) < 1e-7f ? MathF.CopySign(1e-7f, v.Z) : v.Z;
        float nx = v.X / (depth * tanHalf * Aspect);
        float ny = v.Y / (depth * tanHalf);
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, v.Z);
    }

    /// <summary>The world point at screen position (x, y) pixels and depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float tanHalf = TanHalfVertical;
        float nx = PixelWidth > 0 ? 2f * screen.X / PixelWidth - 1f : 0f;
        float ny = PixelHeight > 0 ? 2f * screen.Y / PixelHeight - 1f : 0f;
        var inView = new Vector3(nx * tanHalf * Aspect * screen.Z, ny * tanHalf * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(inView, Transform.Rotation);
    }

    /// <summary>True when a sphere touches the view volume between the near and far planes.</summary>
    public bool SphereInView(Vector3 center, float radius)
    {
        Vector3 v = Vector3.Transform(center - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        if (v.Z + radius < Near || v.Z - radius > Far)
        {
            return false;
        }

        float tanV = TanHalfVertical;
        float tanH = tanV * Aspect;
        // Side planes pass through the eye; their outward normals lean back against the view direction.
        float invH = 1f / MathF.Sqrt(1f + tanH * tanH);
        float invV = 1f / MathF.Sqrt(1f + tanV * tanV);
        return (v.X - tanH * v.Z) * invH <= radius
            && (-v.X - tanH * v.Z) * invH <= radius
            && (v.Y - tanV * v.Z) * invV <= radius
            && (-v.Y - tanV * v.Z) * invV <= radius;
    }

    protected internal override void OnBecameLive()
    {
        if (_scene is null && Host is { } host)
        {
            _scene = host.Rendering;
            _scene.Cameras.Add(this);
        }
    }

    protected internal override void OnBecameDead() => Leave();

    protected internal override void OnDestroyedInternal() => Leave();

    private void Leave()
    {
        if (_scene is not null)
        {
            _scene.Cameras.Remove(this);
            _scene = null;
        }
    }
}
