/*
 * Hands the camera rig the body that Spike stored in col just before calling Crush; hitEn latches
 * on the first call, so later victims leave the camera alone.
 */
using Ricochet.Engine.Scene;
using Ricochet.Game.CameraSound;

namespace Ricochet.Game.Gunner;

/// <summary>Points the camera at a spike trap's first victim, once.</summary>
public sealed class Roped_S : Script
{
    public CameraC? cam;
    public Transform? col;
    public bool hitEn;

    protected override void OnCreate() => cam = CameraRig.Find(Game);

    public void Crush()
    {
        if (hitEn)
        {
            return;
        }

        hitEn = true;
        CameraC rig = Need(cam);
        rig.hit = true;
        rig.counter = 2;
        rig.hitEn = col;
    }
}
