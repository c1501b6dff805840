using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;

namespace Ricochet.Engine.Hosting;

/// <summary>
/// Calls script callbacks for the host. A callback that throws ends that callback only; the error is logged
/// once per site (object, script, method) and counted, and the frame goes on.
/// </summary>
public sealed class ScriptCallbackRunner
{
    // Passed by reference to the callbacks that take no contact.
    private static readonly Contact NoContact = default;

    private readonly GameHost _host;
    private readonly List<Script> _all = [];
    private readonly List<Script> _frame = [];
    private readonly List<Script> _step = [];
    private readonly List<Script> _pendingStart = [];
    private readonly HashSet<(string Object, Type Script, string Method)> _loggedSites = [];

    internal ScriptCallbackRunner(GameHost host) => _host = host;

    /// <summary>Exceptions thrown by callbacks and routines so far.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Every registered script, in creation order.</summary>
    public IReadOnlyList<Script> Scripts => _all;

    internal void Register(Script s)
    {
        if (s.Registered)
        {
            return;
        }

        s.Registered = true;
        s.Overrides = TypeDescription.Of(s.GetType()).Callbacks;
        _all.Add(s);
        if ((s.Overrides & ScriptCallbacks.Frame) != 0)
        {
            _frame.Add(s);
        }

        if ((s.Overrides & ScriptCallbacks.PhysicsStep) != 0)
        {
            _step.Add(s);
        }

        _pendingStart.Add(s);
    }

    internal void Create(Script s)
    {
        if ((s.Overrides & ScriptCallbacks.Create) != 0)
        {
            Run(s, ScriptCallback.Create, NoContact);
        }
    }

    internal void Enabled(Script s) => RunOnceCreated(s, ScriptCallback.Enabled);

    internal void Disabled(Script s) => RunOnceCreated(s, ScriptCallback.Disabled);

    internal void Destroyed(Script s) => RunOnceCreated(s, ScriptCallback.Destroyed);

    /// <summary>Start callbacks of every live script that has not started, in creation order.</summary>
    internal void RunPendingStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // Starts may spawn scripts that join the list; those start in this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            Script s = _pendingStart[i];
            if (s.Started || s.GameObject.IsDestroyed || !s.IsLive || !s.Created)
            {
                continue;
            }

