using System.Reflection;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.UI;

/// <summary>Public methods a control calls by name, looked up in the target type's cached description.</summary>
internal static class UiMethodCache
{
    public static MethodInfo? Find(Type type, string name, UiArgument argument) =>
        TypeDescription.Of(type).Method(name, argument switch
        {
            UiArgument.Int => typeof(int),
            UiArgument.Float => typeof(float),
            UiArgument.String => typeof(string),
            UiArgument.Bool => typeof(bool),
            _ => null,
        });
}
