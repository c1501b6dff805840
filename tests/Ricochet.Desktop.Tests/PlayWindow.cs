using System.Numerics;
using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Ricochet.Engine.UI;
using Ricochet.Game;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Progress;

namespace Ricochet.Desktop.Tests;

/// <summary>
/// The shipped game in a real window, wired as the program's window mode wires it (the window's own pointer, the
/// shipped content and build list, fixed 1/60 s frames), played through <see cref="XInput"/> with a real pointer
/// and keys. The store is in memory, so no run writes a player's save.
/// </summary>
internal sealed class PlayWindow : IDisposable
{
    private static readonly Lazy<ContentLibrary> Content = new(() =>
    {
        ContentLibrary content = GameScenes.LoadContent();
        content.ThrowIfErrors();
        return content;
    });

    private PlayWindow(GameHost host, GameWindow window, XInput x)
    {
        Host = host;
        Window = window;
        X = x;
        Id = x.FindWindow("Ricochet");
        Assert.True(Id != 0, "the game window is not on the display");
    }

    public GameHost Host { get; }

    public GameWindow Window { get; }

    public XInput X { get; }

    /// <summary>The game window's id on the display.</summary>
    public ulong Id { get; }

    public MemoryProgressStore Store => (MemoryProgressStore)Host.Store;

    public Button Ui => Host.World.FindFirst<Button>()!;

    public Chakram Hero => Host.World.FindFirst<Chakram>()!;

    /// <summary>Opens level 0 in a <paramref name="width"/> x <paramref name="height"/> window, with gold for the shop.</summary>
    public static PlayWindow Open(int width, int height, WindowSettings? settings = null)
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.LastScene, 0);
        store.SetInt(SavedKeys.Gold, 500);
        var log = new EngineLog { Sink = null };
        var host = new GameHost(new GameHostOptions { Store = store, Input = new WindowPointer(), Log = log, ScreenWidth = width, ScreenHeight = height });
        GameWindow window = GameWindow.Open(settings ?? new WindowSettings { Width = width, Height = height, Paced = false, Sound = false, Antialias = false }, log);
        var x = new XInput();
        try
        {
            window.SyncScreen(host);
            host.Scenes.SetBuildList(Content.Value.BuildList);
            host.LoadSceneNow(0);
            var play = new PlayWindow(host, window, x);
            play.Frames(2);
            return play;
        }
        catch
        {
            x.Dispose();
            window.Dispose();
            throw;
        }
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Window.RunFrame(Host, PlayVerb.FixedFrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Frames(1);
        }

        return condition();
    }

    /// <summary>The screen point of a point in the game's pixels (bottom-left origin).</summary>
    public (int X, int Y) OnScreen(Vector2 game)
    {
        (int ox, int oy) = X.Origin(Id);
        return (ox + (int)MathF.Round(game.X), oy + Window.Height - (int)MathF.Round(game.Y));
    }

    /// <summary>Moves the pointer there, presses, releases: a click, a few frames for each step to reach the game.</summary>
    public void Click(Vector2 game)
    {
        MoveTo(game);
        X.Button(true);
        Frames(2);
        X.Button(false);
        Frames(2);
    }

    public void MoveTo(Vector2 game)
    {
        (int sx, int sy) = OnScreen(game);
        X.MoveTo(sx, sy);
        Frames(2);
    }

    /// <summary>Taps a key, held over a few frames as a finger would: X key symbols, 0x20 space, 0xff0d Return, 0xff1b Escape.</summary>
    public void Key(ulong keysym)
    {
        X.Key(keysym, true);
        Frames(2);
        X.Key(keysym, false);
        Frames(2);
    }

    /// <summary>A graphic's rectangle in the game's pixels (screen canvases are pixel space, unrotated).</summary>
    public static (Vector2 Min, Vector2 Max) Rect(UiGraphic g)
    {
        Vector3 a = g.Transform.TransformPoint(new Vector3(g.RectMin, 0f));
        Vector3 b = g.Transform.TransformPoint(new Vector3(g.RectMin + g.RectSize, 0f));
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    /// <summary>The live, usable controls under <paramref name="root"/>, with their own graphic.</summary>
    public static List<(UiButton Button, UiGraphic Graphic)> Controls(GameObject root)
    {
        var found = new List<(UiButton, UiGraphic)>();
        Collect(root.Transform, found);
        return found;
    }

    public void Dispose()
    {
        X.Dispose();
        Window.Dispose();
    }

    private static void Collect(Transform t, List<(UiButton, UiGraphic)> into)
    {
        if (!t.GameObject.ActiveSelf)
        {
            return;
        }

        if (t.GameObject.GetComponent<UiButton>() is { IsLive: true, Interactable: true } b
            && t.GameObject.GetComponent<UiGraphic>() is { Enabled: true, RaycastTarget: true } g)
        {
            into.Add((b, g));
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), into);
        }
    }
}
