using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Game.Gunner;

/// <summary>
/// A spike trap: an enemy or hostage body that touches it dies a quarter second later and is gone two seconds after
/// that; the hero is thrown and hurt; shields break.
/// </summary>
public sealed class Spike : Script
{
    public const float KillDelay = 0.25f;
    public const float RemoveDelay = 2f;

    public GameObject? pEff;
    public GameObject? eff;
    /// <summary>Speed given to the hero's hip, away from the spikes.</summary>
    public float knockBack;
    /// <summary>Upward speed given to the struck bone.</summary>
    public float upForce;
    /// <summary>The root of the last body caught.</summary>
    public GameObject? en;
    public Roped_S? R_S;

    protected override void OnTriggerEnter(in Contact contact)
    {
        GameObject other = contact.GameObject;
        GameObject root = other.Root;
        string tag = other.Tag;
        bool side = tag is "Enemy" or "Inno" || root.Tag is "Enemy" or "Inno";
        if (side && root.GetComponent<AnimatedRagdoll>() is not null)
        {
            en = root;
            Roped_S camera = Need(R_S);
            camera.col = root.Transform;
            camera.Crush();
            StartRoutine(KillWaiter());
        }

        // Glass panes shatter here too, once glass comes with its issue.
        if (tag == "Shield" && other.GetComponent<Shield_D>() is { } shield)
        {
            shield.Shatter();
        }

        if (tag == "Player" && other.GetComponentInParent<AnimatedRagdoll>() is { shot: false })
        {
            if (pEff is not null)
            {
                eff = Spawn(pEff, Transform.Position, Quaternion.Identity);
            }

            if (other.GetComponentInParent<Hi>()?.GetComponent<RigidBody>() is { } hip)
            {
                hip.Velocity = VectorMath.Normalized(other.Transform.Position - Transform.Position) * knockBack;
            }

            if (other.GetComponent<RigidBody>() is { } bone)
            {
                bone.Velocity = Vector3.UnitY * upForce;
            }

            other.GetComponentInParent<Player>()?.healthBar?.Damage3();
        }

        // A barrel ("Barrel") explodes here, once the gunner barrel comes with its issue.
    }

    /// <summary>Kills the last body caught, then removes it and retires the trap.</summary>
    public IEnumerator<Wait> KillWaiter()
    {
        yield return Wait.ForSeconds(KillDelay);
        Need(Need(en).GetComponent<AnimatedRagdoll>()).shot = true;
        yield return Wait.ForSeconds(RemoveDelay);
        Need(en).SetActive(false);
        Enabled = false;
    }
}
