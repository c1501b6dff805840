using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;

namespace Ricochet.Game.Ragdolls;

/// <summary>A solid collider's floor flag: set on every floor contact report, cleared when any floor contact ends.</summary>
public sealed class FloorDD : Script
{
    public AnimatedRagdoll? ar;

    protected override void OnCollisionEnter(in Contact contact) => Touch(contact);

    protected override void OnCollisionStay(in Contact contact) => Touch(contact);

    protected override void OnCollisionExit(in Contact contact)
    {
        if (contact.GameObject.Tag == "Floor")
        {
            Need(ar).floorTouched2 = false;
        }
    }

    private void Touch(in Contact contact)
    {
        if (contact.GameObject.Tag == "Floor")
        {
            Need(ar).floorTouched2 = true;
        }
    }
}
