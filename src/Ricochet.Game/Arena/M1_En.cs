/*
 * Drives a melee enemy from the physics step: each step casts a sight ray, then either closes on
 * the hero and attacks, or heads for the last place he was seen. Sight, turning, chasing and the
 * final pose come from Walker, and the two share lastPos, first, see and popOnce. Death and
 * KnockBack are entry points for other code; a non-lifter needs deathSource set before Death,
 * because LieDown reads it. Timed work (knock, fuse, hiding the corpse) runs in routines beside
 * the steps, so flags such as knocked and oncePop keep them from overlapping.
 */
using System.Numerics;
using Ricochet.Engine.Animation;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Progress;
using Ricochet.Game.Props;

namespace Ricochet.Game.Arena;

/// <summary>
/// Melee walker: waits until it sees the hero at the sight height, turns and walks to him, punches within reach
/// (a kamikaze runs on and blows up its barrel), chases where it last saw him, and pays gold when it dies.
/// Everything it does runs in the physics step.
/// </summary>
public sealed class M1_En : Walker
{
    /// <summary>How far the sight ray reaches, units.</summary>
    public const float SightRange = 30f;

    public float health = 3f;
    public float currentHealth = 3f;
    public float walkS;
    public float rotS;
    /// <summary>Seconds left of the protection window after a hit.</summary>
    public float dmgTimer;
    public bool knocked;
    public bool big;
    public bool boss;
    /// <summary>
    /// Set when a lifter's fuse is lit and not cleared in this class; not to be confused with
    /// popOnce, which marks the walker dead.
    /// </summary>
    public bool oncePop;
    public bool dmg;
    public RigidBody? sword;
    public RigidBody? shield;
    public RigidBody? spear;
    public RigidBody? spearV;
    public BarrelN? barrel;
    public BossHB? healthBar;
    public SphereCollider? damageCollider;
    /// <summary>
    /// Heading of a lifter, refreshed on each sighting until the fuse is lit and held from then on.
    /// </summary>
    private Vector3 lastDir;

    protected override void OnStart()
    {
        Register();

        if (big)
        {
            healthBar = FindWithTag("BigEn")?.GetComponent<BossHB>();
        }

        // KnockTimer restores the speeds from these copies, so a later change to walkSpeed or
        // rotSpeed alone is lost at the next knock.
        walkS = walkSpeed;
        rotS = rotSpeed;
    }

    protected override void OnPhysicsStep()
    {
        // Without a target the step ends here, as it would at the missing reference.
        if (!popOnce && chakramT is null)
        {
            return;
        }

        Walk();
        // dmg is set even on the step that uses up the timer: with 0.02 left and a 0.02 step it
        // stays true now and clears on the next step.
        if (dmgTimer > 0f)
        {
            dmgTimer -= Time.DeltaTime;
            dmg = true;
        }
        else
        {
            dmg = false;
        }
    }

    /// <summary>One step of sight, movement and attack.</summary>
    public void Walk()
    {
        if (popOnce)
        {
            return;
        }

        // A miss ends the step with velocity, animation and see unchanged; HeroInSight reads the
        // collider that was hit, so it needs this check first.
        if (!Look(SightRange))
        {
            return;
        }

        if (HeroInSight)
        {
            see = true;
            WalkForward();
            if (oncePop)
            {
                // After the fuse is lit the walker runs straight on, so the hero can sidestep it.
                TurnStep(VectorMath.LookRotation(lastDir, Vector3.UnitY));
            }
            else
            {
                TurnStep(VectorMath.LookRotation(fallowDir, Vector3.UnitY));
                if (lifter)
                {
                    lastDir = fallowDir;
                }
            }

            lastPos = Need(chakramT).Position;
            first = true;
            // The distance includes height: with a reach of 1.6 and a height difference of 1, the
            // horizontal reach is about 1.25.
            if (Vector3.Distance(Transform.Position, lastPos) <= attDistance)
            {
                if (lifter)
                {
                    Need(anim).SetBool("Bomb", true);
                    if (!oncePop)
                    {
                        StartRoutine(BombTimer(1.23f));
                        oncePop = true;
                    }
                }
                else
                {
                    // Cancels the walk begun above so the walker stands while punching;
                    // WalkForward makes the body dynamic again on the next step in sight.
                    Need(rb).IsKinematic = true;
                    Need(anim).SetBool("Fist", true);
                    anim.SetBool("Walk", false);
                }
            }
            else
            {
                Need(anim).SetBool("Walk", true);
                if (!lifter)
                {
                    anim.SetBool("Fist", false);
                }
            }

            return;
        }

        if (Vector3.Distance(Transform.Position, lastPos) <= walkDistance)
        {
            Need(anim).SetBool("Walk", false);
            if (!lifter)
            {
                anim.SetBool("Fist", false);
            }

            // A lifter with a lit fuse is not frozen here and keeps its run.
            if (!oncePop)
            {
                Need(rb).IsKinematic = true;
            }
        }
        else if (first)
        {
            // Before any sighting lastPos is the zero vector; first keeps the walker from setting
            // off toward the world origin.
            Chase();
        }
    }

