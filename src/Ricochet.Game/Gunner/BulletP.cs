using System.Numerics;
using Ricochet.Engine.Audio;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game.CameraSound;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Game.Gunner;

/// <summary>
/// What every gunner-level bullet does on contact: counts wall ricochets up to its allowance, hurts and knocks back
/// ragdoll bodies, wears down shields, shoots down enemy bullets and hurts the hero. Only a bullet whose own object is
/// tagged "BulletP" ricochets; an enemy bullet goes at its first wall.
/// </summary>
public sealed class BulletP : Script
{
    /// <summary>Speed factor a struck body's hip takes from the bullet; the hero's takes less.</summary>
    public const float KnockBack = 2f;
    public const float HeroKnockBack = 1.5f;

    public RigidBody? rb;
    public GameObject? pEff;
    public GameObject? eff;
    public GameObject? expEff;
    public bool shielded;
    public bool hitOnce;
    public bool sHitOnce;
    public bool sniperB;
    public bool smg;
    public int counter;
    /// <summary>Wall contacts the bullet survives.</summary>
    public int richo;
    public CameraC? cam;
    [NotCopied] public RaycastHit hit1;
    /// <summary>Layers the warning ray passes through.</summary>
    public LayerMask ignore;

    protected override void OnStart()
    {
        Vector3 v = Need(rb).Velocity;
        if (v.LengthSquared() >= 1e-10f)
        {
            Transform.Rotation = VectorMath.LookRotation(v, Vector3.UnitY);
        }

        cam = CameraRig.Find(Game);

        // Warn a shielded enemy in the line of fire, so it can parry.
        if (Game.Physics.Raycast(Transform.Position, v, out hit1, float.PositiveInfinity, ignore.Inverted)
            && hit1.GameObject.Tag is "Enemy" or "Shield")
        {
            if (hit1.GameObject.GetComponentInRoot<En2>() is { } fighter)
            {
                fighter.parry = true;
                fighter.bulletPos = Transform.Position;
                fighter.dirShield = VectorMath.Normalized(Transform.Position - hit1.Transform.Position);
            }

            if (hit1.GameObject.GetComponentInRoot<En1>() is { } gunman)
            {
                gunman.parry = true;
                gunman.bulletPos = Transform.Position;
                gunman.dirShield = VectorMath.Normalized(Transform.Position - hit1.Transform.Position);
            }
        }
    }

    protected override void OnTriggerEnter(in Contact contact)
    {
        // The blade-throwing hero ("PlayerN") takes a hit here once he comes with his issue.
    }

    protected override void OnCollisionEnter(in Contact contact)
    {
        GameObject other = contact.GameObject;
        GameObject root = other.Root;
        GameObject self = GameObject.Root;
        string tag = other.Tag;
        string rootTag = root.Tag;
        Vector3 v = Need(rb).Velocity;
        RigidBody? marked = other.GetComponentInParent<Hi>()?.GetComponent<RigidBody>();

        if (tag == "Shield")
        {
            Shield(other, root, marked, v);
        }

        // A hanging hostage's rope shares its root: a piece is cut below, never hurt as the body.
        if (!shielded && tag != "Rope" && (rootTag == "Enemy" || tag == "enHips" || rootTag == "Inno"))
        {
            Body(other, root, marked, v);
        }

        if (tag is "Player" or "pHips" && other.GetComponent<RigidBody>() is not null)
        {
            if (marked is not null)
            {
                marked.Velocity = v * HeroKnockBack;
            }

            eff = Spawn(Need(pEff), Transform.Position, Quaternion.Identity);
            Play(Need(Rig().bodyHit), 0.6f);
            if (!hitOnce)
            {
                other.GetComponentInParent<Player>()?.healthBar?.Damage1();
                hitOnce = true;
                Destroy(GameObject);
            }
        }

        if (tag == "Glass" && other.GetComponent<RigidBody>() is { } pane)
        {
            pane.Velocity = v * 1.5f + Vector3.UnitY * 8f;
        }

        if (tag is not ("Glass" or "Rope" or "Box"))
        {
            Play(Need(Rig().groundHit), 1f);
            if (v.LengthSquared() >= 1e-10f)
            {
                Transform.Rotation = VectorMath.LookRotation(v, Vector3.UnitY);
            }

            if (!sHitOnce && !(tag == "EnBullet" && (sniperB || hitOnce)))
            {
                Effect();
            }
        }

        if (tag == "EnBullet")
        {
            Destroy(other);
            Effect();
        }

        if (tag is "Floor" or "FloorIn")
        {
            counter++;
            Effect();
            Play(Need(Rig().groundHit), 1f);
            if (GameObject.Tag != "BulletP" || counter > richo)
            {
                Destroy(self);
            }
        }

        if (tag == "Barrel")
        {
            Destroy(self);
        }

        if (tag == "Rope")
        {
            if (other.GetComponent<RK>() is not null)
            {
                Effect();
                Destroy(self);
            }

            Rope.Cut(other);
            Play(Need(Rig().ropeHit), 0.4f);
            Rig().hit = true;
            Rig().hitEn = other.Transform;
        }

        if ((tag == "Enemy" && rootTag == GameObject.Untagged) || rootTag == "Inno")
        {
            Play(Need(Rig().bodyHit), 0.6f);
        }
    }

