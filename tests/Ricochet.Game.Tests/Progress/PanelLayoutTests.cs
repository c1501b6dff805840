using System.Numerics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Ricochet.Engine.UI;
using Ricochet.Game.Progress;
using Ricochet.Game.Tests.Levels;

namespace Ricochet.Game.Tests.Progress;

/// <summary>
/// The shipped level UI at every window shape from 1:3 to 3:1 and down to the window's smallest size: each panel
/// lies inside the screen, its controls and labels do not run into one another, and a tap on each control reaches it.
/// </summary>
public sealed class PanelLayoutTests
{
    public enum Panel
    {
        Start,
        Pause,
        Cleared,
        Failed,
    }

    public static TheoryData<int, int, Panel> Shapes()
    {
        var data = new TheoryData<int, int, Panel>();
        // landscape, the reference, a tall narrow window, 1:3 and 3:1 at the smallest window, the smallest, 16:9
        int[][] sizes = [[1400, 600], [540, 960], [400, 1000], [270, 810], [1440, 480], [270, 480], [1920, 1080]];
        foreach (int[] size in sizes)
        {
            foreach (Panel panel in Enum.GetValues<Panel>())
            {
                data.Add(size[0], size[1], panel);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryPanel_FitsTheScreen_WithNothingRunningIntoAnything(int width, int height, Panel panel)
    {
        LevelRun f = Show(panel, width, height);
        GameObject ui = f.Ui.GameObject;
        var visible = new List<UiGraphic>();
        Collect(ui.Transform, visible);
        Assert.NotEmpty(visible);
        foreach (UiGraphic g in visible)
        {
            (Vector2 min, Vector2 max) = ScreenRect(g);
            Assert.True(min.X >= -0.5f && min.Y >= -0.5f && max.X <= width + 0.5f && max.Y <= height + 0.5f,
                $"{Path(g)} at {min}..{max} runs off the {width}x{height} screen");
        }

        // Labels and controls, ignoring full-screen catchers and what sits inside its own control.
        var parts = visible.Where(g => (g is UiText || ButtonOf(g) == g.GameObject.GetComponent<UiButton>() && ButtonOf(g) is not null)
            && !IsCatcher(g, width, height)).ToList();
        for (int i = 0; i < parts.Count; i++)
        {
            for (int j = i + 1; j < parts.Count; j++)
            {
                UiGraphic a = parts[i], b = parts[j];
                if (Within(a, b) || Within(b, a))
                {
                    continue;
                }

                Assert.False(Overlap(ScreenRect(a), ScreenRect(b)), $"{Path(a)} runs into {Path(b)} at {width}x{height}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryControlOfThePanel_TakesATapAtItsCentre(int width, int height, Panel panel)
    {
        LevelRun f = Show(panel, width, height);
        var visible = new List<UiGraphic>();
        Collect(f.Ui.GameObject.Transform, visible);
        var controls = visible.Where(g => g.RaycastTarget && g.GameObject.GetComponent<UiButton>() is { Interactable: true })
            .Select(g => g.GameObject.GetComponent<UiButton>()!).Distinct().ToList();
        Assert.NotEmpty(controls);
        foreach (UiButton control in controls)
        {
            (Vector2 min, Vector2 max) = ScreenRect(control.GameObject.GetComponent<UiGraphic>()!);
            Vector2 centre = (min + max) * 0.5f;
            Assert.Same(control, f.Host.Ui.Raycast(centre) is { } hit ? ButtonOf(hit) : null);
        }
    }

    [Theory]
    [InlineData(Panel.Start)]
    [InlineData(Panel.Pause)]
    [InlineData(Panel.Cleared)]
    [InlineData(Panel.Failed)]
    public void AtTheDefaultWindow_NoTextIsSmallerThanReadable(Panel panel)
    {
        // The window a 1280x720 screen opens (the desktop fits the 9:16 shape into 85% of the screen's height).
        LevelRun f = Show(panel, 344, 612);
        var list = new UiDrawList();
        f.Host.Ui.BuildDrawList(list);
        List<UiDrawItem> texts = list.Items.Where(i => i.Kind == UiDrawKind.Text).ToList();
        Assert.NotEmpty(texts);
        foreach (UiDrawItem text in texts)
        {
            Assert.True(text.FontPixels >= MinReadablePixels, $"'{text.Label!.Text}' is {text.FontPixels:0.#} px tall");
        }
    }

    /// <summary>Smallest text height, in pixels, that reads comfortably on a desktop screen.</summary>
    private const float MinReadablePixels = 12f;

    /// <summary>Opens level 0 at the given screen size (with gold, so the upgrade is live) and brings up the panel.</summary>
    internal static LevelRun Show(Panel panel, int width, int height)
    {
        var f = new LevelRun(0);
        f.Store.SetInt(SavedKeys.Gold, 500);
        f.Ui.UpButtonChecker();
        f.Host.Display.ScreenWidth = width;
        f.Host.Display.ScreenHeight = height;
        if (panel == Panel.Start)
        {
            Assert.True(f.Headless.RunUntil(() => f.Ui.beginTouch!.ActiveInHierarchy, 200), "the begin prompt never showed");
            return f;
        }

        f.Begin();
        switch (panel)
        {
            case Panel.Pause:
                f.Host.Ui.RequestBack();
                break;
            case Panel.Cleared:
                while (!f.Cleared)
                {
                    f.Hero.EnemyDied();
                }

                break;
            default:
                f.Hero.Death();
                break;
        }

        f.Headless.Run(3);
        GameObject shown = panel switch
        {
            Panel.Pause => f.Ui.pausePanel!,
            Panel.Cleared => f.Ui.endUI!,
            _ => f.Ui.deadUI!,
        };
        Assert.True(shown.ActiveInHierarchy, $"the {panel} panel did not come up");
        return f;
    }

    /// <summary>The graphics drawn now: live, with some colour.</summary>
    internal static void Collect(Transform t, List<UiGraphic> into)
    {
        if (!t.GameObject.ActiveSelf)
        {
            return;
        }

        foreach (Component c in t.GameObject.Components)
        {
            if (c is UiGraphic { Enabled: true } g && g.Color.A * g.Alpha > 0.01f)
            {
                into.Add(g);
            }
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), into);
        }
    }

    /// <summary>A graphic's rectangle in screen pixels (screen canvases are pixel space, unrotated).</summary>
    internal static (Vector2 Min, Vector2 Max) ScreenRect(UiGraphic g)
    {
        Vector3 a = g.Transform.TransformPoint(new Vector3(g.RectMin, 0f));
        Vector3 b = g.Transform.TransformPoint(new Vector3(g.RectMin + g.RectSize, 0f));
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    internal static string Path(UiGraphic g)
    {
        string path = g.GameObject.Name;
        for (Transform? t = g.Transform.Parent; t is not null; t = t.Parent)
        {
            path = t.GameObject.Name + "/" + path;
        }

        return path;
    }

    private static UiButton? ButtonOf(UiGraphic g)
    {
        for (Transform? t = g.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UiButton>() is { } b)
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>A control that covers the whole screen (the touch-to-begin catcher) or sits inside one.</summary>
    private static bool IsCatcher(UiGraphic g, int width, int height)
    {
        (Vector2 min, Vector2 max) = ScreenRect(g);
        return max.X - min.X >= width - 1f && max.Y - min.Y >= height - 1f;
    }

    /// <summary><paramref name="inner"/> is drawn as part of <paramref name="outer"/>'s control or object.</summary>
    private static bool Within(UiGraphic inner, UiGraphic outer)
    {
        for (Transform? t = inner.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t == outer.Transform)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;
}
