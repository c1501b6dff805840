using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ricochet.Engine.Physics;

/// <summary>
/// Jitter's pair filters. The broad phase drops pairs with a trigger, pairs whose layers do not collide and bodies
/// tied by a joint that ignores collision. The narrow phase leaves contacts as found but sets both bodies' bounce
/// and friction to the pair's combined material just before Jitter reads them for a new contact (and only then).
/// </summary>
internal sealed class CollisionFilter(PhysicsWorld physics) : IBroadPhaseFilter, INarrowPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape { Link: var a } || proxyB is not IColliderShape { Link: var b })
        {
            return true;
        }

        if (a.IsTrigger || b.IsTrigger || !physics.LayersCollide(a.Layer, b.Layer))
        {
            return false;
        }

        return a.Body is not { } bodyA || b.Body is not { } bodyB || bodyA.NoCollide.Count == 0 || !bodyA.NoCollide.Contains(bodyB);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not IColliderShape { Link: var a } || shapeB is not IColliderShape { Link: var b })
        {
            return true;
        }

        PhysicsMaterial ma = a.Material;
        PhysicsMaterial mb = b.Material;
        float bounce = PhysicsMaterial.CombineBounciness(ma, mb);
        float friction = PhysicsMaterial.CombineFriction(ma, mb);
        Jitter2.Dynamics.RigidBody bodyA = shapeA.RigidBody;
        Jitter2.Dynamics.RigidBody bodyB = shapeB.RigidBody;
        if (bodyA.Restitution == bounce && bodyB.Restitution == bounce && bodyA.Friction == friction && bodyB.Friction == friction)
        {
            return true;
        }

        // Jitter copies the bodies' values into a contact only when it makes the pair's arbiter, and its swept pass
        // calls this filter for other candidates of the same body before making the one it picked; writing for a
        // pair that already has its arbiter would hand the new one that pair's values, in an order that changes
        // from process to process.
        if (!physics.JitterWorld!.GetArbiter(shapeA.ShapeId, shapeB.ShapeId, out _))
        {
            // Jitter gives a new contact the larger value of the two bodies, so both get the pair's value.
            bodyA.Restitution = bounce;
            bodyB.Restitution = bounce;
            bodyA.Friction = friction;
            bodyB.Friction = friction;
        }

        return true;
    }
}
