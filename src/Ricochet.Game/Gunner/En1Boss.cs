/*
 * Drives an armed enemy through a repeating cycle of aiming, stepping and firing until its ragdoll
 * dies. OnCreate turns the weapon number into one weapon's muzzle, model, speed and rhythm, which
 * the rest relies on. OnFrame then runs Aim, which refreshes cDir and see, pushes the gun toward
 * the target and keeps one FireRhythm routine going. That routine never shoots; it only raises and
 * lowers the flags s and attack over time, and Aim answers them with the step force and a call to
 * Fire. Once the ragdoll is dead, OnFrame calls Disarm a single time and goes idle.
 */
using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.CameraSound;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Game.Gunner;

/// <summary>
/// The armed boss: a gunman body with a sniper rifle, an SMG (bursts of four), a shotgun (four pellets in a fan) or a
/// bazooka (a rocket). It aims like a gunman and, just before each shot, steps toward a far hero or away from a near
/// one. Bullets and blasts leave its body unhurt; swords and spikes kill it.
/// </summary>
public sealed class En1Boss : Script
{
    /// <summary>Seconds added to the weapon's rhythm before the step, and the step, wait and window lengths.</summary>
    public const float RhythmWait = 0.4f;
    public const float StepTime = 0.1f;
    public const float StepToWindow = 0.2f;
    public const float FireWindow = 0.1f;

    /// <summary>Farther than this the boss steps toward the hero, nearer it steps away.</summary>
    public const float StepDistance = 10f;
    public const float MaxStepIn = 16f;
    public const float StepBack = -15f;

    public GameObject? bullet;
    public GameObject? bulletClone;
    public GameObject? bulletCloneS1;
    public GameObject? bulletCloneS2;
    public GameObject? bulletCloneS3;
    public GameObject? bulletCloneS4;
    public GameObject? missile;
    public GameObject? sniperEff1;
    public GameObject? sniperEff2;
    public GameObject? shutgunEff1;
    public GameObject? shutgunEff2;
    public GameObject? eff1;
    public GameObject? eff2;
    public Transform? firePoint;
    public Transform? firePointSniper;
    public Transform? firePointSMG;
    public Transform? firePointShutgun;
    public Transform? firePointBazuka;
    public Transform? bodyT;
    public Transform? player;
    public Transform? trap;
    public Transform? ref1;
    public Transform? ref2;
    public Transform? ref3;
    public Transform? ref4;
    /// <summary>
    /// Vector from the body to the current target, not normalized: its length serves the range test
    /// and sizes the step. Aim rewrites it each frame, so the routines read the newest aim when
    /// they wake.
    /// </summary>
    public Vector3 cDir;
    /// <summary>
    /// Start point of shots, written only by Fire; the later bullets of an SMG burst reuse the
    /// point set for the first one.
    /// </summary>
    public Vector3 fp;
    public Vector3 dirShield;
    public Vector3 bulletPos;
    public Vector3 rotated;
    public Vector3 rotated2;
    public Vector3 rotated3;
    public Vector3 rotated4;
    /// <summary>Bullet or rocket speed, set by the weapon.</summary>
    public float attackForce;
    /// <summary>Force of the step before each shot; recomputed every cycle.</summary>
    public float leapForce;
    public float aimForce;
    /// <summary>
    /// Used twice: as the length of the sight ray and as the limit on the distance from body to
    /// target.
    /// </summary>
    public float attRange = 20f;
    public float parrySpeed;
    /// <summary>Scale of the step force.</summary>
    public float sF = 1f;
    /// <summary>Seconds between the shots of an SMG burst.</summary>
    public float smgRate = 0.1f;
    /// <summary>Firing-rhythm base, seconds, set by the weapon.</summary>
    public float fireRT;
    /// <summary>Shotgun spread unit, degrees.</summary>
    public float sAngle = 6f;
    /// <summary>
    /// Open firing window. FireRhythm raises it, and whichever comes first lowers it: the shot
    /// itself or the end of the window.
    /// </summary>
    public bool attack;
    /// <summary>
    /// True while a FireRhythm cycle is running, so that Aim does not start a second one on the
    /// next frame.
    /// </summary>
    public bool a;
    /// <summary>
    /// Result of the last sight ray that hit something; a ray that hits nothing leaves it
    /// unchanged.
    /// </summary>
    public bool see;
    public bool once2;
    public bool jetPacked;
    public bool ShieldedEn;
    public bool parry;
    public bool metalShield;
    /// <summary>
    /// Forces one attack on trap, skipping the range and sight tests; Fire clears it after the
    /// shot.
    /// </summary>
    public bool triggerAtt;
    public bool s;
    public bool sniper;
    public bool SMG;
    public bool shutgun;
    public bool bazuka;
    public RigidBody? rb;
    public RigidBody? gun1;
    public RigidBody? gun2;
    public RigidBody? gunB2;
    public RigidBody? shield;
    public RigidBody? SMG_Weapon;
    public RigidBody? Sniper_Weapon;
    public RigidBody? Shutgun_Weapon;
    public RigidBody? Bazuka_Weapon;
    public AnimatedRagdoll? ar;
    public CameraC? cam;
    /// <summary>Layers the sight ray passes through.</summary>
    public LayerMask ignore;
    /// <summary>0 sniper, 1 SMG, 2 shotgun, 3 or 4 bazooka.</summary>
    public int weapon;
    /// <summary>World height every shot starts at.</summary>
    public float bulletHeight = En1.BulletHeight;
    [NotCopied] public RaycastHit hit1;

