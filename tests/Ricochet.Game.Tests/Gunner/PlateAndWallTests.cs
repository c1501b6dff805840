/*
 * Places shipped templates in a GunnerArena and sends tagged trigger balls through them, since the
 * tag decides whether a plate or wall reacts. AddPlate wires a pressure plate to a gate, and the
 * plate test follows one full press, the return and a second press. The wall test checks that an
 * enemy's pass frees the bricks with the enemy's own velocity. In both, tags that must not react
 * end the test early, after checking that nothing moved.
 */
using System.Numerics;
using Ricochet.Engine.Animation;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game.Props;

namespace Ricochet.Game.Tests.Gunner;

/// <summary>The shipped pressure plate with its gate, and the collapsing wall, in the gunner arena.</summary>
public sealed class PlateAndWallTests
{
    /// <summary>A small weightless ball tagged <paramref name="tag"/>, so heavy that nothing slows it, sent along <paramref name="velocity"/>.</summary>
    private static RigidBody Throw(GunnerArena arena, string tag, Vector3 from, Vector3 velocity)
    {
        var probe = new GameObject("Probe") { Tag = tag };
        probe.Transform.LocalPosition = from;
        RigidBody body = probe.AddComponent<RigidBody>();
        body.UseGravity = false;
        // The great mass keeps the ball's velocity practically constant, which lets tests work out
        // where it is and compare other bodies' velocities with it.
        body.Mass = 1e6f;
        // As a trigger the ball reports its overlaps but is not stopped by what it passes through.
        probe.AddComponent<SphereCollider>().IsTrigger = true;
        probe.GetComponent<SphereCollider>()!.Radius = 0.15f;
        arena.World.Add(probe);
        body.Velocity = velocity;
        return body;
    }

    private static (ButtonPS Plate, Animator Gate) AddPlate(GunnerArena arena)
    {
        GameObject gate = GunnerArena.Template("Gate");
        gate.Transform.LocalPosition = new Vector3(0f, GunnerArena.FloorTop, 6f);
        arena.World.Add(gate);
        GameObject plate = GunnerArena.Template("PressurePlate");
        plate.Transform.LocalPosition = new Vector3(0f, GunnerArena.FloorTop, 2f);
        ButtonPS button = plate.GetComponent<ButtonPS>()!;
        // The plate reaches its gate only through this reference, so it is set before the plate
        // enters the world and its scripts run.
        button.gateAnim = gate.GetComponent<Animator>();
        arena.World.Add(plate);
        return (button, gate.GetComponent<Animator>()!);
    }

    [Theory]
    [InlineData("BulletP", true)]
    [InlineData("Enemy", true)]
    [InlineData("Barrel", true)]
    [InlineData("BigBall", true)]
    [InlineData("Untagged", false)]
    [InlineData("Floor", false)]
    public void APlate_OpensItsGateForItsTime_SpringsBack_AndPressesAgain(string tag, bool presses)
    {
        var arena = new GunnerArena();
        (ButtonPS plate, Animator gate) = AddPlate(arena);
        arena.Frames(2);
        // The resting height is read after two frames and serves as the reference for the pressed
        // and returned positions.
        float up = plate.Transform.Position.Y;

        // From x -2 at 6 units a second the ball crosses the plate's centre after about 0.33 s; at
        // the check 0.6 s after the throw it is near x 1.6, on the far side.
        Throw(arena, tag, new Vector3(-2f, -3.9f, 2f), new Vector3(6f, 0f, 0f));
        arena.RunSeconds(0.6f);
        Assert.Equal(presses, gate.GetBool("Open"));
        if (!presses)
        {
            Assert.Equal(up, plate.Transform.Position.Y);
            arena.AssertClean();
            return;
        }

        Assert.Equal(up - plate.pushValue, plate.Transform.Position.Y, 0.001f);
        // While pressed, the plate's own collider is off, so a further body cannot press it until
        // it has sprung back.
        Assert.False(plate.GetComponent<CapsuleCollider>()!.Enabled);
        arena.RunSeconds(1.5f);
        Assert.True(gate.IsInState("Opening"));
        // The waits since the throw now add up to 0.6 s plus timerValue. The press came within the
        // first 0.6 s, so its time has run out by here.
        arena.RunSeconds(plate.timerValue - 1.5f);
        Assert.False(gate.GetBool("Open"));
        Assert.Equal(up, plate.Transform.Position.Y, 0.001f);
        Assert.True(plate.GetComponent<CapsuleCollider>()!.Enabled);

        // Ready again.
        Throw(arena, tag, new Vector3(2f, -3.9f, 2f), new Vector3(-6f, 0f, 0f));
        arena.RunSeconds(0.6f);
        Assert.True(gate.GetBool("Open"));
        Assert.Equal(up - plate.pushValue, plate.Transform.Position.Y, 0.001f);
        arena.AssertClean();
    }

    [Theory]
    [InlineData("Enemy", true)]
    [InlineData("Untagged", false)]
    [InlineData("Inno", false)]
    public void AnEnemyThroughTheWall_BringsItsBricksDownWithItsVelocity_Once(string tag, bool collapses)
    {
        var arena = new GunnerArena();
        GameObject wall = GunnerArena.Template("CollapsingWall");
        wall.Transform.LocalPosition = new Vector3(0f, GunnerArena.FloorTop, 2f);
        arena.World.Add(wall);
        TopWall top = wall.GetComponent<TopWall>()!;
        arena.Frames(2);
        // The main motion is along +z: from z 0.5 to the wall's origin at z 2 takes about 1.5 / 7
        // = 0.21 s. The small x and y parts make the velocity check below cover all three axes.
        Vector3 speed = new(0.5f, 1f, 7f);
        RigidBody hitter = Throw(arena, tag, new Vector3(0f, -2.8f, 0.5f), speed);

        Assert.Equal(collapses, arena.RunUntil(() => top.once, 40));
        if (!collapses)
        {
            // An untouched wall holds its bricks kinematic, so physics does not make them fall.
            Assert.All(top.rbs, brick => Assert.True(brick.IsKinematic));
            Assert.True(wall.ActiveSelf);
            arena.AssertClean();
            return;
        }

        // The wall object itself is switched off, so the bricks must have left it as parent first,
        // or they would be inactive along with it.
        Assert.False(wall.ActiveSelf);
        foreach (RigidBody brick in top.rbs)
        {
            Assert.False(brick.IsKinematic);
            Assert.Null(brick.Transform.Parent);
            Assert.False(brick.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.True(brick.GameObject.ActiveInHierarchy);
            Assert.True(Vector3.Distance(hitter.Velocity, brick.Velocity) < 0.01f, $"a brick took {brick.Velocity} from {hitter.Velocity}");
        }

        // The bricks fly on with the hitter's velocity; a second enemy finds the wall gone.
        arena.RunSeconds(0.3f);
        // The smallest z belongs to the hindmost brick, so passing 2.3 means the whole set has
        // moved forward from the wall at z 2.
        float far = top.rbs.Min(b => b.Transform.Position.Z);
        Assert.True(far > 2.3f, $"the bricks stayed at z {far}");
        Throw(arena, tag, new Vector3(1f, -2.8f, 0.5f), -speed);
        arena.RunSeconds(2f);
        Assert.All(top.rbs, brick => Assert.True(brick.Transform.Position.Y < -3f, $"a brick at {brick.Transform.Position}"));
        arena.AssertClean();
    }
}
