using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Rendering;

/// <summary>
/// The drawable side of a host (host.Rendering): live cameras, lights and renderers, named materials, and the
/// per-frame work of trails and particles (late in the frame, after routines). The window asks it for a
/// <see cref="RenderFrame"/> after each host frame.
/// </summary>
public sealed class RenderScene
{
    private readonly GameHost _host;
    private ulong _effectSeeds;

    internal RenderScene(GameHost host)
    {
        _host = host;
        host.AddHook(FramePhase.LateFrame, TickAll);
    }

    public LiveList<Camera> Cameras { get; } = new();

    public LiveList<Light> Lights { get; } = new();

    public LiveList<Renderer> Renderers { get; } = new();

    internal LiveList<ITicking> Ticking { get; } = new();

    /// <summary>Named materials for content and scripts.</summary>
    public MaterialLibrary Materials { get; } = new();

    /// <summary>What a renderer without a material draws with.</summary>
    public Material DefaultMaterial { get; } = new(new Color(0.8f, 0.8f, 0.8f), 0f, "Default");

    /// <summary>
    /// The main camera: the first live camera marked <see cref="Camera.IsMain"/> or tagged "MainCamera", else the
    /// first live camera, else null.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < Cameras.Count; i++)
            {
                Camera c = Cameras[i];
                if (c.IsMain || c.GameObject.Tag == Camera.MainCameraTag)
                {
                    return c;
                }
            }

            return Cameras.Count > 0 ? Cameras[0] : null;
        }
    }

    /// <summary>The light the window uses: the first live one.</summary>
    public Light? MainLight => Lights.Count > 0 ? Lights[0] : null;

    /// <summary>Fills <paramref name="frame"/> with what the live renderers draw now, seen through the main camera.</summary>
    public void BuildFrame(RenderFrame frame)
    {
        frame.Reset();
        frame.StepAlpha = _host.Clock.StepAlpha;
        if (MainCamera is { } camera)
        {
            frame.Camera = camera;
            frame.View = camera.ViewMatrix;
            frame.Projection = camera.ProjectionMatrix;
            frame.CameraPosition = camera.Transform.Position;
            frame.Background = camera.Background;
        }

        if (MainLight is { } light)
        {
            Vector3 direction = light.Transform.Forward;
            frame.LightDirection = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : -Vector3.UnitY;
            frame.LightColor = new Color(light.Color.R * light.Intensity, light.Color.G * light.Intensity, light.Color.B * light.Intensity);
            frame.Ambient = light.Ambient;
        }

        for (int i = 0; i < Renderers.Count; i++)
        {
            Renderers[i].Collect(frame);
        }
    }

    /// <summary>A fresh seed for an effect's own random source, so effects never disturb the game's draws.</summary>
    internal ulong NextEffectSeed() => 0x5EEDUL + ++_effectSeeds * 0x9E3779B97F4A7C15UL;

    private void TickAll()
    {
        // Ticks may destroy objects, which only takes effect at the end of the frame, so the list holds still.
        for (int i = 0; i < Ticking.Count; i++)
        {
            Ticking[i].Tick(_host.Clock);
        }
    }
}
