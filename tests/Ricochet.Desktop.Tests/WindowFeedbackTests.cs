using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Storage;
using Ricochet.Engine.UI;
using Ricochet.Game;
using Ricochet.Game.Progress;

namespace Ricochet.Desktop.Tests;

/// <summary>What the desktop shows the player without a window: the cursor over controls, the frame figures, the icon.</summary>
public sealed class WindowFeedbackTests
{
    [Theory]
    // where the pointer rests on the start screen (canvas path), the hand?
    [InlineData("StartPanel/Shop/UpgradeButton", true)]
    [InlineData("StartPanel/Shop/SpeedButton", true)]
    [InlineData("StartPanel/BeginTouch/Prompt", false)]
    [InlineData("StartPanel/Title", false)]
    public void HandCursor_OverTheControlsThePlayerCanSee_NotOverTheWholeScreenPrompt(string path, bool hand)
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.Gold, 500);
        var h = new HeadlessHost(new GameHostOptions { Store = store, Log = new EngineLog { Sink = null } });
        h.Open(GameScenes.BuildList(), 0);
        Button ui = h.World.FindFirst<Button>()!;
        Assert.True(h.RunUntil(() => ui.beginTouch!.ActiveInHierarchy, 200));
        UiGraphic g = ui.GameObject.FindChild(path)!.GetComponent<UiGraphic>()!;
        Vector3 centre = g.Transform.TransformPoint(new Vector3(g.RectMin + g.RectSize * 0.5f, 0f));
        h.Input.MoveTo(centre.X, centre.Y);
        h.Step();
        Assert.Equal(hand, CursorFeedback.OverControl(h.Host.Ui.Hovered));
    }

    [Fact]
    public void FrameFigures_AgreeWithOneAnother()
    {
        var stats = new FrameStats();
        var times = new List<float>();
        for (int i = 0; i < FrameStats.Window * 2; i++)
        {
            // A steady 100 fps with every fourth frame at 60, then one slow frame.
            times.Add(i == FrameStats.Window * 2 - 1 ? 0.02f : i % 4 == 0 ? 1f / 60f : 0.01f);
            stats.Add(times[^1]);
        }

        Assert.Equal(20f, stats.LastMs, 3);
        Assert.Equal(times.TakeLast(FrameStats.Window).Average() * 1000f, stats.AverageMs, 3);
        Assert.Equal(1000f / stats.AverageMs, stats.AverageFps, 3);
    }

    [Fact]
    public void Icon_IsAGoldBladeOnADarkDisc_WithClearCorners()
    {
        foreach (int size in WindowIcon.Sizes)
        {
            byte[] rgba = WindowIcon.Pixels(size);
            Assert.Equal(size * size * 4, rgba.Length);
            Assert.Equal(0, rgba[3]);
            Assert.Equal(0, rgba[(size * size - 1) * 4 + 3]);
            // Halfway out from the centre: opaque gold (red and green well above blue).
            int o = (size / 2 * size + size / 2 + size / 4) * 4;
            Assert.True(rgba[o + 3] == 255 && rgba[o] > 180 && rgba[o + 1] > 120 && rgba[o + 2] < 110, $"{size}: {rgba[o]},{rgba[o + 1]},{rgba[o + 2]},{rgba[o + 3]}");
        }
    }
}
