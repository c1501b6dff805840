using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.CameraSound;

namespace Ricochet.Game.Props;

/// <summary>
/// Breakable scenery (tag "Cracked"): a shelf, a rock or a glassy prop. The blade, a walker or an enemy bullet breaks
/// it on contact and a blast breaks it with an explosion force: the prop is swapped for its loose pieces (a shelf also
/// drops its books) and hides, a rock 0.04 s later.
/// </summary>
public sealed class Shatter : Script
{
    /// <summary>Explosion force of every blast on the pieces, whatever the prop was given.</summary>
    public const float BlastForce = 420000f;

    /// <summary>Reach of a blast's explosion force on the pieces, units.</summary>
    public const float BlastRadius = 6.6f;

    /// <summary>Share of the hitter's velocity the pieces take.</summary>
    public const float HitShare = 0.25f;

    public GameObject? sha;
    /// <summary>Upward speed added to each piece on contact, units per second.</summary>
    public float upForce = 2f;
    public float expForce = BlastForce;
    private bool once;
    public bool shelf;
    public bool rock;
    public bool glass;
    public GameObject[] books = [];
    /// <summary>Centre of the blast; the barrel sets it before <see cref="Explode"/>.</summary>
    public Vector3 expPos;
    private CameraC? cam;

    // Pieces found at the break; reused.
    private readonly List<RigidBody> _pieces = [];

    protected override void OnStart()
    {
        expForce = BlastForce;
        cam = CameraRig.Find(Game);
    }

    protected override void OnTriggerEnter(in Contact contact)
    {
        string tag = contact.GameObject.Tag;
        if (once || tag is not ("Blade" or "Enemy" or "BulletM"))
        {
            return;
        }

        Break(Need(contact.GameObject.Root.GetComponent<RigidBody>()).Velocity);
    }

    protected override void OnCollisionEnter(in Contact contact)
    {
        // A walker walking into it: the pieces take its own body's speed, broken or not.
        if (contact.GameObject.Tag == "Enemy")
        {
            Break(Need(contact.GameObject.GetComponent<RigidBody>()).Velocity);
        }
    }

    /// <summary>Breaks the prop by a blast from <see cref="expPos"/>.</summary>
    public void Explode()
    {
        // A blast that catches both of its colliders breaks it once.
        if (once)
        {
            return;
        }

        GameObject pieces = ShowPieces();
        pieces.GetComponentsInChildren(_pieces);
        foreach (RigidBody piece in _pieces)
        {
            FreePiece(piece);
            piece.AddExplosionForce(expForce, expPos, BlastRadius);
        }

        _pieces.Clear();
        Broken();
    }

    private void Break(Vector3 hitter)
    {
        GameObject pieces = ShowPieces();
        pieces.GetComponentsInChildren(_pieces);
        foreach (RigidBody piece in _pieces)
        {
            FreePiece(piece);
            piece.Velocity = hitter * HitShare + Vector3.UnitY * upForce;
        }

        _pieces.Clear();
        Broken();
    }

    private GameObject ShowPieces()
    {
        GameObject pieces = Need(sha);
        pieces.SetActive(true);
        CameraC rig = Need(cam);
        if (glass)
        {
            rig.SoundEff(Need(rig.glassS), 0.5f);
        }
        else
        {
            rig.SoundEff(Need(rig.shieldHitW), 0.2f);
        }

        _pieces.Clear();
        return pieces;
    }

    /// <summary>A rock's pieces wait as kinematic triggers; every piece leaves the prop.</summary>
    private void FreePiece(RigidBody piece)
    {
        if (rock)
        {
            if (piece.GetComponent<Collider>() is { } shape)
            {
                shape.IsTrigger = false;
            }

            piece.IsKinematic = false;
        }

        piece.Transform.DetachFromParent();
    }

    private void Broken()
    {
        once = true;
        if (shelf)
        {
            foreach (GameObject book in books)
            {
                book.Transform.DetachFromParent();
                Need(book.GetComponent<BoxCollider>()).IsTrigger = false;
                Need(book.GetComponent<RigidBody>()).IsKinematic = false;
            }
        }

        if (rock)
        {
            StartRoutine(WallHit());
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    private IEnumerator<Wait> WallHit()
    {
        yield return Wait.ForSeconds(0.04f);
        GameObject.SetActive(false);
    }
}
