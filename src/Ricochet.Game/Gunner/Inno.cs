using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Game.Gunner;

/// <summary>
/// A hostage. Held: it stands by its captor and is saved when he dies. Hanging: it hangs on a rope, struggling now and
/// then, and is saved the first time its body stands up after the rope is cut; from then on it leaps at the enemies it
/// sees and swings its sword. Either way it settles the hero's hostage count once: saved, or dead unsaved.
/// </summary>
public sealed class Inno : Script
{
    /// <summary>Radius of the search for a target around the body.</summary>
    public const float SearchRadius = 20f;

    /// <summary>Head and stand pushes of a freed held hostage: it stands firmer.</summary>
    public const float FreedForce = 38000f;

    /// <summary>Scaled seconds between struggle bursts (before the extra first delay), and a burst's length.</summary>
    public const float StruggleRest = 1.2f;
    public const float StruggleBurst = 0.6f;

    /// <summary>The captor of a held hostage.</summary>
    public AnimatedRagdoll? en;
    public AnimatedRagdoll? ar;
    /// <summary>The hand raised while struggling and after rescue.</summary>
    public RigidBody? a2;
    /// <summary>The foot pushed down after rescue.</summary>
    public RigidBody? f1;
    public float handForce;
    /// <summary>Extra seconds before the first struggle.</summary>
    public float delay;
    /// <summary>Sight and attack range.</summary>
    public float attRange = 12f;
    /// <summary>Pull on the sword arm while fighting.</summary>
    public float attackForce;
    /// <summary>Speed of the leap at a target.</summary>
    public float leapForce;
    public bool once;
    public bool hang;
    public bool saved;
    public bool onceSave;
    public bool struggle;
    public bool a;
    public bool s;
    public bool see;
    public bool traitor;
    public Indicator? indicator;
    public Vector3 cDir;
    public Transform? head;
    public Transform? firePoint;
    public RigidBody? rb;
    public RigidBody? enRb;
    /// <summary>Layers the target search and the sight rays skip.</summary>
    public LayerMask ignore;
    /// <summary>The joint that holds a hanging hostage's rope end.</summary>
    public CharacterJoint? rope;
    public GameObject? sword;
    public Material? enMat;
    public SkinnedBodyRenderer? meshRen;
    [NotCopied] public RaycastHit hit1;

    [NotCopied] private readonly List<Collider> _near = [];

    protected override void OnCreate() => Need(ar).eh = 40f;

    protected override void OnStart() => StartRoutine(Struggle());

    /// <summary>Turns the hostage against the hero: its look, its tag and its sword change sides, and a hanging one drops.</summary>
    public void Revenge()
    {
        traitor = true;
        if (meshRen is not null)
        {
            meshRen.Material = enMat;
        }

        GameObject.Tag = "Enemy";
        if (sword?.GetComponent<Sword>() is { } blade)
        {
            blade.innoSword = false;
        }

        if (rope is { IsBroken: false })
        {
            rope.Break();
            // The rope's hold is the kinematic hip: let it go too.
            if (GameObject.GetComponentInChildren<Hi>(true)?.GetComponent<RigidBody>() is { } hung)
            {
                hung.IsKinematic = false;
            }
        }
    }

    protected override void OnFrame()
    {
        AnimatedRagdoll body = Need(ar);
        if (hang)
        {
            Hanging(body);
        }
        else
        {
            Held(body);
        }

        if (!onceSave && body.dead && !saved)
        {
            Settle();
        }
    }

    private void Hanging(AnimatedRagdoll body)
    {
        if (!body.dead && !body.getUp && struggle)
        {
            Need(a2).AddForce(Vector3.UnitY * (handForce * Time.DeltaTime), ForceMode.Force);
            return;
        }

        if (!onceSave && body.getUp)
        {
            Need(indicator).inno = true;
            Settle();
            saved = true;
            rope?.Break();
        }

        if (!body.dead && saved)
        {
            Aim(body);
        }

        if (body.dead && sword is { } blade && blade.GetComponent<FixedJoint>() is { IsBroken: false } hold)
        {
            // The sword falls free with the body's death.
            hold.Break();
            blade.Transform.DetachFromParent();
            if (blade.GetComponent<RigidBody>() is { } bladeBody)
            {
                bladeBody.UseGravity = true;
            }

            if (blade.GetComponent<BoxCollider>() is { } own)
            {
                own.IsTrigger = false;
            }

            if (blade.GetComponentInChildren<BoxCollider>() is { } first)
            {
                first.IsTrigger = false;
            }

            if (blade.GetComponent<Sword>() is { } script)
            {
                script.Enabled = false;
            }
        }
    }

