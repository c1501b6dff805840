/*
 * Draws a small scene with known colours in a real window and checks the saved picture where each
 * object should appear. BuildScene makes the objects when the host loads scene 0, the window runs
 * four frames and saves the last, and the picture is examined after the window has closed. The
 * host's world is still read then, to project world points through the camera and canvas corners
 * through their transforms. Pixel turns those screen points into picture rows, and IsNear compares
 * colours with a tolerance.
 */
using System.Numerics;
using Raylib_cs;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.UI;
using EngineColor = Ricochet.Engine.Rendering.Color;
using Material = Ricochet.Engine.Rendering.Material;
using PixelColor = Raylib_cs.Color;

namespace Ricochet.Desktop.Tests;

/// <summary>Opens a real window, draws a small scene, saves a screenshot and reads its pixels back.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowScreenshotTests
{
    private static readonly EngineColor Background = new(0.12f, 0.12f, 0.14f);
    /// <summary>
    /// Box, image and line each have a different strongest channel, so one cannot be mistaken for
    /// another; the background is nearly grey.
    /// </summary>
    private static readonly EngineColor BoxColor = new(0.9f, 0.12f, 0.1f);
    private static readonly EngineColor ImageColor = new(0.1f, 0.25f, 1f);
    private static readonly EngineColor LineColor = new(0.1f, 1f, 0.2f);

    [WindowFact]
    public void TestScene_Renders_BoxLineHalfImageAndLabel()
    {
        Assert.True(TestDisplay.Available, TestDisplay.InstallHint);
        string path = Path.Combine(Path.GetTempPath(), $"ricochet-window-{Environment.ProcessId}.png");
        var log = new EngineLog { Sink = null };
        var host = new GameHost(new GameHostOptions { Log = log });
        using (GameWindow window = GameWindow.Open(new WindowSettings { Paced = false, Sound = false }, log))
        {
            window.SyncScreen(host);
            host.Scenes.SetBuildList([new SceneEntry("test", BuildScene)]);
            host.LoadSceneNow(0);
            for (int i = 0; i < 4; i++)
            {
                // The path is passed on the fourth frame alone, so the first three are drawn but
                // not saved.
                window.RunFrame(host, 1f / 60f, i == 3 ? path : null);
            }
        }

        Image shot = Raylib.LoadImage(path);
        try
        {
            // The sizes come first because the points below are computed in the host's screen
            // units and used directly as pixel positions.
            Assert.Equal(host.Display.ScreenWidth, shot.Width);
            Assert.Equal(host.Display.ScreenHeight, shot.Height);

            // The box's colour at its centre (lit, so red dominates rather than matching exactly).
            Camera camera = host.MainCamera!;
            Vector3 boxCenter = camera.WorldToScreenPoint(host.World.Find("Box")!.Position);
            PixelColor box = Pixel(shot, boxCenter.X, boxCenter.Y);
            Assert.True(box.R > 110 && box.R > 2 * box.G && box.R > 2 * box.B, $"box centre is {box}");

            // The line's colour midway along it.
            Vector3 lineMid = camera.WorldToScreenPoint(new Vector3(0f, 0.6f, -2.5f));
            // The midpoint of the two ends that BuildScene gives the line; if those move, this
            // point has to move with them.
            PixelColor line = Pixel(shot, lineMid.X, lineMid.Y);
            Assert.True(line.G > 150 && line.G > 2 * line.R && line.G > 2 * line.B, $"line middle is {line}");

            // The half-filled image: its colour over the left half only.
            UiImage image = host.World.Find("Half")!.GetComponent<UiImage>()!;
            // RectMin is the lower left corner in the image's own space, and adding RectSize gives
            // the opposite one; the transform takes both to the screen.
            Vector3 min = image.Transform.TransformPoint(new Vector3(image.RectMin, 0f));
            Vector3 max = image.Transform.TransformPoint(new Vector3(image.RectMin + image.RectSize, 0f));
            int leftHits = 0, rightHits = 0, samples = 0;
            for (int i = 1; i < 10; i++)
            {
                for (int j = 1; j < 5; j++)
                {
                    float y = min.Y + (max.Y - min.Y) * j / 5f;
                    // Left samples fall at 5% to 45% of the width and right ones at 55% to 95%, so
                    // neither touches the edge of the fill at 50%. With four heights that makes 36
                    // samples on each side.
                    float leftX = min.X + (max.X - min.X) * 0.5f * i / 10f;
                    float rightX = min.X + (max.X - min.X) * (0.5f + 0.5f * i / 10f);
                    leftHits += IsNear(Pixel(shot, leftX, y), ImageColor) ? 1 : 0;
                    rightHits += IsNear(Pixel(shot, rightX, y), ImageColor) ? 1 : 0;
                    samples++;
                }
            }

            // All or nothing: one wrong sample on either side fails, which also catches a fill
            // that runs from the right.
            Assert.Equal(samples, leftHits);
            Assert.Equal(0, rightHits);

            // The label: ink on some of its rectangle, not all of it.
            UiText label = host.World.Find("Label")!.GetComponent<UiText>()!;
            Vector3 lmin = label.Transform.TransformPoint(new Vector3(label.RectMin, 0f));
            Vector3 lmax = label.Transform.TransformPoint(new Vector3(label.RectMin + label.RectSize, 0f));
            int ink = 0, total = 0;
            // Starts one unit inside the rectangle and samples every second unit in both
            // directions.
            for (float y = lmin.Y + 1; y < lmax.Y - 1; y += 2f)
            {
                for (float x = lmin.X + 1; x < lmax.X - 1; x += 2f)
                {
                    total++;
                    // Ink is whatever differs from the background by more than 40 in at least one
                    // channel, a wider margin than the default 24.
                    ink += IsNear(Pixel(shot, x, y), Background, 40) ? 0 : 1;
                }
            }

            // Between 2% and 90% of the samples: too little means no text was drawn, too much
            // means a filled block. For 2000 samples the range is 40 to 1800.
            Assert.InRange(ink, total / 50, total * 9 / 10);
        }
        finally
        {
            // The picture file is deleted even when a check fails, unless the environment variable
            // asks to keep it.
            Raylib.UnloadImage(shot);
            if (Environment.GetEnvironmentVariable("RICOCHET_KEEP_SHOTS") is null)
            {
                File.Delete(path);
            }
        }
    }

    private static void BuildScene(World world)
    {
        var cameraObject = new GameObject("Camera");
        var eye = new Vector3(0f, 9f, -9f);
        cameraObject.Transform.LocalPosition = eye;
        // The direction from the eye back to the origin, so the camera looks at the middle of the
        // scene.
        cameraObject.Transform.LocalRotation = VectorMath.LookRotation(-eye);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.Background = Background;
        world.Add(cameraObject);

        var sun = new GameObject("Sun");
        sun.Transform.LocalRotation = VectorMath.LookRotation(new Vector3(0.2f, -1f, 0.4f));
        sun.AddComponent<Light>();
        world.Add(sun);

        var box = new GameObject("Box");
        // Off the middle, so a mirrored picture would miss it.
        box.Transform.LocalPosition = new Vector3(1.5f, 0.75f, 1f);
        MeshRenderer renderer = box.AddComponent<MeshRenderer>();
        renderer.Size = new Vector3(2f, 1.5f, 2f);
        renderer.Material = new Material(BoxColor);
        world.Add(box);

        var lineObject = new GameObject("Line");
        LineRenderer line = lineObject.AddComponent<LineRenderer>();
        line.Width = 0.5f;
        line.Color = LineColor;
        line.SetPositions([new Vector3(-3f, 0.6f, -2.5f), new Vector3(3f, 0.6f, -2.5f)]);
        world.Add(lineObject);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var half = new GameObject("Half");
        half.Transform.SetParent(canvas.Transform, false);
        UiRect rect = half.AddComponent<UiRect>();
        // Equal anchors pin the rectangle to a point, here the top middle of the canvas, so
        // SizeDelta is its full size and the negative y offset moves it down. The label hangs from
        // the same point, 100 units lower.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -100f);
        rect.SizeDelta = new Vector2(300f, 60f);
        UiImage image = half.AddComponent<UiImage>();
        image.Color = ImageColor;
        image.FillAmount = 0.5f;
        var labelObject = new GameObject("Label");
        labelObject.Transform.SetParent(canvas.Transform, false);
        UiRect labelRect = labelObject.AddComponent<UiRect>();
        labelRect.AnchorMin = labelRect.AnchorMax = new Vector2(0.5f, 1f);
        labelRect.AnchoredPosition = new Vector2(0f, -200f);
        labelRect.SizeDelta = new Vector2(400f, 60f);
        UiText text = labelObject.AddComponent<UiText>();
        text.Text = "Ricochet 42";
        text.FontSize = 48f;
        // Half and Label are not added themselves; they enter the world as children of the canvas,
        // and the test then finds them by name.
        world.Add(canvas);
    }

    /// <summary>The screenshot pixel at a screen point given bottom-left up, as the engine counts.</summary>
    private static PixelColor Pixel(Image image, float x, float y)
    {
        int px = Math.Clamp((int)x, 0, image.Width - 1);
        // Picture rows count from the top, so y is flipped: in a picture 640 high, y 0 is row 639
        // and y 639 is row 0. A point just outside is clamped to the nearest edge pixel.
        int py = Math.Clamp(image.Height - 1 - (int)y, 0, image.Height - 1);
        return Raylib.GetImageColor(image, px, py);
    }

    /// <summary>
    /// Each channel is compared by itself after the engine's float colour is turned into bytes; a
    /// difference equal to the tolerance still passes.
    /// </summary>
    private static bool IsNear(PixelColor p, EngineColor c, int tolerance = 24) =>
        Math.Abs(p.R - EngineColor.ToByte(c.R)) <= tolerance
        && Math.Abs(p.G - EngineColor.ToByte(c.G)) <= tolerance
        && Math.Abs(p.B - EngineColor.ToByte(c.B)) <= tolerance;
}
