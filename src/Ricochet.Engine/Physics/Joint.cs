using System.Numerics;
using Ricochet.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Ricochet.Engine.Physics;

/// <summary>
/// Base of joints: ties the rigid body on this object to <see cref="ConnectedBody"/> (or to the world when that is
/// null). The constraint is made from the bodies' poses when both are in physics, and removed when the joint, its
/// object or either body leaves (hidden or destroyed), or when <see cref="Break"/> is called.
/// </summary>
public abstract class Joint : Component
{
    private RigidBody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;
    private bool _enableCollision;

    [NotCopied] internal PhysicsWorld? JoinedWorld;
    [NotCopied] internal BodyLink? OwnBody;
    [NotCopied] internal BodyLink? OtherBody;
    [NotCopied] internal bool IgnoringCollision;
    [NotCopied] private bool _broken;

    /// <summary>The body this one is tied to; null ties it to the world. Changing it remakes the constraint.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value)
            {
                return;
            }

            _connectedBody = value;
            Remake();
        }
    }

    /// <summary>The joint's pivot in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Remake();
        }
    }

    /// <summary>Main axis in this object's local space (the twist axis of a character joint).</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            Remake();
        }
    }

    /// <summary>Whether the two tied bodies still collide with each other (off by default).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            Remake();
        }
    }

    /// <summary>True while the constraint holds the bodies.</summary>
    public bool IsHolding => OwnBody is not null;

    /// <summary>True once <see cref="Break"/> was called; a broken joint never holds again.</summary>
    public bool IsBroken => _broken;

    /// <summary>Removes the constraint for good (a rope piece cut, a limb torn off).</summary>
    public void Break()
    {
        _broken = true;
        JoinedWorld?.DropJoint(this);
    }

    protected internal override void OnBecameLive() => Host?.Physics.AddJoint(this);

    protected internal override void OnBecameDead() => JoinedWorld?.RemoveJoint(this);

    // Destroying an object may not report it dead first; leaving twice is harmless.
    protected internal override void OnDestroyedInternal() => JoinedWorld?.RemoveJoint(this);

    /// <summary>Adds the Jitter constraints between <paramref name="body1"/> (the connected body or the world) and <paramref name="body2"/> (this object's).</summary>
    internal abstract void CreateConstraints(JWorld world, JBody body1, JBody body2);

    /// <summary>Removes the Jitter constraints made by <see cref="CreateConstraints"/>.</summary>
    internal abstract void RemoveConstraints(JWorld world);

    /// <summary>World anchor and unit axis from this object's current pose.</summary>
    internal void WorldFrame(out Vector3 anchor, out Vector3 axis)
    {
        anchor = Transform.TransformPoint(_anchor);
        axis = Transform.TransformDirection(_axis);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
    }

    /// <summary>A setting changed: a joint in physics is made again from the current poses before the next step.</summary>
    private protected void Remake()
    {
        if (JoinedWorld is { } world)
        {
            world.DropJoint(this);
            world.MarkJointsPending();
        }
    }
}
