using System.Numerics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.UI;

namespace Ricochet.Desktop.Tests;

/// <summary>
/// The shipped level in real windows of several shapes, played with a real pointer and keys: every control of the
/// start, pause, cleared and failed panels lies inside the window, and a click on it fires it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPanelTests
{
    private const ulong Space = 0x20, Return = 0xff0d, Escape = 0xff1b;

    [PrivateWindowFact]
    public void Panels_FitAndTakeClicks_At1400x600() => PlayEveryPanel(1400, 600);

    [PrivateWindowFact]
    public void Panels_FitAndTakeClicks_At540x960() => PlayEveryPanel(540, 960);

    [PrivateWindowFact]
    public void Panels_FitAndTakeClicks_At400x1000() => PlayEveryPanel(400, 1000);

    [PrivateWindowFact]
    public void Panels_FitAndTakeClicks_AtTheSmallestWindow() => PlayEveryPanel(WindowSize.MinWidth, WindowSize.MinHeight);

    [PrivateWindowFact]
    public void TallNarrowWindow_ShowsEveryWallOfLevel0()
    {
        using PlayWindow play = PlayWindow.Open(400, 1000);
        Assert.Equal((400, 1000), (play.Window.Width, play.Window.Height));
        Camera camera = play.Host.MainCamera!;
        float heroZ = play.Hero.Transform.Position.Z;
        foreach (string name in new[] { "WallLeft", "WallRight", "WallNear", "WallFar" })
        {
            GameObject wall = play.Host.World.Find(name)!;
            Vector3 c = wall.Transform.Position;
            Vector3 size = wall.GetComponent<MeshRenderer>()!.Size;
            float top = c.Y + size.Y * 0.5f;
            // Side walls: their inner top edge from the hero's row to the far end. End walls: the middle of the top.
            Vector3[] points = size.X < size.Z
                ? [.. Enumerable.Range(0, 5).Select(i => new Vector3(c.X - MathF.Sign(c.X) * size.X * 0.5f, top, heroZ + (c.Z + size.Z * 0.5f - heroZ) * i / 4f))]
                : [new Vector3(c.X, top, c.Z)];
            foreach (Vector3 p in points)
            {
                Vector3 s = camera.WorldToScreenPoint(p);
                Assert.True(s.Z > 0f && s.X >= 0f && s.X <= 400f && s.Y >= 0f && s.Y <= 1000f, $"{name} at {p} shows at {s}");
            }
        }
    }

    private static void PlayEveryPanel(int width, int height)
    {
        using PlayWindow play = PlayWindow.Open(width, height);
        Assert.Equal((width, height), (play.Window.Width, play.Window.Height));
        var clicked = new List<UiButton>();

        // Start: the shop's controls, then the prompt.
        Assert.True(play.RunUntil(() => play.Ui.beginTouch!.ActiveInHierarchy, 200), "the begin prompt never showed");
        GameObject start = play.Ui.startUI!;
        ClickEach(play, start, clicked, except: play.Ui.beginTouch);
        UiGraphic prompt = play.Ui.beginTouch!.FindChild("Prompt")!.GetComponent<UiGraphic>()!;
        play.Click(Centre(prompt));
        Assert.False(play.Ui.startUI!.ActiveSelf, "a click on the prompt did not begin the level");

        // Pause: the button in the corner, then every control of the menu that leaves the level open.
        UiGraphic pauseButton = play.Ui.pauseButton!.GetComponent<UiGraphic>()!;
        AssertInside(play, pauseButton);
        play.Click(Centre(pauseButton));
        Assert.True(play.Ui.stop && play.Ui.pausePanel!.ActiveSelf, "the pause button did not pause");
        GameObject menu = play.Ui.pausePanel;
        List<(UiButton Button, UiGraphic Graphic)> menuControls = PlayWindow.Controls(menu);
        Assert.Contains(menuControls, c => c.Button.GameObject.Name == "Quit");
        foreach ((UiButton button, UiGraphic graphic) in menuControls)
        {
            AssertInside(play, graphic);
        }

        // The blade and gunner levels' buttons open other levels, so they come last, from the next level's menu.
        foreach (string name in new[] { "Sound", "Sound", "Quit", "Resume" })
        {
            ClickAndExpect(play, menuControls.First(c => c.Button.GameObject.Name == name), clicked);
        }

        Assert.False(play.Ui.stop, "resume did not resume");
        Assert.True(play.Window.CloseRequested, "quit did not ask the window to close");

        // Esc pauses again; restart reloads the level, whose prompt Space answers.
        play.Key(Escape);
        Assert.True(play.Ui.stop, "Esc did not pause");
        ClickAndExpect(play, PlayWindow.Controls(play.Ui.pausePanel!).First(c => c.Button.GameObject.Name == "Restart"), clicked);
        Assert.True(play.RunUntil(() => play.Ui.beginTouch!.ActiveInHierarchy, 200), "restart did not reopen the level");
        play.Key(Space);
        Assert.False(play.Ui.startUI!.ActiveSelf, "Space did not begin the level");
        play.Key(Escape);
        ClickAndExpect(play, PlayWindow.Controls(play.Ui.pausePanel!).First(c => c.Button.GameObject.Name == "Menu"), clicked);

        // Failed: try again.
        Assert.True(play.RunUntil(() => play.Ui.beginTouch!.ActiveInHierarchy, 200));
        play.Key(Return);
        play.Hero.Death();
        Assert.True(play.RunUntil(() => play.Ui.deadUI!.ActiveSelf, 30), "the failed panel did not come up");
        ClickEach(play, play.Ui.deadUI!, clicked, except: null);
        Assert.True(play.RunUntil(() => play.Ui.beginTouch!.ActiveInHierarchy, 200), "try again did not reopen the level");

        // Cleared: next level.
        play.Key(Space);
        while (!play.Ui.endUI!.ActiveSelf)
        {
            play.Hero.EnemyDied();
        }

        play.Frames(2);
        ClickEach(play, play.Ui.endUI!, clicked, except: null);
        Assert.Equal(1, play.Host.Scenes.CurrentBuildIndex);

        // Paused there, the blade levels' button opens the blade-throwing hero's first level, and paused there the
        // gunner levels' button opens the first gunner level.
        Assert.True(play.RunUntil(() => play.Ui.beginTouch!.ActiveInHierarchy, 200));
        play.Key(Space);
        play.Key(Escape);
        ClickAndExpect(play, PlayWindow.Controls(play.Ui.pausePanel!).First(c => c.Button.GameObject.Name == "BladeLevels"), clicked);
        Assert.True(play.RunUntil(() => play.Host.Scenes.CurrentBuildIndex == 18, 30), "the blade levels' button did not open level 18");
        Assert.True(play.RunUntil(() => play.Ui.beginTouch!.ActiveInHierarchy, 200));
        play.Key(Space);
        play.Key(Escape);
        ClickAndExpect(play, PlayWindow.Controls(play.Ui.pausePanel!).First(c => c.Button.GameObject.Name == "GunnerLevels"), clicked);
        Assert.True(play.RunUntil(() => play.Host.Scenes.CurrentBuildIndex == 22, 30), "the gunner levels' button did not open level 22");
    }

    /// <summary>Clicks every control under <paramref name="root"/> (but one), each after checking it lies inside the window.</summary>
    private static void ClickEach(PlayWindow play, GameObject root, List<UiButton> clicked, GameObject? except)
    {
        List<(UiButton Button, UiGraphic Graphic)> controls = PlayWindow.Controls(root).Where(c => c.Button.GameObject != except).ToList();
        Assert.NotEmpty(controls);
        foreach ((UiButton Button, UiGraphic Graphic) control in controls)
        {
            AssertInside(play, control.Graphic);
        }

        foreach ((UiButton Button, UiGraphic Graphic) control in controls)
        {
            ClickAndExpect(play, control, clicked);
        }
    }

    private static void ClickAndExpect(PlayWindow play, (UiButton Button, UiGraphic Graphic) control, List<UiButton> clicked)
    {
        clicked.Clear();
        control.Button.Clicked += clicked.Add;
        play.Click(Centre(control.Graphic));
        control.Button.Clicked -= clicked.Add;
        Assert.True(clicked.Count == 1, $"a click on {Name(control.Button)} at {play.Window.Width}x{play.Window.Height} did not fire it");
    }

    private static void AssertInside(PlayWindow play, UiGraphic g)
    {
        (Vector2 min, Vector2 max) = PlayWindow.Rect(g);
        Assert.True(min.X >= -0.5f && min.Y >= -0.5f && max.X <= play.Window.Width + 0.5f && max.Y <= play.Window.Height + 0.5f,
            $"{g.GameObject.Name} at {min}..{max} is not inside the {play.Window.Width}x{play.Window.Height} window");
    }

    private static Vector2 Centre(UiGraphic g)
    {
        (Vector2 min, Vector2 max) = PlayWindow.Rect(g);
        return (min + max) * 0.5f;
    }

    private static string Name(UiButton b) => b.Transform.Parent is { } p ? p.GameObject.Name + "/" + b.GameObject.Name : b.GameObject.Name;
}
