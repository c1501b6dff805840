using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Storage;
using Ricochet.Engine.Timing;

namespace Ricochet.Engine.Scene;

/// <summary>
/// Base of every game script. The host calls the overridden callbacks in the frame order of the engine:
/// creation, start (once), physics step, contacts, frame. Callbacks a script does not override cost nothing.
/// </summary>
public abstract class Script : Behaviour
{
    [NotCopied] internal bool Created;
    [NotCopied] internal bool Started;
    [NotCopied] internal bool Registered;
    [NotCopied] internal ScriptCallbacks Overrides;

    /// <summary>The running host; throws while the object is a template.</summary>
    protected GameHost Game => Host ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' is not in a running scene.");

    /// <summary>The host's clock.</summary>
    protected GameClock Time => Game.Clock;

    /// <summary>The primary pointer as sampled this frame.</summary>
    protected Input.Pointer Pointer => Game.Pointer;

    /// <summary>The persistent progress store.</summary>
    protected IProgressStore Store => Game.Store;

    /// <summary>The host's seeded random source.</summary>
    protected GameRandom Random => Game.Random;

    /// <summary>Runs once when the object first becomes active in a running world (a spawned copy: inside the spawn call).</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Runs once, before the script's first physics-step or frame callback.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Runs every frame while the script is enabled and its object active.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Runs before every fixed physics step (0.02 s of scaled time) while enabled and active.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>Runs each time the script becomes enabled and active.</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Runs each time the script stops being enabled and active.</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Runs once when the object is destroyed or its scene unloaded.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>Two solid colliders started touching (after the world step).</summary>
    protected internal virtual void OnCollisionEnter(in Contact contact)
    {
    }

    /// <summary>Two solid colliders are still touching (after each world step).</summary>
    protected internal virtual void OnCollisionStay(in Contact contact)
    {
    }

    /// <summary>Two solid colliders stopped touching.</summary>
    protected internal virtual void OnCollisionExit(in Contact contact)
    {
    }

    /// <summary>A trigger overlap started.</summary>
    protected internal virtual void OnTriggerEnter(in Contact contact)
    {
    }

    /// <summary>A trigger overlap goes on.</summary>
    protected internal virtual void OnTriggerStay(in Contact contact)
    {
    }

    /// <summary>A trigger overlap ended.</summary>
    protected internal virtual void OnTriggerExit(in Contact contact)
    {
    }

    /// <summary>
    /// Returns <paramref name="reference"/>, or ends the running callback (or routine) with a log line naming the
    /// object, the script, the callback and the field when it is not set: how a handler stops at a reference the
    /// level left empty. Chains read as written: <c>Need(Need(ui).label)</c> names "ui.label".
    /// </summary>
    protected T Need<T>([NotNull] T? reference, [CallerArgumentExpression(nameof(reference))] string field = "")
        where T : class =>
        reference ?? throw new MissingReferenceException(this, MissingReferenceException.Unwrap(field, nameof(Need)));

    /// <summary>Starts a timed routine; it runs up to its first wait at once. It ends when this object is hidden or destroyed.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => Game.Routines.Start(this, steps);

    /// <summary>Stops a routine of this script.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            Host?.Routines.Stop(routine);
        }
    }

    /// <summary>Stops every routine of this script.</summary>
    public void StopAllRoutines() => Host?.Routines.StopAll(this);

    /// <summary>Spawns a copy of <paramref name="template"/> (a template or a live object) at a pose.</summary>
    protected GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation) =>
        Game.Spawn(template, position, rotation);

    /// <summary>Spawns a copy of <paramref name="template"/> as it is.</summary>
    protected GameObject Spawn(GameObject template) => Game.Spawn(template);

    /// <summary>Destroys an object at the end of the frame.</summary>
    protected void Destroy(GameObject target) => Game.World.Destroy(target);

    /// <summary>Destroys an object after <paramref name="seconds"/> of scaled time.</summary>
    protected void Destroy(GameObject target, float seconds) => Game.World.Destroy(target, seconds);

    /// <summary>One active object with the tag, or null.</summary>
    protected GameObject? FindWithTag(string tag) => Game.World.FindWithTag(tag);

    /// <summary>One active object with the name, or null.</summary>
    protected GameObject? Find(string name) => Game.World.Find(name);

    protected internal override void OnBecameLive() => Host?.Callbacks.Enabled(this);

    protected internal override void OnBecameDead()
    {
        GameHost? host = Host;
        if (host is null)
        {
            return;
        }

        host.Callbacks.Disabled(this);
        if (!GameObject.ActiveInHierarchy || GameObject.IsDestroyPending)
        {
            host.Routines.StopAll(this);
        }
    }
}
