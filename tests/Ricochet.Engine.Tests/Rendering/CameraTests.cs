/*
 * Checks the camera's mapping between world points and screen pixels, its view culling, and how
 * the host picks its main camera. Most tests get their camera from OpenCamera, which opens a
 * headless scene with a fixed pose, then compare one mapping with its inverse or with hand-made
 * geometry. The screen size belongs to the host's display, so the tests that resize it also take
 * the host from OpenCamera.
 */
using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>A camera above and behind the origin, looking at it, on a 540 x 960 screen.</summary>
    private static Camera OpenCamera(out HeadlessHost h, float fov = 60f)
    {
        h = new HeadlessHost();
        Camera? camera = null;
        h.Open("S", w =>
        {
            var go = new GameObject("Camera");
            var eye = new Vector3(0f, 12f, -10f);
            go.Transform.LocalPosition = eye;
            go.Transform.LocalRotation = VectorMath.LookRotation(-eye);
            camera = go.AddComponent<Camera>();
            camera.FieldOfView = fov;
            w.Add(go);
        });
        return camera!;
    }

    [Theory]
    // screen point (pixels, bottom-left origin), distance along the ray
    [InlineData(270f, 480f, 5f)]
    [InlineData(0f, 0f, 12f)]
    [InlineData(540f, 960f, 30f)]
    [InlineData(100f, 800f, 0.5f)]
    [InlineData(512.5f, 33.25f, 16f)]
    public void ScreenPointToRay_AndBack_LandsOnTheSamePixel(float x, float y, float distance)
    {
        Camera camera = OpenCamera(out _);
        Ray ray = camera.ScreenPointToRay(new Vector2(x, y));
        // The direction must have unit length, or GetPoint(distance) would not lie that many world
        // units along the ray.
        Assert.Equal(1f, ray.Direction.Length(), 4);

        Vector3 back = camera.WorldToScreenPoint(ray.GetPoint(distance));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.True(back.Z > 0f);
    }

    [Fact]
    public void ScreenCentre_LooksAlongForward_AndRightOfScreenIsWorldRight()
    {
        Camera camera = OpenCamera(out _);
        Ray centre = camera.ScreenPointToRay(new Vector2(270f, 480f));
        Assert.True(Vector3.Distance(camera.Transform.Forward, centre.Direction) < 1e-4f);

        // A point to the camera's right (world +x here) shows right of the centre, one above it higher.
        Assert.True(camera.WorldToScreenPoint(new Vector3(2f, 0f, 0f)).X > 270f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 3f, 0f)).Y > camera.WorldToScreenPoint(Vector3.Zero).Y);
        // And a ray through the bottom-left corner heads left and down of forward.
        Ray corner = camera.ScreenPointToRay(Vector2.Zero);
        // The conjugate of a unit quaternion is its inverse, so this turns the world direction
        // into camera space, where +x is right, +y up and +z forward.
        Vector3 local = Vector3.Transform(corner.Direction, Quaternion.Conjugate(camera.Transform.Rotation));
        Assert.True(local.X < 0f && local.Y < 0f && local.Z > 0f);
    }

    [Fact]
    public void RayThroughAPointOnTheFloor_HitsThatPoint()
    {
        Camera camera = OpenCamera(out _);
        var target = new Vector3(3f, 0f, 4f);
        Vector3 screen = camera.WorldToScreenPoint(target);
        Ray ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Intersect with the floor plane y = 0.
        float t = -ray.Origin.Y / ray.Direction.Y;
        // The parameter t solves Origin.Y + t * Direction.Y = 0. This ray slopes down, so
        // Direction.Y is not zero and the division holds.
        Assert.True(Vector3.Distance(target, ray.GetPoint(t)) < 1e-3f);
    }

    [Fact]
    public void WorldToScreen_DepthIsDistanceAlongForward_AndBehindComesOutMirrored()
    {
        Camera camera = OpenCamera(out _);
        Vector3 eye = camera.Transform.Position, forward = camera.Transform.Forward;
        // The step to the right is perpendicular to forward, so it moves the pixel and leaves the
        // depth at 7.
        Vector3 ahead = camera.WorldToScreenPoint(eye + forward * 7f + camera.Transform.Right * 1f);
        Assert.Equal(7f, ahead.Z, 3);

        Vector3 behind = camera.WorldToScreenPoint(eye - forward * 7f + camera.Transform.Right * 1f);
        Assert.Equal(-7f, behind.Z, 3);
        // Mirrored through the centre: right of the eye behind it lands left of the centre.
        Assert.Equal(270f - (ahead.X - 270f), behind.X, 2);
    }

    [Fact]
    public void ScreenToWorldPoint_InvertsWorldToScreenPoint()
    {
        Camera camera = OpenCamera(out _);
        var world = new Vector3(-2.5f, 1.25f, 3f);
        // The Z from WorldToScreenPoint is the depth, and it has to be passed back: X and Y alone
        // only fix a ray.
        Vector3 again = camera.ScreenToWorldPoint(camera.WorldToScreenPoint(world));
        Assert.True(Vector3.Distance(world, again) < 1e-3f);
    }

    [Fact]
    public void ScreenSize_ComesFromTheHostDisplay()
    {
        Camera camera = OpenCamera(out HeadlessHost h);
        Vector3 p = new(1f, 0f, 2f);
        Vector3 before = camera.WorldToScreenPoint(p);
        h.Host.Display.ScreenWidth = 1080;
        h.Host.Display.ScreenHeight = 1920;
        // No frame runs between resizing and this call, so the camera must read the display size
        // when asked. Both sides double, the aspect stays the same, and each pixel coordinate
        // simply doubles.
        Vector3 after = camera.WorldToScreenPoint(p);
        Assert.Equal(before.X * 2f, after.X, 2);
        Assert.Equal(before.Y * 2f, after.Y, 2);
    }

    /// <summary>
    /// At the origin's depth of 15.6 the view is about 5.1 units wide to each side, so a centre at
    /// x = 40 is far outside. A radius of 40 still reaches in, because the side plane is about 33
    /// away. The last row lies 0.064 behind the eye with radius 0.05, so no part of it gets in
    /// front.
    /// </summary>
    [Theory]
    // point, radius, inside the view?
    [InlineData(0f, 0f, 0f, 0.5f, true)]
    [InlineData(0f, 0f, -30f, 0.5f, false)]
    [InlineData(40f, 0f, 0f, 0.5f, false)]
    [InlineData(40f, 0f, 0f, 40f, true)]
    [InlineData(0f, 12f, -10.1f, 0.05f, false)]
    public void SphereInView_FollowsTheFrustum(float x, float y, float z, float radius, bool expected)
    {
        Camera camera = OpenCamera(out _);
        Assert.Equal(expected, camera.SphereInView(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void MainCamera_IsTheMarkedOne_ElseTheTagged_ElseTheFirst()
    {
        var h = new HeadlessHost();
        Camera? plain = null, tagged = null, marked = null;
        h.Open("S", w =>
        {
            plain = new GameObject("Plain").AddComponent<Camera>();
            w.Add(plain.GameObject);
            var t = new GameObject("Tagged") { Tag = Camera.MainCameraTag };
            tagged = t.AddComponent<Camera>();
            w.Add(t);
        });
        // The plain camera was added first, so this shows that the tag outranks the order of
        // adding.
        Assert.Same(tagged, h.Host.MainCamera);
        // An inactive camera is passed over even though it still carries the tag.
        tagged!.GameObject.SetActive(false);
        Assert.Same(plain, h.Host.MainCamera);
        var m = new GameObject("Marked");
        marked = m.AddComponent<Camera>();
        marked.IsMain = true;
        h.World.Add(m);
        Assert.Same(marked, h.Host.MainCamera);
        h.World.Destroy(m);
        // The destroyed camera is looked for only after a step. The tagged one is still inactive,
        // so the choice falls to the plain one.
        h.Step();
        Assert.Same(plain, h.Host.MainCamera);
    }

    [Theory]
    // screen size: the shape it was framed for, wider ones, narrower ones
    [InlineData(540, 960)]
    [InlineData(1400, 600)]
    [InlineData(960, 960)]
    [InlineData(400, 1000)]
    [InlineData(270, 810)]
    public void FitWidthAspect_KeepsTheFramedWidth_OnNarrowScreens_AndChangesNothingAtOrAboveIt(int width, int height)
    {
        Camera camera = OpenCamera(out HeadlessHost h);
        Vector3 point = new(3f, 0f, 2f);
        // Measured before FitWidthAspect and the display change, as a share of the 540 pixel
        // width, so that it can be compared with screens of other widths.
        float framed = camera.WorldToScreenPoint(point).X / 540f;
        float tanFramed = MathF.Tan(30f * MathF.PI / 180f);
        camera.FitWidthAspect = 540f / 960f;
        h.Host.Display.ScreenWidth = width;
        h.Host.Display.ScreenHeight = height;
        float aspect = (float)width / height;

        // Horizontal half-view: never narrower than at the framed shape; the vertical one stays at or above it.
        float tanV = camera.TanHalfVertical;
        // The half-width of the view at depth 1 is tanV * aspect. At the framed shape it is 0.577
        // * 0.5625 = 0.325, and the small tolerance absorbs float rounding.
        Assert.True(tanV * aspect >= tanFramed * 540f / 960f - 1e-5f);
        // The framed shape itself takes this branch, as its aspect equals 540 / 960 exactly.
        if (aspect >= 540f / 960f)
        {
            Assert.Equal(tanFramed, tanV, 5);
        }
        else
        {
            // Narrower: the point sits at the same share of the screen's width as it did at the framed shape.
            Assert.Equal(tanFramed * 540f / 960f, tanV * aspect, 5);
            Assert.Equal(framed, camera.WorldToScreenPoint(point).X / width, 4);
        }

        // Rays, projection and the point mapping agree with one another at the widened view.
        Ray ray = camera.ScreenPointToRay(new Vector2(width * 0.1f, height * 0.9f));
        Vector3 back = camera.WorldToScreenPoint(ray.GetPoint(9f));
        Assert.Equal(width * 0.1f, back.X, 2);
        Assert.Equal(height * 0.9f, back.Y, 2);
        Vector4 clip = Vector4.Transform(new Vector4(Vector3.Transform(point, camera.ViewMatrix), 1f), camera.ProjectionMatrix);
        Vector3 screen = camera.WorldToScreenPoint(point);
        // Dividing by W gives -1..1, which is shifted and scaled to 0..width. Y is not flipped,
        // because screen points count from the bottom.
        Assert.Equal(screen.X, (clip.X / clip.W + 1f) * 0.5f * width, 2);
        Assert.Equal(screen.Y, (clip.Y / clip.W + 1f) * 0.5f * height, 2);
    }
}
