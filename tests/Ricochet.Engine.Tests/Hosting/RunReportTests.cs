/*
 * Runs a small scene headlessly, builds the JSON report from the host and reads it back with
 * JsonDocument. Watched supplies fields of several types, which the report looks up through the
 * "Type.field" items that ParseWatch accepts. A separate theory checks that malformed items are
 * refused.
 */
using System.Numerics;
using System.Text.Json;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Hosting;

public sealed class RunReportTests
{
    private sealed class Watched : Script
    {
        public int chakramCounter = 2;
        public bool fly = true;
        public Vector3 aimDir = new(1, 0, 2);
        public GameObject? endUI;
    }

    [Fact]
    public void Report_HoldsTheRunAndTheWatchedFields()
    {
        var h = new HeadlessHost();
        h.Open("Arena", w =>
        {
            var go = new GameObject("hero");
            var end = new GameObject("EndPanel");
            // Made inactive so that the report's "active" value differs from a new object's
            // default.
            end.SetActive(false);
            go.AddComponent<Watched>().endUI = end;
            w.Add(go);
            w.Add(end);
        });
        h.Run(30);

        string json = RunReport.Build(h.Host, RunReport.ParseWatch("Watched.chakramCounter,Watched.fly,Watched.aimDir,Watched.endUI,Nope.x"));
        using JsonDocument doc = JsonDocument.Parse(json);
        JsonElement r = doc.RootElement;
        Assert.Equal(0, r.GetProperty("buildIndex").GetInt32());
        Assert.Equal("Arena", r.GetProperty("scene").GetString());
        Assert.Equal(30, r.GetProperty("frames").GetInt32());
        // 30 frames give half a second, so a frame lasts 1/60 s; the comparison rounds to three
        // decimals.
        Assert.Equal(0.5, r.GetProperty("time").GetDouble(), 3);
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        JsonElement watch = r.GetProperty("watch");
        Assert.Equal(2, watch.GetProperty("Watched.chakramCounter").GetInt32());
        Assert.True(watch.GetProperty("Watched.fly").GetBoolean());
        // Compares raw text, so the vector must be a compact array without spaces.
        Assert.Equal("[1,0,2]", watch.GetProperty("Watched.aimDir").GetRawText());
        Assert.Equal("EndPanel", watch.GetProperty("Watched.endUI").GetProperty("name").GetString());
        Assert.False(watch.GetProperty("Watched.endUI").GetProperty("active").GetBoolean());
        // A type that is not found is marked as missing in the report and does not make it fail.
        Assert.True(watch.GetProperty("Nope.x").TryGetProperty("missing", out _));
    }

    /// <summary>
    /// An item needs one dot with a name on both sides; these have no dot, an empty side or two
    /// dots.
    /// </summary>
    [Theory]
    [InlineData("Chakram")]
    [InlineData("Chakram.")]
    [InlineData(".fly")]
    [InlineData("A.b.c")]
    public void BadWatchItem_IsRejected(string items) => Assert.Throws<FormatException>(() => RunReport.ParseWatch(items));
}
