using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;

namespace Ricochet.Game.Props;

/// <summary>
/// A crate (tag "Box") of the gunner levels: bullets, the hero and fast-flying enemies break it into loose pieces,
/// which tumble under physics and go with the crate five seconds later.
/// </summary>
public sealed class Box : Script
{
    /// <summary>An enemy body faster than this, units per second, breaks the crate.</summary>
    public const float BreakSpeed = 6.4f;

    public BoxCollider? col1;
    public RigidBody? rb;
    /// <summary>The pieces: inactive children until the break, each frozen in place.</summary>
    public RigidBody[] boxPie = [];
    public MeshRenderer? box;
    public bool shatter;
    public bool exp;
    public bool bare;

    protected override void OnStart()
    {
        if (bare)
        {
            Need(col1).IsTrigger = false;
        }
    }

    protected override void OnCollisionEnter(in Contact contact)
    {
        GameObject other = contact.GameObject;
        string tag = other.Tag;
        if (tag is "BulletP" or "EnBullet" or "Player")
        {
            Shatter();
        }
        else if (tag == "Enemy" && other.GetComponent<RigidBody>() is { } body && body.Velocity.Length() > BreakSpeed)
        {
            Shatter();
        }
    }

    /// <summary>Breaks the crate into its pieces. A second call changes nothing visible; the first break's clock stands.</summary>
    public void Shatter()
    {
        Need(col1).IsTrigger = true;
        Need(rb).IsKinematic = true;
        Need(box).Enabled = false;
        shatter = true;
        foreach (RigidBody piece in boxPie)
        {
            piece.GameObject.SetActive(true);
            piece.Constraints = RigidBodyConstraints.None;
            if (piece.GetComponent<MeshRenderer>() is { } look)
            {
                look.Enabled = true;
            }

            if (exp)
            {
                piece.Mass = Glass.HeavyShard;
            }

            StartRoutine(Waiter());
        }
    }

    private IEnumerator<Wait> Waiter()
    {
        yield return Wait.ForSeconds(Glass.ClearTime);
        if (!GameObject.IsDestroyPending && !GameObject.IsDestroyed)
        {
            Destroy(GameObject);
        }
    }
}
