using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.CameraSound;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Game.Props;

/// <summary>
/// A glass pane (tag "Glass") of the gunner levels: a trigger anything substantial breaks, or a "bare" solid pane
/// that only bullets, blasts and dead bodies break. Breaking swaps the pane for its loose shards, which tumble under
/// physics and go with the pane five seconds later.
/// </summary>
public sealed class Glass : Script
{
    /// <summary>Mass of each shard when the pane is heavy (<see cref="exp"/>).</summary>
    public const float HeavyShard = 3.2f;

    /// <summary>Seconds of scaled time from the break until the pane and its shards are gone.</summary>
    public const float ClearTime = 5f;

    public BoxCollider? col1;
    /// <summary>The shards: inactive children until the break, each frozen in place.</summary>
    public RigidBody[] glassPie = [];
    public MeshRenderer? glass;
    public CameraC? cam;
    public bool shatter;
    public bool exp;
    public bool bare;
    private bool once;

    protected override void OnStart()
    {
        if (bare)
        {
            Need(col1).IsTrigger = false;
        }

        cam = CameraRig.Find(Game);
    }

    protected override void OnTriggerEnter(in Contact contact)
    {
        GameObject other = contact.GameObject;
        string tag = other.Tag;
        if (tag == "BulletP")
        {
            bare = false;
        }

        if (tag is "BulletP" or "EnBullet" or "Chair" or GameObject.Untagged or "Player" or "pHips" or "Barrel")
        {
            Shatter();
        }
        else if (!bare && tag is "Enemy" or "Box" or "Sword" or "Gun1" or "Shield")
        {
            Shatter();
        }
        else if (bare && tag == "Enemy" && other.Root.GetComponent<AnimatedRagdoll>() is { dead: true })
        {
            // A corpse thrown at the pane breaks what a living foe only leans on.
            Shatter();
        }
    }

    /// <summary>Breaks the pane into its shards, once.</summary>
    public void Shatter()
    {
        if (once)
        {
            return;
        }

        once = true;
        Need(col1).IsTrigger = true;
        CameraC rig = Need(cam);
        rig.SoundEff(Need(rig.glassS), 0.8f);
        shatter = true;
        foreach (RigidBody shard in glassPie)
        {
            Need(glass).Enabled = false;
            shard.GameObject.SetActive(true);
            shard.Constraints = RigidBodyConstraints.None;
            if (shard.GetComponent<MeshRenderer>() is { } look)
            {
                look.Enabled = true;
            }

            if (exp)
            {
                shard.Mass = HeavyShard;
            }

            StartRoutine(Waiter());
        }
    }

    private IEnumerator<Wait> Waiter()
    {
        yield return Wait.ForSeconds(ClearTime);
        if (!GameObject.IsDestroyPending && !GameObject.IsDestroyed)
        {
            Destroy(GameObject);
        }
    }
}

/// <summary>
/// A long pane made of two <see cref="Glass"/> halves: the one-piece picture shows while both stand, the surviving
/// half's own picture once the other breaks, and nothing once both have.
/// </summary>
public sealed class Glass2 : Script
{
    public Glass? G1;
    public Glass? G2;
    public MeshRenderer? LongGlass;
    public MeshRenderer? g1;
    public MeshRenderer? g2;
    private bool once1;
    private bool once2;

    protected override void OnFrame() => ShatterM();

    /// <summary>The half-pane swap.</summary>
    public void ShatterM()
    {
        Glass first = Need(G1);
        Glass second = Need(G2);
        if (first.shatter && !once1)
        {
            Need(LongGlass).Enabled = false;
            if (!second.shatter)
            {
                Need(g2).Enabled = true;
            }

            Need(g1).Enabled = false;
            once1 = true;
        }

        if (second.shatter && !once2)
        {
            Need(LongGlass).Enabled = false;
            if (!first.shatter)
            {
                Need(g1).Enabled = true;
            }

            Need(g2).Enabled = false;
            once2 = true;
        }
    }
}
