using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game.CameraSound;

namespace Ricochet.Game.Props;

/// <summary>
/// A collapsing wall: a trigger holding loose kinematic bricks. The first enemy body through it knocks them loose;
/// each takes that body's velocity, turns solid and falls.
/// </summary>
public sealed class TopWall : Script
{
    public RigidBody[] rbs = [];
    public bool once;
    public CameraC? cam;

    protected override void OnStart() => cam = CameraRig.Find(Game);

    protected override void OnTriggerEnter(in Contact contact)
    {
        if (once || contact.GameObject.Tag != "Enemy")
        {
            return;
        }

        RigidBody hitter = Need(contact.GameObject.GetComponent<RigidBody>(), "the entering collider's RigidBody");
        CameraC rig = Need(cam);
        foreach (RigidBody brick in rbs)
        {
            brick.IsKinematic = false;
            brick.Velocity = hitter.Velocity;
            Need(brick.GetComponent<BoxCollider>(), "brick's BoxCollider").IsTrigger = false;
            brick.Transform.DetachFromParent();
            rig.SoundEff(Need(rig.crackWall), 0.2f);
            once = true;
            GameObject.SetActive(false);
        }
    }
}
