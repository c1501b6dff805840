using System.Reflection;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.UI;

/// <summary>The argument a bound call passes.</summary>
public enum UiArgument
{
    None,
    Int,
    Float,
    String,
    Bool,
}

/// <summary>
/// A public method of a script (or of any component or object) that a control calls by name, with an optional
/// fixed argument, such as <c>LoadLevel(3)</c>. The method is found once per (type, name, argument kind) and bound
/// to a delegate once per target, so presses allocate nothing.
/// </summary>
public sealed class UiCall
{
    private object? _boundTarget;
    private string? _boundMethod;
    private UiArgument _boundArgument;
    private Action? _invoke;
    private bool _reported;

    public UiCall()
    {
    }

    public UiCall(object? target, string method)
    {
        Target = target;
        Method = method;
    }

    /// <summary>The object whose method is called: usually a script; null calls nothing.</summary>
    public object? Target { get; set; }

    /// <summary>Name of a public instance method taking no argument or one of <see cref="Argument"/>'s kind.</summary>
    public string Method { get; set; } = "";

    public UiArgument Argument { get; set; }

    public int IntArgument { get; set; }

    public float FloatArgument { get; set; }

    public string StringArgument { get; set; } = "";

    public bool BoolArgument { get; set; }

    /// <summary>A call passing an integer.</summary>
    public static UiCall WithInt(object? target, string method, int value) =>
        new(target, method) { Argument = UiArgument.Int, IntArgument = value };

    /// <summary>A call passing a float.</summary>
    public static UiCall WithFloat(object? target, string method, float value) =>
        new(target, method) { Argument = UiArgument.Float, FloatArgument = value };

    /// <summary>A call passing a string.</summary>
    public static UiCall WithString(object? target, string method, string value) =>
        new(target, method) { Argument = UiArgument.String, StringArgument = value };

    /// <summary>A call passing a flag (for instance <c>SetActive(false)</c> on an object).</summary>
    public static UiCall WithBool(object? target, string method, bool value) =>
        new(target, method) { Argument = UiArgument.Bool, BoolArgument = value };

    /// <summary>A copy pointing at <paramref name="target"/>.</summary>
    internal UiCall CopyWith(object? target) => new(target, Method)
    {
        Argument = Argument,
        IntArgument = IntArgument,
        FloatArgument = FloatArgument,
        StringArgument = StringArgument,
        BoolArgument = BoolArgument,
    };

    /// <summary>Calls the method; a throw is logged once and ends this call only.</summary>
    internal void Invoke(GameHost host, Component owner)
    {
        object? target = Target;
        if (target is null || target is Component { IsAttached: true, GameObject.IsDestroyed: true } || target is GameObject { IsDestroyed: true })
        {
            return;
        }

        if (!ReferenceEquals(target, _boundTarget) || _boundMethod != Method || _boundArgument != Argument)
        {
            Bind(host, owner, target);
        }

        if (_invoke is null)
        {
            return;
        }

        if (target is Script script)
        {
            host.Callbacks.Invoke(script, Method, _invoke);
            return;
        }

        try
        {
            _invoke();
        }
        catch (Exception e)
        {
            if (!_reported)
            {
                _reported = true;
                Exception inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                host.Log.Error($"{owner.Name}: {target.GetType().Name}.{Method} threw {inner.GetType().Name}: {inner.Message}");
            }
        }
    }

    private void Bind(GameHost host, Component owner, object target)
    {
        _boundTarget = target;
        _boundMethod = Method;
        _boundArgument = Argument;
        _invoke = null;
        MethodInfo? method = UiMethodCache.Find(target.GetType(), Method, Argument);
        if (method is null)
        {
            host.Log.Warn($"{owner.Name}: {owner.GetType().Name} calls {target.GetType().Name}.{Method}({ArgumentName(Argument)}), which does not exist or is not public");
            return;
        }

        _invoke = method.ReturnType == typeof(void) ? MakeTyped(method, target) : MakeReflective(method, target);
    }

    private Action MakeTyped(MethodInfo method, object target)
    {
        switch (Argument)
        {
            case UiArgument.Int:
            {
                var call = method.CreateDelegate<Action<int>>(target);
                return () => call(IntArgument);
            }

            case UiArgument.Float:
            {
                var call = method.CreateDelegate<Action<float>>(target);
                return () => call(FloatArgument);
            }

            case UiArgument.String:
            {
                var call = method.CreateDelegate<Action<string>>(target);
                return () => call(StringArgument);
            }

            case UiArgument.Bool:
            {
                var call = method.CreateDelegate<Action<bool>>(target);
                return () => call(BoolArgument);
            }

            default:
                return method.CreateDelegate<Action>(target);
        }
    }

    private Action MakeReflective(MethodInfo method, object target)
    {
        // Methods that return something are rare on controls; they go through reflection.
        object?[] args = Argument switch
        {
            UiArgument.Int => [IntArgument],
            UiArgument.Float => [FloatArgument],
            UiArgument.String => [StringArgument],
            UiArgument.Bool => [BoolArgument],
            _ => [],
        };
        return () => method.Invoke(target, args);
    }

    private static string ArgumentName(UiArgument argument) => argument switch
    {
        UiArgument.Int => "int",
        UiArgument.Float => "float",
        UiArgument.String => "string",
        UiArgument.Bool => "bool",
        _ => "",
    };

    public override string ToString() => $"{Target?.GetType().Name ?? "(none)"}.{Method}";
}