    protected override void OnCreate()
    {
        player = FindWithTag("HP")?.Transform;
        cam = CameraRig.Find(Game);
        switch (weapon)
        {
            // The switch only raises a flag and never lowers the others. Keep at most one true:
            // with two, the later Arm call would win the muzzle and speed, yet Fire would run both
            // weapons' branches.
            case 0: sniper = true; break;
            case 1: SMG = true; break;
            case 2: shutgun = true; break;
            case 3 or 4: bazuka = true; break;
        }

        if (sniper)
        {
            Arm(firePointSniper, Sniper_Weapon, 36f, 0.4f);
        }

        if (SMG)
        {
            Arm(firePointSMG, SMG_Weapon, 30f, 0.8f);
        }

        if (shutgun)
        {
            Arm(firePointShutgun, Shutgun_Weapon, 30f, 0.8f);
        }

        if (bazuka)
        {
            Arm(firePointBazuka, Bazuka_Weapon, 30f, 0.8f);
        }
    }

    private void Arm(Transform? muzzle, RigidBody? model, float speed, float rhythm)
    {
        // firePoint and gun1 are the common handles: Fire reads the muzzle without caring which
        // weapon it is, Aim pushes gun1, and Disarm later releases it.
        firePoint = Need(muzzle);
        RigidBody gun = Need(model);
        gun.GameObject.SetActive(true);
        gun1 = gun;
        attackForce = speed;
        fireRT = rhythm;
    }

    protected override void OnFrame()
    {
        // once2 closes both branches after Disarm, so a dead boss neither aims nor drops its
        // weapon again.
        if (!Need(ar).dead && !once2)
        {
            Aim();
            if (ShieldedEn && parry)
            {
                // Equal and opposite pushes on two bodies turn the shield rather than shove the
                // boss. parry stays true once Aim has set it, so while the target is out of sight
                // the push continues along the last dirShield.
                float push = parrySpeed * Time.DeltaTime;
                Need(gun2).AddForce(dirShield * push, ForceMode.Force);
                Need(gunB2).AddForce(-dirShield * push, ForceMode.Force);
            }
        }
        else if (!once2)
        {
            Disarm();
        }
    }

    /// <summary>Knocks a metal shield off.</summary>
    public void ShieldDown()
    {
        if (!metalShield || !ShieldedEn)
        {
            return;
        }

        // ShieldedEn must go false along with the drop: it stops the parry push, and it keeps
        // Disarm from dropping the same shield again at death.
        DropShield();
        ShieldedEn = false;
    }

