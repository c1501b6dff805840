using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Game.Gunner;

/// <summary>
/// A volume around the hero's way: while he is in it the executioner is ordered to fire at his target. Over a held
/// spike platform the order stands every step; without one it comes 0.4 s after each step, until the hostage is dead.
/// </summary>
public sealed class TrapTrigger : Script
{
    /// <summary>Scaled seconds from the hero's step inside to the order.</summary>
    public const float OrderDelay = 0.4f;

    public En1? en;
    public AnimatedRagdoll? inno;
    public RigidBody? spikePlatform;

    protected override void OnTriggerStay(in Contact contact)
    {
        if (contact.GameObject.Tag != "Player")
        {
            return;
        }

        if (spikePlatform is not null)
        {
            if (spikePlatform.IsKinematic)
            {
                if (en is not null)
                {
                    en.triggerAtt = true;
                }
            }
            else
            {
                GameObject.SetActive(false);
            }

            return;
        }

        StartRoutine(Waiter());
        if (Need(inno).dead)
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>Raises the execution order after a short wait.</summary>
    public IEnumerator<Wait> Waiter()
    {
        yield return Wait.ForSeconds(OrderDelay);
        Need(en).triggerAtt = true;
    }
}
