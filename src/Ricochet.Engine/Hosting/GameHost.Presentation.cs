using Ricochet.Engine.Audio;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.UI;

namespace Ricochet.Engine.Hosting;

/// <summary>What the host shows and plays: rendering, UI and audio models, made on first use.</summary>
public sealed partial class GameHost
{
    private RenderScene? _rendering;
    private UiSystem? _ui;
    private AudioSystem? _audio;

    /// <summary>Cameras, lights, renderers and materials; the window draws from it.</summary>
    public RenderScene Rendering => _rendering ??= new RenderScene(this);

    /// <summary>Canvases, controls and the pointer's effect on them.</summary>
    public UiSystem Ui => _ui ??= new UiSystem(this);

    /// <summary>True once something has used <see cref="Ui"/>.</summary>
    internal bool HasUi => _ui is not null;

    /// <summary>Effect clips and the queue of sounds asked for.</summary>
    public AudioSystem Audio => _audio ??= new AudioSystem(this);

    /// <summary>The main camera, or null.</summary>
    public Camera? MainCamera => Rendering.MainCamera;
}
