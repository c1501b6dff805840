using System.Numerics;
using Ricochet.Engine.Animation;
using Ricochet.Engine.Audio;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;

namespace Ricochet.Game.Props;

/// <summary>
/// A pressure plate on a wall or floor of a gunner level: a body, bullet, barrel or heavy ball touching it sinks it
/// with a click and opens its gate for <see cref="timerValue"/> seconds; then the gate closes and the plate springs
/// back, ready again.
/// </summary>
public sealed class ButtonPS : Script
{
    public bool top;
    public bool bottom;
    public bool left;
    public bool right;
    public bool floor;
    public bool once;
    /// <summary>Seconds the gate stays open.</summary>
    public float timerValue = 3f;
    /// <summary>How far the plate sinks, units.</summary>
    public float pushValue = 0.1f;
    public AudioSource? audioSource;
    public AudioClip? clickSound;
    public AudioClip? releaseSound;
    public Animator? gateAnim;

    protected override void OnTriggerEnter(in Contact contact)
    {
        if (contact.GameObject.Tag is not ("Player" or "Chair" or "Barrel" or "Enemy" or "BulletP" or "EnBullet" or "BigBall"))
        {
            return;
        }

        once = false;
        Need(GetComponent<CapsuleCollider>(), "CapsuleCollider").Enabled = false;
        Need(audioSource).PlayOneShot(Need(clickSound), 2f);
        Press(pushValue, 0f);
    }

    /// <summary>Moves the plate by <paramref name="push"/> into its surface and, unless already open, opens the gate.</summary>
    public void Press(float push, float gateDistance)
    {
        Vector3 at = Transform.Position;
        if (top)
        {
            at.Z += push;
        }
        else if (bottom)
        {
            at.Z -= push;
        }
        else if (left)
        {
            at.X += push;
        }
        else if (right)
        {
            at.X -= push;
        }
        else if (floor)
        {
            at.Y -= push;
        }

        Transform.Position = at;
        if (!once)
        {
            StartRoutine(Waiter(timerValue));
        }
    }

    private IEnumerator<Wait> Waiter(float timer)
    {
        once = true;
        Need(gateAnim).SetBool("Open", true);
        yield return Wait.ForSeconds(timer);
        Need(gateAnim).SetBool("Open", false);
        if (once)
        {
            Press(-pushValue, 0f);
            Need(GetComponent<CapsuleCollider>(), "CapsuleCollider").Enabled = true;
            Need(audioSource).PlayOneShot(Need(releaseSound), 2f);
        }
    }
}
