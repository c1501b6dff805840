using Ricochet.Engine.Hosting;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.UI;

/// <summary>
/// A control: the graphics on its object and below it catch the pointer for it. It calls the methods bound to
/// each moment: <see cref="OnPress"/> when the pointer goes down on it, <see cref="OnRelease"/> when that pointer
/// comes up (wherever it is), <see cref="OnClick"/> when it comes up still over the control, and
/// <see cref="OnEnter"/> / <see cref="OnExit"/> as the pointer comes over it and leaves. Only the click depends on
/// <see cref="Interactable"/>. The graphic on the control's own object darkens while pressed.
/// </summary>
public sealed class UiButton : Behaviour
{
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

    /// <summary>Colour factor for the control's own graphic: darker while pressed, faded while not interactable.</summary>
    public Color Tint => !Interactable ? new Color(0.78f, 0.78f, 0.78f, 0.6f)
        : IsPressed ? new Color(0.78f, 0.78f, 0.78f)
        : IsHovered ? new Color(0.95f, 0.95f, 0.95f)
        : Color.White;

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
