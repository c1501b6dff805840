using System.Numerics;
using Ricochet.Engine.Animation;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Progress;

namespace Ricochet.Game.Arena;

/// <summary>
/// What the melee and the ranged walker share: the sight ray at a fixed height, walking and turning in the physics
/// step, the chase to where the hero was last seen, gold, and the way a dead walker lies down.
/// </summary>
public abstract class Walker : Script
{
    /// <summary>World height of the sight ray; arenas put their floor just below it.</summary>
    public const float SightHeight = -4.8f;

    /// <summary>Walking factor: velocity = forward × step time × walkSpeed.</summary>
    public float walkSpeed = 150f;
    /// <summary>Turning rate, degrees per second.</summary>
    public float rotSpeed = 360f;
    /// <summary>Out of sight, stops within this distance of where the hero was last seen.</summary>
    public float walkDistance = 1f;
    /// <summary>In sight and this close, attacks.</summary>
    public float attDistance = 1.6f;
    public int rngDeath;
    public int rngPop;
    public bool popOnce;
    public bool bulletHit;
    public bool explode;
    public bool lifter;
    public bool see;
    public bool first;
    public GameObject? body;
    public GameObject? newBody;
    public GameObject? en1PopEff;
    public Animator? anim;
    public CapsuleCollider? wallColl;
    public RigidBody? rb;
    public LayerMask sight = LayerMask.All;
    public Transform? deathSource;
    public Transform? chakramT;
    protected RaycastHit rh;
    protected Vector3 lastPos;
    protected Vector3 fallowDir;
    protected Vector3 cPos;
    protected Quaternion rotation = Quaternion.Identity;
    protected Vector3 fallowDir2;
    protected IArenaHero? chakram;

    /// <summary>Finds the hero's follow point and joins the kill tally; without one the walker has no target.</summary>
    protected void Register()
    {
        GameObject? follow = FindWithTag("FallowC");
        if (follow is not null)
        {
            chakramT = follow.Transform;
            chakram = follow.GetComponentInRoot<IArenaHero>();
            Need(chakram).EnemyRegistered();
        }
    }

    /// <summary>Casts the horizontal sight ray toward the hero; false when it hits nothing within <paramref name="range"/>.</summary>
    protected bool Look(float range)
    {
        Vector3 pos = Transform.Position;
        fallowDir = Need(chakramT).Position - pos;
        fallowDir.Y = 0f;
        cPos = new Vector3(pos.X, SightHeight, pos.Z);
        return Game.Physics.Raycast(cPos, fallowDir, out rh, range, sight);
    }

    /// <summary>True when the last sight ray met the hero's follow point first.</summary>
    protected bool HeroInSight => rh.Collider.GameObject.Tag == "FallowC";

    /// <summary>Out of sight and seen before: walks toward where the hero was last seen.</summary>
    protected void Chase()
    {
        see = false;
        WalkForward();
        fallowDir2 = lastPos - Transform.Position;
        rotation = VectorMath.LookRotation(fallowDir2, Vector3.UnitY);
        TurnStep(rotation);
    }

    /// <summary>Walks along the facing (sign 1) or backs away from it (sign −1).</summary>
    protected void WalkForward(float sign = 1f)
    {
        Need(rb).IsKinematic = false;
        rb.Velocity = Transform.Forward * (sign * Time.DeltaTime * walkSpeed);
    }

    /// <summary>Turns toward <paramref name="target"/> by at most step time × rotSpeed degrees.</summary>
    protected void TurnStep(Quaternion target) =>
        Transform.Rotation = VectorMath.RotateTowards(Transform.Rotation, target, Time.DeltaTime * rotSpeed);

    /// <summary>Pays one gold into the saved store.</summary>
    public void Add() => Gold.PayOne(Store);

    /// <summary>
    /// The end of a death: the body freezes, plays "DeathR", turns to its killer, and a cut (or a kamikaze)
    /// swaps the body for the cut one facing back along the cut; then the killer's parent may be hidden.
    /// </summary>
    protected void LieDown()
    {
        Need(rb).IsKinematic = true;
        Need(wallColl).Enabled = false;
        rb.Constraints |= RigidBodyConstraints.FreezeRotation;

        rngDeath = 1;
        Need(anim).SetInteger("DeathR", 1);

        if (!lifter)
        {
            Vector3 source = Need(deathSource).Position;
            Transform.LookAt(new Vector3(source.X, Transform.Position.Y, source.Z));
            if (!explode)
            {
                Need(newBody).SetActive(true);
                newBody.GetComponent<Animator>()!.SetInteger("DeathR", rngDeath);
                Transform.Rotation = VectorMath.LookRotation(deathSource.Forward, Vector3.UnitY);
            }
        }

        if (rngPop == 1 || lifter)
        {
            ReleaseBarrel();
            Need(body).Transform.LocalScale = Vector3.Zero;
            if (!explode && !lifter)
            {
                Need(newBody).SetActive(true);
                newBody.Transform.Rotation = VectorMath.LookRotation(-Need(deathSource).Forward, Vector3.UnitY);
            }
        }

        if (bulletHit)
        {
            Need(deathSource).Parent!.GameObject.SetActive(false);
        }
    }

    /// <summary>A carrier's barrel at the moment its body vanishes; nothing for walkers without one.</summary>
    protected virtual void ReleaseBarrel()
    {
    }
}
