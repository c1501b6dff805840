using Ricochet.Engine.Input;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Hosting;

/// <summary>
/// Runs a <see cref="GameHost"/> without a window at a fixed frame time (1/60 s unless told otherwise),
/// fed by a scripted pointer source. Waits are bounded by frames, never by a stopwatch.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(GameHostOptions? options = null, float frameTime = 1f / 60f)
    {
        options ??= new GameHostOptions();
        Input = options.Input as ScriptedPointer ?? new ScriptedPointer(options.Input);
        options.Input = Input;
        Host = new GameHost(options);
        FrameTime = frameTime;
    }

    public GameHost Host { get; }

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameTime { get; set; }

    /// <summary>The pointer source; tests script presses and drags on it.</summary>
    public ScriptedPointer Input { get; }

    /// <summary>Shortcut to the world.</summary>
    public World World => Host.World;

    /// <summary>Sets the build list and opens <paramref name="buildIndex"/>.</summary>
    public void Open(IEnumerable<SceneEntry> buildList, int buildIndex = 0)
    {
        Host.Scenes.SetBuildList(buildList);
        Host.LoadSceneNow(buildIndex);
    }

    /// <summary>Opens a one-scene build list built by <paramref name="build"/>.</summary>
    public void Open(string name, Action<World> build) => Open([new SceneEntry(name, build)]);

    /// <summary>Runs one frame.</summary>
    public void Step() => Host.Frame(FrameTime);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked after each frame); false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Host.Frame(FrameTime);
            if (condition())
            {
                return true;
            }
        }

        return false;
    }
}
