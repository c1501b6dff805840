/*
 * Keeps the list of joints and makes or drops their Jitter constraints as bodies come and go.
 * Joining only lists a joint and raises a flag; CreatePendingJoints later scans the list and hands
 * each unmade, unbroken joint to TryCreate. A joint's OwnBody is the mark of being made: TryCreate
 * sets it last, after the constraints exist, and DropJoint clears it.
 */
using Ricochet.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ricochet.Engine.Physics;

// Joints wait until both of their bodies are in physics, then become Jitter constraints made from the bodies' poses.
public sealed partial class PhysicsWorld
{
    private readonly List<Joint> _joints = [];
    /// <summary>
    /// Raised when a joint or body joins, so that steps with nothing new skip the scan of all
    /// joints.
    /// </summary>
    private bool _jointsPending;

    internal void AddJoint(Joint joint)
    {
        if (joint.JoinedWorld == this)
        {
            return;
        }

        joint.JoinedWorld = this;
        _joints.Add(joint);
        _jointsPending = true;
    }

    internal void RemoveJoint(Joint joint)
    {
        DropJoint(joint);
        _joints.Remove(joint);
        joint.JoinedWorld = null;
    }

    internal void MarkJointsPending() => _jointsPending = true;

    /// <summary>Removes a joint's constraints; the joint waits to be made again (unless broken).</summary>
    internal void DropJoint(Joint joint)
    {
        // No OwnBody means no constraints were made, so a second drop does nothing.
        if (joint.OwnBody is not { } own)
        {
            return;
        }

        if (_world is not null)
        {
            joint.RemoveConstraints(_world);
        }

        BodyLink? other = joint.OtherBody;
        own.Joints.Remove(joint);
        other?.Joints.Remove(joint);
        // Tests what was done at creation, not EnableCollision, which may have changed since.
        if (other is not null && joint.IgnoringCollision)
        {
            own.NoCollide.Remove(other);
            other.NoCollide.Remove(own);
        }

        // Sleeping bodies would not react to losing the constraint.
        own.Jitter?.SetActivationState(true);
        other?.Jitter?.SetActivationState(true);
        joint.OwnBody = null;
        joint.OtherBody = null;
        joint.IgnoringCollision = false;
    }

    /// <summary>Before a step: makes the constraints of joints whose bodies have both joined since.</summary>
    private void CreatePendingJoints()
    {
        if (!_jointsPending || _world is null)
        {
            return;
        }

        // A joint that still cannot be made waits for the next raise of the flag, not the next
        // step.
        _jointsPending = false;
        foreach (Joint joint in _joints)
        {
            if (joint.OwnBody is null && !joint.IsBroken)
            {
                TryCreate(joint);
            }
        }
    }

    private void TryCreate(Joint joint)
    {
        if (joint.GetComponent<RigidBody>() is not { Link: { Jitter: { } body2 } own })
        {
            return;
        }

        BodyLink? other = null;
        JBody body1;
        if (joint.ConnectedBody is not { } connected)
        {
            // With no connected body, the joint is anchored to the world's fixed body.
            body1 = _world!.NullBody;
        }
        else if (connected.Link is { Jitter: { } jb } connectedLink)
        {
            other = connectedLink;
            body1 = jb;
        }
        else
        {
            // The connected body is not in physics yet; AddBody raises the flag when it joins.
            return;
        }

        if (body1 == body2)
        {
            return;
        }

        try
        {
            joint.CreateConstraints(_world!, body1, body2);
        }
        catch (ArgumentException e)
        {
            // A joint Jitter cannot hold (degenerate axes or limits) stays loose rather than stopping the step.
            joint.RemoveConstraints(_world!);
            Host.Log.Error($"{joint.Name}: {joint.GetType().Name} cannot be made: {e.Message}");
            return;
        }

        joint.OwnBody = own;
        joint.OtherBody = other;
        own.Joints.Add(joint);
        other?.Joints.Add(joint);
        if (other is not null && !joint.EnableCollision)
        {
            joint.IgnoringCollision = true;
            own.NoCollide.Add(other);
            other.NoCollide.Add(own);
            // Contacts already cached between the pair would otherwise go on pushing.
            body2.ClearContactCache();
        }

        body2.SetActivationState(true);
    }
}
