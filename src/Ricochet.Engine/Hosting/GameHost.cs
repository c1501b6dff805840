using System.Numerics;
using Ricochet.Engine.Input;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Ricochet.Engine.Timing;

namespace Ricochet.Engine.Hosting;

/// <summary>
/// Owns the frame loop of one game: its world, clock, routines, physics, input, store and random source.
/// Everything runs on the calling thread. Hosts share nothing, so tests can run many side by side.
/// </summary>
public sealed partial class GameHost
{
    private readonly List<Action>[] _phaseHooks;
    private PointerSample _sample;

    public GameHost(GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        Log = options.Log ?? new EngineLog();
        Store = options.Store ?? new MemoryProgressStore();
        Random = new GameRandom(options.Seed);
        PointerSource = options.Input;
        StartScene = options.StartScene;
        Display = new DisplaySettings { ScreenWidth = options.ScreenWidth, ScreenHeight = options.ScreenHeight };
        Clock = new GameClock();
        Callbacks = new ScriptCallbackRunner(this);
        Routines = new RoutineScheduler(this);
        World = new World(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        _phaseHooks = new List<Action>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _phaseHooks.Length; i++)
        {
            _phaseHooks[i] = [];
        }
    }

    public EngineLog Log { get; }

    public GameClock Clock { get; }

    public World World { get; }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public ScriptCallbackRunner Callbacks { get; }

    public PhysicsWorld Physics { get; }

    public IProgressStore Store { get; }

    public GameRandom Random { get; }

    public DisplaySettings Display { get; }

    /// <summary>The build index the run was asked to open, or null for a plain start (see <see cref="GameHostOptions.StartScene"/>).</summary>
    public int? StartScene { get; }

    /// <summary>Layer names of the project settings.</summary>
    public LayerNames LayerNames { get; } = new();

    /// <summary>Tags the project settings declare (empty: any tag is accepted).</summary>
    public HashSet<string> DeclaredTags { get; } = new(StringComparer.Ordinal);

    /// <summary>The primary pointer, sampled at the start of each frame.</summary>
    public Pointer Pointer { get; } = new();

    /// <summary>Where the pointer samples come from; may be swapped between frames.</summary>
    public IPointerSource? PointerSource { get; set; }

    /// <summary>Frames completed.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Adds a hook that runs at <paramref name="phase"/> of every frame, after the hooks added before it.</summary>
    public void AddHook(FramePhase phase, Action hook) => _phaseHooks[(int)phase].Add(hook);

    /// <summary>
    /// The platform took the pointer away (the window lost focus): the next frame ends the current hold as
    /// <see cref="Input.Pointer.Cancelled"/> instead of an up, and ignores the source's release of it.
    /// </summary>
    public void CancelPointer() => Pointer.Cancel();

    /// <summary>Loads the scene at <paramref name="buildIndex"/> at once (start-up; scripts use <see cref="SceneManager.Load(int)"/>).</summary>
    public void LoadSceneNow(int buildIndex) => Scenes.LoadNow(buildIndex);

    /// <summary>
    /// Runs one frame that lasted <paramref name="realSeconds"/>.
    /// Order: 1 sample input; 2 physics steps (step callbacks, world step, contacts, step routines) while the
    /// scaled-time backlog covers a fixed step; 3 start callbacks; 4 frame callbacks; 5 timed routines;
    /// 6 end of frame: destroys, then a pending scene load. The host then draws or records.
    /// </summary>
    public void Frame(float realSeconds)
    {
        Clock.BeginFrame(realSeconds);

        // 1. Input.
        PointerSource?.Sample(Clock.FrameCount, ref _sample);
        Pointer.Apply(_sample);
        RunHooks(FramePhase.AfterInput);

        // 2. Physics steps. Scripts that have not started yet start first, so none sees a step before its start.
        Callbacks.RunPendingStarts();
        int steps = 0;
        while (Clock.TryTakeStep(steps))
        {
            steps++;
            Clock.InPhysicsStep = true;
            try
            {
                Callbacks.RunPhysicsStep();
                RunHooks(FramePhase.BeforeWorldStep);
                Physics.Step(Clock.FixedStep);
                Physics.DispatchContacts();
                RunHooks(FramePhase.AfterPhysicsStep);
                Routines.ResumePhysicsStep();
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
        }

        // 3. Starts of scripts created since.
        Callbacks.RunPendingStarts();

        // 4. Frame callbacks.
        Callbacks.RunFrame();
        RunHooks(FramePhase.AfterFrameCallbacks);

        // 5. Timed routines.
        Routines.ResumeFrame();
        RunHooks(FramePhase.LateFrame);

        // 6. End of frame.
        World.FlushDestroys();
        Scenes.FlushPending();
        RunHooks(FramePhase.EndOfFrame);
        FramesRun++;
    }

    /// <summary>Copies a template or live object (deep, inner references remapped) into the world; its creation runs inside this call.</summary>
    public GameObject Spawn(GameObject template)
    {
        GameObject copy = Cloner.Copy(template);
        World.Add(copy);
        return copy;
    }

    /// <summary>Spawns a copy of <paramref name="template"/> at a world pose.</summary>
    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation)
    {
        GameObject copy = Cloner.Copy(template);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        World.Add(copy);
        return copy;
    }

    /// <summary>Spawns a copy of <paramref name="template"/> under <paramref name="parent"/>, keeping the template's local pose.</summary>
    public GameObject Spawn(GameObject template, Transform parent)
    {
        GameObject copy = Cloner.Copy(template);
        copy.Transform.SetParentForCopy(parent);
        World.Add(copy);
        return copy;
    }

    internal void UnloadScene() => World.UnloadScene();

    private void RunHooks(FramePhase phase)
    {
        List<Action> hooks = _phaseHooks[(int)phase];
        for (int i = 0; i < hooks.Count; i++)
        {
            hooks[i]();
        }
    }
}
