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

    private static readonly Dictionary<(Type, string), Rule> Rules = new()
    {
        [(typeof(RigidBody), nameof(RigidBody.Mass))] = new("a mass", Above: true, World: false),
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

    /// <summary>
    /// True when <paramref name="value"/>, read for <paramref name="member"/> of <paramref name="component"/>, is one
    /// the engine takes; reports the first part that is not (a vector's item by its index) and returns false.
    /// </summary>
    public static bool Check(Type component, string member, object? value, string path, ReadContext c)
    {
        Rule? rule = null;
        for (Type? t = component; t is not null && rule is null; t = t.BaseType)
        {
            rule = Rules.GetValueOrDefault((t, member));
        }

        return rule is null || value switch
        {
            float f => rule.Fits(f, path, c),
            int n => rule.Fits(n, path, c),
            Vector3 v => rule.Fits(v.X, JsonPaths.Index(path, 0), c) && rule.Fits(v.Y, JsonPaths.Index(path, 1), c) && rule.Fits(v.Z, JsonPaths.Index(path, 2), c),
            _ => true,
        };
    }

    private sealed record Rule(string What, bool Above, bool World, bool Count = false)
    {
        public bool Fits(float f, string path, ReadContext c)
        {
            string shown = f.ToString(CultureInfo.InvariantCulture);
            if (Above ? !(f > 0f) : !(f >= 0f))
            {
                c.Error(path, $"{What} must be {(Above ? "above 0" : "0 or more")}, not {shown}");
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
