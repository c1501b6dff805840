/*
 * Checks where anchored elements end up on screen canvases of several sizes, how a position set by
 * hand feeds back into the layout, and how a world canvas is projected through a camera. Screen
 * tests build elements, change the display size or a transform, and step once so that layout runs
 * before positions are read. The world test needs no step: it builds the draw list directly and
 * looks at its vertices.
 */
using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;
using Ricochet.Engine.UI;

namespace Ricochet.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// The transform's X and Y are screen pixels on a screen canvas, so expected values can be
    /// written as pixels.
    /// </summary>
    private static Vector2 ScreenOf(UiGraphic g, Vector2 local)
    {
        Vector3 p = g.Transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    // screen size; the canvas matches 540 x 960 halfway between width and height
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(960, 960)]
    [InlineData(1920, 1080)]
    public void AnchoredElements_KeepTheirCornerAndScale_WithTheScreen(int width, int height)
    {
        UiImage? corner = null, stretched = null;
        (HeadlessHost h, _) = UiScene.Open((canvas, _) =>
        {
            // 80 x 80 with its top-right corner 20 units in from the screen's top-right corner.
            corner = UiScene.Element(canvas, "Pause", new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(80f, 80f), new Vector2(1f, 1f)).AddComponent<UiImage>();
            // A bar across the bottom, 10 units in from each side, 40 tall.
            GameObject bar = UiScene.Element(canvas, "Bar", new Vector2(0f, 0f), new Vector2(0f, 10f), new Vector2(-20f, 40f), new Vector2(0.5f, 0f));
            // With anchors at both sides, the width is the anchor span plus the size's X: 540 - 20
            // = 520 units at the reference size. The height has a single anchor and stays 40.
            bar.GetComponent<UiRect>()!.AnchorMax = new Vector2(1f, 0f);
            stretched = bar.AddComponent<UiImage>();
        });
        h.Host.Display.ScreenWidth = width;
        h.Host.Display.ScreenHeight = height;
        h.Step();

        // Halfway matching is the geometric mean of the two ratios: 1920 x 1080 gives sqrt(3.556 *
        // 1.125) = 2, so the 20-unit margin becomes 40 pixels.
        float s = MathF.Sqrt(width / 540f * (height / 960f));
        Vector2 topRight = ScreenOf(corner!, corner!.RectMin + corner.RectSize);
        Assert.Equal(width - 20f * s, topRight.X, 2);
        Assert.Equal(height - 20f * s, topRight.Y, 2);
        Assert.Equal(80f * s, (topRight - ScreenOf(corner, corner.RectMin)).X, 2);

        Vector2 barMin = ScreenOf(stretched!, stretched!.RectMin);
        Vector2 barMax = ScreenOf(stretched, stretched.RectMin + stretched.RectSize);
        Assert.Equal(10f * s, barMin.X, 2);
        Assert.Equal(width - 10f * s, barMax.X, 2);
        Assert.Equal(10f * s, barMin.Y, 2);
        // The bar starts 10 units up and is 40 tall, so its top is at 50.
        Assert.Equal(50f * s, barMax.Y, 2);
    }

    [Fact]
    public void MovingTheTransformByHand_MovesTheAnchoredPosition_AndSurvivesAResize()
    {
        UiImage? pointer = null;
        (HeadlessHost h, _) = UiScene.Open((canvas, _) =>
            pointer = UiScene.Element(canvas, "Pointer", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50f, 50f)).AddComponent<UiImage>());
        h.Step();
        // Scripts place screen-space UI at pixel positions through the transform.
        pointer!.Transform.Position = new Vector3(125f, 835f, 0f);
        // Layout runs here and must take over the hand-set position instead of putting the element
        // back at its old anchored place.
        h.Step();
        Assert.Equal(new Vector3(125f, 835f, 0f), pointer.Transform.Position);
        // The anchor is the screen centre (270, 480) at scale 1, so the offset is (-145, 355).
        Assert.Equal(new Vector2(125f - 270f, 835f - 480f), pointer.Rect!.AnchoredPosition);

        h.Host.Display.ScreenWidth = 1080;
        h.Host.Display.ScreenHeight = 1920;
        h.Step();
        // Relative to the anchor (the centre), twice as far at twice the scale.
        Vector3 p = pointer.Transform.Position;
        // 540 - 290 = 250 across, and 960 + 710 = 1670 up.
        Assert.Equal(540f + 2f * (125f - 270f), p.X, 2);
        Assert.Equal(960f + 2f * (835f - 480f), p.Y, 2);
    }

    [Fact]
    public void WorldCanvas_DrawsWhereTheCameraSeesIt_AndNothingBehindTheCamera()
    {
        var h = new HeadlessHost();
        UiImage? bar = null;
        h.Open("S", w =>
        {
            var cam = new GameObject("Camera");
            cam.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
            cam.AddComponent<Ricochet.Engine.Rendering.Camera>();
            w.Add(cam);
            var canvasObject = new GameObject("Bars");
            Canvas canvas = canvasObject.AddComponent<Canvas>();
            canvas.Mode = CanvasMode.World;
            // Brings the 100 x 20 bar down to 1 x 0.2 world units.
            canvasObject.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
            bar = UiScene.Image(canvasObject, "Bar", Vector2.Zero, new Vector2(100f, 20f));
            w.Add(canvasObject);
        });
        var list = new UiDrawList();
        h.Host.Ui.BuildDrawList(list);
        UiDrawItem item = Assert.Single(list.Items);
        // A 1 x 0.2 unit bar 10 units ahead, centred on screen.
        Vector2 sum = Vector2.Zero;
        // An item owns only the vertices from First on, Count of them, in a list shared by the
        // items. Their average is the bar's centre, whatever their order.
        for (int i = item.First; i < item.First + item.Count; i++)
        {
            sum += list.Vertices[i].Position;
        }

        Vector2 centre = sum / item.Count;
        Assert.Equal(270f, centre.X, 1);
        Assert.Equal(480f, centre.Y, 1);
        // Hit testing on a world canvas goes through the same camera, so the screen centre finds
        // the bar.
        Assert.Same(bar, h.Host.Ui.Raycast(new Vector2(270f, 480f)));

        // The camera is at z = -10 and sees the bar at z = 0, so z = -20 is 10 units behind it.
        // The reused list must come back empty.
        bar!.Transform.Position = new Vector3(0f, 0f, -20f);
        h.Host.Ui.BuildDrawList(list);
        Assert.Empty(list.Items);
    }
}
