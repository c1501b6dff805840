using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;

namespace Ricochet.Game.Ragdolls;

/// <summary>A foot's trigger: counts the floor colliders it overlaps into its body's floor contact count.</summary>
public sealed class FloorD : Script
{
    public AnimatedRagdoll? ar;

    protected override void OnTriggerEnter(in Contact contact)
    {
        if (Counts(contact.GameObject.Tag))
        {
            Need(ar).floorT += 1f;
        }
    }

    protected override void OnTriggerExit(in Contact contact)
    {
        if (Counts(contact.GameObject.Tag))
        {
            Need(ar).floorT -= 1f;
        }
    }

    /// <summary>Floors count for every body; crates only for a hostage's.</summary>
    private bool Counts(string tag) => tag == "Floor" || (tag == "Box" && Need(ar).inno);
}
