/*
 * Runs a small JSON animation controller on a headless host and checks the child objects it moves,
 * the events it fires and the states it passes through. Each test opens the same scene, sets
 * parameters or names a state on the Animator, then steps frames and reads back the door and the
 * calls that the EventCatcher recorded. Parameters are set before the step that is expected to act
 * on them. Frames last 1/32 s, so the key and event times all fall exactly on a frame.
 */
using Ricochet.Engine.Animation;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Tests.Content;

namespace Ricochet.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Track paths start below the object that holds the Animator, so "Door/Lamp" is Gate's
    /// grandchild. Rise lists its events out of time order (0.5, 0, 1), yet they must fire in time
    /// order. Dead reuses the Shut clip.
    /// </summary>
    private const string Slide = """
        {
          "parameters": { "Open": false, "DeathR": 0 },
          "clips": {
            "Shut": { "tracks": [ { "path": "Door", "property": "position", "keys": [ { "time": 0, "value": [0, 0, 0] } ] } ] },
            "Rise": {
              "length": 1,
              "tracks": [
                { "path": "Door", "property": "position", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [0, 2, 0] } ] },
                { "path": "Door/Lamp", "property": "active", "keys": [ { "time": 0, "value": false }, { "time": 0.75, "value": true } ] }
              ],
              "events": [ { "time": 0.5, "method": "Halfway", "arg": 7 }, { "time": 0, "method": "Begin" }, { "time": 1, "method": "Landed" } ]
            },
            "Spin": {
              "loop": true, "length": 0.5,
              "tracks": [ { "path": "Door", "property": "rotation", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.5, "value": [0, 360, 0] } ] } ],
              "events": [ { "time": 0.25, "method": "Halfway", "arg": 1 } ]
            }
          },
          "states": [ { "name": "Shut", "clip": "Shut" }, { "name": "Rise", "clip": "Rise" }, { "name": "Spin", "clip": "Spin" }, { "name": "Dead", "clip": "Shut" } ],
          "transitions": [
            { "from": "*", "to": "Dead", "when": [ { "param": "DeathR", "equals": 1 } ] },
            { "from": "Shut", "to": "Rise", "when": [ { "param": "Open", "equals": true } ] },
            { "from": "Rise", "to": "Shut", "when": [ { "param": "Open", "equals": false } ] }
          ]
        }
        """;

    private const string Gate = """
        { "name": "Gate",
          "components": [ { "type": "Animator", "Controller": "Slide" }, { "type": "EventCatcher" } ],
          "children": [ { "name": "Door", "children": [ { "name": "Lamp" } ] } ] }
        """;

    /// <summary>
    /// The file name must match the "Slide" that Gate's Animator asks for. 1/32 is exact in binary,
    /// so sixteen steps add up to 0.5 s with no rounding drift around a key or event.
    /// </summary>
    private static HeadlessHost Open(float frameTime = 1f / 32f) =>
        ContentFixture.Open(ContentFixture.Scene(Gate).With("animations/Slide.json", Slide), frameTime: frameTime);

    /// <summary>
    /// Half speed doubles the frames: Halfway, at 0.5 s, takes 16 steps of 1/32 s at scale 1 and 32
    /// at scale 0.5; Landed, at 1 s, takes 32 and 64.
    /// </summary>
    [Theory]
    [InlineData(1f, 16, 32)]
    [InlineData(0.5f, 32, 64)]
    public void Animator_MovesChildAlongClip_AndFiresEventsAtTheirMoment(float timeScale, int halfwayFrame, int endFrame)
    {
        HeadlessHost h = Open();
        h.Host.Clock.TimeScale = timeScale;
        GameObject gate = ContentFixture.At(h, "Gate");
        Transform door = gate.Transform.Find("Door")!;
        GameObject lamp = door.Find("Lamp")!.GameObject;
        var animator = gate.GetComponent<Animator>()!;
        var catcher = gate.GetComponent<EventCatcher>()!;
        animator.SetBool("Open", true);

        var heights = new List<float>();
        // The ten extra frames show that a clip that does not loop holds its last key and repeats
        // no event.
        for (int frame = 1; frame <= endFrame + 10; frame++)
        {
            h.Step();
            heights.Add(door.LocalPosition.Y);
            if (frame == halfwayFrame - 1)
            {
                Assert.Equal(["Begin@1"], catcher.Calls);
            }

            // The lamp's key at 0.75 s falls on frame 24, or 48 at half speed; until then the
            // earlier key's value holds.
            if (frame == endFrame * 3 / 4 - 1)
            {
                Assert.False(lamp.ActiveSelf);
            }

            if (frame == endFrame * 3 / 4)
            {
                Assert.True(lamp.ActiveSelf);
            }
        }

        // Halfway through the frames the door is halfway up; after the clip it stays at the top.
        Assert.Equal(1f, heights[halfwayFrame - 1], 5);
        // A quarter of the way, 0.25 s in, linear interpolation gives 2 * 0.25 = 0.5. This fits
        // only if the step that enters Rise also advances it by a frame.
        Assert.Equal(0.5f, heights[(halfwayFrame / 2) - 1], 5);
        Assert.Equal(2f, heights[^1], 5);
        Assert.Equal(["Begin@1", $"Halfway(7)@{halfwayFrame}", $"Landed@{endFrame}"], catcher.Calls);
        Assert.Equal("Rise", animator.CurrentStateName);
    }

    [Fact]
    public void Flags_SwitchStates_AndADisabledAnimatorHolds()
    {
        HeadlessHost h = Open();
        GameObject gate = ContentFixture.At(h, "Gate");
        Transform door = gate.Transform.Find("Door")!;
        var animator = gate.GetComponent<Animator>()!;

        h.Step();
        Assert.Equal("Shut", animator.CurrentStateName);

        animator.SetBool("Open", true);
        h.Step();
        Assert.Equal(("Rise", true), (animator.CurrentStateName, animator.GetBool("Open")));
        // With the step that entered Rise this makes nine frames, so the door is at 2 * 9 / 32 =
        // 0.5625, just past the limit below.
        h.Run(8);
        Assert.True(door.LocalPosition.Y > 0.5f);

        animator.SetBool("Open", false);
        h.Step();
        // Leaving Rise midway does not blend: Shut's single key puts the door back at 0 within the
        // same step.
        Assert.Equal(("Shut", 0f), (animator.CurrentStateName, door.LocalPosition.Y));

        animator.SetBool("Open", true);
        h.Step();
        animator.Enabled = false;
        // One frame of Rise has lifted the door to 0.0625; the ten steps while disabled must add
        // nothing to it.
        float held = door.LocalPosition.Y;
        h.Run(10);
        Assert.Equal(("Rise", held), (animator.CurrentStateName, door.LocalPosition.Y));
        animator.Enabled = true;
        h.Step();
        Assert.True(door.LocalPosition.Y > held);

        // An integer condition from any state; nothing leads out of Dead.
        animator.SetInteger("DeathR", 1);
        h.Step();
        Assert.Equal(("Dead", 1), (animator.CurrentStateName, animator.GetInteger("DeathR")));
        animator.SetBool("Open", false);
        animator.SetBool("Open", true);
        h.Run(3);
        Assert.Equal("Dead", animator.CurrentStateName);

        // A name the machine does not define is told once and changes nothing.
        animator.SetBool("Walk", true);
        animator.SetBool("Walk", true);
        Assert.False(animator.GetBool("Walk"));
        Assert.Single(h.Host.Log.Lines, l => l.Contains("no parameter 'Walk'", StringComparison.Ordinal));
    }

    [Fact]
    public void LoopingClip_FiresItsEventEveryTurn_AndSpinsFullCircles()
    {
        HeadlessHost h = Open();
        GameObject gate = ContentFixture.At(h, "Gate");
        var animator = gate.GetComponent<Animator>()!;
        var catcher = gate.GetComponent<EventCatcher>()!;
        // No transition leads to Spin, so it has to be entered by name.
        animator.Play("Spin");

        // 40 frames are 1.25 s, which is two and a half turns of the 0.5 s clip.
        h.Run(40);

        // 0.25 s, 0.75 s and 1.25 s: frames 8, 24 and 40 at 32 frames a second.
        Assert.Equal(["Halfway(1)@8", "Halfway(1)@24", "Halfway(1)@40"], catcher.Calls);
        // At 1.25 s the door is half a turn round, facing backwards.
        Assert.Equal(-1f, gate.Transform.Find("Door")!.Forward.Z, 4);
    }
}
