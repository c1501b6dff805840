using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.Arena;
using Ricochet.Game.CameraSound;
using Ricochet.Game.Gunner;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Game.Props;

/// <summary>
/// The gunner levels' explosive, in five guises on one script: a standing barrel, a swinging barrel on a rope, a jet
/// barrel flying its rider, a barrel carried by a walker, and the rocket of the hero's bazooka or the boss's. Each
/// explodes by its own ordered contact rules, once, with the same blast.
/// </summary>
public sealed class Barrel : Script
{
    /// <summary>Reach of the blast, both for finding objects and for the explosion force.</summary>
    public const float BlastRadius = 6.6f;

    /// <summary>The hero's chair takes this many times the blast force on top.</summary>
    public const float ChairFactor = 80f;

    public bool chain;
    public bool once;
    public bool jetPacked;
    public bool hitOnce;
    public bool swing;
    public bool missile;
    public bool missileEn;
    public bool missileHit;
    public bool lifted;
    public AnimatedRagdoll? jetBoi;
    public CameraC? cam;
    public GameObject? bEff1;
    public GameObject? bEff2;
    public GameObject? bEff3;
    public GameObject? bpEff;
    public GameObject? eff1;
    public GameObject? eff2;
    public GameObject? eff3;
    public GameObject? pEff;
    public GameObject? rEff;
    public GameObject? brEff;
    public float expForce1 = 1500f;
    /// <summary>Seconds from being set off by another barrel to exploding.</summary>
    public float chainTimer = 0.3f;
    /// <summary>Layers that shelter what is behind them from the blast.</summary>
    public LayerMask ignore;

    // Colliders caught by the blast; reused.
    private readonly List<Collider> _caught = [];

    private bool Rocket => missile || missileEn;

    protected override void OnCreate() => cam = CameraRig.Find(Game);

    protected override void OnFrame()
    {
        if (chain)
        {
            StartRoutine(Waiter());
            chain = false;
        }
    }

    /// <summary>The chain routine: explode <see cref="chainTimer"/> seconds after another barrel's blast.</summary>
    public IEnumerator<Wait> Waiter()
    {
        yield return Wait.ForSeconds(chainTimer);
        if (!once)
        {
            Exp();
        }
    }

    /// <summary>
    /// What a collider counts as: its own tag, or for an untagged bone or a gunman's hip the tag of its body's root
    /// ("Enemy", "Inno"), since the ragdolls' bones carry no tag of their own.
    /// </summary>
    private static string TagOf(GameObject part)
    {
        string own = part.Tag;
        if (own is GameObject.Untagged or "enHips" && part.Root.Tag is "Enemy" or "Inno" && part.Root != part)
        {
            return part.Root.Tag;
        }

        return own;
    }

    protected override void OnCollisionEnter(in Contact contact)
    {
        GameObject other = contact.GameObject;
        string tag = TagOf(other);
        if (!missile && !once
            && (tag is "PlayerN" or "BulletP" or "EnBullet" or "Chair" or "Inno" or "Player" or "pHips" or "Barrel" or "Shield"
                || (tag is GameObject.Untagged or "Enemy" && !lifted)))
        {
            Exp();
        }

        if (jetPacked && !once && tag == "Floor" && Need(jetBoi).dead)
        {
            Exp();
        }

        if (swing && !once && tag is "Floor" or "Barrel" or "FloorIn")
        {
            Exp();
        }

        if (Rocket && !once && tag is "Floor" or "EnBullet" or "FloorIn" or "Inno" or "Enemy" or "Barrel" or "Shield")
        {
            Exp();
        }

        if (Rocket && tag == "Rope")
        {
            CutRope(other);
            // A rope holding something explosive (its RK marker, with the ropes) sets the rocket off here.
            CameraC rig = Need(cam);
            rig.SoundEff(Need(rig.ropeHit), 0.8f);
            rig.hit = true;
            rig.hitEn = other.Transform;
        }

        if (missile && tag == "Shield" && other.Root.GetComponent<En2>() is { } fighter)
        {
            fighter.ShieldDown();
        }
    }

    protected override void OnTriggerEnter(in Contact contact)
    {
        GameObject other = contact.GameObject;
        if (other.Root.GetComponent<M1_En>() is { } melee && !lifted)
        {
            melee.rngPop = 1;
            melee.explode = true;
            Exp();
        }

        if (other.Root.GetComponent<M2_En>() is { } ranged && !lifted)
        {
            ranged.rngPop = 1;
            ranged.explode = true;
            Exp();
        }

        if (other.Tag == "Blade")
        {
            Exp();
        }
    }

