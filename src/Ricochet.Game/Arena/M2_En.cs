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
public sealed class M2_En : Walker
{
    /// <summary>How far the sight ray reaches, units.</summary>
    public const float SightRange = 100f;

    /// <summary>Speed of each bullet, units per second.</summary>
    public float bulletSpeed = 12f;
    public float backDistance = 4f;
    /// <summary>Seconds from a sighting to the first shot.</summary>
    public float initalFire = 1f;
    /// <summary>Seconds between shots.</summary>
    public float fireRate = 1f;
    public bool shoot;
    public bool fire;
    public bool marksman;
    public GameObject? bulletObj;
    public GameObject? bulletClone;
    public GameObject? wParent;
    public RigidBody? weapon;
    public Transform? firePoint;
    public Transform? tip;
    public BossHB? healthBar;

    public M2_En()
    {
        walkSpeed = 120f;
        attDistance = 10f;
    }

    protected override void OnStart()
    {
        Register();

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

        if (!Look(SightRange))
        {
            return;
        }

        if (HeroInSight)
        {
            see = true;
            WalkForward(1f);
            TurnStep(VectorMath.LookRotation(fallowDir, Vector3.UnitY));
            lastPos = Need(chakramT).Position;
            first = true;
            if (!fire)
            {
                StartRoutine(ShootCD(initalFire));
                fire = true;
            }

            float distance = Vector3.Distance(Transform.Position, lastPos);
            if (distance > attDistance)
            {
                Need(anim).SetBool("Walk", true);
                anim.SetBool("Back", false);
                anim.SetBool("Fire", false);
            }
            else
            {
                Need(rb).IsKinematic = true;
                Need(anim).SetBool("Fire", true);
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
            Need(rb).IsKinematic = true;
            Need(anim).SetBool("Walk", false);
            anim.SetBool("Fire", false);
            anim.SetBool("Back", false);
        }
        else if (first)
        {
            Chase();
        }
    }

    /// <summary>Fires one bullet and re-arms the cooldown while the hero is in sight; otherwise ends the firing loop.</summary>
    public void Shoot()
    {
        if (!shoot && see && !popOnce)
        {
            bulletClone = Spawn(bulletObj!, Need(firePoint).Position, Quaternion.Identity);
            Vector3 dir = VectorMath.Normalized(Need(tip).Position - Need(weapon).Transform.Position);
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

        Need(en1PopEff).SetActive(true);
        Add();
        GetComponent<Collider>()!.Enabled = false;
        DropWeapon();
        Need(chakram).EnemyDied();

        LieDown();

        // A carrier releases and blows its hanging barrel here, once that barrel kind is in the game.
        StartRoutine(Waiter(3f));
        popOnce = true;
    }


    private void DropWeapon()
    {
        Need(wParent).Transform.DetachFromParent();
        Need(weapon).IsKinematic = false;
        weapon.Interpolation = RigidBodyInterpolation.Interpolate;
        weapon.GetComponent<BoxCollider>()!.IsTrigger = false;
        Vector3 euler = VectorMath.ToEuler(weapon.Transform.Rotation);
        weapon.Transform.Rotation = VectorMath.Euler(euler.X, euler.Y, 135f);
    }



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
