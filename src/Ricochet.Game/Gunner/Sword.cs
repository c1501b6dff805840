using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game.CameraSound;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Game.Gunner;

/// <summary>
/// A blade on a trigger: it knocks back and wears down the bodies of the other side (a hostage's sword hurts enemies,
/// any other hurts hostages and the hero) and cuts every rope it touches.
/// </summary>
public sealed class Sword : Script
{
    public bool BossSword;
    public bool innoSword;
    /// <summary>Speed given to a struck body's hip, away from the blade.</summary>
    public float knockBack;
    /// <summary>Upward speed given to the struck bone.</summary>
    public float upForce;
    public GameObject? pEff;
    public GameObject? eff;
    public Transform? attackPoint;
    public CameraC? cam;

    protected override void OnCreate() => cam = CameraRig.Find(Game);

    protected override void OnTriggerEnter(in Contact contact)
    {
        GameObject other = contact.GameObject;
        string tag = other.Tag;
        CameraC rig = Need(cam);

        if (tag is "Player" or "Chair" && !innoSword
            && other.GetComponentInChildren<AnimatedRagdoll>() is { shot: false })
        {
            Effect();
            if (other.GetComponentInChildren<Player>() is { } hero)
            {
                Need(hero.healthBar).Damage2();
                if (BossSword)
                {
                    hero.healthBar!.Damage2();
                }
            }

            rig.SoundEff(Need(rig.bodyHit), 0.6f);
        }

        bool victim = innoSword ? Inno.OnSide(other, false) : tag == "Inno" || other.Root.Tag == "Inno";
        if (victim && other.GetComponentInParent<AnimatedRagdoll>() is { shot: false } body)
        {
            Effect();
            if (other.GetComponentInParent<Hi>()?.GetComponent<RigidBody>() is { } hip)
            {
                hip.Velocity = VectorMath.Normalized(other.Transform.Position - Transform.Position) * knockBack;
            }

            if (other.GetComponent<RigidBody>() is { } bone)
            {
                bone.Velocity = Vector3.UnitY * upForce;
            }

            body.eh -= 1f;
            if (body.eh <= 0f || BossSword)
            {
                body.shot = true;
            }

            rig.SoundEff(Need(rig.bodyHit), 0.6f);
            rig.hit = true;
            rig.hitEn = other.Transform;
        }

        if (tag == "Rope")
        {
            Rope.Cut(other);
            rig.SoundEff(Need(rig.ropeHit), 0.4f);
        }
    }

    private void Effect()
    {
        if (pEff is not null)
        {
            eff = Spawn(pEff, Need(attackPoint).Position, Quaternion.Identity);
        }
    }
}
