/*
 * Checks when a scene change takes effect and what is left afterwards, for loads by index, by name
 * and through Reload, and for a scene whose builder throws. Each test opens a HeadlessHost with a
 * list of SceneEntry builders, whose positions are the build indexes, then asks for a load and
 * steps the host before looking at the result. Counters inside the builders tell a rebuilt scene
 * from one that was kept.
 */
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Scene;

public sealed class SceneLoadTests
{
    /// <summary>Asks for a scene load mid-handler, then keeps working in the old scene.</summary>
    private sealed class Loader : Script
    {
        public int TargetIndex;
        public bool Fire;
        public string? SceneSeenAfterAsk;
        public bool StillAliveAfterAsk;

        protected internal override void OnFrame()
        {
            if (!Fire)
            {
                return;
            }

            // Cleared first, so that one setting of Fire asks for one load.
            Fire = false;
            Game.Scenes.Load(TargetIndex);
            // Read inside the same handler call, since by the time the test looks, the frame has
            // ended and the scene has changed.
            SceneSeenAfterAsk = Game.Scenes.CurrentName;
            StillAliveAfterAsk = !GameObject.IsDestroyed && Game.World.FindWithTag("Old") is not null;
        }
    }

    [Fact]
    public void Load_IsCarriedOutAtTheEndOfTheFrame_AfterTheHandlerFinishes()
    {
        var h = new HeadlessHost();
        Loader? loader = null;
        GameObject? survivor = null;
        h.Open(
        [
            new SceneEntry("First", w =>
            {
                var go = new GameObject("controller") { Tag = "Old" };
                loader = go.AddComponent<Loader>();
                loader.TargetIndex = 1;
                w.Add(go);
                // Added to the old scene like the controller; the flag alone decides that it
                // outlives the load.
                survivor = w.Add(new GameObject("keep") { SurvivesSceneLoad = true });
            }),
            new SceneEntry("Second", w => w.Add(new GameObject("new") { Tag = "New" })),
        ]);

        // A plain frame with Fire unset comes first, so the load is asked for from a script that
        // is already running.
        h.Step();
        loader!.Fire = true;
        h.Step();

        Assert.Equal("First", loader.SceneSeenAfterAsk);
        Assert.True(loader.StillAliveAfterAsk);
        Assert.True(loader.GameObject.IsDestroyed);
        Assert.Equal((1, "Second"), (h.Host.Scenes.CurrentBuildIndex, h.Host.Scenes.CurrentName));
        Assert.NotNull(h.World.FindWithTag("New"));
        Assert.Null(h.World.FindWithTag("Old"));
        Assert.False(survivor!.IsDestroyed);
    }

    [Fact]
    public void LoadByName_AndReload_RebuildTheScene()
    {
        var h = new HeadlessHost();
        int builds = 0;
        h.Open([new SceneEntry("A", w => { builds++; w.Add(new GameObject("a")); }), new SceneEntry("B", _ => { })]);
        h.Host.Scenes.Load("B");
        h.Step();
        Assert.Equal(1, h.Host.Scenes.CurrentBuildIndex);
        h.Host.Scenes.Load("A");
        h.Step();
        h.Host.Scenes.Reload();
        h.Step();
        // One build from Open, one from loading A again and one from Reload; B has its own builder
        // and does not count.
        Assert.Equal(3, builds);
        // A single object shows that Reload cleared the previous "a" before building the new one.
        Assert.Single(h.World.Objects);
        // An unknown name or index is refused in the call itself; no Step is needed for the
        // exception.
        Assert.Throws<ArgumentException>(() => h.Host.Scenes.Load("Nope"));
        Assert.Throws<ArgumentOutOfRangeException>(() => h.Host.Scenes.Load(7));
    }

    [Fact]
    public void Load_OfASceneThatCannotBeBuilt_LogsItAndReopensTheSceneThatWasOpen()
    {
        var h = new HeadlessHost();
        int firstBuilds = 0;
        h.Open(
        [
            new SceneEntry("First", w => { firstBuilds++; w.Add(new GameObject("first")); }),
            new SceneEntry("Broken", _ => throw new FormatException("scenes/broken.json: $.objects[0].position[1]: 1e39 is out of range for float")),
        ]);

        h.Host.Scenes.Load(1);
        h.Step();
        h.Step();

        Assert.Equal((0, "First"), (h.Host.Scenes.CurrentBuildIndex, h.Host.Scenes.CurrentName));
        // First is built once by Open and once more as the fallback, so its objects are new and
        // not the ones from before the failed load.
        Assert.Equal(2, firstBuilds);
        Assert.NotNull(h.World.Find("first"));
        Assert.Contains(h.Host.Log.Lines, l => l.Contains("scene 1 (Broken) could not be loaded; First opens again: scenes/broken.json: $.objects[0].position[1]", StringComparison.Ordinal));
        // A failed scene build counts in the same error counter as a failed script callback.
        Assert.Equal(1, h.Host.Callbacks.ErrorCount);
    }
}
