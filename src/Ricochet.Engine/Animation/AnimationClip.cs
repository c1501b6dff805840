using System.Numerics;

namespace Ricochet.Engine.Animation;

/// <summary>What a track of a clip drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position.</summary>
    Position,

    /// <summary>Local rotation, keyed as Euler angles in degrees and blended angle by angle (so a key of 360 spins a full turn).</summary>
    Rotation,

    /// <summary>Local scale.</summary>
    Scale,

    /// <summary>The object's active flag; holds each key's value until the next key.</summary>
    Active,
}

/// <summary>One keyframe: a moment of the clip (seconds) and the value there (for <see cref="AnimatedProperty.Active"/>, X is 1 or 0).</summary>
public readonly record struct Keyframe(float Time, Vector3 Value);

/// <summary>Keyframes of one property of one object, the object named by its path below the animator's object ("" for that object itself).</summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] _keys;

    public AnimationTrack(string path, AnimatedProperty property, IEnumerable<Keyframe> keys)
    {
        Path = path;
        Property = property;
        _keys = [.. keys.OrderBy(static k => k.Time)];
        if (_keys.Length == 0)
        {
            throw new ArgumentException("a track needs at least one keyframe", nameof(keys));
        }
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Time of the last key.</summary>
    public float End => _keys[^1].Time;

    /// <summary>The value at <paramref name="time"/>: linear between keys, held before the first and after the last; stepped for the active flag.</summary>
    public Vector3 Sample(float time)
    {
        Keyframe[] keys = _keys;
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (time < keys[i].Time)
            {
                Keyframe a = keys[i - 1];
                if (Property == AnimatedProperty.Active)
                {
                    return a.Value;
                }

                Keyframe b = keys[i];
                float r = (time - a.Time) / (b.Time - a.Time);
                return Vector3.Lerp(a.Value, b.Value, r);
            }
        }

        return keys[^1].Value;
    }
}

/// <summary>
/// A call an animation makes at a moment of its clip: a public method of a script on the animator's object or in its
/// hierarchy, with no argument or one (int, float, string or bool).
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string method, object? argument = null)
    {
        Time = time;
        Method = method;
        Argument = argument;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }

    public string Method { get; }

    /// <summary>The argument passed, or null for a method without parameters.</summary>
    public object? Argument { get; }
}

/// <summary>Keyframed motion of the objects under an animator, played once (holding the last pose) or looping, with its events.</summary>
public sealed class AnimationClip
{
    private readonly AnimationTrack[] _tracks;
    private readonly AnimationEvent[] _events;

    public AnimationClip(string name, float length, bool loop, IEnumerable<AnimationTrack> tracks, IEnumerable<AnimationEvent>? events = null)
    {
        Name = name;
        Length = Math.Max(0f, length);
        Loop = loop;
        _tracks = [.. tracks];
        _events = events is null ? [] : [.. events.OrderBy(static e => e.Time)];
    }

    public string Name { get; }

    /// <summary>Seconds one play of the clip lasts.</summary>
    public float Length { get; }

    /// <summary>True when the clip starts over at its end; false when it holds its last pose.</summary>
    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;
}
