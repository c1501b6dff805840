/*
 * Feeds scripted pointer events from JSON into a headless host and checks the pointer state that
 * each frame shows. The host takes the timeline as its input option, and each Step advances it by
 * one frame before the pointer is read. Malformed timelines are checked at parsing, without a
 * host.
 */
using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Input;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Input;

public sealed class InputTimelineTests
{
    [Fact]
    public void Timeline_HoldsFromDownToUp_AndKeepsTheLastPosition()
    {
        InputTimeline timeline = InputTimeline.Parse("""
            [ {"frame": 2, "event": "down", "x": 270, "y": 300},
              {"frame": 4, "event": "move", "x": 390},
              {"frame": 6, "event": "up"} ]
            """);
        var h = new HeadlessHost(new GameHostOptions { Input = timeline });
        h.Open("S", _ => { });
        var seen = new List<(bool Down, bool Held, bool Up, Vector2 At)>();
        // Frames count from 1, so seen[0] is frame 1 and the "down" of frame 2 appears in seen[1].
        for (int i = 0; i < 7; i++)
        {
            h.Step();
            Pointer p = h.Host.Pointer;
            seen.Add((p.Down, p.Held, p.Up, p.Position));
        }

        Assert.Equal((false, false, false), (seen[0].Down, seen[0].Held, seen[0].Up));
        Assert.Equal((true, true, false, new Vector2(270, 300)), seen[1]);
        Assert.Equal((false, true, false, new Vector2(270, 300)), seen[2]);
        // The move gives only x, so y stays at 300.
        Assert.Equal((false, true, false, new Vector2(390, 300)), seen[3]);
        // The release in frame 6 has no position and keeps the last one; Held is already false in
        // that frame.
        Assert.Equal((false, false, true, new Vector2(390, 300)), seen[5]);
        // Up lasts a single frame.
        Assert.Equal((false, false, false, new Vector2(390, 300)), seen[6]);
    }

    [Fact]
    public void DownAndUpInOneFrame_StillShowBoth()
    {
        var timeline = InputTimeline.Parse("""[{"frame":1,"event":"down","x":1,"y":1},{"frame":1,"event":"up"}]""");
        var h = new HeadlessHost(new GameHostOptions { Input = timeline });
        h.Open("S", _ => { });
        h.Step();
        Assert.True(h.Host.Pointer.Down);
        Assert.True(h.Host.Pointer.Up);
        // Held shows the state after the frame's events, while Down and Up record that each
        // happened.
        Assert.False(h.Host.Pointer.Held);
    }

    [Theory]
    [InlineData("{}", "$ must be an array")]
    [InlineData("[{\"event\":\"down\"}]", "$[0].frame is missing")]
    [InlineData("[{\"frame\":0,\"event\":\"down\"}]", "$[0].frame must be a whole number of 1 or more")]
    [InlineData("[{\"frame\":3,\"event\":\"tap\"}]", "$[0].event is \"tap\"")]
    [InlineData("[{\"frame\":3,\"event\":\"down\",\"x\":\"left\"}]", "$[0].x must be a number")]
    public void BadTimeline_NamesTheFileAndThePlace(string json, string expected)
    {
        // The second argument is the name that starts the error message; no file is opened here.
        var e = Assert.Throws<FormatException>(() => InputTimeline.Parse(json, "aim.json"));
        Assert.StartsWith("aim.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
