/*
 * Checks that drag, explosions, force modes, mass and torque change a body's motion by the amounts
 * the formulas give. Each test sets up bodies with known mass and speed, applies one influence,
 * runs a known number of 0.02 s steps and compares velocities. Where no step runs between the call
 * and the check, the change has to show at once. Gravity is off except in the test that needs
 * crates standing on a floor.
 */
using System.Numerics;
using Ricochet.Engine.Physics;

namespace Ricochet.Engine.Tests.Physics;

public sealed class ForceTests
{
    [Fact]
    public void Drag5_BringsASlidingBodyToRest_WhileNoDragKeepsItsSpeed()
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        RigidBody braked = stage.Ball("braked", Vector3.Zero, 0.3f, velocity: new Vector3(30f, 0f, 0f));
        RigidBody free = stage.Ball("free", new Vector3(0f, 0f, 5f), 0.3f, velocity: new Vector3(30f, 0f, 0f));
        free.Drag = 0f;
        stage.Run(10);
        // Drag is changed on a body already in motion, so the new value must apply from the next
        // step.
        braked.Drag = 5f;

        stage.Run(50);
        // Drag 5 shrinks speed by about e^-5 per second: 30 u/s falls to about 0.2 after one
        // second and about 0.001 after two.
        Assert.True(braked.Velocity.Length() < 0.5f, $"after 1 s: {braked.Velocity.Length()}");
        stage.Run(50);
        Assert.True(braked.Velocity.Length() < 0.01f, $"after 2 s: {braked.Velocity.Length()}");
        // At most 6 units are covered in the first ten steps, and braking from 30 u/s at drag 5
        // adds about 30 / 5 = 6 more, so 14 leaves a margin.
        Assert.True(braked.Position.X < 14f);
        Assert.Equal(30f, free.Velocity.X, 1e-4f);
    }

    [Fact]
    public void Explosion_PushesNearBodiesMoreThanFarOnes_AndLiftsThem()
    {
        var stage = new PhysicsStage();
        stage.Wall("floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        RigidBody near = stage.Crate("near", new Vector3(1.5f, 0.5f, 0f), Vector3.One);
        RigidBody middle = stage.Crate("middle", new Vector3(0f, 0.5f, -3f), Vector3.One);
        RigidBody far = stage.Crate("far", new Vector3(-4.5f, 0.5f, 0f), Vector3.One);
        // At 8 units this crate is beyond the blast radius of 6; the others stand at 1.5, 3 and
        // 4.5.
        RigidBody outside = stage.Crate("outside", new Vector3(0f, 0.5f, 8f), Vector3.One);
        stage.Run(5);

        var centre = new Vector3(0f, 0.5f, 0f);
        foreach (RigidBody rb in new[] { near, middle, far, outside })
        {
            rb.AddExplosionForce(600f, centre, 6f, 1f);
        }

        stage.Run(1);

        float vNear = near.Velocity.Length(), vMiddle = middle.Velocity.Length(), vFar = far.Velocity.Length();
        // The push weakens with distance, yet must still be felt at 4.5 of 6 units.
        Assert.True(vNear > vMiddle && vMiddle > vFar && vFar > 0.1f, $"{vNear} {vMiddle} {vFar}");
        // The crates stand on different sides of the centre, so each sign shows a push away from
        // it.
        Assert.True(near.Velocity.X > 0f && middle.Velocity.Z < 0f && far.Velocity.X < 0f, "pushed toward the blast");
        Assert.True(near.Velocity.Y > 0.5f && middle.Velocity.Y > 0.5f && far.Velocity.Y > 0.1f, "not lifted");
        Assert.Equal(0f, outside.Velocity.Length(), 0.01f);
    }

    [Fact]
    public void Explosion_WithoutUpwardModifier_PushesAlongTheLineFromTheCentre()
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        RigidBody ball = stage.Ball("ball", new Vector3(2f, 0f, 0f), 0.5f);

        // A radius of 0 means neither a range limit nor a falloff: the ball 2 units away gets the
        // full impulse of 10, visible without a step.
        ball.AddExplosionForce(10f, Vector3.Zero, 0f, 0f, ForceMode.Impulse);

        Assert.Equal(new Vector3(10f, 0f, 0f), ball.Velocity, new Vector3Comparer(1e-4f));
    }

    // Mass 2: an impulse of 4 gives 2 u/s; a velocity change ignores mass; a force of 100 N for one 0.02 s step gives 1 u/s.
    [Theory]
    [InlineData(ForceMode.Impulse, 4f, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f, 4f)]
    [InlineData(ForceMode.Force, 100f, 1f)]
    [InlineData(ForceMode.Acceleration, 100f, 2f)]
    public void ForceModes_ChangeVelocityAsTheirMassRuleSays(ForceMode mode, float amount, float expectedSpeed)
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        RigidBody ball = stage.Ball("ball", Vector3.Zero, 0.5f);
        ball.Mass = 2f;

        ball.AddForce(new Vector3(0f, 0f, amount), mode);
        stage.Run(1);

        Assert.Equal(expectedSpeed, ball.Velocity.Z, 1e-4f);
        // The second step shows that a force is used up by the step it was given for: speed must
        // not grow again.
        stage.Run(1);
        Assert.Equal(expectedSpeed, ball.Velocity.Z, 1e-4f);
    }

    [Fact]
    public void ForcesGivenBeforeTheBodyIsLive_ApplyWhenItJoins()
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        var go = new Ricochet.Engine.Scene.GameObject("late");
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<RigidBody>();
        rb.Mass = 2f;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        // Both the velocity and the impulse are given before the body is in the world and must be
        // kept until it joins. An impulse of 4 on mass 2 adds 2 u/s along Y to the 1 u/s along X.
        rb.AddForce(new Vector3(0f, 4f, 0f), ForceMode.Impulse);

        stage.World.Add(go);
        stage.Run(1);

        Assert.Equal(new Vector3(1f, 2f, 0f), rb.Velocity, new Vector3Comparer(1e-5f));
    }

    [Fact]
    public void ChangingMass_KeepsVelocity_AndChangesWhoWinsAPush()
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        RigidBody heavy = stage.Ball("heavy", Vector3.Zero, 0.5f, PhysicsStage.Bouncy(0f), new Vector3(4f, 0f, 0f));
        RigidBody light = stage.Ball("light", new Vector3(3f, 0f, 0f), 0.5f, PhysicsStage.Bouncy(0f));
        // Mass changes after the velocity was set. Rescaling by momentum would alter the 4 u/s,
        // which the next line rules out.
        heavy.Mass = 3f;
        Assert.Equal(new Vector3(4f, 0f, 0f), heavy.Velocity);

        // The gap between the surfaces is 2 units, closed in 0.5 s or 25 steps, so the hit falls
        // well within the run.
        stage.Run(40);

        // A dead hit between 3 kg at 4 u/s and 1 kg at rest leaves both at 3 u/s.
        Assert.Equal(3f, heavy.Velocity.X, 0.1f);
        // Had the mass change been ignored, equal masses would share the momentum and both end at
        // 2 u/s.
        Assert.Equal(3f, light.Velocity.X, 0.1f);
    }

    [Fact]
    public void Torque_SpinsTheBody_AndAngularDragSlowsIt()
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        RigidBody spun = stage.Crate("spun", Vector3.Zero, Vector3.One);
        spun.AngularDrag = 0f;
        spun.AddTorque(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        RigidBody braked = stage.Crate("braked", new Vector3(5f, 0f, 0f), Vector3.One);
        braked.AngularDrag = 5f;
        braked.AddTorque(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);

        stage.Run(50);

        Assert.Equal(3f, spun.AngularVelocity.Y, 1e-3f);
        // Angular drag 5 over one second leaves about 3 * e^-5 = 0.02.
        Assert.True(braked.AngularVelocity.Y < 0.05f);
    }
}
