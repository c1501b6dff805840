using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game.CameraSound;

namespace Ricochet.Game.Gunner;

/// <summary>
/// A shield held by a gunner-level enemy: a metal one stops the hero's bullets for good (its bearer counts the hits
/// that knock it off), a wooden one breaks on the first and leaves its bearer unshielded.
/// </summary>
public sealed class Shield_D : Script
{
    public bool destructible;
    /// <summary>The broken pieces, a hidden child until the shield breaks.</summary>
    public GameObject? shatter;
    public CameraC? cam;

    [NotCopied] private GameObject? _stopping;

    protected override void OnCreate() => cam = CameraRig.Find(Game);

    /// <summary>A blast or a spike: metal rings and stays, wood breaks.</summary>
    public void Shatter()
    {
        CameraC rig = Need(cam);
        if (!destructible)
        {
            rig.SoundEff(Need(rig.shieldHit), 1f);
            return;
        }

        Break(rig);
    }

    protected override void OnCollisionEnter(in Contact contact)
    {
        if (contact.GameObject.Tag != "BulletP")
        {
            return;
        }

        CameraC rig = Need(cam);
        if (destructible)
        {
            Break(rig);
        }
        else
        {
            rig.SoundEff(Need(rig.shieldHit), 1f);
            // Hidden before the next step, so the bullet's own contact rules (the bearer's hit count) still run.
            _stopping = contact.GameObject.Root;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_stopping is { } bullet)
        {
            bullet.SetActive(false);
            _stopping = null;
        }
    }

    private void Break(CameraC rig)
    {
        rig.SoundEff(Need(rig.shieldHitW), 0.5f);
        // A sword fighter (En2) bearer loses its shield the same way, once it comes with its issue.
        if (GameObject.GetComponentInRoot<En1>() is { } gunman)
        {
            gunman.ShieldedEn = false;
        }

        GameObject pieces = Need(shatter);
        pieces.SetActive(true);
        pieces.Transform.DetachFromParent();
        GameObject.SetActive(false);
    }
}
