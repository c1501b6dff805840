using System.Reflection;

namespace Ricochet.Engine.Scene;

/// <summary>What a member holds, as far as its declared type tells; a spawn copies each kind its own way.</summary>
internal enum MemberKind
{
    /// <summary>A struct, an enum or a string: copied by assignment.</summary>
    Value,

    /// <summary>A <see cref="Scene.GameObject"/>: remapped into the copy when it points inside the copied tree.</summary>
    ObjectReference,

    /// <summary>A component: remapped into the copy when it points inside the copied tree.</summary>
    ComponentReference,

    /// <summary>An array: each copy gets its own, references in it remapped.</summary>
    Array,

    /// <summary>A <c>List&lt;T&gt;</c>: each copy gets its own, references in it remapped.</summary>
    List,

    /// <summary>Any other class (materials, clips, shared assets): shared with the copy.</summary>
    Shared,

    /// <summary><c>object</c>, an interface or another base of the kinds above: what it holds decides at copy time.</summary>
    Open,
}

/// <summary>One field or property of a described type, read and written through reflection.</summary>
internal sealed class TypeMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public TypeMember(FieldInfo field)
        : this(field.Name, field.FieldType) => _field = field;

    public TypeMember(PropertyInfo property)
        : this(property.Name, property.PropertyType) => _property = property;

    private TypeMember(string name, Type valueType)
    {
        Name = name;
        ValueType = valueType;
        Kind = KindOf(valueType);
    }

    /// <summary>The member's own name, as content files and the run report write it.</summary>
    public string Name { get; }

    /// <summary>The declared type of the field or property.</summary>
    public Type ValueType { get; }

    public MemberKind Kind { get; }

    public bool IsField => _field is not null;

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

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

    public override string ToString() => $"{ValueType.Name} {Name} ({Kind})";

    private static MemberKind KindOf(Type t) =>
        t.IsValueType || t == typeof(string) ? MemberKind.Value
        : typeof(GameObject).IsAssignableFrom(t) ? MemberKind.ObjectReference
        : typeof(Component).IsAssignableFrom(t) ? MemberKind.ComponentReference
        : t.IsArray ? MemberKind.Array
        : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? MemberKind.List
        : t.IsInterface || t.IsAssignableFrom(typeof(GameObject)) || t.IsAssignableFrom(typeof(Component)) || t.IsAssignableFrom(typeof(System.Array))
            ? MemberKind.Open
            : MemberKind.Shared;
}
