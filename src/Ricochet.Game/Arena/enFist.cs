using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.ChakramHero;

namespace Ricochet.Game.Arena;

/// <summary>A melee walker's striking part: hurts the hero each time his body enters it while he is vulnerable.</summary>
public sealed class enFist : Script
{
    /// <summary>While set the fist does no damage; only <see cref="AttTimer"/> touches it.</summary>
    public bool hitOnce;
    private Chakram? chakram;

    protected override void OnTriggerEnter(in Contact contact)
    {
        string tag = contact.GameObject.Tag;
        if (tag == "Blade" && !hitOnce && !Blade.IsThrown(contact.GameObject))
        {
            chakram = contact.GameObject.GetComponentInRoot<Chakram>();
            if (Need(chakram).vul)
            {
                Need(chakram.hb).Damage1();
            }
        }
        else if (tag == "PlayerN" && !hitOnce)
        {
            contact.GameObject.GetComponentInParent<PlayerN>()?.HitBy(Transform);
        }
    }

    /// <summary>Clears <see cref="hitOnce"/> 0.4 s of scaled time from now (for animation events).</summary>
    public void AttTimer() => StartRoutine(AttWait());

    private IEnumerator<Wait> AttWait()
    {
        yield return Wait.ForSeconds(0.4f);
        hitOnce = false;
    }
}
