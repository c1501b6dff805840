/*
 * Supplies the scene that the UI tests click on, and a script that writes down what was called.
 * Open creates a headless host, adds a controller carrying a MenuScript, lets the caller fill a
 * canvas, and returns host and script. Element, Image and CenterButton build on one another to
 * place things on that canvas.
 */
using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;
using Ricochet.Engine.UI;

namespace Ricochet.Engine.Tests.UI;

/// <summary>A level-controller stand-in with methods a control can bind to.</summary>
internal sealed class MenuScript : Script, IPauseHandler
{
    /// <summary>
    /// One entry per call, in order of arrival, with the argument written into the text. Tests
    /// compare the whole list, so an extra or misplaced call fails them too.
    /// </summary>
    public readonly List<string> Calls = [];
    public bool hover;
    /// <summary>
    /// Backs IsPaused, so Pause and Resume must keep it current for the back key to alternate
    /// between them.
    /// </summary>
    public bool stop;

    public bool IsPaused => stop;

    public void LoadLevel(int level) => Calls.Add($"LoadLevel({level})");

    public void SetVolume(float volume) => Calls.Add($"SetVolume({volume})");

    public void Say(string word) => Calls.Add($"Say({word})");

    public void Begin() => Calls.Add("Begin");

    public void ClickPress() => Calls.Add("ClickPress");

    public void ClickRelease() => Calls.Add("ClickRelease");

    public void Hover()
    {
        hover = true;
        Calls.Add("Hover");
    }

    public void NotHover()
    {
        hover = false;
        Calls.Add("NotHover");
    }

    /// <summary>
    /// Throws without recording anything, so it leaves no trace in Calls. Tests look for its
    /// message in the log.
    /// </summary>
    public void Broken() => throw new InvalidOperationException("no panel");

    public void Pause()
    {
        stop = true;
        Calls.Add("Pause");
    }

    public void Resume()
    {
        stop = false;
        Calls.Add("Resume");
    }
}

/// <summary>A screen canvas at the reference size, so canvas units are pixels, with helpers to add elements.</summary>
internal static class UiScene
{
    /// <summary>
    /// Both anchors sit at the same point, so the element does not stretch with its parent and
    /// SizeDelta is its full size. The position runs from that anchor to the pivot. A null pivot
    /// means the centre, since a Vector2 built with arguments cannot be a default parameter value.
    /// </summary>
    public static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        UiRect rect = go.AddComponent<UiRect>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return go;
    }

    public static UiImage Image(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        GameObject go = Element(parent, name, new Vector2(0.5f, 0.5f), position, size);
        return go.AddComponent<UiImage>();
    }

    /// <summary>Opens a scene holding a menu script and a canvas; <paramref name="build"/> fills the canvas.</summary>
    public static (HeadlessHost Host, MenuScript Menu) Open(Action<GameObject, MenuScript> build)
    {
        var h = new HeadlessHost(new GameHostOptions { Log = new EngineLog { Sink = null } });
        // Assigned inside the callback below, so the return value relies on h.Open having run that
        // callback before it returns.
        MenuScript? menu = null;
        h.Open("Menu", w =>
        {
            var controller = new GameObject("Controller");
            menu = controller.AddComponent<MenuScript>();
            w.Add(controller);
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            // Runs before the canvas joins the world, so whatever is parented to it here enters
            // the scene together with it.
            build(canvas, menu);
            w.Add(canvas);
        });
        return (h, menu!);
    }

    /// <summary>A control at the screen centre, 200 x 100 pixels (x 170 to 370, y 430 to 530).</summary>
    public static UiButton CenterButton(GameObject canvas)
    {
        // The image gives the control its area for the pointer, so it goes on the same object as
        // the button.
        UiImage image = Image(canvas, "Button", Vector2.Zero, new Vector2(200f, 100f));
        return image.GameObject.AddComponent<UiButton>();
    }
}
