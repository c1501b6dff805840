using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;

namespace Ricochet.Engine.Content;

/// <summary>
/// What engine components take beyond their declared type: masses and collider sizes above 0, lengths and widths
/// not below 0 and within the world, counts the engine can hold. Content that breaks one is refused where it is
/// written; the engine would quietly clamp it, or fail while the scene comes alive.
/// </summary>
internal static class ValueRules
{
    /// <summary>Particles or points one component may be asked to make.</summary>
    public const int MaxCount = 10_000;

    /// <summary>Heaviest body, in kilograms: a tonne a thousand times over, and still finite in the inertia physics works out from it.</summary>
    public const float MaxMass = 1_000_000f;

    private static readonly Dictionary<(Type, string), Rule> Rules = new()
    {
        [(typeof(RigidBody), nameof(RigidBody.Mass))] = new("a mass", Above: true, World: false, Max: MaxMass),
        [(typeof(BoxCollider), nameof(BoxCollider.Size))] = new("a collider size", Above: true, World: true),
        [(typeof(SphereCollider), nameof(SphereCollider.Radius))] = new("a collider radius", Above: true, World: true),
        [(typeof(CapsuleCollider), nameof(CapsuleCollider.Radius))] = new("a collider radius", Above: true, World: true),
        [(typeof(CapsuleCollider), nameof(CapsuleCollider.Height))] = new("a collider height", Above: false, World: true),
        [(typeof(MeshRenderer), nameof(MeshRenderer.Size))] = new("a mesh size", Above: false, World: true),
        [(typeof(LineRenderer), nameof(LineRenderer.Width))] = new("a line width", Above: false, World: true),
        [(typeof(TrailRenderer), nameof(TrailRenderer.Width))] = new("a trail width", Above: false, World: true),
        [(typeof(TrailRenderer), nameof(TrailRenderer.EndWidth))] = new("a trail width", Above: false, World: true),
        [(typeof(ParticleEffect), nameof(ParticleEffect.Size))] = new("a particle size", Above: false, World: true),
        [(typeof(ParticleEffect), nameof(ParticleEffect.EndSize))] = new("a particle size", Above: false, World: true),
        [(typeof(ParticleEffect), nameof(ParticleEffect.Count))] = new("a particle count", Above: false, World: false, Count: true),
        [(typeof(LineRenderer), nameof(LineRenderer.PositionCount))] = new("a point count", Above: false, World: false, Count: true),
    };

    // Per component type, its rules by member (null for the many types with none, scripts above all).
    private static readonly ConcurrentDictionary<Type, Dictionary<string, Rule>?> RulesOf = new();

    /// <summary>
    /// True when <paramref name="value"/>, read for <paramref name="member"/> of <paramref name="component"/>, is one
    /// the engine takes; reports the first part that is not (a vector's item by its index) and returns false.
    /// </summary>
    public static bool Check(Type component, string member, object? value, string path, ReadContext c)
    {
        if (RulesOf.GetOrAdd(component, Collect) is not { } rules || !rules.TryGetValue(member, out Rule? rule))
        {
            return true;
        }

        return value switch
        {
            float f => rule.Fits(f, path, c),
            int n => rule.Fits(n, path, c),
            Vector3 v => rule.Fits(v.X, path, 0, c) && rule.Fits(v.Y, path, 1, c) && rule.Fits(v.Z, path, 2, c),
            _ => true,
        };
    }

    private static Dictionary<string, Rule>? Collect(Type component)
    {
        Dictionary<string, Rule>? rules = null;
        for (Type? t = component; t is not null; t = t.BaseType)
        {
            foreach (((Type owner, string member), Rule rule) in Rules)
            {
                if (owner == t)
                {
                    rules ??= new Dictionary<string, Rule>(StringComparer.Ordinal);
                    rules.TryAdd(member, rule);
                }
            }
        }

        return rules;
    }

    private sealed record Rule(string What, bool Above, bool World, bool Count = false, float Max = float.MaxValue)
    {
        /// <summary>Item <paramref name="index"/> of a vector at <paramref name="path"/>; its own path is written out only for a message.</summary>
        public bool Fits(float f, string path, int index, ReadContext c) => Quiet(f, c) || Fits(f, JsonPaths.Index(path, index), c);

        private bool Quiet(float f, ReadContext c) => (Above ? f > 0f : f >= 0f) && f <= Max && (!World || f <= c.Project.WorldLimit);

        public bool Fits(float f, string path, ReadContext c)
        {
            string shown = f.ToString(CultureInfo.InvariantCulture);
            if (Above ? !(f > 0f) : !(f >= 0f))
            {
                c.Error(path, $"{What} must be {(Above ? "above 0" : "0 or more")}, not {shown}");
                return false;
            }

            if (f > Max)
            {
                c.Error(path, $"{What} must be at most {Max.ToString(CultureInfo.InvariantCulture)}, not {shown}");
                return false;
            }

            if (World && f > c.Project.WorldLimit)
            {
                c.Error(path, ValueReader.BeyondWorld($"{What} of {shown}", c.Project));
                return false;
            }

            return true;
        }

        public bool Fits(int n, string path, ReadContext c)
        {
            if (Count && n is < 0 or > MaxCount)
            {
                c.Error(path, $"{What} must be 0 to {MaxCount}, not {n}");
                return false;
            }

            return Fits((float)n, path, c);
        }
    }
}