            s.Started = true;
            if ((s.Overrides & ScriptCallbacks.Start) != 0)
            {
                Run(s, ScriptCallback.Start, NoContact);
            }
        }

        _pendingStart.RemoveAll(static s => s.Started || s.GameObject.IsDestroyed);
    }

    internal void RunPhysicsStep() => RunStarted(_step, ScriptCallback.PhysicsStep);

    internal void RunFrame() => RunStarted(_frame, ScriptCallback.Frame);

    /// <summary>
    /// Sends a contact event to every script on <paramref name="target"/> (scripts on an active object get
    /// contacts whether or not they are enabled).
    /// </summary>
    public void DispatchContact(GameObject target, ContactEvent kind, in Contact contact)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        var callback = (ScriptCallback)((int)ScriptCallback.CollisionEnter + (int)kind);
        ScriptCallbacks flag = callback.Flag();
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Script s || (s.Overrides & flag) == 0 || !s.Created)
            {
                continue;
            }

            Run(s, callback, contact);
            if (target.IsDestroyed || !target.ActiveInHierarchy)
            {
                return;
            }
        }
    }

    /// <summary>Advances a routine's iterator; a throw ends the routine and is reported like a callback's.</summary>
    internal bool MoveNext(Script owner, IEnumerator<Wait> steps)
    {
        try
        {
            return steps.MoveNext();
        }
        catch (Exception e)
        {
            Report(owner, RoutineName(steps), e);
            return false;
        }
    }

    /// <summary>Calls <paramref name="action"/> for a script outside the usual callbacks (UI controls, animation events).</summary>
    public void Invoke(Script s, string method, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Report(s, method, e);
        }
    }

    /// <summary>Counts an error the engine logged itself (not thrown by a callback), so runs and reports see it.</summary>
    internal void CountError() => ErrorCount++;

    /// <summary>Logs an exception once per (object, script, method) and counts it.</summary>
    public void Report(Script s, string method, Exception e)
    {
        ErrorCount++;
        string objectName = s.IsAttached ? s.GameObject.Name : "(detached)";
        if (_loggedSites.Add((objectName, s.GetType(), method)))
        {
            Exception inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            if (inner is MissingReferenceException missing)
            {
                // A reference another script's code relies on (a helper this callback called) names that script too.
                string owner = missing.Owner == s ? "" : $" of {missing.Owner.GetType().Name} on '{missing.Owner.Name}'";
                _host.Log.Error($"{objectName}: {s.GetType().Name}.{method} stopped: missing reference '{missing.Field}'{owner}");
            }
            else
            {
                _host.Log.Error($"{objectName}: {s.GetType().Name}.{method} threw {inner.GetType().Name}: {inner.Message}{FirstFrame(inner)}");
            }
        }
    }

    internal void Compact()
    {
        _all.RemoveAll(static s => s.GameObject.IsDestroyed);
        _frame.RemoveAll(static s => s.GameObject.IsDestroyed);
        _step.RemoveAll(static s => s.GameObject.IsDestroyed);
        _pendingStart.RemoveAll(static s => s.GameObject.IsDestroyed);
    }

    /// <summary>The one place a callback is called: a throw ends that callback only and is reported.</summary>
    private void Run(Script s, ScriptCallback callback, in Contact contact)
    {
        try
        {
            switch (callback)
            {
                case ScriptCallback.Create: s.OnCreate(); break;
                case ScriptCallback.Start: s.OnStart(); break;
                case ScriptCallback.Frame: s.OnFrame(); break;
                case ScriptCallback.PhysicsStep: s.OnPhysicsStep(); break;
                case ScriptCallback.Enabled: s.OnEnabled(); break;
                case ScriptCallback.Disabled: s.OnDisabled(); break;
                case ScriptCallback.Destroyed: s.OnDestroyed(); break;
                case ScriptCallback.CollisionEnter: s.OnCollisionEnter(contact); break;
                case ScriptCallback.CollisionStay: s.OnCollisionStay(contact); break;
                case ScriptCallback.CollisionExit: s.OnCollisionExit(contact); break;
                case ScriptCallback.TriggerEnter: s.OnTriggerEnter(contact); break;
                case ScriptCallback.TriggerStay: s.OnTriggerStay(contact); break;
                case ScriptCallback.TriggerExit: s.OnTriggerExit(contact); break;
            }
        }
        catch (Exception e)
        {
            Report(s, callback.Name(), e);
        }
    }

    /// <summary>Enabled, disabled and destroyed reach only scripts whose creation already ran.</summary>
    private void RunOnceCreated(Script s, ScriptCallback callback)
    {
        if ((s.Overrides & callback.Flag()) != 0 && s.Created)
        {
            Run(s, callback, NoContact);
        }
    }

    /// <summary>Physics-step or frame callbacks of the started, live scripts of <paramref name="scripts"/>.</summary>
    private void RunStarted(List<Script> scripts, ScriptCallback callback)
    {
        // Scripts spawned meanwhile wait for the next pass.
        int count = scripts.Count;
        for (int i = 0; i < count; i++)
        {
            Script s = scripts[i];
            if (s.Started && s.IsLive)
            {
                Run(s, callback, NoContact);
            }
        }
    }

    /// <summary>"routine Walk" for the iterator the compiler made of a method Walk.</summary>
    private static string RoutineName(IEnumerator<Wait> steps)
    {
        string name = steps.GetType().Name;
        int close = name.IndexOf('>', StringComparison.Ordinal);
        return "routine " + (name.StartsWith('<') && close > 1 ? name[1..close] : name);
    }

    private static string FirstFrame(Exception e)
    {
        string? trace = e.StackTrace;
        if (trace is null)
        {
            return "";
        }

        int end = trace.IndexOf('\n');
        return " " + (end < 0 ? trace : trace[..end]).Trim();
    }
}
