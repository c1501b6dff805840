using Ricochet.Engine.Hosting;

namespace Ricochet.Engine.Scene;

/// <summary>
/// The live objects of a host in creation order. Adding a hierarchy runs its creation callbacks
/// (deferred to the end of a batch while a scene is being built); destroys happen at the end of the frame.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> _objects = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<(GameObject Target, double At)> _timedDestroys = [];
    private readonly List<GameObject> _batch = [];
    private readonly Stack<List<GameObject>> _spareLists = new();
    private long _nextCreationIndex;
    private int _batchDepth;
    private bool _needsCompaction;

    internal World(GameHost host) => Host = host;

    /// <summary>The host that runs this world.</summary>
    public GameHost Host { get; }

    /// <summary>Every object in the world, in creation order (destroyed ones drop out at the end of the frame).</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Raised when an object's layer changes, so physics can refresh its filters.</summary>
    public event Action<GameObject>? LayerChanged;

    /// <summary>
    /// Brings a template hierarchy (an object built with <c>new</c> and not yet in a world) into the world.
    /// Outside a batch its creation callbacks run before this returns.
    /// </summary>
    public GameObject Add(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.World == this)
        {
            return root;
        }

        if (root.World is not null || root.IsDestroyed)
        {
            throw new InvalidOperationException($"'{root.Name}' already belongs to a world or was destroyed.");
        }

        List<GameObject> added = RentList();
        Register(root, added);
        if (Host.HasUi)
        {
            Host.Ui.LayoutHiddenNext();
        }

        if (_batchDepth > 0)
        {
            _batch.AddRange(added);
        }
        else
        {
            Activate(added);
        }

        ReturnList(added);
        return root;
    }

    /// <summary>Starts a batch: objects added until <see cref="EndBatch"/> get their creation callbacks together.</summary>
    public void BeginBatch() => _batchDepth++;

    /// <summary>Ends a batch; the outermost end runs creation for every object of the batch, in creation order.</summary>
    public void EndBatch()
    {
        if (_batchDepth == 0)
        {
            throw new InvalidOperationException("EndBatch without BeginBatch.");
        }

        if (--_batchDepth == 0 && _batch.Count > 0)
        {
            var objects = new List<GameObject>(_batch);
            _batch.Clear();
            Activate(objects);
        }
    }

    /// <summary>Asks for <paramref name="target"/> and its hierarchy to be destroyed at the end of this frame.</summary>
    public void Destroy(GameObject target)
    {
        if (target.IsDestroyed || target.IsDestroyPending)
        {
            return;
        }

        if (target.World != this)
        {
            // A template is simply dropped.
            target.IsDestroyPending = true;
            return;
        }

        target.IsDestroyPending = true;
        _destroyQueue.Add(target);
    }

    /// <summary>Destroys <paramref name="target"/> once <paramref name="seconds"/> of scaled time have passed.</summary>
    public void Destroy(GameObject target, float seconds)
    {
        if (seconds <= 0f)
        {
            Destroy(target);
            return;
        }

        _timedDestroys.Add((target, Host.Clock.Time + seconds));
    }

    /// <summary>First active object (in creation order) bearing <paramref name="tag"/>; inactive objects are not found.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (GameObject go in _objects)
        {
            if (!go.IsDestroyed && go.Tag == tag && go.ActiveInHierarchy)
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>Every active object bearing <paramref name="tag"/>, in creation order.</summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        foreach (GameObject go in _objects)
        {
            if (!go.IsDestroyed && go.Tag == tag && go.ActiveInHierarchy)
            {
                results.Add(go);
            }
        }
    }

    /// <summary>First active object named <paramref name="name"/>, or null.</summary>
    public GameObject? Find(string name, bool includeInactive = false)
    {
        foreach (GameObject go in _objects)
        {
            if (!go.IsDestroyed && go.Name == name && (includeInactive || go.ActiveInHierarchy))
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>First live component of type <typeparamref name="T"/> in creation order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (GameObject go in _objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy))
            {
                continue;
            }

            if (go.GetComponent<T>() is { } c)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the world, in creation order.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (GameObject go in _objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy))
            {
                continue;
            }

            go.GetComponents(results);
        }
    }

    /// <summary>End-of-frame step: timed destroys that are due, then every asked destroy, in the order asked.</summary>
    internal void FlushDestroys()
    {
        if (_timedDestroys.Count > 0)
        {
            double now = Host.Clock.Time;
            for (int i = 0; i < _timedDestroys.Count; i++)
            {
                if (_timedDestroys[i].At <= now)
                {
                    Destroy(_timedDestroys[i].Target);
                    _timedDestroys.RemoveAt(i);
                    i--;
                }
            }
        }

        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            // Destroy callbacks may queue more destroys; they run in this same pass.
            DestroyNow(_destroyQueue[i]);
        }

        _destroyQueue.Clear();
        Compact();
    }

    /// <summary>Destroys every object not marked to survive a scene load (and not under one that is).</summary>
    internal void UnloadScene()
    {
        _timedDestroys.Clear();
        foreach (GameObject go in _objects)
        {
            if (go.Parent is null && !go.SurvivesSceneLoad && !go.IsDestroyed)
            {
                go.IsDestroyPending = true;
                _destroyQueue.Add(go);
            }
        }

        FlushDestroys();
    }

    internal void OnActivationChanged(GameObject go)
    {
        if (go.World != this)
        {
            return;
        }

        List<GameObject> subtree = RentList();
        Collect(go, subtree);
        Activate(subtree);
        ReturnList(subtree);
        if (go.ActiveSelf && Host.HasUi)
        {
            Host.Ui.LayoutShown(go);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Script s)
        {
            Host.Callbacks.Register(s);
        }

        if (_batchDepth > 0 && _batch.Contains(c.GameObject))
        {
            return;
        }

        if (c is not Script)
        {
            c.RefreshLive();
            return;
        }

        Activate([c.GameObject], onlyComponent: c);
    }

    internal void NotifyLayerChanged(GameObject go) => LayerChanged?.Invoke(go);

    private void Register(GameObject go, List<GameObject> added)
    {
        go.SetWorld(this);
        go.CreationIndex = _nextCreationIndex++;
        _objects.Add(go);
        added.Add(go);
        foreach (Component c in go.ComponentList)
        {
            if (c is Script s)
            {
                Host.Callbacks.Register(s);
            }
        }

        foreach (Transform child in go.Transform.ChildList)
        {
            if (child.GameObject.World is null)
            {
                Register(child.GameObject, added);
            }
        }
    }

    /// <summary>
    /// Engine components first (bodies, colliders, renderers come alive), then scripts: creation for those
    /// first seen active, then their enabled callbacks, object by object in creation order.
    /// </summary>
    private void Activate(List<GameObject> objects, Component? onlyComponent = null)
    {
        foreach (GameObject go in objects)
        {
            if (go.IsDestroyed)
            {
                continue;
            }

            foreach (Component c in go.ComponentList)
            {
                if (c is not Script && (onlyComponent is null || c == onlyComponent))
                {
                    c.RefreshLive();
                }
            }
        }

        foreach (GameObject go in objects)
        {
            if (go.IsDestroyed || go.World != this)
            {
                continue;
            }

            // Callbacks may add components; index so the loop sees a stable list.
            for (int i = 0; i < go.ComponentList.Count; i++)
            {
                if (go.ComponentList[i] is not Script s || (onlyComponent is not null && s != onlyComponent))
                {
                    continue;
                }

                if (!s.Created && go.ActiveInHierarchy && !go.IsDestroyed)
                {
                    s.Created = true;
                    Host.Callbacks.Create(s);
                }

                s.RefreshLive();
                if (!go.ActiveInHierarchy)
                {
                    // Hiding ends routines even of a disabled script.
                    Host.Routines.StopAll(s);
                }
            }
        }
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        List<GameObject> subtree = RentList();
        Collect(go, subtree);
        foreach (GameObject o in subtree)
        {
            o.IsDestroyPending = true;
            o.IsBeingDestroyed = true;
        }

        // Children go before their parents, so a parent's destroy callback sees its children already gone.
        for (int i = subtree.Count - 1; i >= 0; i--)
        {
            GameObject o = subtree[i];
            foreach (Component c in o.ComponentList)
            {
                c.RefreshLive();
            }

            foreach (Component c in o.ComponentList)
            {
                if (c is Script s)
                {
                    Host.Callbacks.Destroyed(s);
                }

                c.OnDestroyedInternal();
            }
        }

        go.Transform.Parent?.RemoveChildLink(go.Transform);
        go.Transform.ClearParentLink();
        foreach (GameObject o in subtree)
        {
            o.MarkDestroyed();
        }

        ReturnList(subtree);
        _needsCompaction = true;
    }

    private void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }

        _needsCompaction = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        Host.Callbacks.Compact();
    }

    // Hiding, showing and spawning happen during play; their working lists are reused rather than made anew.
    // Nested calls (a creation callback that spawns) each take their own.
    private List<GameObject> RentList() => _spareLists.TryPop(out List<GameObject>? list) ? list : [];

    private void ReturnList(List<GameObject> list)
    {
        list.Clear();
        _spareLists.Push(list);
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (Transform child in go.Transform.ChildList)
        {
            Collect(child.GameObject, into);
        }
    }
}
