/*
 * Places shipped robots in a stage and checks how they see, chase, strike and die. The populate
 * callback sets up robots, walls and barrels and hands back references, Begin starts the level,
 * and the test then advances time or throws the blade. onceD marks a robot as destroyed, while
 * Gold and the hero's counter show that a death is paid and counted a single time. Tests that
 * destroy a robot also place a motionless second one, so the level does not end with the first
 * kill.
 */
using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Game.Arena;
using Ricochet.Game.Props;
using Ricochet.Game.Tests.Stage;

namespace Ricochet.Game.Tests.Robots;

/// <summary>The shipped robot: it waits for a clear line to the hero, flies straight at him, and dies at once to a cut or a blast.</summary>
public sealed class RobotTests
{
    /// <summary>
    /// The hero stands toward negative Z from here, so a chase shows as a falling Z.
    /// </summary>
    private static readonly Vector3 RobotAt = new(0f, -4.68f, 3f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Robot_ChasesOnlyOnceItsLineToTheHeroIsClear(bool wallBetween)
    {
        Robot robot = null!;
        var arena = new StageArena(populate: a =>
        {
            robot = a.Place<Robot>("Robot", RobotAt);
            if (wallBetween)
            {
                a.Wall(new Vector3(0f, -3.5f, -2f), new Vector3(4f, 3f, 0.4f));
            }
        }).Begin();

        Assert.Equal(1f, arena.Hero.enNumber);
        arena.Seconds(1f);

        Vector3 moved = robot.Transform.Position - RobotAt;
        if (wallBetween)
        {
            Assert.False(robot.see);
            // Only Z is judged, the axis of the chase, with a little room for settling.
            Assert.True(MathF.Abs(moved.Z) < 0.05f, $"moved {moved}");
        }
        else
        {
            Assert.True(robot.see);
            // 150 x 0.02 s: three units a second, straight at the hero's chase point.
            Assert.Equal(3f, robot.rb!.Velocity.Length(), 1);
            Vector3 toHero = Vector3.Normalize(arena.Hero.Transform.Position - robot.Transform.Position);
            // A dot product above 0.99 keeps the flight within about 8 degrees of the line to the
            // hero.
            Assert.True(Vector3.Dot(Vector3.Normalize(robot.rb.Velocity), toHero) > 0.99f);
            // One second at three units a second would give -3; the margin leaves room for getting
            // started.
            Assert.True(moved.Z < -2.5f, $"moved {moved}");
        }

        arena.AssertClean();
    }

    [Fact]
    public void Robot_FliesInThreeDimensions_FacingItsMotion_AndRisesToTheHerosHeight()
    {
        Robot robot = null!;
        // Starting off to the side makes the path diagonal, so facing the motion cannot be met by
        // an unturned robot.
        var arena = new StageArena(populate: a => robot = a.Place<Robot>("Robot", new Vector3(3f, -4.68f, 2f))).Begin();
        arena.Hero.hb!.currentHealth = 1000f;

        // Stops short of contact, so the velocity read below is still that of the approach.
        Assert.True(arena.RunUntil(() => Vector3.Distance(robot.Transform.Position, arena.Hero.Transform.Position) < 2.5f, 300), "the robot never came");

        Vector3 v = robot.rb!.Velocity;
        Assert.True(v.Y > 0.02f, $"velocity {v}: it should climb toward the hero's height");
        Assert.True(Vector3.Dot(robot.Transform.Forward, Vector3.Normalize(v)) > 0.98f, $"faces {robot.Transform.Forward}, flies {v}");
        arena.AssertClean();
    }

    [Fact]
    public void ACut_DestroysTheRobot_PaysOneGold_CountsOnce_AndItIsGoneThreeSecondsLater()
    {
        Robot robot = null!;
        var arena = new StageArena(populate: a =>
        {
            robot = a.Place<Robot>("Robot", new Vector3(0f, -4.68f, 6f));
            // A second foe far off keeps the level open.
            a.Place("Robot", new Vector3(5f, -4.68f, 9f), tune: r => r.GetComponent<Robot>()!.speed = 0f);
        }).Begin();

        arena.Throw(0f, 1f);
        Assert.True(arena.RunUntil(() => robot.onceD, 90), "the throw never cut the robot");

        Assert.Equal(1, arena.Gold);
        Assert.Equal(1f, arena.Hero.counter);
        Assert.Equal(GameLayers.DeadRobot, robot.GameObject.Layer);
        // deadPos is the point the broken top is pushed away from; here it is the blade's back,
        // after a blast the barrel.
        Assert.Same(arena.Blade.back, robot.deadPos);
        Assert.False(robot.meshW!.Enabled);
        Assert.Same(robot.deadMat, robot.mesh!.Material);
        Assert.False(robot.emotion!.ActiveSelf);
        Assert.False(robot.spear!.ActiveSelf);
        Assert.True(robot.dead!.ActiveSelf);
        // The wreck is detached from the robot, so hiding the robot would not hide it; its own
        // flag is checked again at the end.
        Assert.Null(robot.dead.Transform.Parent);
        Assert.Contains(0.8f, arena.Plays("cut"));
        // The top half was knocked on along the cut, away from the blade's back point.
        Assert.True(robot.top!.Velocity.Z > 1f, $"top flies {robot.top.Velocity}");

        // The two runs bracket the removal: still there 2.8 s after the cut, gone at 3.1 s.
        arena.Seconds(2.8f);
        Assert.True(robot.GameObject.ActiveSelf);
        arena.Seconds(0.3f);
        Assert.False(robot.GameObject.ActiveSelf);
        Assert.False(robot.dead.ActiveSelf);
        // Checked again after the removal, which must not pay or count a second time.
        Assert.Equal(1, arena.Gold);
        Assert.Equal(1f, arena.Hero.counter);
        arena.AssertClean();
    }

    [Fact]
    public void ABlast_DestroysTheRobot_AndACutAfterItPaysAndCountsNothingMore()
    {
        Robot robot = null!;
        BarrelN barrel = null!;
        var arena = new StageArena(populate: a =>
        {
            robot = a.Place<Robot>("Robot", new Vector3(2f, -4.68f, 5f), tune: r => r.GetComponent<Robot>()!.speed = 0f);
            barrel = a.Place<BarrelN>("Barrel", new Vector3(0f, -4.45f, 5f));
            a.Place("Robot", new Vector3(5f, -4.68f, 9f), tune: r => r.GetComponent<Robot>()!.speed = 0f);
        }).Begin();

        // No frame runs before the assertions, so the blast has to destroy the robot within this
        // call.
        barrel.Exp();

        Assert.True(robot.onceD);
        Assert.Same(barrel.Transform, robot.deadPos);
        // The robot stands at x = 2 and the barrel at x = 0, so a push away from the barrel points
        // along positive X.
        Assert.True(robot.top!.Velocity.X > 1f, $"top flies {robot.top.Velocity}");
        Assert.Equal(1, arena.Gold);
        Assert.Equal(1f, arena.Hero.counter);

        // Replays a cut on a robot already broken: with onceD set, Dead must leave gold and
        // counter at 1 even though deadPos now names the blade.
        robot.deadPos = arena.Blade.back;
        robot.Dead();
        Assert.Equal(1, arena.Gold);
        Assert.Equal(1f, arena.Hero.counter);
        arena.AssertClean();
    }

    [Fact]
    public void ARobotReachingTheStandingHero_StabsHimOnce_AndBreaksOnHisBlade()
    {
        Robot robot = null!;
        var arena = new StageArena(populate: a =>
        {
            robot = a.Place<Robot>("Robot", new Vector3(0f, -4.68f, -2f));
            a.Place("Robot", new Vector3(5f, -4.68f, 9f), tune: r => r.GetComponent<Robot>()!.speed = 0f);
        }).Begin();
        // The first touch of a level stops the hero in body form: he is vulnerable.
        arena.Hero.vul = true;

        Assert.True(arena.RunUntil(() => robot.onceD, 240), "the robot never reached the hero");

        // Exactly one damage1 is missing; a second stab before the robot broke would show as twice
        // that.
        Assert.Equal(arena.Bar.health - arena.Bar.damage1, arena.Bar.currentHealth);
        Assert.Equal(1f, arena.Hero.counter);
        arena.AssertClean();
    }
}
