using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game.CameraSound;

namespace Ricochet.Game.Arena;

/// <summary>A potted plant the blade cuts once: the top flies off with the hero's speed and an upward kick.</summary>
public sealed class Plant : Script
{
    public GameObject? wholePlant;
    public GameObject? botPlant;
    public GameObject? topPlant;
    public RigidBody? rbTop;
    /// <summary>Upward speed added to the top at the cut, units per second.</summary>
    public float upForce = 6f;
    public BoxCollider? coll;

    protected override void OnTriggerEnter(in Contact contact)
    {
        // Contacts queued in the same step as the cut find the trigger already off.
        if (contact.GameObject.Tag != "Blade" || !Need(coll).Enabled)
        {
            return;
        }

        Need(wholePlant).SetActive(false);
        Need(botPlant).SetActive(true);
        Need(topPlant).SetActive(true);
        topPlant.Transform.DetachFromParent();
        CameraC cam = CameraRig.Find(Game)!;
        cam.SoundEff(cam.plantCut!, 0.8f);
        Need(rbTop).Velocity = contact.GameObject.Root.GetComponent<RigidBody>()!.Velocity;
        rbTop.Velocity += Vector3.UnitY * upForce;
        coll.Enabled = false;
    }
}
