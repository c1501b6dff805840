using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Timing;

/// <summary>
/// Runs the timed routines of one host. Routines resume in the order they were started; one that yields
/// in a frame never resumes before the next frame. A routine ends when its object is hidden or destroyed.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameHost _host;
    private readonly List<Routine> _routines = [];
    private long _nextOrder;
    private bool _dirty;

    internal RoutineScheduler(GameHost host) => _host = host;

    /// <summary>Routines still running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (Routine r in _routines)
            {
                if (r.IsRunning)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Starts <paramref name="steps"/> for <paramref name="owner"/> and runs it up to its first wait.</summary>
    public Routine Start(Script owner, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var r = new Routine { Owner = owner, Steps = steps, Order = _nextOrder++ };
        if (!owner.GameObject.ActiveInHierarchy || owner.GameObject.IsDestroyPending)
        {
            // A hidden object cannot run routines.
            r.Steps = null;
            return r;
        }

        _routines.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>Stops one routine.</summary>
    public void Stop(Routine routine)
    {
        if (routine.Steps is not null)
        {
            routine.Steps = null;
            _dirty = true;
        }
    }

    /// <summary>Stops every routine of <paramref name="owner"/>.</summary>
    public void StopAll(Script owner)
    {
        foreach (Routine r in _routines)
        {
            if (r.Owner == owner && r.Steps is not null)
            {
                r.Steps = null;
                _dirty = true;
            }
        }
    }

    /// <summary>Frame step: resumes routines waiting on a frame, scaled or unscaled seconds whose wait is over.</summary>
    internal void ResumeFrame()
    {
        long frame = _host.Clock.FrameCount;
        double time = _host.Clock.Time;
        double unscaled = _host.Clock.UnscaledTime;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (r.Steps is null || r.NotBeforeFrame > frame)
            {
                continue;
            }

            bool due = r.Kind switch
            {
                WaitKind.Frame => true,
                WaitKind.Scaled => time >= r.Deadline,
                WaitKind.Unscaled => unscaled >= r.Deadline,
                _ => false,
            };
            if (due)
            {
                Advance(r);
            }
        }

        Compact();
    }

    /// <summary>After each physics step: resumes routines waiting for a step.</summary>
    internal void ResumePhysicsStep()
    {
        long step = _host.Clock.StepCount;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (r.Steps is not null && r.Kind == WaitKind.PhysicsStep && r.NotBeforeStep <= step)
            {
                Advance(r);
            }
        }
    }

    private void Advance(Routine r)
    {
        Script owner = r.Owner!;
        if (owner.GameObject.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Stop(r);
            return;
        }

        bool more = _host.Callbacks.MoveNext(owner, r.Steps!);
        if (!more || r.Steps is null)
        {
            Stop(r);
            return;
        }

        Wait w = r.Steps.Current;
        GameClock clock = _host.Clock;
        r.Kind = w.Kind;
        r.NotBeforeFrame = clock.FrameCount + 1;
        r.NotBeforeStep = clock.StepCount + 1;
        r.Deadline = w.Kind switch
        {
            WaitKind.Scaled => clock.Time + w.Seconds,
            WaitKind.Unscaled => clock.UnscaledTime + w.Seconds,
            _ => 0,
        };
    }

    private void Compact()
    {
        if (!_dirty)
        {
            return;
        }

        _dirty = false;
        _routines.RemoveAll(static r => r.Steps is null);
    }
}
