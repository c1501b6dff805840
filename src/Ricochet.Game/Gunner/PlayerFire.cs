/*
 * Turns the end of a hold into a shot. Release, called by Aim when the pointer goes up, fixes the
 * spawn point fp, runs Fire, MuzzleEffects and ChairForce, then clears the hold flags and slow
 * time for the next aim. Fire picks one weapon by its flag and launches along cDir, or along the
 * four pellet directions AimView prepared. The SMG burst and the second pistol run as routines
 * that read shared fields such as cDir for themselves, so those fields still matter after Fire has
 * started them.
 */
using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.CameraSound;

namespace Ricochet.Game.Gunner;

/// <summary>The firing half of the gunner hero: the release fires the weapon along the aim and the chair kicks back.</summary>
public sealed partial class Player
{
    /// <summary>The sniper bullet weighs this many times the template.</summary>
    public const float SniperMass = 4f;

    private void Release()
    {
        Need(info2).SetActive(false);
        Need(lr).Enabled = false;
        Need(lr2).Enabled = false;
        if (shutgun)
        {
            GuidesOn(false);
        }

        if (!started)
        {
            ShowPlayHud();
        }

        if (!finished)
        {
            Transform from = Need(firePoint_V);
            // Shots start at the muzzle's X and Z but at a fixed height: with bulletHeight 3.2
            // that is Y = -3.2, whichever gun is held.
            fp = new Vector3(from.Position.X, -bulletHeight, from.Position.Z);
            // Held but without a finger direction: the shot follows the gun itself, from fireP to
            // fiP. This needs hold and holdOnly as the aim left them, so both are cleared after
            // firing.
            if (!hold && holdOnly)
            {
                cDir = Need(fiP).Position - fireP;
            }

            Fire();
            MuzzleEffects();
            ChairForce();
        }

        Need(lr).Enabled = false;
        hold = false;
        holdOnly = false;
        // AimView slows time and leaves cMag true, so a release without an aim does not touch the
        // time scale.
        if (cMag)
        {
            Time.TimeScale = 1f;
        }

        cMag = false;
        aimWaiter = false;
        laserLock = false;
    }

    private void Fire()
    {
        CameraC rig = Need(camC);
        if (sniper)
        {
            bulletClone = Launch(fp, cDir);
            Need(bulletClone.GetComponent<BulletP>()).sniperB = true;
            Need(bulletClone.Transform.GetChild(4).GetComponent<BulletP>()).sniperB = true;
            HandOver(bulletClone);
            RigidBody body = Need(bulletClone.GetComponent<RigidBody>());
            // Launch set the velocity directly, so the added mass does not slow the shot; it keeps
            // speed 36 with four times the momentum.
            body.Mass *= SniperMass;
            rig.SoundEff(Need(rig.sniperS), 1.5f);
        }
        else if (bazuka)
        {
            GameObject rocket = Spawn(Need(missile), fp, Quaternion.Identity);
            rocket.Transform.LookAt(rocket.Transform.Position + cDir);
            Need(rocket.GetComponent<RigidBody>()).Velocity = VectorMath.Normalized(cDir) * attackForce;
            bulletClone = rocket;
            rig.SoundEff(Need(rig.missileS), 0.8f);
        }
        else if (SMG)
        {
            if (!attLock)
            {
                bulletClone = Launch(fp, cDir);
                HandOver(bulletClone);
                StartRoutine(AttPeriod());
            }
        }
        else if (shutgun)
        {
            bulletCloneS1 = Pellet(rotated);
            bulletCloneS2 = Pellet(rotated2);
            bulletCloneS3 = Pellet(rotated3);
            bulletCloneS4 = Pellet(rotated4);
            rig.SoundEff(Need(rig.shutgunS), 0.6f);
        }
        else if (pistol)
        {
            bulletClone = Launch(fp, cDir);
            HandOver(bulletClone);
            rig.SoundEff(Need(rig.pistolS), 2f);
            if (doubledGun)
            {
                StartRoutine(SPistol());
            }
        }
    }

