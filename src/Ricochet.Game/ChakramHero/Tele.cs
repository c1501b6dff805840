using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;

namespace Ricochet.Game.ChakramHero;

/// <summary>
/// Pointer drag of loose objects: while the finger is held, the first body under it is taken, freed, locked to its
/// depth and pushed each frame toward the point under the finger on a backdrop; releasing lets it go.
/// </summary>
public sealed class Tele : Script
{
    /// <summary>Within this distance the held object slows as it arrives, units.</summary>
    public const float ArriveDistance = 0.1f;

    public Ray ray;
    public RaycastHit hit;
    /// <summary>What can be grabbed.</summary>
    public LayerMask layer = LayerMask.None;
    /// <summary>The backdrop the finger points at.</summary>
    public LayerMask layerT = LayerMask.None;
    public Vector3 nPos;
    public Vector3 plane;
    public Vector3 dir;
    public GameObject? objectHit;
    public GameObject? fallowInd;
    public float t;
    /// <summary>Pull strength: speed = 2 × force × frame time, units per second.</summary>
    public float force = 50f;

    protected override void OnFrame()
    {
        if (Pointer.Held)
        {
            Tel();
        }

        if (Pointer.Up)
        {
            fallowInd = null;
        }
    }

    /// <summary>One frame of the drag: grab, aim at the backdrop, pull.</summary>
    public void Tel()
    {
        Ray r = Need(Game.MainCamera).ScreenPointToRay(Pointer.Position);
        if (Game.Physics.Raycast(r.Origin, r.Direction, out hit, float.PositiveInfinity, layer) && fallowInd is null)
        {
            objectHit = hit.GameObject;
            if (objectHit.GetComponent<RigidBody>() is { } body)
            {
                fallowInd = objectHit;
                body.IsKinematic = false;
                body.Constraints = RigidBodyConstraints.None;
                body.Constraints = RigidBodyConstraints.FreezePositionZ;
            }
        }

        if (Game.Physics.Raycast(r.Origin, r.Direction, out hit, float.PositiveInfinity, layerT))
        {
            Vector3 p = hit.Point;
            plane = new Vector3(p.X, p.Y, 0f);
            if (fallowInd is not null)
            {
                dir = plane - fallowInd.Transform.Position;
            }
        }

        if (fallowInd is null)
        {
            return;
        }

        RigidBody held = Need(fallowInd.GetComponent<RigidBody>());
        held.Velocity = dir.Length() > ArriveDistance
            ? VectorMath.Normalized(dir) * (2f * force * Time.DeltaTime)
            : dir * (force * Time.DeltaTime);
    }
}