    private void Shield(GameObject other, GameObject root, RigidBody? marked, Vector3 v)
    {
        if (marked is not null && !smg)
        {
            marked.Velocity = v * KnockBack;
        }

        if (root.GetComponent<En1>() is { } gunman)
        {
            gunman.sCounter += sniperB ? 3f : 1f;
            if (gunman.sCounter >= 4f)
            {
                gunman.ShieldDown();
            }
        }

        if (root.GetComponent<En2>() is { } fighter)
        {
            fighter.sCounter += sniperB ? 3f : 1f;
            if (fighter.sCounter >= 4f)
            {
                fighter.ShieldDown();
            }
        }

        if (!sniperB)
        {
            shielded = true;
        }

        CameraC rig = Rig();
        if (rig.hit)
        {
            rig.counter = 2;
        }

        rig.hit = true;
        rig.hitEn = other.Transform;
        if (sniperB)
        {
            if (!sHitOnce)
            {
                Effect();
                sHitOnce = true;
            }
        }
        else
        {
            if (!hitOnce)
            {
                Effect();
            }

            Destroy(GameObject.Root);
        }
    }

    private void Body(GameObject other, GameObject root, RigidBody? marked, Vector3 v)
    {
        CameraC rig = Rig();
        Play(Need(rig.bodyHit), 0.6f);
        if (other.GetComponent<RigidBody>() is null)
        {
            return;
        }

        AnimatedRagdoll? body = root.GetComponent<AnimatedRagdoll>();
        if (!hitOnce && body is { } boss && (boss.enBoss || boss.enBossM))
        {
            // Bosses shrug bullets off: the bullet is spent, the health untouched.
            hitOnce = true;
            if (sniperB)
            {
                sHitOnce = true;
            }
        }

        if (!smg && !sniperB && marked is not null)
        {
            marked.Velocity = v * KnockBack;
        }

        if (rig.hit && body is { shot: false })
        {
            rig.counter = 2;
        }

        if (body is not null)
        {
            if (!hitOnce)
            {
                body.enCurrentHealth -= 1f;
                if (sniperB)
                {
                    body.enCurrentHealth -= 1f;
                }

                if (other.GetComponent<Head>() is not null)
                {
                    body.enCurrentHealth -= 1f;
                }

                if (!body.injOnce)
                {
                    body.Injure();
                }

                if (sniperB)
                {
                    sHitOnce = true;
                }
                else
                {
                    hitOnce = true;
                    Destroy(GameObject.Root);
                }
            }
            else if (!sniperB)
            {
                Destroy(GameObject.Root);
            }
        }

        rig.hit = true;
        rig.hitEn = other.Transform;
    }

    private void Effect() => eff = Spawn(Need(expEff), Transform.Position, Quaternion.Identity);

    private CameraC Rig() => Need(cam);

    private void Play(AudioClip clip, float volume) => Rig().SoundEff(clip, volume);
}
