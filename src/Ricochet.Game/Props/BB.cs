using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.CameraSound;

namespace Ricochet.Game.Props;

/// <summary>
/// A breakable ball (tag "Box"): the blade, an enemy bullet or a blast swaps it for its loose pieces, which fly off,
/// and releases what it holds (a coin). The whole ball is destroyed 5 s later; a shielded one takes one extra moment.
/// </summary>
public sealed class BB : Script
{
    /// <summary>Share of the hitter's velocity the pieces take when the blade or a bullet broke the ball.</summary>
    public const float HitShare = 0.25f;

    public GameObject? sha;
    public GameObject? activate;
    /// <summary>The hitter's velocity, or the offset from a blast; set by the hitter.</summary>
    public Vector3 expDir;
    /// <summary>Factor on a blast's offset.</summary>
    public float expForce = 2f;
    /// <summary>Upward speed added to each piece, units per second.</summary>
    public float upForce = 2f;
    public CameraC? cam;
    public bool shield;
    public bool blade;

    // Pieces found at the break; reused.
    private readonly List<RigidBody> _pieces = [];

    protected override void OnCreate() => cam = CameraRig.Find(Game);

    protected override void OnTriggerEnter(in Contact contact)
    {
        string tag = contact.GameObject.Tag;
        if (tag is "Blade" or "BulletM")
        {
            expDir = Need(contact.GameObject.Root.GetComponent<RigidBody>()).Velocity;
            blade = true;
            Shatter();
        }
    }

    protected override void OnCollisionEnter(in Contact contact)
    {
        // A solid hit breaks it the plain way: no upward kick, no shield, nothing released.
        string tag = contact.GameObject.Tag;
        if (tag is not ("Blade" or "BulletM"))
        {
            return;
        }

        GameObject pieces = Need(sha);
        pieces.SetActive(true);
        Vector3 v = Need(contact.GameObject.Root.GetComponent<RigidBody>()).Velocity * HitShare;
        pieces.GetComponentsInChildren(_pieces);
        foreach (RigidBody piece in _pieces)
        {
            piece.Velocity = v;
        }

        _pieces.Clear();
        pieces.Transform.DetachFromParent();
        PutAwayTheWhole();
        Sound();
        StartRoutine(Waiter());
    }

    /// <summary>Breaks the ball along <see cref="expDir"/>; a shielded ball only drops its shield and tries again 0.02 s later.</summary>
    public void Shatter()
    {
        if (shield)
        {
            shield = false;
            StartRoutine(WaiterB());
            return;
        }

        GameObject pieces = Need(sha);
        pieces.SetActive(true);
        Vector3 v = blade ? expDir * HitShare : expDir * expForce;
        pieces.GetComponentsInChildren(_pieces);
        foreach (RigidBody piece in _pieces)
        {
            piece.Velocity = v + Vector3.UnitY * upForce;
        }

        _pieces.Clear();
        pieces.Transform.DetachFromParent();
        PutAwayTheWhole();
        if (activate is not null)
        {
            activate.Transform.DetachFromParent();
            activate.SetActive(true);
        }

        Sound();
        StartRoutine(Waiter());
    }

    /// <summary>Destroys the whole ball 5 s of scaled time from now; its pieces and what it released stay.</summary>
    public IEnumerator<Wait> Waiter()
    {
        yield return Wait.ForSeconds(5f);
        Destroy(GameObject);
    }

    /// <summary>The shield's moment: 0.02 s of scaled time, then the break.</summary>
    public IEnumerator<Wait> WaiterB()
    {
        yield return Wait.ForSeconds(0.02f);
        Shatter();
    }

    private void PutAwayTheWhole()
    {
        if (GetComponent<MeshRenderer>() is { } look)
        {
            look.Enabled = false;
        }

        if (GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
        }
    }

    private void Sound()
    {
        CameraC rig = Need(cam);
        Need(rig.audioS).PlayOneShot(rig.shieldHitW, 0.2f);
    }
}
