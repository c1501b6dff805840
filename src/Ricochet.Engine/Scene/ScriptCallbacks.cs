using System.Collections.Concurrent;
using System.Reflection;

namespace Ricochet.Engine.Scene;

/// <summary>Which callbacks a script type overrides, found once per type.</summary>
[Flags]
internal enum ScriptCallbacks
{
    None = 0,
    Create = 1 << 0,
    Start = 1 << 1,
    Frame = 1 << 2,
    PhysicsStep = 1 << 3,
    Enabled = 1 << 4,
    Disabled = 1 << 5,
    Destroyed = 1 << 6,
    CollisionEnter = 1 << 7,
    CollisionStay = 1 << 8,
    CollisionExit = 1 << 9,
    TriggerEnter = 1 << 10,
    TriggerStay = 1 << 11,
    TriggerExit = 1 << 12,
}

internal static class ScriptCallbackTable
{
    private static readonly ConcurrentDictionary<Type, ScriptCallbacks> Cache = new();

    private static readonly (string Method, ScriptCallbacks Flag)[] Methods =
    [
        (nameof(Script.OnCreate), ScriptCallbacks.Create),
        (nameof(Script.OnStart), ScriptCallbacks.Start),
        (nameof(Script.OnFrame), ScriptCallbacks.Frame),
        (nameof(Script.OnPhysicsStep), ScriptCallbacks.PhysicsStep),
        (nameof(Script.OnEnabled), ScriptCallbacks.Enabled),
        (nameof(Script.OnDisabled), ScriptCallbacks.Disabled),
        (nameof(Script.OnDestroyed), ScriptCallbacks.Destroyed),
        (nameof(Script.OnCollisionEnter), ScriptCallbacks.CollisionEnter),
        (nameof(Script.OnCollisionStay), ScriptCallbacks.CollisionStay),
        (nameof(Script.OnCollisionExit), ScriptCallbacks.CollisionExit),
        (nameof(Script.OnTriggerEnter), ScriptCallbacks.TriggerEnter),
        (nameof(Script.OnTriggerStay), ScriptCallbacks.TriggerStay),
        (nameof(Script.OnTriggerExit), ScriptCallbacks.TriggerExit),
    ];

    public static ScriptCallbacks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static ScriptCallbacks Compute(Type type)
    {
        var flags = ScriptCallbacks.None;
        foreach ((string name, ScriptCallbacks flag) in Methods)
        {
            foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Script) && m.DeclaringType != typeof(Script))
                {
                    flags |= flag;
                    break;
                }
            }
        }

        return flags;
    }
}
