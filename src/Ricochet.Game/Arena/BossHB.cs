using System.Numerics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Engine.UI;

namespace Ricochet.Game.Arena;

/// <summary>
/// Floating health bar of a tough enemy. Hitters lower the enemy's health, write the fill, point <see cref="enPos"/>
/// at the part they struck and restart the bar; it then shows, follows that part a while and fades out.
/// </summary>
public sealed class BossHB : Script
{
    /// <summary>The point the bar floats over (the collider last struck).</summary>
    public Transform? enPos;
    /// <summary>The bar's frame: a second image moved along with the bar.</summary>
    public Transform? eb;
    public UiImage? HealthImage;
    /// <summary>Height above <see cref="enPos"/>, units.</summary>
    public float upValue = 1.5f;
    /// <summary>Scaled seconds the bar stays up after a hit.</summary>
    public float healthTimer = 1.5f;
    /// <summary>Seconds of following left; never below 0.</summary>
    public float cTime;

    /// <summary>Following time left that still counts as run out, seconds.</summary>
    internal const float CountdownSlack = 1e-3f;

    protected override void OnCreate()
    {
        Need(HealthImage).CrossFadeAlpha(0f, 0f, false);
        Need(eb).GetComponent<UiImage>()!.CrossFadeAlpha(0f, 0f, false);
    }

    protected override void OnFrame()
    {
        if (cTime > 0f)
        {
            Vector3 p = Need(enPos).Position;
            Transform.Position = new Vector3(p.X, p.Y + upValue, p.Z);
            Need(eb).Position = Transform.Position;
            cTime -= Time.DeltaTime;
        }
        else
        {
            cTime = 0f;
        }
    }

    /// <summary>Shows the bar again for <see cref="healthTimer"/> seconds after a hit.</summary>
    public void HealthUpdate()
    {
        cTime = healthTimer;
        StartRoutine(WaiterH());
    }

    /// <summary>Shows the bar at once; fades it out after <see cref="healthTimer"/> unless a later hit restarted it.</summary>
    public IEnumerator<Wait> WaiterH()
    {
        Need(HealthImage).CrossFadeAlpha(1f, 0f, false);
        Need(eb).GetComponent<UiImage>()!.CrossFadeAlpha(1f, 0f, false);
        yield return Wait.ForSeconds(healthTimer);
        // A hit made after this frame's countdown ends its wait on the frame the countdown reaches 0, give or
        // take the float sums; a later hit leaves far more than the slack.
        if (cTime <= CountdownSlack)
        {
            HealthImage.CrossFadeAlpha(0f, 0.25f, false);
            eb.GetComponent<UiImage>()!.CrossFadeAlpha(0f, 0.25f, false);
        }
    }
}
