namespace Ricochet.Game;

/// <summary>
/// The layer numbers the scripts fix in code; the project settings must give each one the name here
/// (checked when the content is read). Every other layer choice is a mask set in the content.
/// </summary>
public static class GameLayers
{
    /// <summary>A destroyed robot moves itself here.</summary>
    public const int DeadRobot = 17;

    /// <summary>A dying melee walker drops its sword and shield onto this layer.</summary>
    public const int ThrownWeapon = 19;

    /// <summary>Armour: a blade or blast striking it knocks its walker back instead of cutting him.</summary>
    public const int WalkerArmour = 22;

    /// <summary>The dead chakram hero.</summary>
    public const int DeadHero = 29;

    /// <summary>Each fixed layer with the name the project settings must give it.</summary>
    public static IReadOnlyList<(int Layer, string Name)> Fixed { get; } =
    [
        (DeadRobot, "DeadRobot"),
        (ThrownWeapon, "ThrownWeapon"),
        (WalkerArmour, "WalkerArmour"),
        (DeadHero, "DeadHero"),
    ];
}
