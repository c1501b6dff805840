using System.Numerics;
using Ricochet.Engine.Scene;

namespace Ricochet.Game.Props;

/// <summary>A chipped chunk's countdown: three seconds after it is enabled the chunk vanishes in a puff.</summary>
public sealed class Shrink : Script
{
    private bool go;
    /// <summary>Countdown length, seconds; always 3.</summary>
    public float time = 3f;
    private float timeElapsed;
    private float ratio;
    public GameObject? dissapearEff;
    private GameObject? effClone;
    public Transform? effPos;

    protected override void OnCreate() => time = 3f;

    protected override void OnFrame() => ShrinkF();

    /// <summary>One frame of the countdown; at its end the effect is spawned and the chunk hidden.</summary>
    public void ShrinkF()
    {
        if (go)
        {
            return;
        }

        timeElapsed += Time.DeltaTime;
        ratio = timeElapsed / time;
        if (ratio >= 1f)
        {
            go = true;
            effClone = Spawn(Need(dissapearEff), Need(effPos).Position, Quaternion.Identity);
            GameObject.SetActive(false);
        }
    }
}
