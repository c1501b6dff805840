using Ricochet.Engine.Scene;

namespace Ricochet.Game.Ragdolls;

/// <summary>Marks the head bone's collider: a bullet hit there takes one more point of health.</summary>
public sealed class Head : Script
{
}
