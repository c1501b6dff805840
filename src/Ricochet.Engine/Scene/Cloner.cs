using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Ricochet.Engine.Scene;

/// <summary>
/// Deep copy of an object hierarchy with its components and field values. References that point inside the
/// source hierarchy are turned into references into the copy; references outside it are kept.
/// Field lists are worked out once per type.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>Copies <paramref name="source"/> and its descendants into a new template hierarchy (no world yet).</summary>
    public static GameObject Copy(GameObject source)
    {
        var objects = new Dictionary<GameObject, GameObject>(ReferenceEqualityComparer.Instance);
        var components = new Dictionary<Component, Component>(ReferenceEqualityComparer.Instance);
        GameObject root = CopyTree(source, null, objects, components);

        foreach ((Component from, Component to) in components)
        {
            CopyFields(from, to, objects, components);
        }

        foreach ((Component from, Component to) in components)
        {
            to.OnCopied(from);
        }

        return root;
    }

    private static GameObject CopyTree(GameObject source, GameObject? parent, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        var copy = new GameObject(source.Name) { Tag = source.Tag };
        // Layer set through the field so no world event fires for a template.
        copy.Layer = source.Layer;
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        objects[source] = copy;
        components[source.Transform] = copy.Transform;
        foreach (Component c in source.Components)
        {
            if (c is Transform)
            {
                continue;
            }

            Component clone = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"{c.GetType().Name} needs a parameterless constructor to be spawned."));
            clone.Attach(copy);
            copy.AddComponentForCopy(clone);
            components[c] = clone;
        }

        if (parent is not null)
        {
            copy.Transform.SetParentForCopy(parent.Transform);
        }

        foreach (Transform child in source.Transform.Children)
        {
            CopyTree(child.GameObject, copy, objects, components);
        }

        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        foreach (FieldInfo f in FieldsOf(from.GetType()))
        {
            object? value = f.GetValue(from);
            f.SetValue(to, Remap(value, f.FieldType, objects, components));
        }
    }

    private static object? Remap(object? value, Type declared, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject go:
                return objects.TryGetValue(go, out GameObject? mapped) ? mapped : go;
            case Component c:
                return components.TryGetValue(c, out Component? mappedC) ? mappedC : c;
            case string:
                return value;
            case Array array:
            {
                Type element = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(element, array.Length);
                for (int i = 0; i < array.Length; i++)
                {
                    copy.SetValue(Remap(array.GetValue(i), element, objects, components), i);
                }

                return copy;
            }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                Type element = value.GetType().GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? item in list)
                {
                    copy.Add(Remap(item, element, objects, components));
                }

                return copy;
            }

            default:
                // Value types are copied by assignment; other objects (materials, clips, shared assets) are shared.
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (Type? k = t; k is not null && k != typeof(object); k = k.BaseType)
        {
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsClass && f.FieldType != typeof(string))
                {
                    // Readonly collections and caches belong to each instance as constructed.
                    continue;
                }

                if (f.IsDefined(typeof(NotCopiedAttribute), false) || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false) && IsEventBacking(f))
                {
                    continue;
                }

                fields.Add(f);
            }
        }

        return [.. fields];
    });

    private static bool IsEventBacking(FieldInfo f) => typeof(Delegate).IsAssignableFrom(f.FieldType);
}
