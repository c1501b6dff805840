using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Progress;

namespace Ricochet.Game.Arena;

/// <summary>
/// A small chaser: once its sight ray meets the hero's chase point ("FallowM") first, it flies straight at it in three
/// dimensions, facing its motion. Any cut or blast destroys it at once: dead look, top half knocked away from the
/// killer, one gold, one kill; hidden 3 s later.
/// </summary>
public sealed class Robot : Script
{
    /// <summary>How far the sight ray reaches, units.</summary>
    public const float SightRange = 60f;

    public bool see;
    public bool onceD;
    /// <summary>Chase factor: velocity = direction × step time × speed.</summary>
    public float speed = 200f;
    /// <summary>Impulse knocking the top half away from the killer.</summary>
    public float backForce = 2f;
    public Material? deadMat;
    public MeshRenderer? mesh;
    public MeshRenderer? meshW;
    /// <summary>The chase target; the hero's "FallowM" point when left empty.</summary>
    public Transform? playerPos;
    public RigidBody? rb;
    public GameObject? dead;
    public GameObject? emotion;
    public GameObject? spear;
    public RigidBody? top;
    /// <summary>The killer; set by it before it calls <see cref="Dead"/>.</summary>
    public Transform? deadPos;
    public LayerMask layer = LayerMask.All;
    /// <summary>The hero whose tally the robot joined; empty when its target was set in the editor.</summary>
    public IArenaHero? chakram;
    private RaycastHit rh;

    protected override void OnStart()
    {
        if (playerPos is not null)
        {
            return;
        }

        GameObject follow = Need(FindWithTag("FallowM"));
        playerPos = follow.Transform;
        chakram = Need(follow.GetComponentInRoot<IArenaHero>());
        chakram.EnemyRegistered();
    }

    protected override void OnPhysicsStep()
    {
        // A destroyed robot steers no more; it falls where it was cut.
        if (onceD)
        {
            return;
        }

        Vector3 pos = Transform.Position;
        Vector3 offset = Need(playerPos).Position - pos;
        if (Game.Physics.Raycast(pos, offset, out rh, SightRange, layer))
        {
            see = rh.Collider.GameObject.Tag == "FallowM";
        }

        if (see)
        {
            RigidBody body = Need(rb);
            body.Velocity = VectorMath.Normalized(offset) * (Time.DeltaTime * speed);
            body.MoveRotation(VectorMath.LookRotation(body.Velocity + new Vector3(0f, 0f, 0.1f), Vector3.UnitY));
        }
    }

    /// <summary>Destroys the robot (once); the killer sets <see cref="deadPos"/> first.</summary>
    public void Dead()
    {
        if (onceD)
        {
            return;
        }

        Need(meshW).Enabled = false;
        GameObject.Layer = GameLayers.DeadRobot;
        Need(mesh).Material = deadMat;
        GameObject broken = Need(dead);
        broken.Transform.DetachFromParent();
        broken.SetActive(true);
        Need(emotion).SetActive(false);
        Need(spear).SetActive(false);
        Need(top).AddForce(VectorMath.Normalized(Transform.Position - Need(deadPos).Position) * backForce, ForceMode.Impulse);
        // A robot given its target in the editor never joined the tally, so its death is not counted either.
        chakram?.EnemyDied();
        Add();
        StartRoutine(Waiter(3f));
        onceD = true;
    }

    /// <summary>Pays one gold into the saved store.</summary>
    public void Add() => Gold.PayOne(Store);

    private IEnumerator<Wait> Waiter(float t)
    {
        yield return Wait.ForSeconds(t);
        Need(dead).SetActive(false);
        GameObject.SetActive(false);
    }
}
