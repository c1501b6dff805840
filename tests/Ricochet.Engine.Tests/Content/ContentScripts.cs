using System.Numerics;
using Ricochet.Engine.Animation;
using Ricochet.Engine.Content;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Content;

// Test-only scripts and value types that content files name. Fields are written the way game scripts write them.
#pragma warning disable CS0649 // set by the loader through reflection

internal enum Mood
{
    Calm,
    Angry,
}

[Flags]
internal enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
    Top = 4,
}

/// <summary>A colour type of its own, as a renderer might declare one.</summary>
internal readonly struct TintColor
{
    public TintColor(float r, float g, float b, float a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public float R { get; }

    public float G { get; }

    public float B { get; }

    public float A { get; }
}

/// <summary>A plain class held in a field.</summary>
internal sealed class Wave
{
    public int count;
    public GameObject? spawn;
}

/// <summary>A plain struct held in a field.</summary>
internal struct Span
{
    public float min;
    public float max;
}

internal sealed class FakeClip(string name)
{
    public string Name { get; } = name;
}

internal sealed class FakeMaterial(string name)
{
    public string Name { get; } = name;
}

/// <summary>Knows one clip ("Hit") and one material ("Steel").</summary>
internal sealed class FakeAssets : IAssetResolver
{
    public FakeClip Hit { get; } = new("Hit");

    public FakeMaterial Steel { get; } = new("Steel");

    public object? ResolveClip(string name) => name == "Hit" ? Hit : null;

    public object? ResolveMaterial(string name) => name == "Steel" ? Steel : null;
}

internal sealed class Pacer : Script
{
    public float speed;
    public GameObject? target;
}

internal sealed class Keeper : Script
{
    public GameObject? held;
    public Pacer? pacer;
}

/// <summary>One field of every kind content can set.</summary>
internal sealed class AllKinds : Script
{
    private float speed;
    public int count;
    public bool once;
    public string? label;
    public double precise;
    public long big;
    public byte small;
    public Mood mood;
    public Sides sides;
    public Vector2 flat;
    public Vector3 offset;
    public Vector4 hexColour;
    public Quaternion turn;
    public TintColor tint;
    public LayerMask byName;
    public LayerMask byNumber;
    public LayerMask rawMask;
    public float[]? weights;
    public List<Vector3>? points;
    public GameObject? other;
    public Transform? otherTransform;
    public Pacer? inferred;
    public Script? named;
    public GameObject? self;
    public Transform? sibling;
    public GameObject? prefab;
    public Pacer? prefabPacer;
    public FakeClip? clip;
    public FakeMaterial? material;
    public Wave? wave;
    public Span span;
    public List<Wave>? waves;
    public GameObject[]? others;
    public float? maybe;
    public AnimatorController? controller;
    public object? anyObject;
    public object? anyComponent;

    /// <summary>The private field, read back.</summary>
    public float Speed => speed;
}

/// <summary>Throws on its first frame, to show the validator reports callback errors.</summary>
internal sealed class FaultyScript : Script
{
    public string reason = "no reason";

    protected internal override void OnFrame() => throw new InvalidOperationException(reason);
}

/// <summary>Cannot be made at all: its constructor throws, as a script with a broken field initialiser would.</summary>
internal sealed class UnmakeableScript : Script
{
    public UnmakeableScript() => throw new InvalidOperationException("made broken on purpose");
}

/// <summary>Receives animation events and notes the frame each arrived in.</summary>
internal sealed class EventCatcher : Script
{
    public List<string> Calls { get; } = [];

    public void Begin() => Note("Begin");

    public void Halfway(int mark) => Note($"Halfway({mark})");

    public void Landed() => Note("Landed");

    private void Note(string what) => Calls.Add($"{what}@{Time.FrameCount}");
}
