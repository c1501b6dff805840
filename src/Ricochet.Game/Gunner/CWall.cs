using Ricochet.Engine.Scene;

namespace Ricochet.Game.Gunner;

/// <summary>A marker some cover walls carry; it has no fields and does nothing.</summary>
public sealed class CWall : Script
{
}
