using Ricochet.Engine.Scene;

namespace Ricochet.Game.Gunner;

/// <summary>Marks a rope piece that holds something explosive: a bullet or rocket that cuts it goes off there.</summary>
public sealed class RK : Script
{
}
