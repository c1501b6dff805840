using Ricochet.Engine.Hosting;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.UI;

/// <summary>
/// A control: the graphics on its object and below it catch the pointer for it. It calls the methods bound to
/// each moment: <see cref="OnPress"/> when the pointer goes down on it, <see cref="OnRelease"/> when that pointer
/// comes up (wherever it is), <see cref="OnClick"/> when it comes up still over the control, and
/// <see cref="OnEnter"/> / <see cref="OnExit"/> as the pointer comes over it and leaves. Only the click depends on
/// <see cref="Interactable"/>. The graphic on the control's own object shows hover and press (<see cref="Shade"/>).
/// </summary>
public sealed class UiButton : Behaviour
{
    /// <summary>Share of the way to white a hovered control's colour moves: plain to see on dark and bright fills.</summary>
    public const float HoverLift = 0.22f;

    /// <summary>Brightness a pressed control keeps.</summary>
    public const float PressedFactor = 0.68f;

    public bool Interactable { get; set; } = true;

    public List<UiCall> OnClick { get; set; } = [];

    public List<UiCall> OnPress { get; set; } = [];

    public List<UiCall> OnRelease { get; set; } = [];

    public List<UiCall> OnEnter { get; set; } = [];

    public List<UiCall> OnExit { get; set; } = [];

    /// <summary>Raised after the bound click calls (code-built UI).</summary>
    public event Action<UiButton>? Clicked;

    /// <summary>The pointer is over the control.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The pointer went down on the control and has not come up yet.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>
    /// The panel's default control: the window's submit keys (Space, Enter) act on it as a tap would, through
    /// <see cref="UiSystem.RequestSubmit"/>.
    /// </summary>
    public bool IsDefault { get; set; }

    /// <summary>
    /// The colour the control's own graphic shows in its state: lifted toward white under the pointer, pushed
    /// darker while pressed, faded while not interactable.
    /// </summary>
    public Color Shade(Color color)
    {
        if (!Interactable)
        {
            return new Color(color.R * 0.78f, color.G * 0.78f, color.B * 0.78f, color.A * 0.6f);
        }

        if (IsPressed)
        {
            return new Color(color.R * PressedFactor, color.G * PressedFactor, color.B * PressedFactor, color.A);
        }

        if (IsHovered)
        {
            return new Color(
                color.R + (1f - color.R) * HoverLift,
                color.G + (1f - color.G) * HoverLift,
                color.B + (1f - color.B) * HoverLift,
                color.A);
        }

        return color;
    }

    internal void Press(GameHost host)
    {
        IsPressed = true;
        Run(host, OnPress);
    }

    internal void Release(GameHost host, bool over)
    {
        IsPressed = false;
        Run(host, OnRelease);
        if (over && Interactable && IsLive)
        {
            Run(host, OnClick);
            Clicked?.Invoke(this);
        }
    }

    internal void Enter(GameHost host)
    {
        IsHovered = true;
        Run(host, OnEnter);
    }

    internal void Exit(GameHost host)
    {
        IsHovered = false;
        Run(host, OnExit);
    }

    protected internal override void OnCopied(Component source)
    {
        // Calls are shared objects after the field copy; give the copy its own, aimed into the copy.
        OnClick = Remap(source, OnClick);
        OnPress = Remap(source, OnPress);
        OnRelease = Remap(source, OnRelease);
        OnEnter = Remap(source, OnEnter);
        OnExit = Remap(source, OnExit);
    }

    private List<UiCall> Remap(Component source, List<UiCall> calls)
    {
        var copy = new List<UiCall>(calls.Count);
        foreach (UiCall call in calls)
        {
            copy.Add(call.CopyWith(CopyRemap.Map(source, this, call.Target)));
        }

        return copy;
    }

    private void Run(GameHost host, List<UiCall> calls)
    {
        // By index: a call may add to the list.
        for (int i = 0; i < calls.Count; i++)
        {
            calls[i].Invoke(host, this);
        }
    }
}
