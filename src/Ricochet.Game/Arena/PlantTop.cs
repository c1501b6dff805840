using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.ChakramHero;

namespace Ricochet.Game.Arena;

/// <summary>The cut top of a plant: flung free a moment, then glides back to the hero, shrinking, and heals him once.</summary>
public sealed class PlantTop : Script
{
    /// <summary>Share of the flight at which the hero is healed.</summary>
    public const float HealAt = 0.64f;

    public Transform? player;
    public float timeElapsed;
    /// <summary>Length of the flight, seconds.</summary>
    public float time = 0.8f;
    public float ratio;
    /// <summary>Height above the hero where the flight ends, units.</summary>
    public float upValue = 1f;
    private Vector3 startPos;
    private Vector3 startScale;
    private Vector3 pPos;
    public RigidBody? rb;
    public BoxCollider? col;
    private bool go;
    private bool heal;

    protected override void OnCreate() => player = FindWithTag("FallowC")?.Transform;

    protected override void OnStart()
    {
        startScale = Transform.LocalScale;
        StartRoutine(Waiter(0.42f));
    }

    protected override void OnFrame() => Follow();

    /// <summary>One frame of the eased flight back to the hero.</summary>
    public void Follow()
    {
        if (!go)
        {
            return;
        }

        timeElapsed += Time.DeltaTime;
        ratio = timeElapsed / time;
        pPos = Need(player).Position + new Vector3(0f, upValue, 0f);
        pPos.Z += 1f;
        float s = VectorMath.SmoothStep(ratio);
        Transform.Position = Vector3.Lerp(startPos, pPos, s);
        Transform.LocalScale = Vector3.Lerp(startScale, Transform.LocalScale * 0.5f, s);
        if (ratio >= HealAt && !heal)
        {
            Chakram hero = player.GameObject.GetComponentInRoot<Chakram>()!;
            if (!hero.death)
            {
                Need(hero.hb).Heal1();
            }

            heal = true;
        }

        if (ratio >= 1f)
        {
            go = false;
            GameObject.SetActive(false);
        }
    }

    private IEnumerator<Wait> Waiter(float t)
    {
        yield return Wait.ForSeconds(t);
        startPos = Transform.Position;
        Need(rb).Constraints = RigidBodyConstraints.FreezeRotation;
        Need(col).IsTrigger = true;
        rb.Velocity = Vector3.Zero;
        go = true;
    }
}