    private void Aim()
    {
        RigidBody body = Need(rb);
        cDir = Need(player).Position - body.Position;
        Vector3 eye = Need(bodyT).Position;
        // The ray starts at bodyT, not at rb, and the inverted mask makes it test just the layers
        // outside ignore. The first thing it meets decides see, so a wall in between hides the
        // hero.
        if (Game.Physics.Raycast(eye, Need(player).Position - eye, out hit1, attRange, ignore.Inverted))
        {
            // A saved hostage in the line of sight counts too, once hostages come with their issue.
            see = hit1.GameObject.Root.Tag == "Chair";
            if (FindWithTag("HP") is { } hero)
            {
                // cDir was already taken from the old player above, so a changed target steers the
                // aim from the next frame on.
                player = hero.Transform;
            }
        }

        bool aiming;
        if (triggerAtt)
        {
            // Replaces the direction to the hero, so the gun push, the step and the shot all go
            // toward the trap.
            cDir = Need(trap).Position - body.Position;
            aiming = true;
        }
        else
        {
            aiming = cDir.Length() < attRange && see;
        }

        Vector3 d = VectorMath.Normalized(cDir);
        float dt = Time.DeltaTime;
        if (aiming)
        {
            Need(gun1).AddForce(d * (aimForce * dt), ForceMode.Force);
            if (!jetPacked)
            {
                // The counter-push balances the force on the gun, so that aiming does not drag the
                // whole boss toward the target. It is left out when jetPacked is set.
                body.AddForce(-d * (aimForce * dt), ForceMode.Force);
            }

            if (!a)
            {
                StartRoutine(FireRhythm());
                a = true;
            }

            if (ShieldedEn)
            {
                parry = true;
                bulletPos = Need(player).Position;
                dirShield = VectorMath.Normalized(Need(player).Position - Need(shield).Position);
            }

            if (s)
            {
                // Active only during the routine's short step phase; a negative leapForce turns
                // this same push into a step away.
                body.AddForce(d * (leapForce * dt), ForceMode.Force);
            }
        }

        // Range and sight are tested again here because the routine opens the window on time
        // alone. If the target is hidden then, the window may close without a shot.
        if (attack && (triggerAtt || (cDir.Length() < attRange && see)))
        {
            Fire(d);
        }
    }

    private void Fire(Vector3 d)
    {
        // Cleared before anything else so that one window gives one shot, though it may span
        // several frames.
        attack = false;
        Transform muzzle = Need(firePoint);
        // Takes the muzzle's X and Z but a fixed height, so shots start in one plane however the
        // gun arm swings.
        fp = new Vector3(muzzle.Position.X, bulletHeight, muzzle.Position.Z);
        CameraC rig = Need(cam);
        if (sniper)
        {
            bulletClone = Shot(d);
            rig.SoundEff(Need(rig.sniperS), 1.5f);
        }

        if (SMG)
        {
            bulletClone = Shot(d);
            rig.SoundEff(Need(rig.smgS), 0.8f);
            // This bullet is the first of the four; the routine adds three more.
            StartRoutine(Burst());
        }

        if (shutgun)
        {
            // With sAngle at 6 the four pellets leave at about 4 and 12 degrees to either side,
            // and none flies straight along d.
            rotated = Turn(d, sAngle * 0.66f);
            rotated2 = Turn(d, sAngle * -0.66f);
            rotated3 = Turn(d, sAngle * 2f);
            rotated4 = Turn(d, sAngle * -2f);
            bulletCloneS1 = Pellet(rotated);
            bulletCloneS2 = Pellet(rotated2);
            bulletCloneS3 = Pellet(rotated3);
            bulletCloneS4 = Pellet(rotated4);
            rig.SoundEff(Need(rig.shutgunS), 0.6f);
        }

        if (bazuka)
        {
            bulletClone = Spawn(Need(missile), fp, Quaternion.Identity);
            bulletClone.Transform.LookAt(bulletClone.Transform.Position + cDir);
            Need(bulletClone.GetComponent<RigidBody>()).Velocity = d * attackForce;
            rig.SoundEff(Need(rig.missileS), 1f);
        }

        // Effects appear at the muzzle's real position, unlike the shots, which use the fixed
        // height in fp.
        Vector3 at = muzzle.Position;
        if (sniper)
        {
            Effects(Need(sniperEff1), Need(sniperEff2), at, Need(ref1).Rotation);
        }

        if (shutgun)
        {
            Effects(Need(shutgunEff1), Need(shutgunEff2), at, Need(ref2).Rotation);
        }

        if (bazuka)
        {
            Effects(Need(shutgunEff1), Need(shutgunEff2), at, Need(ref3).Rotation);
        }

        if (SMG)
        {
            Effects(Need(sniperEff1), Need(sniperEff2), at, Need(ref4).Rotation);
        }

        triggerAtt = false;
    }