    /// <summary>
    /// The pistol has no flash. The bazuka shares the shotgun's effects and the SMG the sniper's,
    /// each at its own point.
    /// </summary>
    private void MuzzleEffects()
    {
        if (sniper)
        {
            Flash(Need(sniperEff1), Need(sniperEff2), Need(fiP), Need(ref1));
        }

        if (shutgun)
        {
            Flash(Need(shutgunEff1), Need(shutgunEff2), Need(fiP2), Need(ref2));
        }

        if (bazuka)
        {
            Flash(Need(shutgunEff1), Need(shutgunEff2), Need(fiP3), Need(ref3));
        }

        if (SMG)
        {
            Flash(Need(sniperEff1), Need(sniperEff2), Need(fiP4), Need(ref4));
        }
    }

    private void Flash(GameObject first, GameObject second, Transform at, Transform facing)
    {
        eff1 = Spawn(first, at.Position, facing.Rotation);
        eff2 = Spawn(second, at.Position, facing.Rotation);
    }

    /// <summary>Recoil: the chair stops and is kicked back against the shot.</summary>
    private void ChairForce()
    {
        RigidBody chair = Need(chairRb);
        // Stopping first makes each kick start from rest, so quick shots do not add up: the
        // impulse gives a speed of chairForce divided by the chair's mass.
        chair.Velocity = Vector3.Zero;
        chair.AddForce(chairForce * -VectorMath.Normalized(cDir), ForceMode.Impulse);
    }

    /// <summary>Spawns a bullet at <paramref name="from"/> facing <paramref name="direction"/> and sends it off at the weapon's speed.</summary>
    private GameObject Launch(Vector3 from, Vector3 direction)
    {
        GameObject shot = Spawn(Need(bullet), from, Quaternion.Identity);
        shot.Transform.LookAt(shot.Transform.Position + direction);
        Need(shot.GetComponent<RigidBody>()).Velocity = VectorMath.Normalized(direction) * attackForce;
        return shot;
    }

    /// <summary>A pellet along a direction that is already unit length.</summary>
    private GameObject Pellet(Vector3 direction)
    {
        GameObject shot = Spawn(Need(bullet), fp, Quaternion.Identity);
        shot.Transform.LookAt(shot.Transform.Position + direction);
        Need(shot.GetComponent<RigidBody>()).Velocity = attackForce * direction;
        HandOver(shot);
        return shot;
    }

    /// <summary>
    /// Launch does not set the ricochet count, so a caller that skips this step leaves the
    /// template's own, as SPistol does.
    /// </summary>
    private void HandOver(GameObject shot) => Need(shot.GetComponent<BulletP>()).richo = richo;

    /// <summary>The SMG burst: the release's shot, then up to three more, each skipped while a new hold aims.</summary>
    private IEnumerator<Wait> AttPeriod()
    {
        StartRoutine(SW());
        CameraC rig = Need(camC);
        rig.SoundEff(Need(rig.smgS), 0.8f);
        for (int i = 0; i < 3; i++)
        {
            // With smgRate 0.1 the shots fall at about 0, 0.1, 0.2 and 0.3 s. The later ones use
            // fp as Release last set it, though the chair may have slid since.
            yield return Wait.ForSeconds(smgRate);
            if (!hold)
            {
                bulletClone = Launch(fp, cDir);
                HandOver(bulletClone);
                rig.SoundEff(Need(rig.smgS), 0.8f);
            }
        }
    }

    /// <summary>The burst lock: no new burst until three shot intervals have passed.</summary>
    private IEnumerator<Wait> SW()
    {
        attLock = true;
        // By default 3 * 0.1 = 0.3 s, which matches the three waits in AttPeriod.
        yield return Wait.ForSeconds(3f * smgRate);
        attLock = false;
    }

    /// <summary>The second pistol's bullet, in the same frame; it keeps the template's ricochet allowance.</summary>
    private IEnumerator<Wait> SPistol()
    {
        Transform second = Need(firePoint2);
        // Same height and same cDir as the first bullet, so the two set off on parallel paths.
        fpp = new Vector3(second.Position.X, -bulletHeight, second.Position.Z);
        bulletClone2 = Launch(fpp, cDir);
        yield break;
    }
}
