using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Game.Gunner;

/// <summary>
/// The sword fighter: a ragdoll with a sword and sometimes a shield. While its sight ray reaches its target within
/// reach it leaps at it every 1.2 s from the floor, the sword arm pulled back for a moment after each leap and then
/// driven at the target; a shielded one swings its shield toward the target or an incoming bullet. It drops sword and
/// shield when its body dies.
/// </summary>
public sealed class En2 : Script
{
    /// <summary>Sword hits the body takes to die.</summary>
    public const float SwordHealth = 18f;

    /// <summary>Seconds from the start of an attack to the leap, and from the leap to the next attack.</summary>
    public const float LeapWait = 0.2f;
    public const float Recover = 1f;

    /// <summary>Seconds the sword arm is pulled back after a leap, then the rest of the wind-up.</summary>
    public const float WindUp = 0.2f;
    public const float WindRest = 0.4f;

    public Transform? firePoint;
    public Transform? player;
    public Transform? head;
    public Vector3 cDir;
    public Vector3 bulletPos;
    public Vector3 dirShield;
    /// <summary>Push on the sword arm toward the target (and on the body away from it), force units.</summary>
    public float attackForce;
    /// <summary>Sight range and reach, units.</summary>
    public float attRange = 8f;
    /// <summary>Speed of the leap, units per second.</summary>
    public float leapForce;
    /// <summary>Push on the shield hand while parrying.</summary>
    public float parrySpeed;
    public float sCounter;
    public bool a;
    public bool see;
    public bool once2;
    public bool s;
    public bool parry;
    public bool ShieldedEn;
    public bool metalShield;
    public RigidBody? rb;
    public RigidBody? gun2;
    public RigidBody? gunB2;
    public RigidBody? sword;
    public RigidBody? shield;
    public AnimatedRagdoll? ar;
    [NotCopied] public RaycastHit hit1;
    /// <summary>Layers the sight ray passes through.</summary>
    public LayerMask ignore;

    // The swords' own scripts, found at the drop; reused.
    private readonly List<Script> _swordScripts = [];

    protected override void OnCreate()
    {
        player = FindWithTag("HP")?.Transform;
        Need(ar).eh = SwordHealth;
    }

    protected override void OnFrame()
    {
        if (!Need(ar).dead && !once2)
        {
            Aim();
            if (ShieldedEn && parry)
            {
                Shielding();
            }
        }
        else if (!once2)
        {
            Disarm();
        }
    }

    /// <summary>Knocks a metal shield off (four ordinary hits, two sniper hits, or the hero's rocket).</summary>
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
            string seen = hit1.GameObject.Root.Tag;
            if (seen is "Player" or "Inno" or "Chair")
            {
                see = true;
                if (seen is "Player" or "Chair")
                {
                    player = Need(FindWithTag("HP"), "HP").Transform;
                }
            }
            else
            {
                see = false;
            }
        }

        if (cDir.Length() >= attRange || !see)
        {
            return;
        }

        AnimatedRagdoll doll = Need(ar);
        if (!a && doll.floorT > 0f)
        {
            // A short limp after the leap and a quick stand once it lands.
            doll.turnW = 1f;
            doll.hUPW = 0.2f;
            StartRoutine(Attack());
            a = true;
        }

        Vector3 d = VectorMath.Normalized(cDir);
        float push = attackForce * Time.DeltaTime;
        RigidBody arm = Need(Need(firePoint).GetComponent<RigidBody>(), "firePoint's RigidBody");
        if (s)
        {
            arm.AddForce(-d * push, ForceMode.Force);
        }
        else
        {
            arm.AddForce(d * push, ForceMode.Force);
            body.AddForce(-d * push, ForceMode.Force);
        }

        if (ShieldedEn)
        {
            parry = true;
            bulletPos = Need(player).Position;
            dirShield = VectorMath.Normalized(Need(player).Position - Need(shield).Position);
        }
    }

    private void Shielding()
    {
        float push = parrySpeed * Time.DeltaTime;
        Need(gun2).AddForce(dirShield * push, ForceMode.Force);
        Need(gunB2).AddForce(-dirShield * push, ForceMode.Force);
    }

    /// <summary>The body is dead: the sword goes harmless and falls, and the shield with it.</summary>
    private void Disarm()
    {
        RigidBody blade = Need(sword);
        Drop(blade);
        // The sword's own script (it cuts what it touches) goes quiet before anything else can meet the blade.
        blade.GameObject.GetComponents(_swordScripts);
        foreach (Script cut in _swordScripts)
        {
            cut.Enabled = false;
        }

        _swordScripts.Clear();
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

    private IEnumerator<Wait> Attack()
    {
        yield return Wait.ForSeconds(LeapWait);
        Need(rb).Velocity = VectorMath.Normalized(cDir) * leapForce;
        StartRoutine(Wind());
        yield return Wait.ForSeconds(Recover);
        a = false;
    }

    private IEnumerator<Wait> Wind()
    {
        s = true;
        yield return Wait.ForSeconds(WindUp);
        s = false;
        yield return Wait.ForSeconds(WindRest);
    }
}
