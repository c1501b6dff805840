using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Input;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.UI;

/// <summary>
/// The UI of a host (host.Ui). Right after the pointer is sampled each frame it lays the canvases out for the
/// screen size, finds the topmost graphic under the pointer that catches it, and sends the controls their hover,
/// press, release and click calls; after the frame callbacks it advances cross-fades. The window asks it for a
/// <see cref="UiDrawList"/> to draw.
/// </summary>
public sealed class UiSystem
{
    private readonly GameHost _host;
    private readonly List<Canvas> _order = [];
    private readonly List<double> _orderKeys = [];
    private readonly List<UiGraphic> _fading = [];
    private readonly List<UiLocalVertex> _local = [];
    private VirtualJoystick? _stick;
    private bool _layoutHidden = true;
    private float _laidOutWidth = float.NaN, _laidOutHeight = float.NaN;
    private bool _backRequested;
    private bool _pauseRequested;
    private bool _submitRequested;

    internal UiSystem(GameHost host)
    {
        _host = host;
        host.AddHook(FramePhase.AfterInput, Update);
        host.AddHook(FramePhase.AfterFrameCallbacks, TickFades);
    }

    /// <summary>Live canvases, nested ones included, in the order they came alive.</summary>
    public LiveList<Canvas> Canvases { get; } = new();

    /// <summary>
    /// The pointer hovers like a mouse (true: over a control whether or not it is down) or like a finger (false:
    /// only while down, leaving on release).
    /// </summary>
    public bool PointerHovers { get; set; } = true;

    /// <summary>The topmost graphic under the pointer that catches it, as of this frame's input.</summary>
    public UiGraphic? PointerTarget { get; private set; }

    /// <summary>True when the pointer is over a graphic that catches it.</summary>
    public bool PointerOverUi => PointerTarget is not null;

    /// <summary>The control the pointer is over.</summary>
    public UiButton? Hovered { get; private set; }

    /// <summary>The control the pointer went down on, until it comes up.</summary>
    public UiButton? Pressed { get; private set; }

    /// <summary>
    /// Asks the scene to pause, or to resume when paused (the window's back key). Handled at the start of the next
    /// frame by the first live script implementing <see cref="IPauseHandler"/>; nothing happens without one.
    /// </summary>
    public void RequestBack() => _backRequested = true;

    /// <summary>
    /// Asks the scene to pause if it is in play, never to resume (the window lost focus). Handled at the start of
    /// the next frame, before the pointer, by the same script as <see cref="RequestBack"/>.
    /// </summary>
    public void RequestPause() => _pauseRequested = true;

    /// <summary>
    /// Asks the topmost live default control (<see cref="UiButton.IsDefault"/>) to act as a tap on it would: its
    /// press, release and click calls (the window's Space and Enter). Handled at the start of the next frame;
    /// nothing happens without one.
    /// </summary>
    public void RequestSubmit() => _submitRequested = true;

