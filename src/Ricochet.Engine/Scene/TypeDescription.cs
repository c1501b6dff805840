using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Ricochet.Engine.Scene;

/// <summary>
/// What the engine needs to know about a script, component or plain type, worked out once per type from its
/// members and kept: the members content sets by name, the fields a spawned copy takes over, the members a run
/// report reads, the public methods controls and animation events call by name, and the callbacks a script
/// overrides. Built on first use from any thread; read-only afterwards.
/// </summary>
internal sealed class TypeDescription
{
    private const BindingFlags DeclaredInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, Lazy<TypeDescription>> Cache = new();

    private readonly Dictionary<string, TypeMember> _settable = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TypeMember> _readable = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (MethodInfo Method, Type? Parameter)[]> _methods;

    private TypeDescription(Type type)
    {
        Type = type;
        var copied = new List<TypeMember>();
        var properties = new List<TypeMember>();
        // Most derived first: a member a subclass declares wins over a base's of the same name.
        for (Type? k = type; k is not null && k != typeof(object) && k != typeof(ValueType); k = k.BaseType)
        {
            foreach (PropertyInfo p in k.GetProperties(DeclaredInstance))
            {
                if (p.GetIndexParameters().Length == 0)
                {
                    var member = new TypeMember(p);
                    if (p.SetMethod is { IsPublic: true })
                    {
                        _settable.TryAdd(p.Name, member);
                    }

                    if (p.GetMethod is not null)
                    {
                        properties.Add(member);
                    }
                }
            }

            // Scripts keep their tuning in private fields, as an editor stores them; the engine's own stay hidden.
            bool privateSettable = k.Assembly != typeof(Component).Assembly;
            foreach (FieldInfo f in k.GetFields(DeclaredInstance))
            {
                var member = new TypeMember(f);
                _readable.TryAdd(f.Name, member);
                bool notCopied = f.IsDefined(typeof(NotCopiedAttribute), false);
                bool generated = f.IsDefined(typeof(CompilerGeneratedAttribute), false);
                bool isDelegate = typeof(Delegate).IsAssignableFrom(f.FieldType);
                if ((f.IsPublic || privateSettable) && !f.IsInitOnly && !notCopied && !generated && !isDelegate && !f.Name.Contains('<', StringComparison.Ordinal))
                {
                    _settable.TryAdd(f.Name, member);
                }

                if (!notCopied && !(f.IsInitOnly && f.FieldType.IsClass && f.FieldType != typeof(string)) && !(generated && isDelegate))
                {
                    copied.Add(member);
                }
            }
        }

        foreach (TypeMember p in properties)
        {
            _readable.TryAdd(p.Name, p);
        }

        Copied = [.. copied];
        _methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(static m => !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1)
            .GroupBy(static m => m.Name, StringComparer.Ordinal)
            .ToDictionary(static g => g.Key, static g => g.Select(static m => (m, m.GetParameters() is [var p] ? p.ParameterType : null)).ToArray(), StringComparer.Ordinal);
        Callbacks = typeof(Script).IsAssignableFrom(type) ? OverriddenCallbacks(type) : ScriptCallbacks.None;
    }

    /// <summary>The described type.</summary>
    public Type Type { get; }

    /// <summary>
    /// Fields a spawned copy takes from its source, most derived type first: every instance field except
    /// <see cref="NotCopiedAttribute"/> ones, read-only class fields (collections and caches each instance builds
    /// for itself) and event backing fields.
    /// </summary>
    public TypeMember[] Copied { get; }

    /// <summary>The callbacks a script type overrides (none for other types).</summary>
    public ScriptCallbacks Callbacks { get; }

    /// <summary>The description of <paramref name="type"/>, made on first use.</summary>
    public static TypeDescription Of(Type type) =>
        Cache.GetOrAdd(type, static t => new Lazy<TypeDescription>(() => new TypeDescription(t))).Value;

    /// <summary>
    /// The member content sets under <paramref name="name"/>: a public settable property or a public field, and for
    /// types outside the engine (scripts) private fields too, as an editor stores them. Read-only, compiler-made,
    /// delegate and <see cref="NotCopiedAttribute"/> fields are run-time state and are not settable.
    /// </summary>
    public TypeMember? Settable(string name) => _settable.TryGetValue(name, out TypeMember? m) ? m : null;

    /// <summary>
    /// A field named <paramref name="name"/> on the type or any base type, whatever its access, else a readable
    /// property of that name: what a run report can show.
    /// </summary>
    public TypeMember? Readable(string name) => _readable.TryGetValue(name, out TypeMember? m) ? m : null;

    /// <summary>
    /// The first public instance method named <paramref name="name"/> that takes no argument (when
    /// <paramref name="argument"/> is null) or one of exactly that type; with <paramref name="intAsFloat"/> an int
    /// argument also fits a float parameter.
    /// </summary>
    public MethodInfo? Method(string name, Type? argument, bool intAsFloat = false)
    {
        if (!_methods.TryGetValue(name, out (MethodInfo Method, Type? Parameter)[]? candidates))
        {
            return null;
        }

        foreach ((MethodInfo method, Type? parameter) in candidates)
        {
            bool fits = argument is null
                ? parameter is null
                : parameter == argument || (intAsFloat && parameter == typeof(float) && argument == typeof(int));
            if (fits)
            {
                return method;
            }
        }

        return null;
    }

    private static ScriptCallbacks OverriddenCallbacks(Type type)
    {
        var flags = ScriptCallbacks.None;
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.DeclaringType != typeof(Script) && m.GetBaseDefinition().DeclaringType == typeof(Script)
                && ScriptCallbackNames.TryFlag(m.Name, out ScriptCallbacks flag))
            {
                flags |= flag;
            }
        }

        return flags;
    }
}