    private void Held(AnimatedRagdoll body)
    {
        AnimatedRagdoll captor = Need(en);
        if (!once && captor.dead)
        {
            body.headForce = FreedForce;
            body.standForce = FreedForce;
            once = true;
            Need(indicator).inno = true;
            if (!body.dead)
            {
                saved = true;
            }
        }

        if (captor.dead && !body.dead)
        {
            float push = handForce * Time.DeltaTime;
            Need(a2).AddForce(Vector3.UnitY * push, ForceMode.Force);
            Need(f1).AddForce(-Vector3.UnitY * push, ForceMode.Force);
            if (!onceSave)
            {
                Settle();
            }
        }
    }

    /// <summary>Takes this hostage off the hero's count; once only.</summary>
    private void Settle()
    {
        Need(Need(indicator).player).InnoSave -= 1f;
        onceSave = true;
    }

    private void Aim(AnimatedRagdoll body)
    {
        RigidBody own = Need(rb);
        Vector3 eye = Need(head).Position;
        int mask = ignore.Inverted;
        Game.Physics.OverlapSphere(own.Position, SearchRadius, _near, mask);
        foreach (Collider near in _near)
        {
            GameObject go = near.GameObject;
            bool confirmed = false;
            if (go.GetComponent<RigidBody>() is { } candidate && OnSide(go, traitor)
                && go.GetComponentInParent<AnimatedRagdoll>() is { itar: false }
                && Game.Physics.Raycast(eye, candidate.Position - eye, out hit1, attRange, mask)
                && OnSide(hit1.GameObject, traitor))
            {
                confirmed = true;
                GameObject root = go.Root;
                enRb = root.GetComponentInChildren<Hi>()?.GetComponent<RigidBody>();
                if (enRb is not null)
                {
                    cDir = enRb.Position - own.Position;
                }

                Transform? mine = GameObject.GetComponentInChildren<Hi>()?.Transform;
                // Sword fighters and the boss turn on the hostage the same way, once they come with their issues.
                if (root.GetComponent<En1>() is { } gunman && mine is not null)
                {
                    gunman.player = mine;
                }

                see = true;
            }

            if (!confirmed && see && go.Tag == GameObject.Untagged && enRb is not null
                && go.Root.GetComponentInChildren<Hi>(true)?.GameObject == enRb.GameObject)
            {
                // The target died: dead bodies are untagged.
                see = false;
            }
        }

        Vector3 d = cDir.LengthSquared() > 1e-10f ? Vector3.Normalize(cDir) : Vector3.Zero;
        if (cDir.Length() < attRange && see)
        {
            if (!a && body.floorT > 0f)
            {
                body.turnW = 1f;
                body.hUPW = 0.2f;
                StartRoutine(Attack());
                a = true;
            }

            float pull = attackForce * Time.DeltaTime;
            RigidBody arm = Need(Need(firePoint).GetComponent<RigidBody>(), "firePoint's rigid body");
            if (s)
            {
                arm.AddForce(-d * pull, ForceMode.Force);
            }
            else
            {
                arm.AddForce(d * pull, ForceMode.Force);
                own.AddForce(-d * pull, ForceMode.Force);
            }
        }
    }

    /// <summary>
    /// Whether a collider belongs to the side a hostage fights: an enemy (its own or its body's root tagged "Enemy",
    /// as gunmen carry the tag on the root), or for a traitor the hero (his bones tagged "Player", or his "Chair").
    /// </summary>
    public static bool OnSide(GameObject go, bool traitor) =>
        traitor ? go.Tag == "Player" || go.Root.Tag is "Player" or "Chair" : go.Tag == "Enemy" || go.Root.Tag == "Enemy";

    /// <summary>A burst of struggle every 1.8 s for life, the first one later by <see cref="delay"/>; one routine, so it allocates once.</summary>
    private IEnumerator<Wait> Struggle()
    {
        while (true)
        {
            struggle = false;
            yield return Wait.ForSeconds(delay + StruggleRest);
            delay = 0f;
            struggle = true;
            yield return Wait.ForSeconds(StruggleBurst);
        }
    }

    private IEnumerator<Wait> Attack()
    {
        yield return Wait.ForSeconds(0.2f);
        Vector3 d = cDir.LengthSquared() > 1e-10f ? Vector3.Normalize(cDir) : Vector3.Zero;
        Need(rb).Velocity = d * leapForce;
        StartRoutine(WindUp());
        yield return Wait.ForSeconds(1f);
        a = false;
    }

    private IEnumerator<Wait> WindUp()
    {
        s = true;
        yield return Wait.ForSeconds(0.2f);
        s = false;
        yield return Wait.ForSeconds(0.4f);
    }
}
