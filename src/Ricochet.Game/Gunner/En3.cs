using Ricochet.Engine.Scene;

namespace Ricochet.Game.Gunner;

/// <summary>A marker some gunner enemies carry; it has no fields and does nothing.</summary>
public sealed class En3 : Script
{
}
