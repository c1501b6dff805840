using Ricochet.Engine.Scene;

namespace Ricochet.Game.Tests.Fixtures;

/// <summary>
/// The layer plan of the test arena: the hero's solid body meets only walls, his follow point meets nothing (rays
/// still find it), and his cutting edge is the one collider tagged "Blade".
/// </summary>
internal static class ArenaLayers
{
    public const int Walls = 0;
    public const int Hero = 8;
    public const int Enemy = 9;
    public const int HeroPoint = 10;
    public const int Edge = 11;
    public const int Bullet = 12;
    public const int Props = 13;
    public const int ThrownWeapon = 19;
    public const int Armour = 22;

    /// <summary>What walkers look through: walls hide the hero, his follow point shows him.</summary>
    public static readonly LayerMask Sight = LayerMask.Of(Walls, HeroPoint);

    /// <summary>What a barrel blast collects.</summary>
    public static readonly LayerMask Blast = LayerMask.Of(Enemy, Edge, Props, Armour);

    /// <summary>What shelters from a blast.</summary>
    public static readonly LayerMask Shelter = LayerMask.Of(Walls);
}