    /// <summary>The control the submit keys act on now: the topmost live, interactable default control, or null.</summary>
    public UiButton? DefaultButton
    {
        get
        {
            BuildOrder(_host.Rendering.MainCamera);
            for (int k = _order.Count - 1; k >= 0; k--)
            {
                if (DefaultIn(_order[k].Transform) is { } found)
                {
                    return found;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// Lays out every root canvas for the current screen size. Hidden branches are laid out only when something may
    /// have changed them (objects added or moved between parents, a new screen size); else they keep their last layout
    /// until they are shown.
    /// </summary>
    public void LayoutAll()
    {
        float w = _host.Display.ScreenWidth, h = _host.Display.ScreenHeight;
        if (w != _laidOutWidth || h != _laidOutHeight)
        {
            _laidOutWidth = w;
            _laidOutHeight = h;
            _layoutHidden = true;
        }

        bool hidden = _layoutHidden;
        _layoutHidden = false;
        for (int i = 0; i < Canvases.Count; i++)
        {
            Canvas c = Canvases[i];
            if (c.IsRoot)
            {
                LayoutRoot(c, hidden);
            }
        }
    }

    /// <summary>Objects were added or moved between parents: the next layout takes in hidden branches too.</summary>
    internal void LayoutHiddenNext() => _layoutHidden = true;

    /// <summary>The topmost graphic that catches the pointer at a screen point, or null.</summary>
    public UiGraphic? Raycast(Vector2 screen)
    {
        Camera? camera = _host.Rendering.MainCamera;
        BuildOrder(camera);
        Ray ray = camera?.ScreenPointToRay(screen) ?? default;
        for (int k = _order.Count - 1; k >= 0; k--)
        {
            Canvas canvas = _order[k];
            bool world = canvas.Mode == CanvasMode.World;
            if (world && camera is null)
            {
                continue;
            }

            var probe = new Probe(world, screen, ray);
            if (HitNode(canvas.Transform, probe) is { } hit)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Fills <paramref name="list"/> with this frame's UI, laid out for the current screen size.</summary>
    public void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        list.ScreenWidth = _host.Display.ScreenWidth;
        list.ScreenHeight = _host.Display.ScreenHeight;
        LayoutAll();
        Camera? camera = _host.Rendering.MainCamera;
        BuildOrder(camera);
        for (int k = 0; k < _order.Count; k++)
        {
            Canvas canvas = _order[k];
            if (canvas.Mode == CanvasMode.World && camera is null)
            {
                continue;
            }

            DrawNode(canvas.Transform, canvas.Mode == CanvasMode.World ? camera : null, list);
        }
    }

    /// <summary>Lays out the canvas tree that <paramref name="canvas"/> belongs to.</summary>
    internal void LayoutCanvas(Canvas canvas)
    {
        Canvas root = canvas;
        for (Transform? t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } above)
            {
                root = above;
            }
        }

        LayoutRoot(root, hidden: true);
    }

    /// <summary><paramref name="shown"/> was just shown: the canvas tree above it is laid out now, as it would have been while hidden.</summary>
    internal void LayoutShown(GameObject shown)
    {
        Canvas? root = null;
        for (Transform? t = shown.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } above)
            {
                root = above;
            }
        }

        if (root is not null)
        {
            LayoutRoot(root, hidden: true);
        }
    }

    internal void TrackFade(UiGraphic graphic)
    {
        if (!graphic.InFadeList)
        {
            graphic.InFadeList = true;
            _fading.Add(graphic);
        }
    }

    private void LayoutRoot(Canvas canvas, bool hidden)
    {
        Transform t = canvas.Transform;
        UiRect? rect = canvas.GameObject.GetComponent<UiRect>();
        Vector2 size, min;
        if (canvas.Mode == CanvasMode.Screen)
        {
            float w = _host.Display.ScreenWidth, h = _host.Display.ScreenHeight;
            float s = canvas.ScaleFor(w, h);
            canvas.ScaleFactor = s;
            var center = new Vector3(w * 0.5f, h * 0.5f, 0f);
            if (t.Position != center)
            {
                t.Position = center;
            }

            if (t.Rotation != Quaternion.Identity)
            {
                t.Rotation = Quaternion.Identity;
            }

            var scale = new Vector3(s, s, s);
            if (t.LocalScale != scale)
            {
                t.LocalScale = scale;
            }

            size = new Vector2(w / s, h / s);
            min = -size * 0.5f;
            rect?.ApplyAsRoot(size);
        }
        else
        {
            size = rect?.SizeDelta ?? new Vector2(100f, 100f);
            min = -(rect?.Pivot ?? new Vector2(0.5f, 0.5f)) * size;
            rect?.ApplyAsRoot(size);
        }

        canvas.Size = size;
        LayoutChildren(t, min, size, hidden);
    }

    private static void LayoutChildren(Transform parent, Vector2 min, Vector2 size, bool hidden)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            // A hidden branch (a closed panel) keeps its last layout; it is laid out again the moment it is shown.
            if (!hidden && !child.GameObject.ActiveSelf)
            {
                continue;
            }

            if (child.GameObject.GetComponent<UiRect>() is { } rect)
            {
                rect.Apply(min, size);
                LayoutChildren(child, rect.Min, rect.Size, hidden);
            }
            else
            {
                // An object without a layout passes its parent's rectangle on, shifted to its own origin.
                Vector3 p = child.LocalPosition;
                LayoutChildren(child, min - new Vector2(p.X, p.Y), size, hidden);
            }
        }
    }

    /// <summary>Root canvases in drawing order: world canvases far to near, then screen canvases by sort order.</summary>
    private void BuildOrder(Camera? camera)
    {
        _order.Clear();
        _orderKeys.Clear();
        Vector3 eye = camera?.Transform.Position ?? Vector3.Zero;
        for (int i = 0; i < Canvases.Count; i++)
        {
            Canvas c = Canvases[i];
            if (!c.IsRoot)
            {
                continue;
            }

            // World canvases sort before every screen canvas, the farthest first.
            double key = c.Mode == CanvasMode.World
                ? -1e12 - Vector3.DistanceSquared(eye, c.Transform.Position)
                : c.SortOrder;
            int at = _order.Count;
            while (at > 0 && _orderKeys[at - 1] > key)
            {
                at--;
            }

            _order.Insert(at, c);
            _orderKeys.Insert(at, key);
        }
    }

    private void Update()
    {
        LayoutAll();
        if (_backRequested)
        {
            _backRequested = false;
            HandleBack(toggle: true);
        }

        if (_pauseRequested)
        {
            _pauseRequested = false;
            HandleBack(toggle: false);
        }

        if (_submitRequested)
        {
            _submitRequested = false;
            Submit();
        }

        Pointer pointer = _host.Pointer;
        UiGraphic? hit = Raycast(pointer.Position);
        PointerTarget = hit;
        UiButton? button = hit is null ? null : ButtonFor(hit);

        if (Hovered is { IsLive: false } gone)
        {
            // A control that was hidden or destroyed under the pointer gets no exit call.
            gone.IsHovered = false;
            Hovered = null;
        }

        UiButton? hoverTarget = PointerHovers || pointer.Held ? button : null;
        if (hoverTarget != Hovered)
        {
            UiButton? left = Hovered;
            Hovered = hoverTarget;
            left?.Exit(_host);
            hoverTarget?.Enter(_host);
        }

        if (pointer.Down)
        {
            if (hit is VirtualJoystick { IsLive: true } stick)
            {
                _stick = stick;
                stick.Begin(LocalPoint(stick, pointer.Position));
            }

            if (button is not null)
            {
                Pressed = button;
                button.Press(_host);
            }
        }

        if (_stick is { } held)
        {
            if (!held.IsLive || pointer.Up || !pointer.Held)
            {
                held.End();
                _stick = null;
            }
            else
            {
                held.Drag(LocalPoint(held, pointer.Position));
            }
        }

        if (pointer.Cancelled && Pressed is { } lost)
        {
            // The pointer was taken away: the press ends where it is, and nothing is clicked.
            Pressed = null;
            if (lost.IsAttached && !lost.GameObject.IsDestroyed)
            {
                lost.Release(_host, over: false);
            }
        }

        if (pointer.Up && Pressed is { } pressed)
        {
            Pressed = null;
            if (pressed.IsAttached && !pressed.GameObject.IsDestroyed)
            {
                pressed.Release(_host, over: button == pressed);
            }
        }
    }

    /// <summary>Pauses the level, or with <paramref name="toggle"/> resumes it when paused.</summary>
    private void HandleBack(bool toggle)
    {
        IReadOnlyList<Script> scripts = _host.Callbacks.Scripts;
        for (int i = 0; i < scripts.Count; i++)
        {
            if (scripts[i] is IPauseHandler handler && scripts[i].IsLive)
            {
                if (handler.IsPaused)
                {
                    if (!toggle)
                    {
                        return;
                    }

                    _host.Callbacks.Invoke(scripts[i], nameof(IPauseHandler.Resume), handler.Resume);
                }
                else
                {
                    _host.Callbacks.Invoke(scripts[i], nameof(IPauseHandler.Pause), handler.Pause);
                }

                return;
            }
        }
    }

    private void Submit()
    {
        if (DefaultButton is not { } button)
        {
            return;
        }

        button.Press(_host);
        if (button.IsAttached && !button.GameObject.IsDestroyed)
        {
            button.Release(_host, over: true);
        }
    }

    /// <summary>The last drawn live default control in a tree (the one on top), or null.</summary>
    private static UiButton? DefaultIn(Transform t)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveSelf)
        {
            return null;
        }

        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            if (DefaultIn(t.GetChild(i)) is { } found)
            {
                return found;
            }
        }

        IReadOnlyList<Component> components = go.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is UiButton { IsDefault: true, Interactable: true, IsLive: true } b)
            {
                return b;
            }
        }

        return null;
    }

    private void TickFades()
    {
        int kept = 0;
        for (int i = 0; i < _fading.Count; i++)
        {
            UiGraphic g = _fading[i];
            if (g.TickFade(_host.Clock))
            {
                _fading[kept++] = g;
            }
            else
            {
                g.InFadeList = false;
            }
        }

        _fading.RemoveRange(kept, _fading.Count - kept);
    }

    private static UiButton? ButtonFor(UiGraphic hit)
    {
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is UiButton { IsLive: true } b)
                {
                    return b;
                }
            }

            if (t.GameObject.GetComponent<Canvas>() is { } c && c.IsRoot)
            {
                break;
            }
        }

        return null;
    }

    private static Vector2 LocalPoint(UiGraphic g, Vector2 screen)
    {
        Vector3 local = g.Transform.InverseTransformPoint(new Vector3(screen.X, screen.Y, 0f));
        return new Vector2(local.X, local.Y);
    }

    private static UiGraphic? HitNode(Transform t, in Probe probe)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveSelf)
        {
            return null;
        }

        // Last drawn is on top: later children first, children before their parent.
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            if (HitNode(t.GetChild(i), probe) is { } hit)
            {
                return hit;
            }
        }

        IReadOnlyList<Component> components = go.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is UiGraphic { Enabled: true, RaycastTarget: true } g && Contains(g, probe))
            {
                return g;
            }
        }

        return null;
    }

    private static bool Contains(UiGraphic g, in Probe probe)
    {
        Vector2 local;
        if (!probe.World)
        {
            local = LocalPoint(g, probe.Screen);
        }
        else
        {
            Vector3 o = g.Transform.InverseTransformPoint(probe.Ray.Origin);
            Vector3 d = g.Transform.InverseTransformPoint(probe.Ray.Origin + probe.Ray.Direction) - o;
            if (MathF.Abs(d.Z) < 1e-9f)
            {
                return false;
            }

            float along = -o.Z / d.Z;
            if (along < 0f)
            {
                return false;
            }

            Vector3 at = o + d * along;
            local = new Vector2(at.X, at.Y);
        }

        Vector2 min = g.RectMin, max = min + g.RectSize;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    private void DrawNode(Transform t, Camera? worldCamera, UiDrawList list)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveSelf)
        {
            return;
        }

        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiGraphic { Enabled: true } g)
            {
                Emit(g, worldCamera, list);
            }
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            DrawNode(t.GetChild(i), worldCamera, list);
        }
    }

    private void Emit(UiGraphic g, Camera? worldCamera, UiDrawList list)
    {
        Color color = g.Color;
        color = color.WithAlpha(color.A * g.Alpha);
        if (g.GameObject.GetComponent<UiButton>() is { IsLive: true } button)
        {
            color = button.Shade(color);
        }

        if (color.A <= 0f)
        {
            return;
        }

        Vector2 min = g.RectMin, size = g.RectSize;
        switch (g)
        {
            case UiImage image:
                _local.Clear();
                UiGeometry.Build(image.Sprite, image.FillMethod, image.FillAmount, image.CornerRadius, min, size, _local);
                AddShape(g.Transform, image.Sprite, color, worldCamera, list);
                break;
            case UiText text when text.Text.Length > 0:
                AddText(text, color, min, size, worldCamera, list);
                break;
            case VirtualJoystick stick:
            {
                _local.Clear();
                UiGeometry.Build(SpriteShape.Circle, FillMethod.Horizontal, 1f, 0f, min, size, _local);
                AddShape(g.Transform, SpriteShape.Circle, color, worldCamera, list);
                float radius = MathF.Min(size.X, size.Y) * 0.5f;
                float knob = radius * 2f * Math.Clamp(stick.KnobScale, 0.05f, 1f);
                Vector2 center = min + size * 0.5f + stick.Direction * (radius - knob * 0.5f);
                _local.Clear();
                UiGeometry.Build(SpriteShape.Circle, FillMethod.Horizontal, 1f, 0f, center - new Vector2(knob * 0.5f), new Vector2(knob), _local);
                Color knobColor = stick.KnobColor;
                AddShape(g.Transform, SpriteShape.Circle, knobColor.WithAlpha(knobColor.A * g.Alpha), worldCamera, list);
                break;
            }
        }
    }

    private void AddShape(Transform t, SpriteShape sprite, Color color, Camera? worldCamera, UiDrawList list)
    {
        if (_local.Count == 0)
        {
            return;
        }

        int first = list.Vertices.Count;
        for (int i = 0; i < _local.Count; i++)
        {
            if (!Map(t, _local[i].Position, worldCamera, out Vector2 screen))
            {
                // Part of it is behind the camera: leave the whole shape out.
                list.Vertices.RemoveRange(first, list.Vertices.Count - first);
                return;
            }

            list.Vertices.Add(new UiVertex { Position = screen, Uv = _local[i].Uv, Color = color });
        }

        list.Items.Add(new UiDrawItem { Kind = UiDrawKind.Shape, Sprite = sprite, First = first, Count = _local.Count, Color = color });
    }

    private static void AddText(UiText text, Color color, Vector2 min, Vector2 size, Camera? worldCamera, UiDrawList list)
    {
        Transform t = text.Transform;
        Vector2 localCenter = min + size * 0.5f;
        if (!Map(t, localCenter, worldCamera, out Vector2 center)
            || !Map(t, localCenter + Vector2.UnitX, worldCamera, out Vector2 right)
            || !Map(t, localCenter + Vector2.UnitY, worldCamera, out Vector2 up))
        {
            return;
        }

        Vector2 axisX = right - center, axisY = up - center;
        float sx = axisX.Length(), sy = axisY.Length();
        list.Items.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Text,
            Label = text,
            Color = color,
            Center = center,
            Size = new Vector2(size.X * sx, size.Y * sy),
            FontPixels = text.FontSize * sy,
            Angle = MathF.Atan2(axisX.Y, axisX.X) * 180f / MathF.PI,
        });
    }

    /// <summary>A local point of a graphic to screen pixels; false when it lies behind the camera.</summary>
    private static bool Map(Transform t, Vector2 local, Camera? worldCamera, out Vector2 screen)
    {
        Vector3 p = t.TransformPoint(new Vector3(local.X, local.Y, 0f));
        if (worldCamera is null)
        {
            screen = new Vector2(p.X, p.Y);
            return true;
        }

        Vector3 s = worldCamera.WorldToScreenPoint(p);
        screen = new Vector2(s.X, s.Y);
        return s.Z > worldCamera.Near * 0.5f;
    }

    private readonly struct Probe(bool world, Vector2 screen, Ray ray)
    {
        public bool World { get; } = world;

        public Vector2 Screen { get; } = screen;

        public Ray Ray { get; } = ray;
    }
}
