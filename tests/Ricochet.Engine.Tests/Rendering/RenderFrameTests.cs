/*
 * Checks what the renderers put into a RenderFrame: meshes, ribbons and light. Open starts a host
 * whose scene already has a camera looking at the origin and lets the test add its objects; Build
 * then collects a frame from the current state. Tests change a property and build again, mostly
 * without a step, so they also show that changes take effect at once. Destroying an object is the
 * case where a step comes first.
 */
using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Rendering;

public sealed class RenderFrameTests
{
    /// <summary>
    /// The camera stands at (0, 10, -10), about 14 units from the origin. Objects placed near the
    /// origin are in view, which matters because renderers out of view are left out of the frame.
    /// </summary>
    private static HeadlessHost Open(Action<World> build)
    {
        var h = new HeadlessHost();
        h.Open("S", w =>
        {
            var cam = new GameObject("Camera");
            var eye = new Vector3(0f, 10f, -10f);
            cam.Transform.LocalPosition = eye;
            cam.Transform.LocalRotation = VectorMath.LookRotation(-eye);
            cam.AddComponent<Camera>();
            w.Add(cam);
            build(w);
        });
        return h;
    }

    private static MeshRenderer AddRenderer(World w, string name, PrimitiveMesh mesh, Vector3 at, Vector3 size, Material? material = null)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = at;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Size = size;
        r.Material = material;
        w.Add(go);
        return r;
    }

    /// <summary>
    /// Each call fills a new frame, so a list kept from an earlier call is not changed by a later
    /// one. The host is not stepped.
    /// </summary>
    private static RenderFrame Build(HeadlessHost h)
    {
        var frame = new RenderFrame();
        h.Host.Rendering.BuildFrame(frame);
        return frame;
    }

    [Fact]
    public void Renderer_DrawsOnlyWhileEnabledAndShown_WithItsCurrentMaterial()
    {
        var red = new Material(Color.Red);
        MeshRenderer? box = null;
        HeadlessHost h = Open(w => box = AddRenderer(w, "Box", PrimitiveMesh.Box, Vector3.Zero, Vector3.One, red));
        Assert.Single(Build(h).Meshes);
        Assert.Equal(Color.Red, Build(h).Meshes[0].Color);

        box!.Material = new Material(Color.Blue, 1f);
        MeshInstance swapped = Build(h).Meshes[0];
        Assert.Equal(Color.Blue, swapped.Color);
        // The second argument of the Material constructor arrives in the frame as Emissive.
        Assert.Equal(1f, swapped.Emissive);

        box.Enabled = false;
        Assert.Empty(Build(h).Meshes);
        box.Enabled = true;
        box.GameObject.SetActive(false);
        Assert.Empty(Build(h).Meshes);
        box.GameObject.SetActive(true);
        h.World.Destroy(box.GameObject);
        // The object is expected to be gone from the frame once a step has followed Destroy.
        h.Step();
        Assert.Empty(Build(h).Meshes);
    }

    [Fact]
    public void Box_FillsItsSizeAroundItsOffset_UnderTheTransform()
    {
        MeshRenderer? box = null;
        HeadlessHost h = Open(w => box = AddRenderer(w, "Box", PrimitiveMesh.Box, new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f)));
        box!.Offset = new Vector3(0f, 1f, 0f);
        box.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        box.Transform.LocalRotation = VectorMath.Euler(0f, 90f, 0f);
        // The offset is scaled with the object: 1 up becomes 0.5, so the centre is at (1, 2.5, 3).
        // The face lies 0.5 * 2 * 0.5 = 0.5 from it, and the turn puts that on -z, giving z = 2.5.
        Matrix4x4 m = Build(h).Meshes[0].World;

        // The unit box's +x face centre: size 2 in x, scaled by 0.5, turned 90° about y so +x goes to -z.
        Vector3 face = Vector3.Transform(new Vector3(0.5f, 0f, 0f), m);
        Assert.True(Vector3.Distance(face, new Vector3(1f, 2.5f, 2.5f)) < 1e-4f, face.ToString());
        Vector3 centre = Vector3.Transform(Vector3.Zero, m);
        Assert.True(Vector3.Distance(centre, box.BoundsCenter) < 1e-4f);
    }

    [Theory]
    // size (x, y), meshes expected: a long capsule is a cylinder and two caps, a squat one a single ball
    [InlineData(1f, 3f, 3)]
    [InlineData(1f, 1f, 1)]
    [InlineData(2f, 1f, 1)]
    public void Capsule_KeepsRoundCaps(float diameter, float height, int parts)
    {
        HeadlessHost h = Open(w => AddRenderer(w, "Capsule", PrimitiveMesh.Capsule, Vector3.Zero, new Vector3(diameter, height, diameter)));
        List<MeshInstance> meshes = Build(h).Meshes;
        Assert.Equal(parts, meshes.Count);
        // Whatever the parts, the shape spans exactly the requested height.
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (MeshInstance m in meshes)
        {
            // Unit meshes reach from -0.5 to 0.5 in y, so these two points give each part's top
            // and bottom once its matrix is applied.
            top = MathF.Max(top, Vector3.Transform(new Vector3(0f, 0.5f, 0f), m.World).Y);
            bottom = MathF.Min(bottom, Vector3.Transform(new Vector3(0f, -0.5f, 0f), m.World).Y);
        }

        Assert.Equal(height, top - bottom, 4);
        foreach (MeshInstance m in meshes)
        {
            // The squat capsule is left out because its single ball follows the height: at
            // diameter 2 and height 1 it is 1 tall, not 2.
            if (m.Mesh == MeshKind.Sphere && parts == 3)
            {
                // Caps stay balls of the capsule's diameter, not squashed.
                Assert.Equal(diameter, Vector3.Transform(new Vector3(0f, 0.5f, 0f), m.World).Y - Vector3.Transform(new Vector3(0f, -0.5f, 0f), m.World).Y, 4);
            }
        }
    }

    [Fact]
    public void IsVisible_FollowsTheMainCameraView()
    {
        MeshRenderer? near = null, far = null;
        HeadlessHost h = Open(w =>
        {
            near = AddRenderer(w, "Near", PrimitiveMesh.Sphere, Vector3.Zero, Vector3.One);
            // From the eye this point is (0, 2, -4), which is about 4.2 units behind it along the
            // view direction, far more than the ball's radius of 0.5.
            far = AddRenderer(w, "Behind", PrimitiveMesh.Sphere, new Vector3(0f, 12f, -14f), Vector3.One);
        });
        Assert.True(near!.IsVisible);
        Assert.False(far!.IsVisible);
        // Visibility is worked out from the current transform when asked, so no frame needs to run
        // after the move.
        near.Transform.LocalPosition = new Vector3(60f, 0f, 0f);
        Assert.False(near.IsVisible);
        near.Transform.LocalPosition = Vector3.Zero;
        near.Enabled = false;
        // Back at the origin the ball would be in view, so only the disabled flag can make it
        // invisible.
        Assert.False(near.IsVisible);
        // Off-view renderers are left out of the frame too.
        Assert.Empty(Build(h).Meshes);
    }

    [Fact]
    public void SkinnedBody_DrawsALimbPerParentChildPair_AndABallOnEachEnd()
    {
        SkinnedBodyRenderer? body = null;
        HeadlessHost h = Open(w =>
        {
            var root = new GameObject("Ragdoll");
            var hips = new GameObject("Hips");
            hips.Transform.SetParent(root.Transform, false);
            var spine = new GameObject("Spine");
            spine.Transform.SetParent(hips.Transform, false);
            spine.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            var head = new GameObject("Head");
            head.Transform.SetParent(spine.Transform, false);
            head.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            var leg = new GameObject("Leg");
            leg.Transform.SetParent(hips.Transform, false);
            leg.Transform.LocalPosition = new Vector3(0f, -0.8f, 0f);
            body = root.AddComponent<SkinnedBodyRenderer>();
            // The root is not among the bones, so the hips have no parent in the list and get no
            // limb of their own. The other three bones each form one limb with their parent.
            body.Bones = [hips.Transform, spine.Transform, head.Transform, leg.Transform];
            body.Radii = [0.15f, 0.12f, 0.1f];
            body.Material = new Material(Color.Green);
            w.Add(root);
        });

        List<MeshInstance> meshes = Build(h).Meshes;
        // Three limbs (hips-spine, spine-head, hips-leg) of three parts each, plus a ball on the head and the leg.
        Assert.Equal(3 * 3 + 2, meshes.Count);
        Assert.All(meshes, m => Assert.Equal(Color.Green, m.Color));
        int cylinders = meshes.Count(m => m.Mesh == MeshKind.Cylinder);
        Assert.Equal(3, cylinders);

        body!.Material = new Material(Color.Gray);
        Assert.All(Build(h).Meshes, m => Assert.Equal(Color.Gray, m.Color));
        Assert.True(body.IsVisible);
    }

    [Fact]
    public void Line_MakesTwoTrianglesPerSegment_InWorldOrLocalSpace()
    {
        LineRenderer? line = null;
        HeadlessHost h = Open(w =>
        {
            var go = new GameObject("Line");
            go.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
            line = go.AddComponent<LineRenderer>();
            line.Width = 0.2f;
            line.SetPositions([new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 2f)]);
            w.Add(go);
        });
        List<RibbonVertex> strip = Build(h).Ribbons;
        // Two segments of two triangles with three vertices each: 12 vertices, with none shared
        // between triangles.
        Assert.Equal(2 * 2 * 3, strip.Count);
        // The points have z from 0 to 2, and the margin of 0.2 covers the line's half-width of
        // 0.1. The object stands at z = 5, so this also shows that world space is the default.
        Assert.All(strip, v => Assert.InRange(v.Position.Z, -0.2f, 2.2f));

        line!.UseWorldSpace = false;
        // In local space the same points move with the object, to z from 5 to 7.
        Assert.All(Build(h).Ribbons, v => Assert.InRange(v.Position.Z, 4.8f, 7.2f));

        line.PositionCount = 0;
        Assert.Empty(Build(h).Ribbons);
        // With no positions left, even index 0 is out of range; SetPosition does not grow the
        // line.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(0, Vector3.Zero));
    }

    [Fact]
    public void Light_GivesTheFrameItsDirectionAndAmbient()
    {
        HeadlessHost h = Open(w =>
        {
            var sun = new GameObject("Sun");
            sun.Transform.LocalRotation = VectorMath.LookRotation(new Vector3(0f, -1f, 1f));
            Light light = sun.AddComponent<Light>();
            light.Intensity = 0.5f;
            light.Color = Color.White;
            light.Ambient = new Color(0.1f, 0.2f, 0.3f);
            w.Add(sun);
        });
        RenderFrame frame = Build(h);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0f, -1f, 1f)), frame.LightDirection) < 1e-4f);
        // White times the intensity of 0.5. The ambient colour below comes through unchanged, so
        // the intensity does not scale it.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), frame.LightColor);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), frame.Ambient);
    }
}
