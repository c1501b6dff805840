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
        s.Overrides = ScriptCallbackTable.For(s.GetType());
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
        if ((s.Overrides & ScriptCallbacks.Create) == 0)
        {
            return;
        }

        try
        {
            s.OnCreate();
        }
        catch (Exception e)
        {
            Report(s, nameof(Script.OnCreate), e);
        }
    }

    internal void Enabled(Script s)
    {
        if ((s.Overrides & ScriptCallbacks.Enabled) == 0 || !s.Created)
        {
            return;
        }

        try
        {
            s.OnEnabled();
        }
        catch (Exception e)
        {
            Report(s, nameof(Script.OnEnabled), e);
        }
    }

    internal void Disabled(Script s)
    {
        if ((s.Overrides & ScriptCallbacks.Disabled) == 0 || !s.Created)
        {
            return;
        }

        try
        {
            s.OnDisabled();
        }
        catch (Exception e)
        {
            Report(s, nameof(Script.OnDisabled), e);
        }
    }

    internal void Destroyed(Script s)
    {
        if ((s.Overrides & ScriptCallbacks.Destroyed) == 0 || !s.Created)
        {
            return;
        }

        try
        {
            s.OnDestroyed();
        }
        catch (Exception e)
        {
            Report(s, nameof(Script.OnDestroyed), e);
        }
    }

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
            if (s.Started || s.GameObject.IsDestroyed)
            {
                continue;
            }

            if (!s.IsLive || !s.Created)
            {
                continue;
            }

            s.Started = true;
            if ((s.Overrides & ScriptCallbacks.Start) == 0)
            {
                continue;
            }

            try
            {
                s.OnStart();
            }
            catch (Exception e)
            {
                Report(s, nameof(Script.OnStart), e);
            }
        }

        _pendingStart.RemoveAll(static s => s.Started || s.GameObject.IsDestroyed);
    }

    internal void RunPhysicsStep()
    {
        int count = _step.Count;
        for (int i = 0; i < count; i++)
        {
            Script s = _step[i];
            if (!s.Started || !s.IsLive)
            {
                continue;
            }

            try
            {
                s.OnPhysicsStep();
            }
            catch (Exception e)
            {
                Report(s, nameof(Script.OnPhysicsStep), e);
            }
        }
    }

    internal void RunFrame()
    {
        int count = _frame.Count;
        for (int i = 0; i < count; i++)
        {
            Script s = _frame[i];
            if (!s.Started || !s.IsLive)
            {
                continue;
            }

            try
            {
                s.OnFrame();
            }
            catch (Exception e)
            {
                Report(s, nameof(Script.OnFrame), e);
            }
        }
    }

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

        ScriptCallbacks flag = Flag(kind);
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Script s || (s.Overrides & flag) == 0 || !s.Created)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case ContactEvent.CollisionEnter: s.OnCollisionEnter(contact); break;
                    case ContactEvent.CollisionStay: s.OnCollisionStay(contact); break;
                    case ContactEvent.CollisionExit: s.OnCollisionExit(contact); break;
                    case ContactEvent.TriggerEnter: s.OnTriggerEnter(contact); break;
                    case ContactEvent.TriggerStay: s.OnTriggerStay(contact); break;
                    case ContactEvent.TriggerExit: s.OnTriggerExit(contact); break;
                }
            }
            catch (Exception e)
            {
                Report(s, "On" + kind, e);
            }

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
            Report(owner, "routine " + steps.GetType().Name, e);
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
                _host.Log.Error($"{objectName}: {s.GetType().Name}.{method} stopped: missing reference '{missing.Field}'");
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

    private static ScriptCallbacks Flag(ContactEvent kind) => kind switch
    {
        ContactEvent.CollisionEnter => ScriptCallbacks.CollisionEnter,
        ContactEvent.CollisionStay => ScriptCallbacks.CollisionStay,
        ContactEvent.CollisionExit => ScriptCallbacks.CollisionExit,
        ContactEvent.TriggerEnter => ScriptCallbacks.TriggerEnter,
        ContactEvent.TriggerStay => ScriptCallbacks.TriggerStay,
        _ => ScriptCallbacks.TriggerExit,
    };
}
