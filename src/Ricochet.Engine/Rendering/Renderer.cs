using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Rendering;

/// <summary>
/// Base of everything the window draws in 3D. A renderer draws while it is live (its object active in the
/// world and the renderer enabled); it hands its shapes to the frame being built.
/// </summary>
public abstract class Renderer : Behaviour
{
    [NotCopied] private RenderScene? _scene;

    /// <summary>The scene's renderer list this one sits in while live.</summary>
    private protected RenderScene? Scene => _scene;

    /// <summary>
    /// True while the renderer draws and what it draws touches the main camera's view (for lines, trails and
    /// effects: the object's position, with a little room).
    /// </summary>
    public virtual bool IsVisible => IsLive && Host?.Rendering.MainCamera is { } camera && camera.SphereInView(Transform.Position, 0.5f);

    /// <summary>Adds this renderer's shapes to <paramref name="frame"/>; called once per drawn frame.</summary>
    internal abstract void Collect(RenderFrame frame);

    protected internal override void OnBecameLive()
    {
        if (_scene is null && Host is { } host)
        {
            _scene = host.Rendering;
            _scene.Renderers.Add(this);
            Joined();
        }
    }

    protected internal override void OnBecameDead() => Leave();

    protected internal override void OnDestroyedInternal() => Leave();

    /// <summary>Runs when the renderer joins the scene's list.</summary>
    private protected virtual void Joined()
    {
    }

    /// <summary>Runs when the renderer leaves the scene's list.</summary>
    private protected virtual void Left()
    {
    }

    private void Leave()
    {
        if (_scene is not null)
        {
            _scene.Renderers.Remove(this);
            Left();
            _scene = null;
        }
    }
}
