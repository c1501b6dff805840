using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Content;

/// <summary>
/// A member content sets on a component (or on a plain object held in a field), under the member's own name; the
/// rules for which members those are live in <see cref="TypeDescription.Settable"/>.
/// </summary>
internal sealed class MemberBinding
{
    private readonly TypeMember _member;

    private MemberBinding(TypeMember member) => _member = member;

    public string Name => _member.Name;

    /// <summary>The declared type of the field or property.</summary>
    public Type ValueType => _member.ValueType;

    public void Set(object target, object? value) => _member.Set(target, value);

    public static MemberBinding? Find(Type type, string name) =>
        TypeDescription.Of(type).Settable(name) is { } member ? new MemberBinding(member) : null;
}
