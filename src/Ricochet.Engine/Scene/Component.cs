using Ricochet.Engine.Hosting;

namespace Ricochet.Engine.Scene;

/// <summary>
/// Something attached to a scene object: a transform, a rigid body, a collider, a renderer or a script.
/// Components are created with a parameterless constructor and bound to their object by <see cref="GameObject.AddComponent{T}()"/>.
/// </summary>
public abstract class Component
{
    [NotCopied] private GameObject? _gameObject;
    [NotCopied] private bool _wasLive;

    /// <summary>The object this component is on.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    /// <summary>The transform of the object this component is on.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The host running this component's world, or null while the object is a template.</summary>
    public GameHost? Host => _gameObject?.World?.Host;

    /// <summary>The object's name, for messages.</summary>
    public string Name => _gameObject?.Name ?? "(detached)";

    /// <summary>True once the object is attached and the component is part of it.</summary>
    public bool IsAttached => _gameObject is not null;

    /// <summary>
    /// True while the component takes part in the world: its object is in a live world, active in the hierarchy,
    /// not destroyed, and (for behaviours) it is enabled.
    /// </summary>
    public bool IsLive => _gameObject is { } go && go.World is not null && !go.IsDestroyed && !go.IsBeingDestroyed && go.ActiveInHierarchy && IsSelfEnabled;

    /// <summary>Own switch: behaviours can be disabled; plain components are always on.</summary>
    protected internal virtual bool IsSelfEnabled => true;

    internal void Attach(GameObject go) => _gameObject = go;

    /// <summary>Re-evaluates <see cref="IsLive"/> and raises <see cref="OnBecameLive"/> or <see cref="OnBecameDead"/> on a change.</summary>
    internal void RefreshLive()
    {
        bool live = IsLive;
        if (live == _wasLive)
        {
            return;
        }

        _wasLive = live;
        if (live)
        {
            OnBecameLive();
        }
        else
        {
            OnBecameDead();
        }
    }

    /// <summary>Runs when the component starts taking part in the world (joined, shown or enabled).</summary>
    protected internal virtual void OnBecameLive()
    {
    }

    /// <summary>Runs when the component stops taking part in the world (hidden, disabled, destroyed or unloaded).</summary>
    protected internal virtual void OnBecameDead()
    {
    }

    /// <summary>Runs on a spawned copy after every field of the copy hierarchy was copied and remapped.</summary>
    protected internal virtual void OnCopied(Component source)
    {
    }

    /// <summary>Runs once when the object is destroyed, after <see cref="OnBecameDead"/>.</summary>
    protected internal virtual void OnDestroyedInternal()
    {
    }

    /// <summary>Component of type <typeparamref name="T"/> on the same object.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Component of type <typeparamref name="T"/> on the object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Component of type <typeparamref name="T"/> on the object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
