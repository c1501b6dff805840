using Ricochet.Engine.Hosting;

namespace Ricochet.Game.CameraSound;

/// <summary>Finds the camera rig: the <see cref="CameraC"/> on the main camera.</summary>
public static class CameraRig
{
    public static CameraC? Find(GameHost host) => host.MainCamera?.GetComponent<CameraC>();
}
