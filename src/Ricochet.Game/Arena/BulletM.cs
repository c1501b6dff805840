/*
 * Ends a flying projectile according to what it touches. OnTriggerEnter sorts the contact by tag
 * into a splat, a cut or a hit on the blade-throwing hero; each branch hides the flying visual,
 * sets crackOnce and starts Waiter, which clears up later. The cut branch also launches two loose
 * halves through Cut. Nothing here resets crackOnce or onceC, so both stay set once the bullet has
 * been used.
 */
using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.CameraSound;
using Ricochet.Game.ChakramHero;

namespace Ricochet.Game.Arena;

/// <summary>
/// The ranged walker's bullet: a trigger that flies straight, splats on walls and floors, and is cut in two by the
/// hero's blade (hurting him only while he is vulnerable). Hidden 3 s after either.
/// </summary>
public sealed class BulletM : Script
{
    /// <summary>
    /// Set by the first splat, cut or body hit; from then on blade, PlayerN and FloorIn contacts
    /// are ignored.
    /// </summary>
    public bool crackOnce;
    public GameObject? visual;
    public GameObject? visualSQ;
    public TrailRenderer? lr;
    public RigidBody? rb;
    public RigidBody? crack1;
    public RigidBody? crack2;
    public BoxCollider? bCollSQ;
    public BoxCollider? bColl;
    /// <summary>Explosion force pushing the cut halves apart.</summary>
    public float burst = 40f;
    /// <summary>Spin impulse given to each half.</summary>
    public float torque = 2f;
    private CameraC? cam;
    private Chakram? chakram;
    public bool onceC;

    protected override void OnStart() => cam = CameraRig.Find(Game);

    protected override void OnPhysicsStep()
    {
        if (!onceC)
        {
            // Faces the line of flight once, on the first physics step; later changes of velocity
            // do not turn the bullet.
            Transform.Rotation = VectorMath.LookRotation(Need(rb).Velocity, Vector3.UnitY);
            onceC = true;
        }
    }

    protected override void OnTriggerEnter(in Contact contact)
    {
        string tag = contact.GameObject.Tag;
        if (tag == "Floor" || (tag == "FloorIn" && !crackOnce))
        {
            Need(visualSQ).SetActive(true);
            Need(visual).SetActive(false);
            Need(lr).Enabled = false;
            Need(bCollSQ).Enabled = true;
            Need(bColl).Enabled = false;
            // The splat becomes a loose body: gravity and freed constraints let it drop, with
            // bCollSQ standing in for the flight collider.
            Need(rb).UseGravity = true;
            rb.Constraints = RigidBodyConstraints.None;
            crackOnce = true;
            Need(Need(cam).audioS).PlayOneShot(cam.groundHit, 0.42f);
            StartRoutine(Waiter());
        }
        else if (tag == "Blade" && !crackOnce)
        {
            chakram = contact.GameObject.GetComponentInRoot<Chakram>();
            // Must run before the velocity is zeroed below, because the halves take their speed
            // from rb.
            Cut();
            Need(visual).SetActive(false);
            Need(lr).Enabled = false;
            Need(rb).Velocity = Vector3.Zero;
            crackOnce = true;
            Need(Need(cam).audioS).PlayOneShot(cam.bulletCut, 0.42f);
            StartRoutine(Waiter());
            // Only a blade still in hand passes the hurt on, and then only while vul is set; a
            // thrown blade cuts the bullet at no cost.
            if (!Blade.IsThrown(contact.GameObject) && Need(chakram).vul)
            {
                Need(chakram.hb).Damage1();
            }
        }
        else if (tag == "PlayerN" && !crackOnce && contact.GameObject.GetComponentInParent<PlayerN>() is { } thrower)
        {
            // The blade-throwing hero stands in body form: the bullet breaks on him and hurts him.
            Need(visual).SetActive(false);
            Need(lr).Enabled = false;
            Need(rb).Velocity = Vector3.Zero;
            crackOnce = true;
            Need(Need(cam).audioS).PlayOneShot(cam.groundHit, 0.42f);
            StartRoutine(Waiter());
            thrower.HitBy(Transform);
        }
    }

    private void Cut()
    {
        Need(crack1).GameObject.SetActive(true);
        Need(crack2).GameObject.SetActive(true);
        // Once detached, the halves fly on their own and no longer follow the bullet, which is
        // about to stop.
        crack1.Transform.DetachFromParent();
        crack2.Transform.DetachFromParent();
        // Each half keeps 1/1.6 of the bullet's speed, so 16 units per second becomes 10, and the
        // blast then adds to that.
        Vector3 v = Need(rb).Velocity / 1.6f;
        crack1.Velocity = v;
        crack2.Velocity = v;
        Vector3 at = Transform.Position;
        crack1.AddExplosionForce(burst, at, 2f);
        crack2.AddExplosionForce(burst, at, 2f);
        crack1.AddTorque(torque * Vector3.UnitZ, ForceMode.Impulse);
        crack2.AddTorque(torque * Vector3.UnitZ, ForceMode.Impulse);
    }

    private IEnumerator<Wait> Waiter()
    {
        yield return Wait.ForSeconds(3f);
        // The detached halves are not covered by hiding the bullet, so they are hidden by name.
        // Both must be assigned even when the bullet only splatted.
        Need(crack1).GameObject.SetActive(false);
        Need(crack2).GameObject.SetActive(false);
        Need(visualSQ).SetActive(false);
        GameObject.SetActive(false);
    }
}