    /// <summary>Kills the walker once: pays gold, counts the kill, throws the weapons and hides it 3 s later.</summary>
    public void Death()
    {
        if (popOnce)
        {
            return;
        }

        Need(en1PopEff).SetActive(true);
        // One gold per call: a plain walker pays 1, a big one or a boss 2, and one that is both 3.
        Add();
        if (big)
        {
            Add();
        }

        if (boss)
        {
            Add();
        }

        GetComponent<Collider>()!.Enabled = false;
        if (damageCollider is not null)
        {
            damageCollider.Enabled = false;
        }

        Need(chakram).EnemyDied();
        // Must precede LieDown, which turns the walker and would swing weapons still attached to
        // it, changing their throw directions.
        ThrowWeapons();

        LieDown();
        StartRoutine(Waiter(3f));
        popOnce = true;
    }


    /// <summary>A kamikaze's barrel starts its chain fuse as the body vanishes.</summary>
    protected override void ReleaseBarrel()
    {
        if (lifter)
        {
            // Detached first, so that hiding the walker later does not hide the barrel too.
            Need(barrel).Transform.DetachFromParent();
            barrel.ChainTimer();
        }
    }

    /// <summary>Knocks the walker back for 0.1 s (its armour was struck).</summary>
    public void KnockBack() => StartRoutine(KnockTimer(0.1f));

    private void ThrowWeapons()
    {
        Vector3 pos = Transform.Position;
        // A sword takes precedence over a spear, while the shield is thrown independently of both.
        // Normalizing the offset from the walker keeps the impulse the same however far out the
        // weapon is held.
        if (sword is not null)
        {
            sword.Transform.DetachFromParent();
            sword.GameObject.Layer = GameLayers.ThrownWeapon;
            sword.IsKinematic = false;
            sword.AddForce(VectorMath.Normalized(sword.Transform.Position - pos) * 600f, ForceMode.Impulse);
            sword.GetComponent<BoxCollider>()!.IsTrigger = false;
            sword.Interpolation = RigidBodyInterpolation.Interpolate;
        }
        else if (spear is not null)
        {
            spear.GameObject.SetActive(false);
            Need(spearV).Transform.DetachFromParent();
            spearV.GameObject.SetActive(true);
            spearV.AddForce(VectorMath.Normalized(spear.Transform.Position - pos) * 420f, ForceMode.Impulse);
        }

        if (shield is not null)
        {
            shield.IsKinematic = false;
            shield.AddForce(VectorMath.Normalized(shield.Transform.Position - pos) * 1000f, ForceMode.Impulse);
            shield.Transform.DetachFromParent();
            shield.Interpolation = RigidBodyInterpolation.Interpolate;
            shield.GameObject.Layer = GameLayers.ThrownWeapon;
        }
    }



    private IEnumerator<Wait> Waiter(float t)
    {
        yield return Wait.ForSeconds(t);
        // Detached weapons no longer follow the walker's active state, so they are hidden
        // separately.
        shield?.GameObject.SetActive(false);
        sword?.GameObject.SetActive(false);
        GameObject.SetActive(false);
    }

    private IEnumerator<Wait> KnockTimer(float t)
    {
        // A second knock inside the window does not multiply again. With the default speeds, 150
        // becomes -360, which drives the walker backwards, and turning rises from 360 to 864. The
        // first routine to wake restores both.
        if (!knocked)
        {
            knocked = true;
            walkSpeed *= -2.4f;
            rotSpeed *= 2.4f;
        }

        yield return Wait.ForSeconds(t);
        if (knocked)
        {
            knocked = false;
            walkSpeed = walkS;
            rotSpeed = rotS;
            Need(rb).IsKinematic = false;
            // Drops the leftover backward speed, which would otherwise last until the next
            // WalkForward.
            rb.Velocity = Vector3.Zero;
        }
    }

    private IEnumerator<Wait> BombTimer(float t)
    {
        // As triggers the barrel's colliders stop pushing bodies away, so it can overlap the hero
        // during the run.
        Need(barrel).GetComponent<BoxCollider>()!.IsTrigger = true;
        barrel.GetComponent<CapsuleCollider>()!.IsTrigger = true;
        yield return Wait.ForSeconds(t);
        barrel.Exp();
        Need(rb).IsKinematic = true;
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.X, -4.85f, p.Z);
    }
}
