using Ricochet.Engine.Hosting;

namespace Ricochet.Engine.Scene;

/// <summary>
/// The build list and scene switching. A load asked during a frame happens at the end of that frame, so the
/// rest of the running handler still runs in the scene being left.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly List<SceneEntry> _buildList = [];
    private int? _pending;

    internal SceneManager(GameHost host) => _host = host;

    /// <summary>Scenes by build index.</summary>
    public IReadOnlyList<SceneEntry> BuildList => _buildList;

    /// <summary>Build index of the open scene; -1 before the first load.</summary>
    public int CurrentBuildIndex { get; private set; } = -1;

    /// <summary>Name of the open scene; empty before the first load.</summary>
    public string CurrentName { get; private set; } = "";

    /// <summary>True when a load waits for the end of the frame.</summary>
    public bool IsLoadPending => _pending.HasValue;

    /// <summary>Scenes loaded so far (a reload counts).</summary>
    public int LoadCount { get; private set; }

    /// <summary>Replaces the build list.</summary>
    public void SetBuildList(IEnumerable<SceneEntry> scenes)
    {
        _buildList.Clear();
        _buildList.AddRange(scenes);
    }

    /// <summary>True when the build list has a scene at <paramref name="buildIndex"/> (an index left empty has none).</summary>
    public bool Contains(int buildIndex) => buildIndex >= 0 && buildIndex < _buildList.Count && !_buildList[buildIndex].IsEmpty;

    /// <summary>Build index of the scene named <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _buildList.Count; i++)
        {
            if (!_buildList[i].IsEmpty && _buildList[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Loads the scene at <paramref name="buildIndex"/> at the end of this frame (the last ask wins).</summary>
    public void Load(int buildIndex)
    {
        CheckHeld(buildIndex);
        _pending = buildIndex;
    }

    /// <summary>Loads the scene named <paramref name="name"/> at the end of this frame.</summary>
    public void Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"no scene named '{name}' in the build list", nameof(name));
        }

        _pending = index;
    }

    /// <summary>Reloads the open scene at the end of this frame.</summary>
    public void Reload() => Load(CurrentBuildIndex);

    /// <summary>Loads the scene now; used by hosts at start-up and by the end of a frame.</summary>
    internal void LoadNow(int buildIndex)
    {
        CheckHeld(buildIndex);
        _pending = null;
        SceneEntry entry = _buildList[buildIndex];
        _host.UnloadScene();
        CurrentBuildIndex = buildIndex;
        CurrentName = entry.Name;
        LoadCount++;
        World world = _host.World;
        world.BeginBatch();
        try
        {
            entry.Build(world);
        }
        finally
        {
            world.EndBatch();
        }
    }

    private void CheckHeld(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex,
                $"no scene at build index {buildIndex}; the build list holds {_buildList.Count}");
        }

        if (_buildList[buildIndex].IsEmpty)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"build index {buildIndex} is left empty in this build");
        }
    }

    /// <summary>End-of-frame step: carries out a pending load.</summary>
    /// <remarks>
    /// A scene that cannot be built (broken content, or a build that throws) must not end the game: the error is
    /// logged naming the scene and the one that was open is built again, so the player stays where he was.
    /// </remarks>
    internal void FlushPending()
    {
        if (_pending is not int index)
        {
            return;
        }

        int previous = CurrentBuildIndex;
        string previousName = CurrentName;
        try
        {
            LoadNow(index);
        }
        catch (Exception e) when (previous >= 0 && previous != index)
        {
            _host.Callbacks.CountError();
            _host.Log.Error($"scene {index} ({_buildList[index].Name}) could not be loaded; {previousName} opens again: {e.Message}");
            LoadNow(previous);
        }
    }
}
