namespace Ricochet.Engine.Scene;

/// <summary>One callback of <see cref="Script"/>; the contact ones in the order of <see cref="Physics.ContactEvent"/>.</summary>
internal enum ScriptCallback
{
    Create,
    Start,
    Frame,
    PhysicsStep,
    Enabled,
    Disabled,
    Destroyed,
    CollisionEnter,
    CollisionStay,
    CollisionExit,
    TriggerEnter,
    TriggerStay,
    TriggerExit,
}

/// <summary>A set of callbacks: which ones a script type overrides (<see cref="TypeDescription.Callbacks"/>).</summary>
[Flags]
internal enum ScriptCallbacks
{
    None = 0,
    Create = 1 << (int)ScriptCallback.Create,
    Start = 1 << (int)ScriptCallback.Start,
    Frame = 1 << (int)ScriptCallback.Frame,
    PhysicsStep = 1 << (int)ScriptCallback.PhysicsStep,
    Enabled = 1 << (int)ScriptCallback.Enabled,
    Disabled = 1 << (int)ScriptCallback.Disabled,
    Destroyed = 1 << (int)ScriptCallback.Destroyed,
    CollisionEnter = 1 << (int)ScriptCallback.CollisionEnter,
    CollisionStay = 1 << (int)ScriptCallback.CollisionStay,
    CollisionExit = 1 << (int)ScriptCallback.CollisionExit,
    TriggerEnter = 1 << (int)ScriptCallback.TriggerEnter,
    TriggerStay = 1 << (int)ScriptCallback.TriggerStay,
    TriggerExit = 1 << (int)ScriptCallback.TriggerExit,
}

/// <summary>The method name of each callback, for finding overrides and for log lines.</summary>
internal static class ScriptCallbackNames
{
    // "OnFrame" for Frame: the enum is named after the methods.
    private static readonly string[] Names = Array.ConvertAll(Enum.GetNames<ScriptCallback>(), static n => "On" + n);

    public static string Name(this ScriptCallback callback) => Names[(int)callback];

    public static ScriptCallbacks Flag(this ScriptCallback callback) => (ScriptCallbacks)(1 << (int)callback);

    /// <summary>The flag of the callback whose method is named <paramref name="method"/>.</summary>
    public static bool TryFlag(string method, out ScriptCallbacks flag)
    {
        int i = Array.IndexOf(Names, method);
        flag = i < 0 ? ScriptCallbacks.None : (ScriptCallbacks)(1 << i);
        return i >= 0;
    }
}
