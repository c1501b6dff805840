using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.CameraSound;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Game.Gunner;

/// <summary>
/// The gunman: a ragdoll with a pistol. While its sight ray reaches the hero's chair within range it pulls its gun
/// toward him (the arm swings, the body leans back) and fires on a fixed rhythm; it drops the gun when its body dies.
/// </summary>
public sealed class En1 : Script
{
    /// <summary>World height every enemy bullet starts at, whatever the muzzle's height.</summary>
    public const float BulletHeight = -3.2f;

    /// <summary>Seconds from arming to the firing window, and how long the window stays open.</summary>
    public const float FireWait = 0.6f;
    public const float FireWindow = 0.3f;

    public GameObject? bullet;
    public GameObject? bulletClone;
    public Transform? firePoint;
    public Transform? player;
    public Transform? head;
    public Transform? trap;
    public Vector3 cDir;
    public Vector3 fp;
    public Vector3 dirShield;
    public Vector3 bulletPos;
    /// <summary>Bullet speed, units per second.</summary>
    public float attackForce = 12f;
    /// <summary>Pull on the gun toward the target (and on the body away from it), force units.</summary>
    public float aimForce;
    /// <summary>Sight and firing range, units.</summary>
    public float attRange = 20f;
    /// <summary>Push on the shield hand while parrying.</summary>
    public float parrySpeed;
    public float sCounter;
    /// <summary>Seconds added to the firing rhythm.</summary>
    public float addT;
    public bool attack;
    public bool a;
    public bool see;
    public bool once2;
    public bool jetPacked;
    public bool ShieldedEn;
    public bool parry;
    public bool metalShield;
    public bool triggerAtt;
    public bool exec;
    public RigidBody? rb;
    public RigidBody? gun1;
    public RigidBody? gun2;
    public RigidBody? gunB2;
    public RigidBody? shield;
    public AnimatedRagdoll? ar;
    /// <summary>Layers the sight ray passes through.</summary>
    public LayerMask ignore;
    public CameraC? cam;
    [NotCopied] public RaycastHit hit1;

    protected override void OnCreate()
    {
        player = FindWithTag("HP")?.Transform;
        Need(ar).eh = 9f;
        cam = CameraRig.Find(Game);
    }

    protected override void OnFrame()
    {
        if (once2)
        {
            return;
        }

        if (!Need(ar).dead)
        {
            Aim();
            if (ShieldedEn && parry)
            {
                Shielding();
            }
        }
        else
        {
            Disarm();
        }
    }

    /// <summary>Knocks a metal shield off (four ordinary hits, or two sniper hits).</summary>
    public void ShieldDown()
    {
        if (!metalShield || !ShieldedEn)
        {
            return;
        }

        Drop(Need(shield));
        ShieldedEn = false;
    }

    private void Aim()
    {
        Transform target = Need(player);
        RigidBody body = Need(rb);
        cDir = target.Position - body.Position;
        Vector3 eye = Need(head).Position;
        if (Game.Physics.Raycast(eye, target.Position - eye, out hit1, attRange, ignore.Inverted))
        {
            if (hit1.GameObject.Root.Tag == "Chair")
            {
                see = true;
                player = Need(FindWithTag("HP"), "HP").Transform;
                if (exec)
                {
                    triggerAtt = true;
                    addT = 0.5f;
                }
            }
            else
            {
                see = false;
            }
        }

        bool aiming = triggerAtt || (cDir.Length() < attRange && see);
        if (triggerAtt)
        {
            Transform victim = Need(trap);
            cDir = victim.Position - body.Position;
            if (victim.GameObject.Root.GetComponent<AnimatedRagdoll>() is { dead: true })
            {
                // The hostage is dead: this frame still aims at it, the next one at the hero.
                triggerAtt = false;
                exec = false;
                addT = 0f;
            }
        }

        Vector3 d = VectorMath.Normalized(cDir);
        if (aiming)
        {
            float dt = Time.DeltaTime;
            Need(gun1).AddForce(d * (aimForce * dt), ForceMode.Force);
            if (!jetPacked)
            {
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
        }

        if (attack && (triggerAtt || (see && cDir.Length() < attRange)))
        {
            Fire(d);
        }
    }

    private void Fire(Vector3 d)
    {
        attack = false;
        Transform muzzle = Need(firePoint);
        fp = new Vector3(muzzle.Position.X, BulletHeight, muzzle.Position.Z);
        bulletClone = Spawn(Need(bullet), fp, Quaternion.Identity);
        bulletClone.Transform.LookAt(bulletClone.Transform.Position + cDir);
        Need(bulletClone.GetComponent<RigidBody>()).Velocity = d * attackForce;
        CameraC rig = Need(cam);
        rig.SoundEff(Need(rig.glockS), 0.6f);
        if (triggerAtt)
        {
            triggerAtt = false;
            if (Need(trap).GameObject.Root.GetComponent<AnimatedRagdoll>() is null)
            {
                // Ordered to shoot an object, not a body: one shot, then back to the hero.
                exec = false;
                addT = 0f;
            }
        }
    }

    private void Shielding()
    {
        float dt = Time.DeltaTime;
        Need(gun2).AddForce(dirShield * (parrySpeed * dt), ForceMode.Force);
        Need(gunB2).AddForce(-dirShield * (parrySpeed * dt), ForceMode.Force);
    }

    /// <summary>The body is dead: the gun (and shield) fall free as loose props.</summary>
    private void Disarm()
    {
        RigidBody gun = Need(gun1);
        Drop(gun);
        gun.Constraints = RigidBodyConstraints.None;
        Need(rb).Constraints = RigidBodyConstraints.None;
        if (ShieldedEn)
        {
            Drop(Need(shield));
        }

        once2 = true;
    }

    /// <summary>Takes a held body off its fixed joint and hand: it falls with gravity, its box colliders solid.</summary>
    private static void Drop(RigidBody held)
    {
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
        yield return Wait.ForSeconds(addT + FireWait);
        attack = true;
        yield return Wait.ForSeconds(FireWindow);
        attack = false;
        a = false;
    }
}
