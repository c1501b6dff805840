using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;

namespace Ricochet.Game.Gunner;

/// <summary>A shield's marker: it looks at enemy bullets passing and lets them be.</summary>
public sealed class Shield : Script
{
    protected override void OnTriggerEnter(in Contact contact)
    {
        _ = contact.GameObject.Tag == "EnBullet";
    }
}
