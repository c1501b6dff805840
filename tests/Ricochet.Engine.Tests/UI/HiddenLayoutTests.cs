using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;
using Ricochet.Engine.UI;

namespace Ricochet.Engine.Tests.UI;

/// <summary>Hidden panels are not laid out every frame, yet one shown is where the layout puts it at once.</summary>
public sealed class HiddenLayoutTests
{
    [Theory]
    [InlineData(false)] // the parent grew while the panel was hidden
    [InlineData(true)]  // the screen changed size too
    public void APanelShown_IsLaidOutForItsParentAsItIsNow(bool resizeScreen)
    {
        GameObject? parent = null, corner = null;
        (HeadlessHost h, _) = UiScene.Open((canvas, _) =>
        {
            parent = UiScene.Element(canvas, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
            // A 10 x 10 corner mark pinned to the top-right of the panel.
            corner = UiScene.Element(parent, "Corner", new Vector2(1f, 1f), Vector2.Zero, new Vector2(10f, 10f), new Vector2(1f, 1f));
            corner.SetActive(false);
        });
        h.Step();
        Assert.Equal(new Vector3(100f, 100f, 0f), corner!.Transform.LocalPosition);

        parent!.GetComponent<UiRect>()!.SizeDelta = new Vector2(400f, 300f);
        if (resizeScreen)
        {
            h.Host.Display.ScreenWidth = 1080;
            h.Host.Display.ScreenHeight = 1920;
        }

        h.Step();
        corner.SetActive(true);

        Assert.Equal(new Vector3(200f, 150f, 0f), corner.Transform.LocalPosition);
        Assert.Equal(new Vector2(10f, 10f), corner.GetComponent<UiRect>()!.Size);
        h.Step();
        Assert.Equal(new Vector3(200f, 150f, 0f), corner.Transform.LocalPosition);
    }
}
