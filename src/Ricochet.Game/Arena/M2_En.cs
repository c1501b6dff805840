using System.Numerics;
using Ricochet.Engine.Animation;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Progress;

namespace Ricochet.Game.Arena;

/// <summary>
/// Ranged walker: sights and chases like the melee walker, opens fire a while after it first sees the hero and
/// keeps firing while he stays in sight, stands inside its attack distance and backs away when he comes too close.
/// </summary>
public sealed class M2_En : Script
{
    /// <summary>How far the sight ray reaches, units.</summary>
    public const float SightRange = 100f;

    /// <summary>Walking factor: velocity = forward × step time × walkSpeed (backwards while backing off).</summary>
    public float walkSpeed = 120f;
    /// <summary>Turning rate, degrees per second.</summary>
    public float rotSpeed = 360f;
    /// <summary>Speed of each bullet, units per second.</summary>
    public float bulletSpeed = 12f;
    public float walkDistance = 1f;
    public float attDistance = 10f;
    public float backDistance = 4f;
    /// <summary>Seconds from a sighting to the first shot.</summary>
    public float initalFire = 1f;
    /// <summary>Seconds between shots.</summary>
    public float fireRate = 1f;
    public int rngDeath;
    public int rngPop;
    public bool popOnce;
    public bool bulletHit;
    public bool explode;
    public bool lifter;
    public bool shoot;
    public bool see;
    public bool first;
    public bool fire;
    public bool marksman;
    public GameObject? body;
    public GameObject? newBody;
    public GameObject? en1PopEff;
    public GameObject? bulletObj;
    public GameObject? bulletClone;
    public GameObject? wParent;
    public Animator? anim;
    public CapsuleCollider? wallColl;
    public RigidBody? rb;
    public RigidBody? weapon;
    public Transform? firePoint;
    public Transform? tip;
    public BossHB? healthBar;
    public LayerMask sight = LayerMask.All;
    private RaycastHit rh;
    private Vector3 lastPos;
    private Vector3 fallowDir;
    private Vector3 cPos;
    public Transform? deathSource;
    public Transform? chakramT;
    private Quaternion rotation = Quaternion.Identity;
    private Vector3 fallowDir2;
    private Chakram? chakram;

    protected override void OnStart()
    {
        GameObject? follow = FindWithTag("FallowC");
        if (follow is not null)
        {
            chakramT = follow.Transform;
            chakram = follow.GetComponentInRoot<Chakram>();
            chakram!.EnemyRegistered();
        }

        if (marksman)
        {
            healthBar = FindWithTag("MarksmanEn")?.GetComponent<BossHB>();
        }
    }

    protected override void OnPhysicsStep()
    {
        // Without a target the step ends here, as it would at the missing reference.
        if (!popOnce && chakramT is null)
        {
            return;
        }

        Walk();
    }

    /// <summary>One step of sight, movement and firing.</summary>
    public void Walk()
    {
        if (popOnce)
        {
            return;
        }

        Vector3 pos = Transform.Position;
        fallowDir = chakramT!.Position - pos;
        fallowDir.Y = 0f;
        cPos = new Vector3(pos.X, M1_En.SightHeight, pos.Z);
        if (!Game.Physics.Raycast(cPos, fallowDir, out rh, SightRange, sight))
        {
            return;
        }

        if (rh.Collider.GameObject.Tag == "FallowC")
        {
            see = true;
            WalkForward(1f);
            TurnStep(VectorMath.LookRotation(fallowDir, Vector3.UnitY));
            lastPos = chakramT.Position;
            first = true;
            if (!fire)
            {
                StartRoutine(ShootCD(initalFire));
                fire = true;
            }

            float distance = Vector3.Distance(Transform.Position, lastPos);
            if (distance > attDistance)
            {
                anim!.SetBool("Walk", true);
                anim.SetBool("Back", false);
                anim.SetBool("Fire", false);
            }
            else
            {
                rb!.IsKinematic = true;
                anim!.SetBool("Fire", true);
                anim.SetBool("Walk", false);
                anim.SetBool("Back", false);
                if (distance <= backDistance)
                {
                    WalkForward(-1f);
                    anim.SetBool("Back", true);
                    anim.SetBool("Walk", false);
                    anim.SetBool("Fire", false);
                }
            }

            return;
        }

        if (Vector3.Distance(Transform.Position, lastPos) <= walkDistance)
        {
            rb!.IsKinematic = true;
            anim!.SetBool("Walk", false);
            anim.SetBool("Fire", false);
            anim.SetBool("Back", false);
        }
        else if (first)
        {
            see = false;
            WalkForward(1f);
            fallowDir2 = lastPos - Transform.Position;
            rotation = VectorMath.LookRotation(fallowDir2, Vector3.UnitY);
            TurnStep(rotation);
        }
    }