    /// <summary>Explodes now, once.</summary>
    public void Exp()
    {
        if (once)
        {
            return;
        }

        once = true;
        CameraC rig = Need(cam);
        rig.SoundEff(Need(rig.explotionB), 2f);
        if (!Rocket)
        {
            rig.hitEn = Transform;
        }

        GameObject.Tag = GameObject.Untagged;
        Vector3 at = Transform.Position;
        eff1 = Spawn(Need(bEff1), at, Quaternion.Identity);
        eff2 = Spawn(Need(bEff2), at, Quaternion.Identity);
        eff3 = Spawn(Need(bEff3), at, Quaternion.Identity);

        _caught.Clear();
        Game.Physics.OverlapSphere(at, BlastRadius, _caught);
        for (int i = 0; i < _caught.Count; i++)
        {
            Collider c = _caught[i];
            if (c.GetComponent<RigidBody>() is not { } item)
            {
                continue;
            }

            // The line runs to the collider's middle: many roots (the chair, a pane) sit on the floor itself.
            Vector3 to = c.Bounds.Center - at;
            if (Game.Physics.Raycast(at, to, to.Length(), ignore))
            {
                continue;
            }

            Blast(c, item, at, rig);
        }

        _caught.Clear();
        if (!Rocket || missileHit)
        {
            rig.hit = true;
        }

        GameObject.SetActive(false);
    }

    private void Blast(Collider c, RigidBody item, Vector3 at, CameraC rig)
    {
        GameObject target = c.GameObject;
        GameObject root = target.Root;
        string tag = TagOf(target);
        if (root.GetComponent<M1_En>() is { popOnce: false } melee)
        {
            melee.deathSource = Transform;
            melee.explode = true;
            melee.Death();
        }

        if (root.GetComponent<M2_En>() is { popOnce: false } ranged)
        {
            ranged.deathSource = Transform;
            ranged.explode = true;
            ranged.Death();
        }

        if ((tag == "Enemy" || (tag is "Inno" or "Player" && !missile)) && root.GetComponent<AnimatedRagdoll>() is { } body)
        {
            if (!body.shot)
            {
                if (rig.hit)
                {
                    rig.counter = 2;
                }

                missileHit = true;
                rig.hitEn = Transform;
            }

            // Bosses shrug blasts off, and the hero's own body is hurt through his chair, not killed here.
            if (!body.enBoss && !body.enBossM && tag != "Player")
            {
                body.shot = true;
            }
        }

        if (tag is "BulletP" or "EnBullet")
        {
            Destroy(target);
        }

        if (tag == "Glass" && target.GetComponentInParent<Glass>() is { } pane)
        {
            pane.exp = true;
            pane.Shatter();
        }

        if (tag == "Box" && root.GetComponent<BB>() is { } ball)
        {
            ball.expDir = c.Transform.Position - at;
            ball.Shatter();
        }

        // A destructible shield (Shield_D, with the shields) shatters here.

        if (tag == "Chair" && !missile && !hitOnce)
        {
            target.GetComponentInChildren<Player>()?.healthBar?.Damage3();
            hitOnce = true;
            pEff = Spawn(Need(bpEff), c.Transform.Position, Quaternion.Identity);
        }

        if (tag == "Barrel" && target.GetComponent<Barrel>() is { } other)
        {
            other.chain = true;
            rig.counter = 2;
        }

        if (tag == "Inno" && target.GetComponentInParent<AnimatedRagdoll>() is { } hostage)
        {
            hostage.shot = true;
            rig.counter = 2;
        }

        if (tag == "Rope")
        {
            CutRope(target);
            brEff = Spawn(Need(rEff), c.Transform.Position, Quaternion.Identity);
            rig.hit = true;
            rig.hitEn = target.Transform;
            missileHit = true;
        }

        if (!(tag is "Blade" or "PlayerN" or "Enemy" || (tag == "Player" && missile)))
        {
            item.AddExplosionForce(expForce1, at, BlastRadius);
        }

        if (tag == "Chair")
        {
            item.AddExplosionForce(expForce1 * ChairFactor, at, BlastRadius);
        }
    }

    /// <summary>Cuts a rope piece: what hangs below the rope's root falls free, and the piece is hidden.</summary>
    private static void CutRope(GameObject piece)
    {
        if (piece.Root.GetComponentInChildren<Hi>()?.GetComponent<RigidBody>() is { } hanging)
        {
            hanging.IsKinematic = false;
        }

        piece.SetActive(false);
    }
}
