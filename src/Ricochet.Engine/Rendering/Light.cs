using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Rendering;

/// <summary>
/// The scene's directional light (it shines along its transform's forward) and its ambient light.
/// The first live light is the one the window uses.
/// </summary>
public sealed class Light : Behaviour
{
    [NotCopied] private RenderScene? _scene;

    public Color Color { get; set; } = new(1f, 0.97f, 0.92f);

    /// <summary>Strength of the directional light; 1 is full.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface, lit side or not.</summary>
    public Color Ambient { get; set; } = new(0.38f, 0.4f, 0.46f);

    protected internal override void OnBecameLive()
    {
        if (_scene is null && Host is { } host)
        {
            _scene = host.Rendering;
            _scene.Lights.Add(this);
        }
    }

    protected internal override void OnBecameDead() => Leave();

    protected internal override void OnDestroyedInternal() => Leave();

    private void Leave()
    {
        if (_scene is not null)
        {
            _scene.Lights.Remove(this);
            _scene = null;
        }
    }
}
