using System.Numerics;
using Ricochet.Engine.Mathematics;

namespace Ricochet.Engine.Scene;

/// <summary>
/// Position, rotation and scale of an object, local to its parent, and the parent-child links.
/// World values are derived on demand and cached until something above changes.
/// </summary>
public sealed class Transform : Component
{
    [NotCopied] private readonly List<Transform> _children = [];
    [NotCopied] private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    [NotCopied] private bool _worldValid;
    [NotCopied] private Vector3 _worldPosition;
    [NotCopied] private Quaternion _worldRotation = Quaternion.Identity;
    [NotCopied] private Vector3 _worldScale = Vector3.One;
    [NotCopied] private int _poseVersion;

    /// <summary>Parent transform, or null for a root.</summary>
    public Transform? Parent => _parent;

    /// <summary>Children in order.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The same list, for engine loops that must not allocate an enumerator.</summary>
    internal List<Transform> ChildList => _children;

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The i-th child.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Topmost transform of this hierarchy.</summary>
    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    /// <summary>Grows each time the world pose of this transform changes, by hand or through a parent.</summary>
    public int PoseVersion => _poseVersion;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Invalidate();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => VectorMath.ToEuler(_localRotation);
        set => LocalRotation = VectorMath.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return _worldPosition;
        }
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }

            _parent.EnsureWorld();
            Vector3 inParent = Vector3.Transform(value - _parent._worldPosition, Quaternion.Conjugate(_parent._worldRotation));
            LocalPosition = SafeDivide(inParent, _parent._worldScale);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
        set
        {
            if (_parent is null)
            {
                LocalRotation = value;
                return;
            }

            _parent.EnsureWorld();
            LocalRotation = Quaternion.Conjugate(_parent._worldRotation) * Quaternion.Normalize(value);
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => VectorMath.ToEuler(Rotation);
        set => Rotation = VectorMath.Euler(value);
    }

    /// <summary>Scale in the world (the product of the scales above; exact for unrotated or uniform scales).</summary>
    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            return _worldScale;
        }
    }

    public Vector3 Forward
    {
        get => VectorMath.Forward(Rotation);
        set => Rotation = VectorMath.LookRotation(value);
    }

    public Vector3 Up => VectorMath.Up(Rotation);

    public Vector3 Right => VectorMath.Right(Rotation);

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Turns the transform so its forward points at <paramref name="target"/>, with world up.</summary>
    public void LookAt(Vector3 target) => Rotation = VectorMath.LookRotation(target - Position, Vector3.UnitY);

    /// <summary>Point in this transform's space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        EnsureWorld();
        return _worldPosition + Vector3.Transform(local * _worldScale, _worldRotation);
    }

    /// <summary>World point into this transform's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        EnsureWorld();
        return SafeDivide(Vector3.Transform(world - _worldPosition, Quaternion.Conjugate(_worldRotation)), _worldScale);
    }

    /// <summary>Direction in this transform's space to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>World direction into this transform's space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Conjugate(Rotation));

    /// <summary>Moves by <paramref name="delta"/> in world space.</summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * VectorMath.Euler(eulerDegrees);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null for a root), at the end of the parent's children.
    /// With <paramref name="keepWorldPose"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent)
        {
            return;
        }

        if (GameObject.World is { Host.HasUi: true } world)
        {
            world.Host.Ui.LayoutHiddenNext();
        }

        for (Transform? p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
            }
        }

        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;

        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        if (keepWorldPose)
        {
            if (parent is null)
            {
                _localPosition = pos;
                _localRotation = rot;
                _localScale = scale;
            }
            else
            {
                parent.EnsureWorld();
                _localRotation = Quaternion.Normalize(Quaternion.Conjugate(parent._worldRotation) * rot);
                _localPosition = SafeDivide(Vector3.Transform(pos - parent._worldPosition, Quaternion.Conjugate(parent._worldRotation)), parent._worldScale);
                _localScale = SafeDivide(scale, parent._worldScale);
            }
        }

        Invalidate();
        GameObject.OnParentChanged();
    }

    /// <summary>Detaches from the parent, keeping the world pose.</summary>
    public void DetachFromParent() => SetParent(null, true);

    /// <summary>Finds a direct child by name, or a descendant by a slash-separated path.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform c in current._children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>True when this transform is <paramref name="other"/> or below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    internal void RemoveChildLink(Transform child) => _children.Remove(child);

    /// <summary>Links a fresh copy under its parent keeping its local values (spawning builds the tree this way).</summary>
    internal void SetParentForCopy(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
        Invalidate();
    }

    internal void ClearParentLink() => _parent = null;

    /// <summary>Sets the world pose from the physics step without the usual conversions when this is a root.</summary>
    internal void SetWorldPoseFromPhysics(Vector3 position, Quaternion rotation)
    {
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = rotation;
            Invalidate();
        }
        else
        {
            SetPositionAndRotation(position, rotation);
        }
    }

    private void Invalidate()
    {
        _worldValid = false;
        _poseVersion++;
        foreach (Transform c in _children)
        {
            c.Invalidate();
        }
    }

    private void EnsureWorld()
    {
        if (_worldValid)
        {
            return;
        }

        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            _parent.EnsureWorld();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._worldScale, _parent._worldRotation);
            _worldScale = _parent._worldScale * _localScale;
        }

        _worldValid = true;
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X != 0f ? a.X / b.X : 0f, b.Y != 0f ? a.Y / b.Y : 0f, b.Z != 0f ? a.Z / b.Z : 0f);
}
