using System.Numerics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Engine.UI;
using Ricochet.Game.ChakramHero;

namespace Ricochet.Game.Progress;

/// <summary>
/// Teaches the stop in the air: a set time into the first flight it freezes time and shows a hint; the touch stops the
/// hero, and the first movement of the finger lets time run again. Once taught, it stays quiet for the scene.
/// </summary>
public sealed class TutMan : Script
{
    /// <summary>Unscaled seconds from the start of the first flight to the freeze.</summary>
    public float timer_1 = 0.4f;
    public Chakram? player;
    /// <summary>The hint shown while frozen.</summary>
    public GameObject? label;
    /// <summary>Dimming backdrop shown while frozen.</summary>
    public UiImage? dbg;
    /// <summary>The flight the tutorial watches has started.</summary>
    public bool once1;
    /// <summary>Frozen, waiting for the finger to move.</summary>
    public bool once2;

    protected override void OnFrame() => Checker();

    private void Checker()
    {
        Chakram hero = Need(player);
        if (hero.fly && !once1)
        {
            StartRoutine(Waiter_1(timer_1));
            hero.sDir = Vector3.Zero;
            once1 = true;
        }

        if (hero.sDir.LengthSquared() > 0f && once1 && once2)
        {
            Time.TimeScale = 1f;
            Need(dbg).Enabled = false;
            Need(label).SetActive(false);
            once2 = false;
        }
    }

    private IEnumerator<Wait> Waiter_1(float t)
    {
        yield return Wait.ForUnscaledSeconds(t);
        if (Need(player).fly)
        {
            Time.TimeScale = 0f;
            Need(dbg).Enabled = true;
            Need(label).SetActive(true);
            once2 = true;
        }
        else
        {
            // The flight ended first: watch the next one.
            once1 = false;
            once2 = false;
        }
    }
}
