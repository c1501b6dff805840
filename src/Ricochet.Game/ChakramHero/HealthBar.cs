using System.Numerics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Engine.UI;

namespace Ricochet.Game.ChakramHero;

/// <summary>The hero's floating health bar: fades in on a change, fades out after a while, kills the hero at zero.</summary>
public sealed class HealthBar : Script
{
    public Chakram? chakram;
    public Transform? eb;
    public bool open;
    public UiImage? HealthImage;
    public float health = 10f;
    public float currentHealth = 10f;
    public float damage1 = 1f;
    public float damage2 = 2f;
    public float damage3 = 3f;
    public float heal1 = 1f;
    public float ratio = 1f;
    /// <summary>Height of the bar above the hero's anchor, units.</summary>
    public float upValue = 2f;
    /// <summary>Scaled seconds the bar stays up after a change.</summary>
    public float healthTimer = 2f;
    public float cTime;

    /// <summary>Countdown left that still counts as run out, seconds.</summary>
    internal const float CountdownSlack = 1e-3f;

    // A gunner level has no chakram hero: the bar then floats over the seated hero's hips and ends his body.
    [NotCopied] private Transform? _seatedHips;
    [NotCopied] private Gunner.Player? _seated;
    // The chakram hero or the blade-throwing hero.
    [NotCopied] private IArenaHero? _hero;

    protected override void OnCreate()
    {
        GameObject? follow = FindWithTag("FallowC");
        if (follow is null && FindWithTag("pHips") is { } hips)
        {
            _seatedHips = hips.Transform;
            _seated = hips.Parent?.GetComponent<Gunner.Player>();
        }
        else
        {
            _hero = follow?.GetComponentInRoot<IArenaHero>();
            chakram = _hero as Chakram;
            Need(_hero).Bar = this;
        }

        HealthImage = GetComponent<UiImage>();
        Need(HealthImage).CrossFadeAlpha(0f, 0f, false);
        Need(eb).GetComponent<UiImage>()!.CrossFadeAlpha(0f, 0f, false);
    }

    protected override void OnFrame()
    {
        Vector3 anchor = _seatedHips is { } hips ? hips.Position : Need(_hero).BarAnchor.Position;
        Transform.Position = anchor + new Vector3(0f, upValue, 0f);
        Need(eb).Position = Transform.Position;
        if (cTime > 0f)
        {
            cTime -= Time.DeltaTime;
        }
        else
        {
            cTime = 0f;
        }
    }

    public void Damage1()
    {
        currentHealth -= damage1;
        Refresh();
        cTime = healthTimer;
        StartRoutine(WaiterH());
    }

    public void Damage2()
    {
        currentHealth -= damage2;
        Refresh();
        cTime = healthTimer;
        StartRoutine(WaiterH());
    }

    public void Damage3()
    {
        currentHealth -= damage3;
        Refresh();
        StartRoutine(WaiterH());
    }

    public void Heal1()
    {
        currentHealth = Math.Clamp(currentHealth + heal1, 0f, health);
        Refresh();
        cTime = healthTimer;
        StartRoutine(WaiterH());
    }

    /// <summary>Hides the bar and its frame at once.</summary>
    public void Vanish()
    {
        Need(HealthImage).CrossFadeAlpha(0f, 0f, false);
        Need(eb).GetComponent<UiImage>()!.CrossFadeAlpha(0f, 0f, false);
    }

    private void Refresh()
    {
        ratio = currentHealth / health;
        Need(HealthImage).FillAmount = ratio;
        if (ratio <= 0f)
        {
            if (_seatedHips is not null)
            {
                // The seated hero's body dies in its next control step.
                Need(Need(_seated).ar).shot = true;
            }
            else
            {
                Need(_hero).Die();
            }
        }
    }

    private IEnumerator<Wait> WaiterH()
    {
        if (_seatedHips is not null || !Need(_hero).Flying)
        {
            Need(HealthImage).CrossFadeAlpha(1f, 0f, false);
            Need(eb).GetComponent<UiImage>()!.CrossFadeAlpha(1f, 0f, false);
            open = false;
        }

        yield return Wait.ForSeconds(healthTimer);
        // The countdown and the wait run out on the same frame; float sums may leave a sliver on the countdown.
        if (cTime <= CountdownSlack)
        {
            open = true;
            Need(HealthImage).CrossFadeAlpha(0f, 0.25f, false);
            Need(eb).GetComponent<UiImage>()!.CrossFadeAlpha(0f, 0.25f, false);
        }
    }
}
