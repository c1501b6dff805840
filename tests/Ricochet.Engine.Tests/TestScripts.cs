using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;

namespace Ricochet.Engine.Tests;

/// <summary>A shared log of callbacks; a class of its own so spawned copies share it rather than copy it.</summary>
internal sealed class Journal : List<string>
{
}

/// <summary>A script that writes each callback it receives into a shared journal.</summary>
internal sealed class Recorder : Script
{
    public Journal? Journal;

    private void Note(string what) => Journal?.Add($"{Name}.{what}");

    protected internal override void OnCreate() => Note("create");

    protected internal override void OnStart() => Note("start");

    protected internal override void OnFrame() => Note("frame");

    protected internal override void OnPhysicsStep() => Note("step");

    protected internal override void OnDestroyed() => Note("destroyed");
}

/// <summary>Throws from one callback to prove the frame goes on.</summary>
internal sealed class Thrower : Script
{
    public int Frames;

    protected internal override void OnFrame()
    {
        Frames++;
        throw new InvalidOperationException("boom");
    }
}

/// <summary>Runs whatever routine a test hands it.</summary>
internal sealed class RoutineRunner : Script
{
    public Routine Run(IEnumerator<Wait> steps) => StartRoutine(steps);
}

/// <summary>A script holding references, to check spawning remaps them.</summary>
internal sealed class Linker : Script
{
    public GameObject? target;
    public Transform? point;
    public Linker? peer;
    public GameObject[] list = [];
    public List<Transform> points = [];
    public float value;
    public GameObject? outside;
}
