/*
 * Checks that contacts and resting positions follow when a collider is turned into a trigger,
 * disabled, hidden, destroyed or resized while the scene is running. Most tests put a unit crate
 * on a floor whose top is at y = 0.5, so the crate rests with its centre at y = 1. They let
 * contact begin, make the change between steps, run on, and then count enter, stay and exit events
 * in a ContactLog. Exact counts matter here, because a missing exit and a repeated enter would
 * both be errors.
 */
using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Physics;

public sealed class ColliderSwitchTests
{
    [Fact]
    public void Floor_SwitchedToTrigger_LetsTheBoxFall_AndBackToSolid_HoldsItAgain()
    {
        var stage = new PhysicsStage();
        GameObject floor = stage.Wall("floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
        var floorCollider = floor.GetComponent<Collider>()!;
        RigidBody box = stage.Crate("box", new Vector3(0f, 1.5f, 0f), Vector3.One);
        var log = box.GameObject.AddComponent<ContactLog>();

        stage.Run(60);
        // Floor top 0.5 plus half the crate's height of 0.5.
        Assert.Equal(1f, box.Position.Y, 0.03f);
        Assert.Equal(1, log.Count(ContactEvent.CollisionEnter, "floor"));

        // The two shapes stay in touch through the switch, so the solid contact must end and the
        // trigger contact begin without any separation.
        floorCollider.IsTrigger = true;
        stage.Run(5);
        Assert.Equal(1, log.Count(ContactEvent.CollisionExit, "floor"));
        Assert.Equal(1, log.Count(ContactEvent.TriggerEnter, "floor"));
        Assert.True(box.Position.Y < 0.95f, "the box still rests on a trigger");

        // The crate is by now partly inside the floor. Turning solid must register as a new
        // collision within ten steps, and the solver then pushes the crate back up.
        floorCollider.IsTrigger = false;
        Assert.True(stage.RunUntil(() => log.Count(ContactEvent.CollisionEnter, "floor") == 2, 10));
        stage.Run(60);
        Assert.True(box.Position.Y > 0.9f, $"the solid floor did not push the box back out: {box.Position.Y}");
        Assert.Equal(1, log.Count(ContactEvent.TriggerExit, "floor"));
    }

    /// <summary>
    /// The ways in which the box can stop taking part in contacts while its partner, the floor,
    /// stays in place.
    /// </summary>
    public enum Ending
    {
        ColliderOff,
        ObjectHidden,
        ObjectDestroyed,
    }

    [Theory]
    [InlineData(Ending.ColliderOff, false)]
    [InlineData(Ending.ObjectHidden, false)]
    [InlineData(Ending.ObjectDestroyed, false)]
    [InlineData(Ending.ColliderOff, true)]
    [InlineData(Ending.ObjectHidden, true)]
    [InlineData(Ending.ObjectDestroyed, true)]
    public void ColliderLeaving_EndsItsContactsWithOneExit(Ending ending, bool trigger)
    {
        var stage = new PhysicsStage();
        GameObject floor = stage.Wall("floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
        floor.GetComponent<Collider>()!.IsTrigger = trigger;
        // Sunk a little into a trigger floor, so that the two overlap.
        RigidBody box = stage.Crate("box", new Vector3(0f, trigger ? 0.8f : 1f, 0f), Vector3.One);
        // A trigger does not hold the box up, so with gravity on it would fall through and end the
        // contact by itself. At y = 0.8 its underside is 0.2 below the floor's top.
        box.UseGravity = !trigger;

        // The log sits on the floor because the box may be hidden or destroyed, and the exit has
        // to reach the side that remains.
        var log = floor.AddComponent<ContactLog>();
        ContactEvent enter = trigger ? ContactEvent.TriggerEnter : ContactEvent.CollisionEnter;
        ContactEvent exit = trigger ? ContactEvent.TriggerExit : ContactEvent.CollisionExit;
        stage.Run(10);
        Assert.Equal(1, log.Count(enter, "box"));

        switch (ending)
        {
            case Ending.ColliderOff:
                box.GameObject.GetComponent<Collider>()!.Enabled = false;
                break;
            case Ending.ObjectHidden:
                box.GameObject.SetActive(false);
                break;
            default:
                stage.World.Destroy(box.GameObject);
                break;
        }

        // Running on for ten steps would expose a second exit or a fresh enter, not just the first
        // exit.
        stage.Run(10);
        Assert.Equal(1, log.Count(exit, "box"));
        Assert.Equal(1, log.Count(enter, "box"));
    }

    [Fact]
    public void RestingPairs_KeepTouchingWhileAsleep_AndWakeWhenPushed()
    {
        var stage = new PhysicsStage();
        stage.Wall("floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
        // The pad spans y = 0.5 to 0.7, directly on the floor. The sitter is carried by the floor
        // with its lowest 0.2 inside the pad, so it has a solid and a trigger contact at once.
        GameObject pad = stage.Wall("pad", new Vector3(3f, 0.6f, 0f), new Vector3(1f, 0.2f, 1f));
        pad.GetComponent<Collider>()!.IsTrigger = true;
        RigidBody box = stage.Crate("box", new Vector3(0f, 1f, 0f), Vector3.One);
        RigidBody sitter = stage.Crate("sitter", new Vector3(3f, 1f, 0f), Vector3.One);
        var boxLog = box.GameObject.AddComponent<ContactLog>();
        var sitterLog = sitter.GameObject.AddComponent<ContactLog>();

        Assert.True(stage.RunUntil(() => box.IsSleeping && sitter.IsSleeping, 400), "the boxes never fell asleep");
        // Taken once both are asleep, so the later difference counts only stays reported from here
        // on.
        int stays = boxLog.Count(ContactEvent.CollisionStay);
        stage.Run(20);

        Assert.Equal(0, boxLog.Count(ContactEvent.CollisionExit));
        Assert.Equal(0, sitterLog.Count(ContactEvent.TriggerExit));
        // A sleeping pair still reports at least one stay per step: 20 steps, 20 more events.
        Assert.True(boxLog.Count(ContactEvent.CollisionStay) >= stays + 20);

        box.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        stage.Run(5);
        Assert.False(box.IsSleeping);
        // At 3 u/s, five steps cover at most 0.3 units; the limit of 0.1 leaves room for friction.
        Assert.True(box.Position.Z > 0.1f);
    }

    [Fact]
    public void ColliderSwitchedBackOn_TouchesAgain()
    {
        var stage = new PhysicsStage();
        stage.Wall("floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
        RigidBody box = stage.Crate("box", new Vector3(0f, 1f, 0f), Vector3.One);
        var collider = box.GameObject.GetComponent<Collider>()!;
        var log = box.GameObject.AddComponent<ContactLog>();
        stage.Run(5);

        // The body stays live without its collider, so it sinks through the floor until the
        // collider is switched on again.
        collider.Enabled = false;
        stage.Run(10);
        float fallen = box.Position.Y;
        collider.Enabled = true;
        stage.Run(60);

        Assert.True(fallen < 0.9f, "a body without collider kept resting");
        // One enter from the first landing and one from switching back on. The only exit belongs
        // to switching off, so being pushed out of the floor must not break the contact again.
        Assert.Equal(2, log.Count(ContactEvent.CollisionEnter, "floor"));
        Assert.Equal(1, log.Count(ContactEvent.CollisionExit, "floor"));
    }

    [Fact]
    public void ResizedCollider_ChangesWhereTheBodyRests()
    {
        var stage = new PhysicsStage();
        stage.Wall("floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
        var go = new GameObject("capsule");
        go.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        var rb = go.AddComponent<RigidBody>();
        // Keeps the capsule upright, as its resting height is measured standing.
        rb.Constraints = RigidBodyConstraints.FreezeRotation;
        stage.World.Add(go);
        stage.Run(60);
        // Height includes the round ends: floor top 0.5 plus half of 2 gives 1.5.
        Assert.Equal(1.5f, rb.Position.Y, 0.03f);

        // Resized while live, without taking the object out of the world. The new rest is 0.5 +
        // 0.5 = 1, set by the height and not the radius.
        capsule.Radius = 0.2f;
        capsule.Height = 1f;
        stage.Run(60);

        Assert.Equal(1f, rb.Position.Y, 0.03f);
    }
}
