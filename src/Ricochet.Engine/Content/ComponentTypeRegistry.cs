using System.Reflection;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Content;

/// <summary>
/// Component types by class name, gathered once by reflection from the engine's assembly and any others given
/// (the game's scripts, test fixtures). Every non-abstract <see cref="Component"/> subclass is found, public or not.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _clashes = new(StringComparer.Ordinal);

    /// <summary>Builds the registry of the engine assembly plus <paramref name="extraAssemblies"/>.</summary>
    public ComponentTypeRegistry(IEnumerable<Assembly>? extraAssemblies = null)
    {
        var assemblies = new List<Assembly> { typeof(Component).Assembly };
        if (extraAssemblies is not null)
        {
            foreach (Assembly a in extraAssemblies)
            {
                if (!assemblies.Contains(a))
                {
                    assemblies.Add(a);
                }
            }
        }

        foreach (Assembly assembly in assemblies)
        {
            foreach (Type t in LoadableTypes(assembly))
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t) || t == typeof(Transform))
                {
                    continue;
                }

                if (_clashes.TryGetValue(t.Name, out List<Type>? clash))
                {
                    clash.Add(t);
                }
                else if (_byName.Remove(t.Name, out Type? earlier))
                {
                    _clashes[t.Name] = [earlier, t];
                }
                else
                {
                    _byName[t.Name] = t;
                }
            }
        }

        Assemblies = assemblies;
    }

    /// <summary>The assemblies searched.</summary>
    public IReadOnlyList<Assembly> Assemblies { get; }

    /// <summary>Every unambiguous component type name.</summary>
    public IEnumerable<string> Names => _byName.Keys;

    /// <summary>The component type named <paramref name="name"/>; on failure <paramref name="problem"/> says why (unknown or ambiguous).</summary>
    public bool TryFind(string name, out Type type, out string problem)
    {
        if (_byName.TryGetValue(name, out Type? found))
        {
            type = found;
            problem = "";
            return true;
        }

        type = typeof(Component);
        if (_clashes.TryGetValue(name, out List<Type>? clash))
        {
            problem = $"component type name '{name}' is ambiguous: " + string.Join(", ", clash.Select(static t => t.FullName));
        }
        else if (name == nameof(Transform))
        {
            problem = "Transform is not listed as a component: use position, rotation and scale";
        }
        else
        {
            problem = $"unknown component type '{name}'";
        }

        return false;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(static t => t is not null)!;
        }
    }
}