    /// <summary>The direction turned about the world down axis by <paramref name="degrees"/>.</summary>
    private static Vector3 Turn(Vector3 d, float degrees) =>
        Vector3.Transform(d, Quaternion.CreateFromAxisAngle(-Vector3.UnitY, degrees * MathF.PI / 180f));

    /// <summary>
    /// Faces the shot along cDir and moves it along d. Both callers pass the normalized cDir, so
    /// nose and flight agree; Pellet exists because a fan direction differs from cDir.
    /// </summary>
    private GameObject Shot(Vector3 d)
    {
        GameObject shot = Spawn(Need(bullet), fp, Quaternion.Identity);
        shot.Transform.LookAt(shot.Transform.Position + cDir);
        Need(shot.GetComponent<RigidBody>()).Velocity = d * attackForce;
        return shot;
    }

    private GameObject Pellet(Vector3 direction)
    {
        GameObject shot = Spawn(Need(bullet), fp, Quaternion.Identity);
        shot.Transform.LookAt(shot.Transform.Position + direction);
        Need(shot.GetComponent<RigidBody>()).Velocity = direction * attackForce;
        return shot;
    }

    private void Effects(GameObject first, GameObject second, Vector3 at, Quaternion facing)
    {
        eff1 = Spawn(first, at, facing);
        eff2 = Spawn(second, at, facing);
    }

    /// <summary>The body is dead: the weapon spins free, and the shield drops.</summary>
    private void Disarm()
    {
        RigidBody gun = Need(gun1);
        // The joint and the parent link both tie the gun to the body, so both must go before
        // gravity can carry it off.
        gun.GetComponent<CharacterJoint>()?.Break();
        gun.Transform.DetachFromParent();
        gun.UseGravity = true;
        if (gun.GetComponentInChildren<BoxCollider>() is { } first)
        {
            first.IsTrigger = false;
        }

        // Lifts the limits on the body's movement so that the corpse can topple.
        Need(rb).Constraints = RigidBodyConstraints.None;
        gun.AngularDrag = 0.05f;
        if (ShieldedEn)
        {
            DropShield();
        }

        once2 = true;
    }

    private void DropShield()
    {
        // Shared by ShieldDown and Disarm. It leaves ShieldedEn alone; the colliders stop being
        // triggers so the fallen shield can rest on things.
        RigidBody held = Need(shield);
        held.GetComponent<FixedJoint>()?.Break();
        held.Transform.DetachFromParent();
        held.UseGravity = true;
        if (held.GetComponent<BoxCollider>() is { } own)
        {
            own.IsTrigger = false;
        }

        if (held.GetComponentInChildren<BoxCollider>() is { } first)
        {
            first.IsTrigger = false;
        }
    }

    private IEnumerator<Wait> FireRhythm()
    {
        // For the sniper (fireRT 0.4) the step begins at 0.8 s, ends at 0.9 s, and the window runs
        // from 1.1 to 1.2 s. The other weapons (0.8) do each of these 0.4 s later.
        yield return Wait.ForSeconds(fireRT + RhythmWait);
        float r = cDir.Length();
        // The distance itself is the force, capped. With sF at 1, a hero 12 away gives 12, one 18
        // away gives 16, and one at 10 or nearer gives -15, a step back.
        leapForce = sF * (r > StepDistance ? MathF.Min(r, MaxStepIn) : StepBack);
        s = true;
        yield return Wait.ForSeconds(StepTime);
        s = false;
        yield return Wait.ForSeconds(StepToWindow);
        attack = true;
        yield return Wait.ForSeconds(FireWindow);
        attack = false;
        // Released last, so the next cycle can start only after this window has closed, on the
        // next frame that Aim has a target.
        a = false;
    }

    private IEnumerator<Wait> Burst()
    {
        for (int i = 0; i < 3; i++)
        {
            yield return Wait.ForSeconds(smgRate);
            // Aims afresh with the current cDir, so the burst follows a moving target instead of
            // repeating the first direction.
            bulletClone = Shot(VectorMath.Normalized(cDir));
            CameraC rig = Need(cam);
            rig.SoundEff(Need(rig.smgS), 0.8f);
        }
    }
}
