using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Game.CameraSound;

namespace Ricochet.Game.Props;

/// <summary>A small prop the blade chips once: a chunk flies off with the hero's speed and a kick upward, the prop shows its cracked look, and the chunk's countdown starts.</summary>
public sealed class Cracker : Script
{
    /// <summary>The chunk: a hidden kinematic child until the cut.</summary>
    public RigidBody? rb;
    /// <summary>The solid collider; a trigger after the cut, so nothing bumps into the stump.</summary>
    public BoxCollider? col;
    public MeshRenderer? mesh;
    public MeshRenderer? meshR;
    /// <summary>Upward speed added to the chunk, units per second.</summary>
    public float upForce = 3f;
    public bool once;
    public Shrink? shrink;

    protected override void OnTriggerEnter(in Contact contact)
    {
        if (contact.GameObject.Tag != "Blade" || once)
        {
            return;
        }

        RigidBody chunk = Need(rb);
        chunk.IsKinematic = false;
        chunk.Transform.DetachFromParent();
        chunk.GameObject.SetActive(true);
        chunk.Velocity = Need(contact.GameObject.Root.GetComponent<RigidBody>()).Velocity;
        chunk.Velocity += Vector3.UnitY * upForce;
        Need(mesh).Enabled = false;
        Need(meshR).Enabled = true;
        Need(col).IsTrigger = true;
        Need(shrink).Enabled = true;
        CameraC cam = Need(CameraRig.Find(Game));
        Need(cam.audioS).PlayOneShot(cam.plantCut, 0.8f);
        once = true;
    }
}
