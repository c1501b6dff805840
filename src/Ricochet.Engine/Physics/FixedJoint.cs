using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Ricochet.Engine.Physics;

/// <summary>Welds this object's body to the connected body (or to the world) in the pose they have when it is made.</summary>
public sealed class FixedJoint : Joint
{
    [Scene.NotCopied] private WeldJoint? _weld;

    internal override void CreateConstraints(JWorld world, JBody body1, JBody body2)
    {
        WorldFrame(out System.Numerics.Vector3 anchor, out _);
        _weld = new WeldJoint(world, body1, body2, anchor);
    }

    internal override void RemoveConstraints(JWorld world)
    {
        _weld?.Remove();
        _weld = null;
    }
}
