namespace Ricochet.Engine.Animation;

/// <summary>Kinds of animator parameter.</summary>
public enum AnimatorParameterKind
{
    /// <summary>A named flag (true or false).</summary>
    Flag,

    /// <summary>A named whole number.</summary>
    Integer,
}

/// <summary>A named parameter of a state machine and its starting value (flags: 1 true, 0 false).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind, int DefaultValue = 0);

/// <summary>How a condition compares a parameter with its value.</summary>
public enum ConditionOperator
{
    Equals,
    NotEquals,
    Greater,
    Less,
}

/// <summary>One test of a transition: parameter (by index), operator and value (flags compare as 1 and 0).</summary>
public readonly record struct AnimatorCondition(int Parameter, ConditionOperator Operator, int Value)
{
    public bool Holds(int current) => Operator switch
    {
        ConditionOperator.Equals => current == Value,
        ConditionOperator.NotEquals => current != Value,
        ConditionOperator.Greater => current > Value,
        _ => current < Value,
    };
}

/// <summary>
/// A move from one state (or from any state, <see cref="From"/> = -1) to another when every condition holds and,
/// when <see cref="ExitTime"/> is set, once the state has played that many lengths of its clip.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(int from, int to, IEnumerable<AnimatorCondition> conditions, float? exitTime = null)
    {
        From = from;
        To = to;
        Conditions = [.. conditions];
        ExitTime = exitTime;
    }

    /// <summary>Index of the source state, or -1 for any state.</summary>
    public int From { get; }

    public int To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    /// <summary>Played lengths of the clip before the move may happen (1 = once through), or null for at once.</summary>
    public float? ExitTime { get; }
}

/// <summary>A state of the machine: its clip and how fast it plays.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip, float speed = 1f)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Speed { get; }
}

/// <summary>
/// A state machine as content describes it: parameters, states with clips, the starting state and transitions.
/// Shared, read-only data; each <see cref="Animator"/> keeps its own parameter values and state.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly AnimatorTransition[][] _outgoing;
    private readonly int[] _stateClip;

    public AnimatorController(string name, IEnumerable<AnimatorParameter> parameters, IEnumerable<AnimatorState> states,
        int defaultState, IEnumerable<AnimatorTransition> transitions)
    {
        Name = name;
        Parameters = [.. parameters];
        States = [.. states];
        if (States.Count == 0)
        {
            throw new ArgumentException("a controller needs at least one state", nameof(states));
        }

        if (defaultState < 0 || defaultState >= States.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(defaultState));
        }

        DefaultState = defaultState;
        for (int i = 0; i < Parameters.Count; i++)
        {
            _parameterIndex[Parameters[i].Name] = i;
        }

        Transitions = [.. transitions];
        var clips = new List<AnimationClip>();
        foreach (AnimatorState s in States)
        {
            if (!clips.Contains(s.Clip))
            {
                clips.Add(s.Clip);
            }
        }

        Clips = clips;
        _stateClip = new int[States.Count];
        for (int s = 0; s < States.Count; s++)
        {
            _stateClip[s] = clips.IndexOf(States[s].Clip);
        }

        // Per state: its own transitions first, then those from any state that lead elsewhere.
        _outgoing = new AnimatorTransition[States.Count][];
        for (int s = 0; s < States.Count; s++)
        {
            var list = new List<AnimatorTransition>();
            foreach (AnimatorTransition t in Transitions)
            {
                if (t.From == s)
                {
                    list.Add(t);
                }
            }

            foreach (AnimatorTransition t in Transitions)
            {
                if (t.From == -1 && t.To != s)
                {
                    list.Add(t);
                }
            }

            _outgoing[s] = [.. list];
        }
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    /// <summary>Every distinct clip of the states.</summary>
    public IReadOnlyList<AnimationClip> Clips { get; }

    public int DefaultState { get; }

    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    /// <summary>Index of the parameter named <paramref name="name"/>, or -1.</summary>
    public int IndexOfParameter(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Index of the state named <paramref name="name"/>, or -1.</summary>
    public int IndexOfState(string name)
    {
        for (int i = 0; i < States.Count; i++)
        {
            if (States[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Transitions to test while in state <paramref name="state"/>, in order.</summary>
    internal AnimatorTransition[] Outgoing(int state) => _outgoing[state];

    /// <summary>Index in <see cref="Clips"/> of the clip of state <paramref name="state"/>.</summary>
    internal int ClipIndexOf(int state) => _stateClip[state];
}
