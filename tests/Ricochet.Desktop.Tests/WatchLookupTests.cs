/*
 * Covers two steps of watching script fields by "Type.field" name: which names are rejected
 * against a set of assemblies, and which values the report shows for them in a running scene. The
 * nested script types are the fixtures for both, a shared base and two subclasses. Each test
 * passes its names through RunReport.ParseWatch; one hands the result to UnknownWatchItems, the
 * other builds the JSON report from a headless host after a one-frame run.
 */
using System.Text.Json;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;

namespace Ricochet.Desktop.Tests;

/// <summary>How --watch names find scripts: a base type's name matches every subclass, private fields too.</summary>
public sealed class WatchLookupTests
{
    public abstract class Mover : Script
    {
        public float pace = 2f;
#pragma warning disable IDE0044, CS0414 // read only through the report
        private int _steps = 4;
#pragma warning restore IDE0044, CS0414
    }

    public sealed class Crawler : Mover
    {
        public bool low = true;
    }

    public sealed class Flyer : Mover
    {
        public float height = 9f;
    }

    [Theory]
    [InlineData("Mover.pace", null)]
    [InlineData("Mover._steps", null)]
    [InlineData("Crawler.pace", null)]
    [InlineData("Crawler._steps", null)]
    [InlineData("Flyer.height", null)]
    [InlineData("Mover.height", "Mover.height: Mover has no field height")]
    [InlineData("Crawler.height", "Crawler.height: Crawler has no field height")]
    [InlineData("Hopper.pace", "Hopper.pace: no script type named Hopper")]
    [InlineData("Transform.LocalPosition", null)]
    public void WatchNames_AreCheckedAgainstScriptTypesAndTheirBases(string item, string? problem)
    {
        // A name is looked up from its type towards the bases, not down to subclasses: height is
        // declared on Flyer, so Mover.height is a problem while Crawler.pace is not.
        IReadOnlyList<string> unknown = RunReport.UnknownWatchItems(RunReport.ParseWatch(item), [typeof(WatchLookupTests).Assembly]);

        Assert.Equal(problem is null ? [] : [problem], unknown);
    }

    [Fact]
    public void BaseName_ReadsTheFirstLiveSubclass_AndOwnNamesStayApart()
    {
        var h = new HeadlessHost(new GameHostOptions { Log = new EngineLog { Sink = null } });
        h.Open("Arena", w =>
        {
            var flyer = new GameObject("flyer");
            // The two pace values differ, and the flyer joins the world first, so a reading of 5
            // for Mover.pace shows which object answered.
            flyer.AddComponent<Flyer>().pace = 5f;
            w.Add(flyer);
            var crawler = new GameObject("crawler");
            crawler.AddComponent<Crawler>().pace = 1f;
            w.Add(crawler);
        });
        h.Run(1);

        string json = RunReport.Build(h.Host, RunReport.ParseWatch("Mover.pace,Mover._steps,Crawler.pace,Flyer.height,Crawler.height"));

        using JsonDocument doc = JsonDocument.Parse(json);
        JsonElement watch = doc.RootElement.GetProperty("watch");
        Assert.Equal(5f, watch.GetProperty("Mover.pace").GetSingle());
        Assert.Equal(4, watch.GetProperty("Mover._steps").GetInt32());
        Assert.Equal(1f, watch.GetProperty("Crawler.pace").GetSingle());
        Assert.Equal(9f, watch.GetProperty("Flyer.height").GetSingle());
        // A bad field does not spoil the report: its entry becomes an object with a "missing"
        // text, and the other entries keep their values.
        Assert.Equal("Crawler has no field height", watch.GetProperty("Crawler.height").GetProperty("missing").GetString());
    }
}
