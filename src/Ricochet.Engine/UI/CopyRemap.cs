using Ricochet.Engine.Scene;

namespace Ricochet.Engine.UI;

/// <summary>
/// Finds, in a spawned copy, the counterpart of an object or component that a field of the original pointed at,
/// for references held inside plain objects (which spawning shares rather than remaps).
/// </summary>
internal static class CopyRemap
{
    /// <summary>
    /// The counterpart of <paramref name="target"/> in the copy that <paramref name="copyOwner"/> belongs to,
    /// when <paramref name="target"/> lies inside the copied part of <paramref name="sourceOwner"/>'s hierarchy;
    /// otherwise <paramref name="target"/> itself.
    /// </summary>
    public static object? Map(Component sourceOwner, Component copyOwner, object? target)
    {
        GameObject? targetObject = target switch
        {
            GameObject go => go,
            Component { IsAttached: true } c => c.GameObject,
            _ => null,
        };
        if (targetObject is null)
        {
            return target;
        }

        // The copy's root answers to the source object as many levels up as the owner is below the copy's root.
        Transform copyRoot = copyOwner.Transform.Root;
        Transform? sourceRoot = sourceOwner.Transform;
        for (Transform t = copyOwner.Transform; t != copyRoot; t = t.Parent!)
        {
            sourceRoot = sourceRoot?.Parent;
        }

        if (sourceRoot is null || !targetObject.Transform.IsChildOf(sourceRoot))
        {
            return target;
        }

        // Walk the child indices from the source root down to the target, then the same way in the copy.
        Span<int> path = stackalloc int[64];
        int depth = 0;
        for (Transform t = targetObject.Transform; t != sourceRoot; t = t.Parent!)
        {
            if (depth == path.Length)
            {
                return target;
            }

            path[depth++] = IndexInParent(t);
        }

        Transform mapped = copyRoot;
        for (int i = depth - 1; i >= 0; i--)
        {
            if (path[i] < 0 || path[i] >= mapped.ChildCount)
            {
                return target;
            }

            mapped = mapped.GetChild(path[i]);
        }

        if (target is GameObject)
        {
            return mapped.GameObject;
        }

        if (target is not Component component)
        {
            return target;
        }

        int index = IndexOf(targetObject.Components, component);
        IReadOnlyList<Component> mappedComponents = mapped.GameObject.Components;
        return index >= 0 && index < mappedComponents.Count ? mappedComponents[index] : target;
    }

    private static int IndexInParent(Transform t)
    {
        Transform? parent = t.Parent;
        if (parent is null)
        {
            return -1;
        }

        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i) == t)
            {
                return i;
            }
        }

        return -1;
    }

    private static int IndexOf(IReadOnlyList<Component> list, Component c)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == c)
            {
                return i;
            }
        }

        return -1;
    }
}
