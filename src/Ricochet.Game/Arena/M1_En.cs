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
public sealed class M1_En : Script
{
    /// <summary>World height of the sight ray; arenas put their floor just below it.</summary>
    public const float SightHeight = -4.8f;

    /// <summary>How far the sight ray reaches, units.</summary>
    public const float SightRange = 30f;

    /// <summary>Walking factor: velocity = forward × step time × walkSpeed (negative while knocked back).</summary>
    public float walkSpeed = 150f;
    /// <summary>Turning rate, degrees per second.</summary>
    public float rotSpeed = 360f;
    public float health = 3f;
    public float currentHealth = 3f;
    public float walkS;
    public float rotS;
    /// <summary>Out of sight, stops within this distance of where the hero was last seen.</summary>
    public float walkDistance = 1f;
    /// <summary>In sight and this close, attacks.</summary>
    public float attDistance = 1.6f;
    /// <summary>Seconds left of the protection window after a hit.</summary>
    public float dmgTimer;
    public int rngDeath;
    public int rngPop;
    public bool popOnce;
    public bool bulletHit;
    public bool explode;
    public bool knocked;
    public bool big;
    public bool boss;
    public bool lifter;
    public bool see;
    public bool first;
    public bool oncePop;
    public bool dmg;
    public GameObject? body;
    public GameObject? newBody;
    public GameObject? en1PopEff;
    public Animator? anim;
    public CapsuleCollider? wallColl;
    public RigidBody? rb;
    public RigidBody? sword;
    public RigidBody? shield;
    public RigidBody? spear;
    public RigidBody? spearV;
    public BarrelN? barrel;
    public BossHB? healthBar;
    public SphereCollider? damageCollider;
    public LayerMask sight = LayerMask.All;
    private RaycastHit rh;
    private Vector3 lastPos;
    private Vector3 fallowDir;
    private Vector3 cPos;
    private Vector3 lastDir;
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

        if (big)
        {
            healthBar = FindWithTag("BigEn")?.GetComponent<BossHB>();
        }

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

        Vector3 pos = Transform.Position;
        fallowDir = chakramT!.Position - pos;
        fallowDir.Y = 0f;
        cPos = new Vector3(pos.X, SightHeight, pos.Z);
        if (!Game.Physics.Raycast(cPos, fallowDir, out rh, SightRange, sight))
        {
            return;
        }

        if (rh.Collider.GameObject.Tag == "FallowC")
        {
            see = true;
            WalkForward();
            if (oncePop)
            {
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

            lastPos = chakramT.Position;
            first = true;
            if (Vector3.Distance(Transform.Position, lastPos) <= attDistance)
            {
                if (lifter)
                {
                    anim!.SetBool("Bomb", true);
                    if (!oncePop)
                    {
                        StartRoutine(BombTimer(1.23f));
                        oncePop = true;
                    }
                }
                else
                {
                    rb!.IsKinematic = true;
                    anim!.SetBool("Fist", true);
                    anim.SetBool("Walk", false);
                }
            }
            else
            {
                anim!.SetBool("Walk", true);
                if (!lifter)
                {
                    anim.SetBool("Fist", false);
                }
            }

            return;
        }

        if (Vector3.Distance(Transform.Position, lastPos) <= walkDistance)
        {
            anim!.SetBool("Walk", false);
            if (!lifter)
            {
                anim.SetBool("Fist", false);
            }

            if (!oncePop)
            {
                rb!.IsKinematic = true;
            }
        }
        else if (first)
        {
            see = false;
            WalkForward();
            fallowDir2 = lastPos - Transform.Position;
            rotation = VectorMath.LookRotation(fallowDir2, Vector3.UnitY);
            TurnStep(rotation);
        }
    }

    /// <summary>Kills the walker once: pays gold, counts the kill, throws the weapons and hides it 3 s later.</summary>
    public void Death()
    {
        if (popOnce)
        {
            return;
        }

        en1PopEff!.SetActive(true);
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

        chakram!.EnemyDied();
        ThrowWeapons();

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
            if (lifter)
            {
                barrel!.Transform.DetachFromParent();
                barrel.ChainTimer();
            }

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

        StartRoutine(Waiter(3f));
        popOnce = true;
    }

    /// <summary>Pays one gold into the saved store.</summary>
    public void Add()
    {
        Store.SetInt(SavedKeys.Gold, Store.GetInt(SavedKeys.Gold, 0) + 1);
        Store.SetInt(SavedKeys.CollectedGold, Store.GetInt(SavedKeys.CollectedGold, 0) + 1);
    }

    /// <summary>Knocks the walker back for 0.1 s (its armour was struck).</summary>
    public void KnockBack() => StartRoutine(KnockTimer(0.1f));

    private void ThrowWeapons()
    {
        Vector3 pos = Transform.Position;
        if (sword is not null)
        {
            sword.Transform.DetachFromParent();
            sword.GameObject.Layer = 19;
            sword.IsKinematic = false;
            sword.AddForce(VectorMath.Normalized(sword.Transform.Position - pos) * 600f, ForceMode.Impulse);
            sword.GetComponent<BoxCollider>()!.IsTrigger = false;
            sword.Interpolation = RigidBodyInterpolation.Interpolate;
        }
        else if (spear is not null)
        {
            spear.GameObject.SetActive(false);
            spearV!.Transform.DetachFromParent();
            spearV.GameObject.SetActive(true);
            spearV.AddForce(VectorMath.Normalized(spear.Transform.Position - pos) * 420f, ForceMode.Impulse);
        }

        if (shield is not null)
        {
            shield.IsKinematic = false;
            shield.AddForce(VectorMath.Normalized(shield.Transform.Position - pos) * 1000f, ForceMode.Impulse);
            shield.Transform.DetachFromParent();
            shield.Interpolation = RigidBodyInterpolation.Interpolate;
            shield.GameObject.Layer = 19;
        }
    }

    private void WalkForward()
    {
        rb!.IsKinematic = false;
        rb.Velocity = Transform.Forward * Time.DeltaTime * walkSpeed;
    }

    private void TurnStep(Quaternion target) =>
        Transform.Rotation = VectorMath.RotateTowards(Transform.Rotation, target, Time.DeltaTime * rotSpeed);

    private IEnumerator<Wait> Waiter(float t)
    {
        yield return Wait.ForSeconds(t);
        shield?.GameObject.SetActive(false);
        sword?.GameObject.SetActive(false);
        GameObject.SetActive(false);
    }

    private IEnumerator<Wait> KnockTimer(float t)
    {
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
            rb!.IsKinematic = false;
            rb.Velocity = Vector3.Zero;
        }
    }

    private IEnumerator<Wait> BombTimer(float t)
    {
        barrel!.GetComponent<BoxCollider>()!.IsTrigger = true;
        barrel.GetComponent<CapsuleCollider>()!.IsTrigger = true;
        yield return Wait.ForSeconds(t);
        barrel.Exp();
        rb!.IsKinematic = true;
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.X, -4.85f, p.Z);
    }
}
