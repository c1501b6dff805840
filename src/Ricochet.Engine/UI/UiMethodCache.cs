using System.Collections.Concurrent;
using System.Reflection;

namespace Ricochet.Engine.UI;

/// <summary>Public methods found by name, once per (type, name, argument kind).</summary>
internal static class UiMethodCache
{
    private static readonly ConcurrentDictionary<(Type, string, UiArgument), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Type type, string name, UiArgument argument) =>
        Cache.GetOrAdd((type, name, argument), static key => Search(key.Item1, key.Item2, key.Item3));

    private static MethodInfo? Search(Type type, string name, UiArgument argument)
    {
        Type? wanted = argument switch
        {
            UiArgument.Int => typeof(int),
            UiArgument.Float => typeof(float),
            UiArgument.String => typeof(string),
            UiArgument.Bool => typeof(bool),
            _ => null,
        };

        foreach (MethodInfo m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name || m.IsGenericMethodDefinition)
            {
                continue;
            }

            ParameterInfo[] parameters = m.GetParameters();
            if (wanted is null ? parameters.Length == 0 : parameters.Length == 1 && parameters[0].ParameterType == wanted)
            {
                return m;
            }
        }

        return null;
    }
}
