using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;

namespace Ricochet.Game.Gunner;

/// <summary>
/// A probe riding ahead of the hero's bullet that warns a parrying sword fighter of it; once it has grazed the floor it
/// warns nobody.
/// </summary>
public sealed class BP_Col : Script
{
    public bool stop;

    protected override void OnTriggerEnter(in Contact contact)
    {
        GameObject other = contact.GameObject;
        if (other.Tag == "Floor")
        {
            stop = true;
            return;
        }

        if (stop || other.Tag is not ("Enemy" or "Shield"))
        {
            return;
        }

        // Only sword fighters (En2) parry on this warning; they come with their issue. The direction is kept ready.
        _ = VectorMath.Normalized(Transform.Position - other.Transform.Position);
    }
}
