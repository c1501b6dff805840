using Ricochet.Engine.Scene;

namespace Ricochet.Game.Ragdolls;

/// <summary>Marks a character's main (hip) bone: bullets push it, markers measure from it, rope cuts drop it.</summary>
public sealed class Hi : Script
{
}
