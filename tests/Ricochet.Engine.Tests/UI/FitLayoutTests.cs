/*
 * Checks a canvas in Shrink mode, where one scale, the smaller of the width and height ratios to
 * 540 x 960, applies to everything. Each test builds its elements in the UiScene.Open callback,
 * then sets the window size and steps once so that layout runs before any position is read.
 * Positions are compared in screen pixels through ScreenOf. The second test carries on to input,
 * pressing at a position that layout worked out.
 */
using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;
using Ricochet.Engine.UI;

namespace Ricochet.Engine.Tests.UI;

/// <summary>A screen canvas that shrinks to fit: its whole reference layout shows at every window shape.</summary>
public sealed class FitLayoutTests
{
    /// <summary>
    /// Turns a point in the graphic's own space into pixels; on a screen canvas the transform's X
    /// and Y are already pixels, so Z is simply dropped.
    /// </summary>
    private static Vector2 ScreenOf(UiGraphic g, Vector2 local)
    {
        Vector3 p = g.Transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    // screen size: landscape, reference, tall, 1:3, 3:1, the window's smallest
    [InlineData(1400, 600)]
    [InlineData(540, 960)]
    [InlineData(400, 1000)]
    [InlineData(270, 810)]
    [InlineData(1440, 480)]
    [InlineData(270, 480)]
    [InlineData(1920, 1080)]
    public void ReferenceLayout_FitsWhole_AndCornerItemsKeepToTheirCorners(int width, int height)
    {
        UiImage? panel = null, corner = null, bottom = null;
        (HeadlessHost h, _) = UiScene.Open((canvas, _) =>
        {
            canvas.GetComponent<Canvas>()!.MatchMode = ScreenMatchMode.Shrink;
            // The whole reference screen as one centred panel: if it fits, every centred layout fits.
            panel = UiScene.Image(canvas, "Panel", Vector2.Zero, new Vector2(540f, 960f));
            corner = UiScene.Element(canvas, "Gold", new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(80f, 40f), new Vector2(1f, 1f)).AddComponent<UiImage>();
            bottom = UiScene.Element(canvas, "Prompt", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(420f, 60f)).AddComponent<UiImage>();
        });
        h.Host.Display.ScreenWidth = width;
        h.Host.Display.ScreenHeight = height;
        // The elements were built before the size was changed, so their positions are out of date
        // until this frame lays them out again.
        h.Step();

        // At 1400 x 600 the ratios are 2.59 and 0.625, so the scale is 0.625 and the panel becomes
        // 337.5 x 600: full height, with room at the sides.
        float s = MathF.Min(width / 540f, height / 960f);
        Vector2 min = ScreenOf(panel!, panel!.RectMin), max = ScreenOf(panel, panel.RectMin + panel.RectSize);
        Assert.InRange(min.X, -0.01f, width);
        Assert.InRange(min.Y, -0.01f, height);
        Assert.InRange(max.X, 0f, width + 0.01f);
        Assert.InRange(max.Y, 0f, height + 0.01f);
        // Touching two opposite sides: as large as it can be.
        Assert.True(MathF.Abs(max.X - min.X - width) < 0.01f || MathF.Abs(max.Y - min.Y - height) < 0.01f);

        // The element's pivot is its top-right corner, so its -20 offset places that corner 20
        // units in, which is 12.5 pixels at scale 0.625.
        Vector2 topRight = ScreenOf(corner!, corner!.RectMin + corner.RectSize);
        Assert.Equal(width - 20f * s, topRight.X, 2);
        Assert.Equal(height - 20f * s, topRight.Y, 2);
        // Measured at the centre, which sits 60 units above the bottom edge whatever the window's
        // shape.
        Vector2 promptCentre = ScreenOf(bottom!, bottom!.RectMin + bottom.RectSize * 0.5f);
        Assert.Equal(width * 0.5f, promptCentre.X, 2);
        Assert.Equal(60f * s, promptCentre.Y, 2);
    }

    [Fact]
    public void ClickOnAFittedControl_HitsItAtAWideWindow()
    {
        UiButton? button = null;
        (HeadlessHost h, MenuScript menu) = UiScene.Open((canvas, m) =>
        {
            canvas.GetComponent<Canvas>()!.MatchMode = ScreenMatchMode.Shrink;
            // Low in the reference layout: below a 720 px tall window's edge under the old blended scale.
            button = UiScene.Image(canvas, "Upgrade", new Vector2(60f, -330f), new Vector2(220f, 64f)).GameObject.AddComponent<UiButton>();
            button.OnClick.Add(new UiCall(m, nameof(MenuScript.Begin)));
        });
        h.Host.Display.ScreenWidth = 1280;
        h.Host.Display.ScreenHeight = 720;
        // The scale here is min(1280 / 540, 720 / 960) = 0.75, which puts the button's centre at
        // (685, 112.5), inside the window.
        h.Step();
        UiImage image = button!.GameObject.GetComponent<UiImage>()!;
        Vector2 centre = ScreenOf(image, image.RectMin + image.RectSize * 0.5f);
        Assert.InRange(centre.Y, 0f, 720f);

        // Press and release go in separate frames, so each is seen by its own update and the pair
        // makes one click.
        h.Input.Press(centre);
        h.Step();
        h.Input.Release();
        h.Step();
        Assert.Equal(["Begin"], menu.Calls);
    }
}
