namespace Ricochet.Engine.Physics;

/// <summary>How two colliders' material values make the value of their contact.</summary>
public enum PhysicsMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}

/// <summary>
/// Surface response of a collider. Shared between the colliders that use it (a spawned copy shares its template's
/// material), so a change applies to all of them from their next contact on.
/// </summary>
public sealed class PhysicsMaterial
{
    /// <summary>The material of colliders without one: a little grip, no bounce.</summary>
    public static readonly PhysicsMaterial Default = new("Default");

    private float _bounciness;
    private float _friction = 0.6f;

    public PhysicsMaterial()
        : this("Material")
    {
    }

    public PhysicsMaterial(string name) => Name = name;

    public string Name { get; set; }

    /// <summary>0 = no bounce, 1 = leaves a surface at the speed it came in.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Sliding friction coefficient, 0 for ice.</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = MathF.Max(0f, float.IsNaN(value) ? 0f : value);
    }

    public PhysicsMaterialCombine BounceCombine { get; set; } = PhysicsMaterialCombine.Average;

    public PhysicsMaterialCombine FrictionCombine { get; set; } = PhysicsMaterialCombine.Average;

    /// <summary>Bounciness of a contact between <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static float CombineBounciness(PhysicsMaterial a, PhysicsMaterial b) =>
        Combine(a._bounciness, b._bounciness, Stronger(a.BounceCombine, b.BounceCombine));

    /// <summary>Friction of a contact between <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static float CombineFriction(PhysicsMaterial a, PhysicsMaterial b) =>
        Combine(a._friction, b._friction, Stronger(a.FrictionCombine, b.FrictionCombine));

    public override string ToString() => Name;

    // When the two sides ask for different rules the later one in the enum wins (maximum beats multiply beats minimum beats average).
    private static PhysicsMaterialCombine Stronger(PhysicsMaterialCombine a, PhysicsMaterialCombine b) => a > b ? a : b;

    private static float Combine(float a, float b, PhysicsMaterialCombine rule) => rule switch
    {
        PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
        PhysicsMaterialCombine.Multiply => a * b,
        PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
        _ => (a + b) * 0.5f,
    };
}
