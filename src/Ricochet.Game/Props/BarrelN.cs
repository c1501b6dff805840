using System.Numerics;
using Ricochet.Engine.Audio;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.Arena;
using Ricochet.Game.CameraSound;
using Ricochet.Game.ChakramHero;

namespace Ricochet.Game.Props;

/// <summary>
/// Explosive barrel: blows up once when the blade (or a walker) touches it, hurting or killing what lies in clear line
/// within its radius and lighting the fuse of the barrels it reaches, so barrels go off in a chain.
/// </summary>
public sealed class BarrelN : Script
{
    /// <summary>Radius within which a blast shoves loose "Cracked" props, units.</summary>
    public const float CrackedPushRadius = 6.6f;

    public bool expOnce;
    /// <summary>Carried by a kamikaze: ignores walkers and goes off on touching the floor.</summary>
    public bool lifted;
    /// <summary>Blast radius, units.</summary>
    public float expRadius = 3f;
    /// <summary>Fuse, seconds of scaled time, when another blast or the carrier's death sets it off.</summary>
    public float chainTimer = 0.5f;
    /// <summary>Explosion force on loose "Cracked" props.</summary>
    public float exp = 400f;
    public GameObject? eff1;
    public GameObject? eff2;
    public GameObject? eff3;
    /// <summary>Layers that shelter a target lying behind them.</summary>
    public LayerMask ignore = LayerMask.None;
    /// <summary>Layers whose colliders the blast collects.</summary>
    public LayerMask lookingFor = LayerMask.All;
    public CameraC? cam;
    public M1_En? kamikaze;
    private Chakram? chakram;
    private Robot? robot;
    private M1_En? en_M1;
    private M2_En? en_M2;
    private BB? bb;
    private Shatter? shatter;
    private WallShatter? wallShatter;

    // Colliders caught by the blast; reused so a blast allocates no list.
    private readonly List<Collider> _caught = [];

    protected override void OnCreate() => cam = CameraRig.Find(Game);

    protected override void OnTriggerEnter(in Contact contact)
    {
        string tag = contact.GameObject.Tag;
        if (tag == "Blade"
            || (tag == "Enemy" && !lifted)
            || (tag == "Floor" && lifted)
            || (tag == "PlayerN" && !lifted))
        {
            Exp();
        }
    }

    /// <summary>Lights the fuse: explodes <see cref="chainTimer"/> seconds from now unless it has exploded already.</summary>
    public void ChainTimer()
    {
        if (!expOnce)
        {
            StartRoutine(ExpWaiter(chainTimer));
        }
    }

    /// <summary>The fuse: waits <paramref name="t"/> seconds of scaled time, then explodes.</summary>
    public IEnumerator<Wait> ExpWaiter(float t)
    {
        yield return Wait.ForSeconds(t);
        Exp();
    }

    /// <summary>Explodes now (once): the blast sweeps its radius, then the barrel hides.</summary>
    public void Exp()
    {
        if (expOnce)
        {
            return;
        }

        Transform.DetachFromParent();
        Need(cam).GetComponent<AudioSource>()!.PlayOneShot(cam.explotionB, 1f);
        kamikaze?.Death();
        ShowEffect(eff1);
        ShowEffect(eff2);
        ShowEffect(eff3);

        Vector3 at = Transform.Position;
        Game.Physics.OverlapSphere(at, expRadius, _caught, lookingFor);
        for (int i = 0; i < _caught.Count; i++)
        {
            Collider c = _caught[i];
            Vector3 dir = VectorMath.Normalized(c.Transform.Position - at);
            // The line check runs the whole radius, so a wall behind the target shelters it too.
            if (Game.Physics.Raycast(at, dir, expRadius, ignore))
            {
                continue;
            }

            Blast(c, at);
        }

        _caught.Clear();
        expOnce = true;
        GameObject.SetActive(false);
    }

    private void Blast(Collider c, Vector3 at)
    {
        GameObject target = c.GameObject;
        switch (target.Tag)
        {
            case "Barrel":
                target.GetComponent<BarrelN>()!.ChainTimer();
                break;
            case "Robot":
                robot = Need(target.GetComponent<Robot>());
                robot.deadPos = Transform;
                robot.Dead();
                break;
            case "Enemy":
                HitWalker(target, c);
                break;
            case "Blade":
                if (Blade.IsThrown(target))
                {
                    break;
                }

                chakram = target.GetComponentInRoot<Chakram>();
                if (Need(chakram).vul)
                {
                    Need(chakram.hb).Damage3();
                }

                break;
            case "PlayerN":
                if (target.GetComponentInParent<PlayerN>() is { death: false } thrower)
                {
                    thrower.deathSource = Transform;
                    Need(thrower.healthBar).Damage3();
                }

                break;
            case "Box":
                bb = target.GetComponentInRoot<BB>();
                if (bb is not null)
                {
                    bb.expDir = c.Transform.Position - at;
                    bb.Shatter();
                }

                break;
            case "Cracked":
                target.GetComponent<RigidBody>()?.AddExplosionForce(exp, at, CrackedPushRadius);
                shatter = target.GetComponent<Shatter>();
                if (shatter is not null)
                {
                    shatter.expPos = at;
                    shatter.Explode();
                }
                else
                {
                    wallShatter = target.GetComponent<WallShatter>();
                    if (wallShatter is not null)
                    {
                        wallShatter.expPos = at;
                        wallShatter.Explode();
                    }
                }

                break;
            default:
                if (target.Layer == GameLayers.WalkerArmour && target.GetComponentInRoot<M1_En>() is { } armoured)
                {
                    armoured.KnockBack();
                }

                break;
        }
    }

    private void HitWalker(GameObject target, Collider c)
    {
        en_M1 = target.GetComponent<M1_En>();
        if (en_M1 is not null)
        {
            if (en_M1.popOnce)
            {
                return;
            }

            if (!en_M1.big)
            {
                KillWalker(en_M1);
            }
            else if (!en_M1.dmg)
            {
                // A blast takes 2 points and opens no protection window.
                en_M1.currentHealth -= 2f;
                BossHB bar = en_M1.healthBar!;
                Need(bar.HealthImage).FillAmount = en_M1.currentHealth / en_M1.health;
                bar.enPos = c.Transform;
                bar.cTime = bar.healthTimer;
                bar.StartRoutine(bar.WaiterH());
                if (en_M1.currentHealth <= 0f)
                {
                    KillWalker(en_M1);
                }
            }

            return;
        }

        en_M2 = target.GetComponent<M2_En>();
        if (en_M2 is { popOnce: false })
        {
            en_M2.deathSource = Transform;
            en_M2.explode = true;
            en_M2.Death();
        }
    }

    private void KillWalker(M1_En walker)
    {
        walker.deathSource = Transform;
        walker.explode = true;
        walker.Death();
    }

    private void ShowEffect(GameObject? effect, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(effect))] string field = "")
    {
        Need(effect, field).Transform.DetachFromParent();
        effect.SetActive(true);
    }
}
