using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.Progress;

namespace Ricochet.Game.Arena;

/// <summary>A coin: pays one gold the moment it comes into play, then glides to the hero and vanishes on arrival.</summary>
public sealed class Coin : Script
{
    /// <summary>Spin about the coin's own x axis, degrees per second.</summary>
    public const float SpinRate = 360f;

    public Transform? player;
    public float timeElapsed;
    /// <summary>Length of the flight, seconds.</summary>
    public float time = 0.8f;
    public float ratio;
    /// <summary>Seconds between coming into play and the flight.</summary>
    public float startTime = 0.5f;
    /// <summary>Height above the hero where the flight ends, units.</summary>
    public float upValue = 1f;
    private Vector3 startPos;
    private Vector3 pPos;
    public BoxCollider? col;
    private bool go;

    protected override void OnCreate() => player = FindWithTag("playerMid")?.Transform;

    protected override void OnStart()
    {
        Add();
        StartRoutine(Waiter(startTime));
    }

    protected override void OnFrame()
    {
        Follow();
        Transform.Rotate(new Vector3(Time.DeltaTime * SpinRate, 0f, 0f));
    }

    /// <summary>Pays one gold into the saved store.</summary>
    public void Add() => Gold.PayOne(Store);

    /// <summary>One frame of the eased flight to the hero.</summary>
    public void Follow()
    {
        if (!go)
        {
            return;
        }

        timeElapsed += Time.DeltaTime;
        ratio = timeElapsed / time;
        pPos = Need(player).Position + new Vector3(0f, upValue, 0f);
        Transform.Position = Vector3.Lerp(startPos, pPos, VectorMath.SmoothStep(ratio));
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
        Need(col).IsTrigger = true;
        go = true;
    }
}
