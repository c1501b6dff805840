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
    /// <summary>The material of colliders without one: a little grip, no bounce. It is shared by every host and cannot change.</summary>
    public static readonly PhysicsMaterial Default = new("Default", frozen: true);

    private readonly bool _frozen;
    private float _bounciness;
    private float _friction = 0.6f;
    private PhysicsMaterialCombine _bounceCombine;
    private PhysicsMaterialCombine _frictionCombine;

    /// <summary>A material with no bounce and friction 0.6, both combined by average (content builds materials this way).</summary>
    public PhysicsMaterial()
        : this("Material")
    {
    }

    /// <summary>A named material with no bounce and friction 0.6, both combined by average.</summary>
    public PhysicsMaterial(string name) => Name = name;

    private PhysicsMaterial(string name, bool frozen)
    {
        Name = name;
        _frozen = frozen;
    }

    /// <summary>Name for messages and content.</summary>
    public string Name { get; set; }

    /// <summary>0 = no bounce, 1 = leaves a surface at the speed it came in.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = Math.Clamp(float.IsNaN(Check(value)) ? 0f : value, 0f, 1f);
    }

    /// <summary>Sliding friction coefficient, 0 for ice.</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = MathF.Max(0f, float.IsNaN(Check(value)) ? 0f : value);
    }

    /// <summary>Rule for the bounce of a contact (the stronger rule of the two materials applies).</summary>
    public PhysicsMaterialCombine BounceCombine
    {
        get => _bounceCombine;
        set => _bounceCombine = Check(value);
    }

    /// <summary>Rule for the friction of a contact (the stronger rule of the two materials applies).</summary>
    public PhysicsMaterialCombine FrictionCombine
    {
        get => _frictionCombine;
        set => _frictionCombine = Check(value);
    }

    /// <summary>Bounciness of a contact between <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static float CombineBounciness(PhysicsMaterial a, PhysicsMaterial b) =>
        Combine(a._bounciness, b._bounciness, Stronger(a._bounceCombine, b._bounceCombine));

    /// <summary>Friction of a contact between <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static float CombineFriction(PhysicsMaterial a, PhysicsMaterial b) =>
        Combine(a._friction, b._friction, Stronger(a._frictionCombine, b._frictionCombine));

    public override string ToString() => Name;

    private T Check<T>(T value) => _frozen
        ? throw new InvalidOperationException("The default physics material cannot change; give the collider a material of its own.")
        : value;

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
