using System.Numerics;

namespace Ricochet.Engine.Scene;

/// <summary>
/// A scene object: name, tag, layer, active flag, a transform and components.
/// An object built with <c>new</c> is a template (no world) until it is added to a world or parented under a live object.
/// </summary>
public sealed class GameObject
{
    /// <summary>The default tag.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private string _tag = Untagged;
    private int _layer;
    private bool _activeSelf = true;

    public GameObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
    }

    /// <summary>Name, not unique.</summary>
    public string Name { get; set; }

    /// <summary>Tag, exact and case-sensitive; "Untagged" by default.</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Physics and query layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Name}' must be 0 to 31.");
            }

            if (_layer == value)
            {
                return;
            }

            _layer = value;
            World?.NotifyLayerChanged(this);
        }
    }

    /// <summary>The object's transform.</summary>
    public Transform Transform { get; }

    /// <summary>Components in the order they were added; the transform is first.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The same list, for engine loops that must not allocate an enumerator.</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>The world this object lives in; null for templates and destroyed objects.</summary>
    public World? World { get; private set; }

    /// <summary>Creation order inside the world; the engine visits objects in this order.</summary>
    public long CreationIndex { get; internal set; } = -1;

    /// <summary>True once destroyed (at the end of the frame that asked).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True when a destroy has been asked for this frame or earlier.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Set while the end-of-frame destroy takes the object apart, so its components leave the world first.</summary>
    internal bool IsBeingDestroyed { get; set; }

    /// <summary>Objects marked so survive scene loads (with their hierarchy).</summary>
    public bool SurvivesSceneLoad { get; set; }

    /// <summary>Own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active, and every ancestor is active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Parent object, or null for a root.</summary>
    public GameObject? Parent => Transform.Parent?.GameObject;

    /// <summary>Root object of this hierarchy.</summary>
    public GameObject Root => Transform.Root.GameObject;

    /// <summary>Shows (true) or hides (false) the object and so its hierarchy.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        World?.OnActivationChanged(this);
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>Adds an already constructed component.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsAttached)
        {
            throw new InvalidOperationException($"{component.GetType().Name} is already on an object.");
        }

        if (component is Transform)
        {
            throw new InvalidOperationException("An object has exactly one transform.");
        }

        component.Attach(this);
        _components.Add(component);
        World?.OnComponentAdded(component);
        return component;
    }

    /// <summary>First component assignable to <typeparamref name="T"/> on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>First component assignable to <paramref name="type"/> on this object.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>Component on this object or on the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Component on this object or a descendant, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (Transform child in Transform.ChildList)
        {
            if (!includeInactive && !child.GameObject._activeSelf)
            {
                continue;
            }

            if (child.GameObject.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> of this object and its descendants.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return;
        }

        GetComponents(results);
        foreach (Transform child in Transform.ChildList)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Component on the root of this hierarchy.</summary>
    public T? GetComponentInRoot<T>() where T : class => Root.GetComponent<T>();

    /// <summary>Direct child by name or descendant by slash-separated path.</summary>
    public GameObject? FindChild(string path) => Transform.Find(path)?.GameObject;

    /// <summary>Position shortcut.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public override string ToString() => Name;

    internal void SetWorld(World? world) => World = world;

    internal void AddComponentForCopy(Component c) => _components.Add(c);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        World = null;
    }

    internal void OnParentChanged()
    {
        Transform? parent = Transform.Parent;
        World? parentWorld = parent?.GameObject.World;
        if (parentWorld is not null && World is null && !IsDestroyed)
        {
            // Parenting a template under a live object brings it into that world.
            parentWorld.Add(this);
            return;
        }

        World?.OnActivationChanged(this);
    }
}
