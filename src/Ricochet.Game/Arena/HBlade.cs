/*
 * Decides what a blade's touch does to the object it enters. OnTriggerEnter tries M1_En, walker
 * armour, M2_En, barrel and BB in that order, and the first match ends the search. The dmg flag
 * and its timer on an M1_En keep one swing from counting repeatedly; this class only sets them and
 * never clears them.
 */
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game.CameraSound;
using Ricochet.Game.Props;

namespace Ricochet.Game.Arena;

/// <summary>
/// A cutting trigger on the hero's side: kills or wounds walkers, sets off barrels; leaves a 0.42 s protection
/// window on what it wounds.
/// </summary>
public sealed class HBlade : Script
{
    /// <summary>Seconds a wounded walker (or its armour) is protected after a touch.</summary>
    public const float ProtectionWindow = 0.42f;

    /// <summary>Handed to a killed walker as its death source.</summary>
    public Transform? back;
    public CameraC? cam;
    private M1_En? en_M1;
    private M2_En? en_M2;

    protected override void OnStart() => cam = CameraRig.Find(Game);

    protected override void OnTriggerEnter(in Contact contact)
    {
        GameObject other = contact.GameObject;
        en_M1 = other.GetComponent<M1_En>();
        if (en_M1 is not null)
        {
            // A walker already dead or still protected is skipped entirely, without even the cut
            // sound.
            if (en_M1.popOnce || en_M1.dmg)
            {
                return;
            }

            // Big walkers lose one health per touch, so one with 3 drops to 2 and its bar to two
            // thirds; others die at once.
            if (en_M1.big)
            {
                en_M1.currentHealth -= 1f;
                BossHB bar = en_M1.healthBar!;
                Need(bar.HealthImage).FillAmount = en_M1.currentHealth / en_M1.health;
                // Set before HealthUpdate, because the bar starts following this transform once
                // its countdown runs.
                bar.enPos = contact.Transform;
                bar.HealthUpdate();
                en_M1.dmg = true;
                if (en_M1.currentHealth <= 0f)
                {
                    Kill(en_M1);
                }

                en_M1.dmgTimer = ProtectionWindow;
            }
            else
            {
                Kill(en_M1);
            }

            Need(cam).SoundEff(cam.cut!, 1f);
            return;
        }

        // Touching armour costs no health but opens the protection window, so the body behind it
        // cannot be hurt by the same swing.
        if (other.Layer == GameLayers.WalkerArmour && other.GetComponentInRoot<M1_En>() is { } armoured)
        {
            en_M1 = armoured;
            en_M1.dmg = true;
            en_M1.dmgTimer = ProtectionWindow;
            return;
        }

        en_M2 = other.GetComponent<M2_En>();
        if (en_M2 is not null)
        {
            if (!en_M2.popOnce)
            {
                en_M2.deathSource = back;
                en_M2.rngPop = 1;
                en_M2.Death();
            }

            Need(cam).SoundEff(cam.cut!, 1f);
            return;
        }

        if (other.Tag == "Barrel")
        {
            // Whatever is tagged Barrel must carry a BarrelN.
            other.GetComponent<BarrelN>()!.Exp();
            return;
        }

        other.GetComponent<BB>()?.Shatter();
    }

    private void Kill(M1_En walker)
    {
        // Source and rngPop are filled in first so that they are in place when Death runs.
        walker.deathSource = back;
        walker.rngPop = 1;
        walker.Death();
    }
}
