/*
 * Checks the layer matrix, which decides which pairs of layers may touch. The tests switch one
 * pair off with SetLayerCollision, run the stage, and judge by resting heights and by the events a
 * ContactLog collected. Mostly a second object on an unaffected layer, or the same object before
 * its layer changes, shows that the filter stops no more than it should. Raycasts are shown to go
 * by their own mask instead.
 */
using System.Numerics;
using Ricochet.Engine.Physics;

namespace Ricochet.Engine.Tests.Physics;

public sealed class LayerTests
{
    [Fact]
    public void LayerMatrix_StopsAPairFromTouching_ButNotOthers()
    {
        var stage = new PhysicsStage();
        stage.Physics.SetLayerCollision(8, 9, false);
        stage.Wall("ghostFloor", new Vector3(0f, 0f, 0f), new Vector3(10f, 0.5f, 10f), layer: 9);
        // The top face is at -2.75, so a ball of radius 0.5 that passes the ghost floor rests at
        // -2.25. On the ghost floor, whose top is 0.25, the other ball rests at 0.75.
        stage.Wall("floor", new Vector3(0f, -3f, 0f), new Vector3(10f, 0.5f, 10f));
        RigidBody ball = stage.Ball("ball", new Vector3(0f, 2f, 0f), 0.5f, layer: 8);
        RigidBody other = stage.Ball("other", new Vector3(3f, 2f, 0f), 0.5f, layer: 7);
        var log = ball.GameObject.AddComponent<ContactLog>();

        stage.Run(120);

        Assert.Equal(-2.25f, ball.Position.Y, 0.05f);
        Assert.Equal(0.75f, other.Position.Y, 0.05f);
        Assert.Equal(0, log.Count(ContactEvent.CollisionEnter, "ghostFloor"));
        Assert.Equal(0, log.Count(ContactEvent.TriggerEnter, "ghostFloor"));
        // Asked in the opposite order to the call that set it, to show that the pair is symmetric.
        Assert.False(stage.Physics.GetLayerCollision(9, 8));
        Assert.True(stage.Physics.GetLayerCollision(8, 8));
    }

    [Fact]
    public void LayerMatrix_AlsoKeepsTriggersQuiet()
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        stage.Physics.SetLayerCollision(4, 6, false);
        var zone = stage.Wall("zone", Vector3.Zero, Vector3.One * 2f, layer: 6);
        zone.GetComponent<Collider>()!.IsTrigger = true;
        var log = zone.AddComponent<ContactLog>();
        stage.Ball("masked", Vector3.Zero, 0.5f, layer: 4);
        // The control case: same place and size as the masked ball, but on a layer that may still
        // meet the zone.
        stage.Ball("seen", Vector3.Zero, 0.5f, layer: 5);

        stage.Run(3);

        Assert.Equal(0, log.Count(ContactEvent.TriggerEnter, "masked"));
        Assert.Equal(1, log.Count(ContactEvent.TriggerEnter, "seen"));
    }

    [Fact]
    public void ChangingAnObjectsLayer_RefiltersItsContacts()
    {
        var stage = new PhysicsStage();
        stage.Physics.SetLayerCollision(0, 3, false);
        stage.Wall("floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
        // The crate starts resting on the floor, whose top is 0.5, so a contact already exists
        // when the layer changes.
        RigidBody box = stage.Crate("box", new Vector3(0f, 1f, 0f), Vector3.One);
        var log = box.GameObject.AddComponent<ContactLog>();
        stage.Run(30);
        Assert.Equal(1f, box.Position.Y, 0.03f);

        box.GameObject.Layer = 3;
        stage.Run(30);

        Assert.True(box.Position.Y < 0f, "the box still rests on a floor it should pass");
        // Losing the contact to the filter must be reported as one ordinary exit, just as if the
        // box had moved away.
        Assert.Equal(1, log.Count(ContactEvent.CollisionExit, "floor"));
    }

    [Fact]
    public void RaycastsIgnoreTheMatrix_OnlyTheMaskCounts()
    {
        var stage = new PhysicsStage();
        stage.Physics.SetLayerCollision(0, 2, false);
        stage.Wall("wall", new Vector3(2f, 0f, 0f), Vector3.One, layer: 2);

        // The pair of layers 0 and 2 is off, yet a ray with no mask given still finds the wall on
        // layer 2.
        Assert.True(stage.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
    }
}
