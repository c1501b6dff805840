using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Animation;

/// <summary>
/// Plays a state machine from content on the objects below this one: named flags and integers choose the state,
/// the state's clip moves, turns, scales, shows and hides child objects, and its events call public methods of
/// scripts in the hierarchy. Ticks once a frame, after the frame callbacks, in scaled time, while enabled and active.
/// Parameters and state survive being disabled; changing the controller starts over.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? _controller;
    private int[] _values = [];
    private int _state = -1;
    private float _stateTime;
    private bool _justEntered;

    [NotCopied] private Transform?[][]? _targets;
    [NotCopied] private AnimationEventBinding?[][]? _events;
    [NotCopied] private HashSet<string>? _warned;
    [NotCopied] private bool _registered;

    /// <summary>The state machine; setting it resets parameters to their defaults and the state to the starting one.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _values = [];
            _state = -1;
            _stateTime = 0f;
            _targets = null;
            _events = null;
        }
    }

    /// <summary>Multiplier on the clip speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Index of the current state, or -1 before the first tick.</summary>
    public int CurrentState => _state;

    /// <summary>Name of the current state, or an empty string before the first tick.</summary>
    public string CurrentStateName => _controller is not null && _state >= 0 ? _controller.States[_state].Name : "";

    /// <summary>Seconds of clip time played since the current state was entered.</summary>
    public float StateTime => _stateTime;

    /// <summary>True when the current state is named <paramref name="name"/>.</summary>
    public bool IsInState(string name) => CurrentStateName == name;

    /// <summary>Sets a flag; an unknown name is warned about once and ignored.</summary>
    public void SetBool(string name, bool value)
    {
        int i = Parameter(name, AnimatorParameterKind.Flag);
        if (i >= 0)
        {
            _values[i] = value ? 1 : 0;
        }
    }

    /// <summary>Reads a flag; false for an unknown name.</summary>
    public bool GetBool(string name)
    {
        int i = Parameter(name, AnimatorParameterKind.Flag);
        return i >= 0 && _values[i] != 0;
    }

    /// <summary>Sets an integer; an unknown name is warned about once and ignored.</summary>
    public void SetInteger(string name, int value)
    {
        int i = Parameter(name, AnimatorParameterKind.Integer);
        if (i >= 0)
        {
            _values[i] = value;
        }
    }

    /// <summary>Reads an integer; 0 for an unknown name.</summary>
    public int GetInteger(string name)
    {
        int i = Parameter(name, AnimatorParameterKind.Integer);
        return i >= 0 ? _values[i] : 0;
    }

    /// <summary>Jumps to the state named <paramref name="state"/> from its start.</summary>
    public void Play(string state)
    {
        int i = _controller?.IndexOfState(state) ?? -1;
        if (i < 0)
        {
            if (FirstWarning("state:" + state))
            {
                Host?.Log.Warn($"animator on '{Name}' has no state '{state}'");
            }

            return;
        }

        Enter(i);
    }

    protected internal override void OnBecameLive()
    {
        if (!_registered && Host is { } host)
        {
            _registered = true;
            host.Animation.Add(this);
        }
    }

    protected internal override void OnBecameDead()
    {
        if (_registered)
        {
            _registered = false;
            Host?.Animation.Remove(this);
        }
    }

    /// <summary>One frame: take the first transition whose conditions hold, advance the clip, pose the objects, fire events passed.</summary>
    internal void Tick(float dt)
    {
        AnimatorController? controller = _controller;
        if (controller is null)
        {
            return;
        }

        EnsureValues(controller);
        if (_state < 0)
        {
            Enter(controller.DefaultState);
        }

        AnimatorTransition[] outgoing = controller.Outgoing(_state);
        for (int i = 0; i < outgoing.Length; i++)
        {
            if (Passes(outgoing[i], controller))
            {
                Enter(outgoing[i].To);
                break;
            }
        }

        AnimatorState state = controller.States[_state];
        AnimationClip clip = state.Clip;
        float before = _stateTime;
        bool fromStart = _justEntered;
        _justEntered = false;
        _stateTime = MathF.Max(0f, _stateTime + dt * Speed * state.Speed);

        int clipIndex = controller.ClipIndexOf(_state);
        Pose(clip, clipIndex, LocalTime(clip, _stateTime));
        if (clip.Events.Count > 0)
        {
            FireEvents(clip, clipIndex, before, _stateTime, fromStart);
        }
    }

    private void Enter(int state)
    {
        _state = state;
        _stateTime = 0f;
        _justEntered = true;
    }

    private bool Passes(AnimatorTransition t, AnimatorController controller)
    {
        if (t.ExitTime is float exit)
        {
            float length = controller.States[_state].Clip.Length;
            float played = length > 0f ? _stateTime / length : 1f;
            if (played < exit)
            {
                return false;
            }
        }

        IReadOnlyList<AnimatorCondition> conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            if (!conditions[i].Holds(_values[conditions[i].Parameter]))
            {
                return false;
            }
        }

        return true;
    }

    private static float LocalTime(AnimationClip clip, float time)
    {
        if (clip.Length <= 0f)
        {
            return 0f;
        }

        return clip.Loop ? time % clip.Length : MathF.Min(time, clip.Length);
    }

    private void Pose(AnimationClip clip, int clipIndex, float time)
    {
        Transform?[] targets = Targets(clip, clipIndex);
        IReadOnlyList<AnimationTrack> tracks = clip.Tracks;
        for (int i = 0; i < targets.Length; i++)
        {
            Transform? target = targets[i];
            if (target is null || target.GameObject.IsDestroyed)
            {
                continue;
            }

            AnimationTrack track = tracks[i];
            Vector3 v = track.Sample(time);
            switch (track.Property)
            {
                case AnimatedProperty.Position:
                    target.LocalPosition = v;
                    break;
                case AnimatedProperty.Rotation:
                    target.LocalRotation = VectorMath.Euler(v);
                    break;
                case AnimatedProperty.Scale:
                    target.LocalScale = v;
                    break;
                default:
                    target.GameObject.SetActive(v.X >= 0.5f);
                    break;
            }
        }
    }

    /// <summary>Fires the events whose moments lie in (from, to] of played time ([from, to] right after entering a state).</summary>
    private void FireEvents(AnimationClip clip, int clipIndex, float from, float to, bool fromStart)
    {
        IReadOnlyList<AnimationEvent> events = clip.Events;
        int state = _state;
        float length = clip.Length;
        if (!clip.Loop || length <= 0f)
        {
            float end = MathF.Min(to, length);
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].Time;
                if ((t > from || (fromStart && t >= from)) && t <= end && !Fire(clipIndex, i, state))
                {
                    return;
                }
            }

            return;
        }

        long firstCycle = (long)MathF.Floor(from / length);
        long lastCycle = Math.Min((long)MathF.Floor(to / length), firstCycle + 16);
        for (long cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            float start = cycle * length;
            for (int i = 0; i < events.Count; i++)
            {
                float t = start + events[i].Time;
                if ((t > from || (fromStart && t >= from)) && t <= to && !Fire(clipIndex, i, state))
                {
                    return;
                }
            }
        }
    }

    /// <summary>Calls one event; false when the call changed the state or stopped this animator, so the rest wait.</summary>
    private bool Fire(int clipIndex, int eventIndex, int state)
    {
        AnimatorController controller = _controller!;
        _events ??= new AnimationEventBinding?[controller.Clips.Count][];
        AnimationEventBinding?[] bindings = _events[clipIndex] ??= new AnimationEventBinding?[controller.Clips[clipIndex].Events.Count];
        AnimationEvent e = controller.Clips[clipIndex].Events[eventIndex];
        AnimationEventBinding binding = bindings[eventIndex] ??= AnimationEventBinding.Bind(GameObject, e);
        if (binding.Receiver is null || binding.Call is null)
        {
            if (FirstWarning(e.Method))
            {
                Host?.Log.Warn($"animation event '{e.Method}' of clip '{controller.Clips[clipIndex].Name}' on '{Name}' has no receiver");
            }

            return true;
        }

        Host?.Callbacks.Invoke(binding.Receiver, e.Method, binding.Call);
        return _state == state && _controller == controller && IsLive;
    }

    private Transform?[] Targets(AnimationClip clip, int clipIndex)
    {
        _targets ??= new Transform?[_controller!.Clips.Count][];
        if (_targets[clipIndex] is { } cached)
        {
            return cached;
        }

        var targets = new Transform?[clip.Tracks.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            string path = clip.Tracks[i].Path;
            targets[i] = path is "" or "." ? Transform : Transform.Find(path);
            if (targets[i] is null)
            {
                Host?.Log.Warn($"animation clip '{clip.Name}' on '{Name}' moves '{path}', which is not below it");
            }
        }

        _targets[clipIndex] = targets;
        return targets;
    }

    private void EnsureValues(AnimatorController controller)
    {
        if (_values.Length == controller.Parameters.Count)
        {
            return;
        }

        _values = new int[controller.Parameters.Count];
        for (int i = 0; i < _values.Length; i++)
        {
            _values[i] = controller.Parameters[i].DefaultValue;
        }
    }

    private int Parameter(string name, AnimatorParameterKind kind)
    {
        AnimatorController? controller = _controller;
        if (controller is null)
        {
            if (FirstWarning(name))
            {
                Host?.Log.Warn($"animator on '{Name}' has no controller (parameter '{name}')");
            }

            return -1;
        }

        EnsureValues(controller);
        int i = controller.IndexOfParameter(name);
        if (i < 0)
        {
            if (FirstWarning(name))
            {
                Host?.Log.Warn($"animator on '{Name}' has no parameter '{name}'");
            }

            return -1;
        }

        if (controller.Parameters[i].Kind != kind)
        {
            if (FirstWarning(name))
            {
                Host?.Log.Warn($"animator parameter '{name}' on '{Name}' is a {controller.Parameters[i].Kind}, not a {kind}");
            }

            return -1;
        }

        return i;
    }

    /// <summary>True the first time <paramref name="key"/> goes wrong, so a mistake repeated every frame is told once and costs nothing after.</summary>
    private bool FirstWarning(string key)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        return _warned.Add(key);
    }
}
