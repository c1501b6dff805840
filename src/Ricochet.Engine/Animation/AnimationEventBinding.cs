using System.Reflection;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Animation;

/// <summary>An animation event tied to the script that receives it, with the call made once and kept.</summary>
internal sealed class AnimationEventBinding
{
    private AnimationEventBinding(Script? receiver, Action? call)
    {
        Receiver = receiver;
        Call = call;
    }

    /// <summary>The script whose method runs, or null when none in the hierarchy has it.</summary>
    public Script? Receiver { get; }

    public Action? Call { get; }

    /// <summary>
    /// Finds the first script with a public method fit for <paramref name="e"/>: on <paramref name="owner"/>, then below it
    /// (depth first), then on its ancestors.
    /// </summary>
    public static AnimationEventBinding Bind(GameObject owner, AnimationEvent e)
    {
        Type? argType = e.Argument?.GetType();
        Script? script = FindReceiver(owner, e.Method, argType, out MethodInfo? method, includeChildren: true)
            ?? FindInAncestors(owner, e.Method, argType, out method);
        return script is null ? new AnimationEventBinding(null, null) : new AnimationEventBinding(script, MakeCall(script, method!, e.Argument));
    }

    /// <summary>The public method a script type offers for an event (by name, and the argument's type if any; an int fits a float).</summary>
    public static MethodInfo? MethodFor(Type scriptType, string name, Type? argument) =>
        TypeDescription.Of(scriptType).Method(name, argument, intAsFloat: true);

    private static Script? FindReceiver(GameObject go, string name, Type? arg, out MethodInfo? method, bool includeChildren)
    {
        foreach (Component c in go.Components)
        {
            if (c is Script s && MethodFor(s.GetType(), name, arg) is { } m)
            {
                method = m;
                return s;
            }
        }

        if (includeChildren)
        {
            foreach (Transform child in go.Transform.Children)
            {
                if (FindReceiver(child.GameObject, name, arg, out method, true) is { } s)
                {
                    return s;
                }
            }
        }

        method = null;
        return null;
    }

    private static Script? FindInAncestors(GameObject go, string name, Type? arg, out MethodInfo? method)
    {
        for (GameObject? p = go.Parent; p is not null; p = p.Parent)
        {
            if (FindReceiver(p, name, arg, out method, includeChildren: false) is { } s)
            {
                return s;
            }
        }

        method = null;
        return null;
    }

    private static Action MakeCall(Script target, MethodInfo method, object? argument)
    {
        bool isVoid = method.ReturnType == typeof(void);
        if (argument is null && isVoid)
        {
            return (Action)Delegate.CreateDelegate(typeof(Action), target, method);
        }

        Type? parameter = argument is null ? null : method.GetParameters()[0].ParameterType;
        if (isVoid && parameter == typeof(int))
        {
            var call = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), target, method);
            int v = (int)argument!;
            return () => call(v);
        }

        if (isVoid && parameter == typeof(float))
        {
            var call = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), target, method);
            float v = Convert.ToSingle(argument, System.Globalization.CultureInfo.InvariantCulture);
            return () => call(v);
        }

        object?[] args = argument is null ? [] : [parameter == typeof(float) ? Convert.ToSingle(argument, System.Globalization.CultureInfo.InvariantCulture) : argument];
        return () => method.Invoke(target, args);
    }
}
