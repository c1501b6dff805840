using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game.CameraSound;

namespace Ricochet.Game.Props;

/// <summary>
/// A thin wall (tag "Cracked") that the blade, or a boss, breaks on its way through: the speed at entry is kept, and
/// when the hitter leaves the wall bursts into its pieces, which fly on with a third of it. A blast breaks it too.
/// </summary>
public sealed class WallShatter : Script
{
    public GameObject? sha;
    /// <summary>Upward speed added to each piece, units per second.</summary>
    public float upForce = 1.5f;
    public float expForce = Shatter.BlastForce;
    private bool once;
    /// <summary>Centre of the blast; the barrel sets it before <see cref="Explode"/>.</summary>
    public Vector3 expPos;
    /// <summary>The hitter's velocity when it came in.</summary>
    public Vector3 hitVel;
    private CameraC? cam;

    // Pieces found at the burst; reused.
    private readonly List<RigidBody> _pieces = [];

    protected override void OnStart()
    {
        expForce = Shatter.BlastForce;
        cam = CameraRig.Find(Game);
    }

    protected override void OnTriggerEnter(in Contact contact)
    {
        if (!once && Breaks(contact.GameObject))
        {
            // The blade's skin has no body of its own: the one it rides on counts.
            hitVel = Need(contact.GameObject.GetComponentInParent<RigidBody>()).Velocity;
        }
    }

    protected override void OnTriggerExit(in Contact contact)
    {
        if (once || !Breaks(contact.GameObject))
        {
            return;
        }

        GameObject pieces = Burst();
        pieces.GetComponentsInChildren(_pieces);
        foreach (RigidBody piece in _pieces)
        {
            FreePiece(piece);
            piece.Velocity = hitVel / 3f + Vector3.UnitY * upForce;
        }

        _pieces.Clear();
        Broken();
    }

    /// <summary>Breaks the wall by a blast from <see cref="expPos"/>.</summary>
    public void Explode()
    {
        // A blast that catches both of its colliders breaks it once.
        if (once)
        {
            return;
        }

        GameObject pieces = Burst();
        pieces.GetComponentsInChildren(_pieces);
        foreach (RigidBody piece in _pieces)
        {
            FreePiece(piece);
            piece.AddExplosionForce(expForce, expPos, Shatter.BlastRadius);
        }

        _pieces.Clear();
        Broken();
    }

    private static bool Breaks(GameObject other) => other.Tag is "Blade" or "BossEn";

    private GameObject Burst()
    {
        GameObject pieces = Need(sha);
        pieces.SetActive(true);
        Need(GetComponent<BoxCollider>()).IsTrigger = true;
        _pieces.Clear();
        return pieces;
    }

    private static void FreePiece(RigidBody piece)
    {
        piece.Transform.DetachFromParent();
        if (piece.GetComponent<Collider>() is { } shape)
        {
            shape.IsTrigger = false;
        }

        piece.IsKinematic = false;
    }

    private void Broken()
    {
        once = true;
        CameraC rig = Need(cam);
        rig.SoundEff(Need(rig.crackWall), 0.8f);
        GameObject.SetActive(false);
    }
}
