/*
 * Checks how the physics stage reports trigger contacts between bodies and static walls. Tests
 * build a PhysicsStage, mark a collider as a trigger, attach a ContactLog and run fixed steps.
 * They then count the logged events. The log has to be attached before the stage runs, since it is
 * the only record the assertions read.
 */
using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Physics;

public sealed class TriggerTests
{
    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 5f)]
    [InlineData(false, 30f)]
    public void BodyPassingThrough_GetsOneEnterAndOneExit_AndIsNeverPushed(bool triggerOnMover, float speed)
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        GameObject gate = stage.Wall("gate", new Vector3(5f, 0f, 0f), new Vector3(1f, 2f, 2f));
        RigidBody ball = stage.Ball("ball", Vector3.Zero, 0.3f, velocity: new Vector3(speed, 0f, 0f));
        (triggerOnMover ? ball.GameObject.GetComponent<Collider>()! : gate.GetComponent<Collider>()!).IsTrigger = true;
        var gateLog = gate.AddComponent<ContactLog>();
        var ballLog = ball.GameObject.AddComponent<ContactLog>();

        // At speed 5 a 0.02 s step covers 0.1, so passing x = 8 takes about 80 steps, well inside
        // the limit of 200.
        Assert.True(stage.RunUntil(() => ball.Position.X > 8f, 200));

        foreach (ContactLog log in new[] { gateLog, ballLog })
        {
            Assert.Equal(1, log.Count(ContactEvent.TriggerEnter));
            Assert.Equal(1, log.Count(ContactEvent.TriggerExit));
            Assert.Equal(0, log.Count(ContactEvent.CollisionEnter));
        }

        // The overlap is 1.6 long: gate width 1 plus ball diameter 0.6. Only a longer step could
        // skip Stay; at speed 30 a step is 0.6, so these rows need one.
        Assert.True(gateLog.Count(ContactEvent.TriggerStay) >= 1 || speed * 0.02f > 1.6f);
        Assert.Equal("ball", gateLog.Events[0].Other);
        Assert.Equal(new Vector3(speed, 0f, 0f), ball.Velocity);
    }

    [Fact]
    public void TwoStaticColliders_NeverReportEachOther()
    {
        var stage = new PhysicsStage();
        GameObject zone = stage.Wall("zone", Vector3.Zero, Vector3.One * 2f);
        zone.GetComponent<Collider>()!.IsTrigger = true;
        stage.Wall("block", Vector3.Zero, Vector3.One);
        var log = zone.AddComponent<ContactLog>();

        stage.Run(5);

        Assert.Empty(log.Events);
    }

    [Fact]
    public void KinematicTrigger_ReportsStaticCollider_AndTriggersSeeEachOtherOnce()
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        GameObject post = stage.Wall("post", new Vector3(2f, 0f, 0f), Vector3.One);
        RigidBody sensor = stage.Ball("sensor", Vector3.Zero, 0.5f);
        sensor.IsKinematic = true;
        sensor.GameObject.GetComponent<Collider>()!.IsTrigger = true;
        GameObject zone = stage.Wall("zone", new Vector3(2f, 0f, 0f), Vector3.One * 3f);
        zone.GetComponent<Collider>()!.IsTrigger = true;
        var log = sensor.GameObject.AddComponent<ContactLog>();

        for (int i = 0; i < 10; i++)
        {
            // One target per step: ten moves of 0.2 end at x = 2, inside both walls, so a repeated
            // Enter would show up in the counts.
            sensor.MovePosition(new Vector3(0.2f * (i + 1), 0f, 0f));
            stage.Run(1);
        }

        Assert.Equal(1, log.Count(ContactEvent.TriggerEnter, "post"));
        Assert.Equal(1, log.Count(ContactEvent.TriggerEnter, "zone"));
        Assert.Equal(new Vector3(2f, 0f, 0f), sensor.Position, new Vector3Comparer(1e-4f));
    }
}