    /// <summary>Fires one bullet and re-arms the cooldown while the hero is in sight; otherwise ends the firing loop.</summary>
    public void Shoot()
    {
        if (!shoot && see && !popOnce)
        {
            bulletClone = Spawn(bulletObj!, firePoint!.Position, Quaternion.Identity);
            Vector3 dir = VectorMath.Normalized(tip!.Position - weapon!.Transform.Position);
            bulletClone.GetComponent<RigidBody>()!.Velocity = dir * bulletSpeed;
            StartRoutine(ShootCD(fireRate));
        }
        else
        {
            fire = false;
        }
    }

    /// <summary>Kills the walker once: pays a gold, drops the gun, counts the kill and hides it 3 s later.</summary>
    public void Death()
    {
        if (popOnce)
        {
            return;
        }

        en1PopEff!.SetActive(true);
        Add();
        GetComponent<Collider>()!.Enabled = false;
        DropWeapon();
        chakram!.EnemyDied();

        rb!.IsKinematic = true;
        wallColl!.Enabled = false;
        rb.Constraints |= RigidBodyConstraints.FreezeRotation;

        rngDeath = 1;
        anim!.SetInteger("DeathR", 1);

        if (!lifter)
        {
            Vector3 source = deathSource!.Position;
            Transform.LookAt(new Vector3(source.X, Transform.Position.Y, source.Z));
            if (!explode)
            {
                newBody!.SetActive(true);
                newBody.GetComponent<Animator>()!.SetInteger("DeathR", rngDeath);
                Transform.Rotation = VectorMath.LookRotation(deathSource.Forward, Vector3.UnitY);
            }
        }

        if (rngPop == 1 || lifter)
        {
            body!.Transform.LocalScale = Vector3.Zero;
            if (!explode && !lifter)
            {
                newBody!.SetActive(true);
                newBody.Transform.Rotation = VectorMath.LookRotation(-deathSource!.Forward, Vector3.UnitY);
            }
        }

        if (bulletHit)
        {
            deathSource!.Parent!.GameObject.SetActive(false);
        }

        // A carrier releases and blows its hanging barrel here, once that barrel kind is in the game.
        StartRoutine(Waiter(3f));
        popOnce = true;
    }

    /// <summary>Pays one gold into the saved store.</summary>
    public void Add()
    {
        Store.SetInt(SavedKeys.Gold, Store.GetInt(SavedKeys.Gold, 0) + 1);
        Store.SetInt(SavedKeys.CollectedGold, Store.GetInt(SavedKeys.CollectedGold, 0) + 1);
    }

    private void DropWeapon()
    {
        wParent!.Transform.DetachFromParent();
        weapon!.IsKinematic = false;
        weapon.Interpolation = RigidBodyInterpolation.Interpolate;
        weapon.GetComponent<BoxCollider>()!.IsTrigger = false;
        Vector3 euler = VectorMath.ToEuler(weapon.Transform.Rotation);
        weapon.Transform.Rotation = VectorMath.Euler(euler.X, euler.Y, 135f);
    }

    /// <summary>Walks along the facing (sign 1) or backs away from it (sign −1).</summary>
    private void WalkForward(float sign)
    {
        rb!.IsKinematic = false;
        rb.Velocity = Transform.Forward * (sign * Time.DeltaTime * walkSpeed);
    }

    private void TurnStep(Quaternion target) =>
        Transform.Rotation = VectorMath.RotateTowards(Transform.Rotation, target, Time.DeltaTime * rotSpeed);

    private IEnumerator<Wait> ShootCD(float t)
    {
        shoot = true;
        yield return Wait.ForSeconds(t);
        shoot = false;
        Shoot();
    }

    private IEnumerator<Wait> Waiter(float t)
    {
        yield return Wait.ForSeconds(t);
        wParent?.SetActive(false);
        GameObject.SetActive(false);
    }
}
