using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Content;

/// <summary>
/// A settable member of a component (or of a plain object held in a field) as content files name it: the member's
/// own name, exactly. Found once per type and cached.
/// </summary>
internal sealed class MemberBinding
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private MemberBinding(string name, Type valueType, FieldInfo? field, PropertyInfo? property)
    {
        Name = name;
        ValueType = valueType;
        _field = field;
        _property = property;
    }

    public string Name { get; }

    /// <summary>The declared type of the field or property.</summary>
    public Type ValueType { get; }

    public void Set(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }

    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberBinding>> Cache = new();

    /// <summary>
    /// The members content may set on <paramref name="type"/>: public settable properties, public fields, and
    /// (for classes outside the engine, i.e. scripts) private fields too, as an editor stores them. Read-only,
    /// compiler-made and <see cref="NotCopiedAttribute"/> fields are run-time state and are left out.
    /// </summary>
    public static IReadOnlyDictionary<string, MemberBinding> Of(Type type) => Cache.GetOrAdd(type, Collect);

    public static MemberBinding? Find(Type type, string name) => Of(type).TryGetValue(name, out MemberBinding? m) ? m : null;

    private static Dictionary<string, MemberBinding> Collect(Type type)
    {
        var members = new Dictionary<string, MemberBinding>(StringComparer.Ordinal);
        Assembly engine = typeof(Component).Assembly;
        for (Type? k = type; k is not null && k != typeof(object) && k != typeof(ValueType); k = k.BaseType)
        {
            foreach (PropertyInfo p in k.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                {
                    members.TryAdd(p.Name, new MemberBinding(p.Name, p.PropertyType, null, p));
                }
            }

            bool privateToo = k.Assembly != engine;
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if ((!f.IsPublic && !privateToo) || f.IsInitOnly || f.IsDefined(typeof(NotCopiedAttribute), false)
                    || f.IsDefined(typeof(CompilerGeneratedAttribute), false) || f.Name.Contains('<', StringComparison.Ordinal)
                    || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }

                members.TryAdd(f.Name, new MemberBinding(f.Name, f.FieldType, f, null));
            }
        }

        return members;
    }
}
