/*
 * Pins the order in which scripts are created, started, stepped, given frames and destroyed, and
 * how a throwing callback is contained. Recorders attached by Make write entries such as
 * "A.create" to a Journal the test owns, and the test compares that list after stepping the
 * HeadlessHost. Objects built inside the Open callback are kept in locals so that the test can act
 * on them between frames. LiveProbe and Thrower cover what the journal does not show: leaving the
 * world and failing.
 */
using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Scene;

public sealed class LifecycleTests
{
    private static GameObject Make(string name, Journal journal, GameObject? parent = null)
    {
        var go = new GameObject(name);
        // The journal has to be set before the object enters a world, because the create entry is
        // written on entry.
        go.AddComponent<Recorder>().Journal = journal;
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, false);
        }

        return go;
    }

    [Fact]
    public void SceneLoad_CreatesEveryObjectBeforeAnyStart_ThenStepsAndFrames()
    {
        var journal = new Journal();
        // At this frame time a single Step is expected to give every object exactly one step
        // entry, ahead of the frame entries.
        var h = new HeadlessHost(frameTime: 0.02f);
        h.Open("S", w =>
        {
            GameObject a = Make("A", journal);
            Make("A1", journal, a);
            // Adding A brings A1 along, and A1 comes right after its parent in each phase.
            w.Add(a);
            w.Add(Make("B", journal));
        });

        Assert.Equal(["A.create", "A1.create", "B.create"], journal);
        h.Step();
        Assert.Equal(
            ["A.create", "A1.create", "B.create", "A.start", "A1.start", "B.start", "A.step", "A1.step", "B.step", "A.frame", "A1.frame", "B.frame"],
            journal);
    }

    [Fact]
    public void Spawn_RunsCreationInsideTheCall_AndStartBeforeTheCopysFirstFrame()
    {
        var journal = new Journal();
        var h = new HeadlessHost(frameTime: 0.02f);
        h.Open("S", _ => { });
        var template = Make("T", journal);

        GameObject copy = h.Host.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity);
        // Template and copy share the journal and the name, so a single entry proves that only the
        // copy was created. The template never entered a world.
        Assert.Equal(["T.create"], journal);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);

        h.Step();
        Assert.Equal(["T.create", "T.start", "T.step", "T.frame"], journal);
        Assert.DoesNotContain(template, h.World.Objects);
    }

    [Fact]
    public void InactiveObject_IsCreatedOnlyWhenFirstShown_AndGetsNoFramesWhileHidden()
    {
        var journal = new Journal();
        var h = new HeadlessHost();
        GameObject? hidden = null;
        h.Open("S", w =>
        {
            hidden = Make("H", journal);
            hidden.SetActive(false);
            w.Add(hidden);
        });

        h.Run(2);
        Assert.Empty(journal);

        hidden!.SetActive(true);
        // Creation runs inside SetActive and does not wait for the next frame; start does wait for
        // it.
        Assert.Equal(["H.create"], journal);
        h.Step();
        Assert.Equal("H.start", journal[1]);
        // Only the last entry is checked, so the number of step entries in between does not
        // matter.
        Assert.Equal("H.frame", journal[^1]);
    }

    [Fact]
    public void DisabledScript_GetsNoStartOrFrames_UntilEnabled()
    {
        var journal = new Journal();
        var h = new HeadlessHost();
        Recorder? r = null;
        h.Open("S", w =>
        {
            GameObject go = Make("D", journal);
            r = go.GetComponent<Recorder>();
            r!.Enabled = false;
            w.Add(go);
        });

        h.Run(2);
        // Unlike an inactive object, a disabled script is still created at scene load; only start,
        // steps and frames are held back.
        Assert.Equal(["D.create"], journal);
        r!.Enabled = true;
        h.Step();
        Assert.Equal(["D.create", "D.start", "D.step", "D.frame"], journal.Take(4));
    }

    [Fact]
    public void Destroy_HappensAtTheEndOfTheFrame()
    {
        var journal = new Journal();
        var h = new HeadlessHost();
        GameObject? go = null;
        h.Open("S", w => go = w.Add(Make("X", journal)));
        h.Step();

        h.World.Destroy(go!);
        // Destroy only asks: the object stays in the world, not yet marked destroyed, until the
        // next frame ends.
        Assert.False(go!.IsDestroyed);
        Assert.Contains(go, h.World.Objects);
        h.Step();
        Assert.True(go.IsDestroyed);
        Assert.DoesNotContain(go, h.World.Objects);
        Assert.Equal("X.destroyed", journal[^1]);
        int frames = journal.Count(j => j == "X.frame");
        h.Run(3);
        // The count taken after the destroying frame must not grow over three more frames.
        Assert.Equal(frames, journal.Count(j => j == "X.frame"));
    }

    /// <summary>Counts the engine's leave-the-world hook, which physics and animation rely on.</summary>
    private sealed class LiveProbe : Component
    {
        /// <summary>
        /// A count and not a flag, so that a second call on the same component would fail the test.
        /// </summary>
        public int Dead;

        protected internal override void OnBecameDead() => Dead++;
    }

    [Fact]
    public void Destroy_TakesComponentsOutOfTheWorldBeforeTheyAreGone()
    {
        var h = new HeadlessHost();
        LiveProbe? probe = null, childProbe = null;
        GameObject? go = null;
        h.Open("S", w =>
        {
            go = new GameObject("P");
            probe = go.AddComponent<LiveProbe>();
            var child = new GameObject("C");
            childProbe = child.AddComponent<LiveProbe>();
            child.Transform.SetParent(go.Transform);
            w.Add(go);
        });

        h.World.Destroy(go!);
        h.Step();
        // Only the parent was passed to Destroy, yet the child's component must leave the world as
        // well, each exactly once.
        Assert.Equal((1, 1), (probe!.Dead, childProbe!.Dead));
        Assert.False(probe.IsLive);
    }

    [Fact]
    public void ThrowingCallback_EndsOnlyItself_IsLoggedOncePerSite_AndTheFrameGoesOn()
    {
        var journal = new Journal();
        // Without a sink the log still collects its messages in Lines, which the test reads below.
        var log = new EngineLog { Sink = null };
        var h = new HeadlessHost(new GameHostOptions { Log = log });
        Thrower? thrower = null;
        h.Open("S", w =>
        {
            var bad = new GameObject("Bad");
            thrower = bad.AddComponent<Thrower>();
            w.Add(bad);
            // Added after the throwing object, so its frames show that the loop goes on past the
            // exception.
            w.Add(Make("After", journal));
        });

        h.Run(5);
        // The thrower is not switched off: five frames give five calls and five counted errors,
        // but just one log line, because the same site is logged once.
        Assert.Equal(5, thrower!.Frames);
        Assert.Equal(5, journal.Count(j => j == "After.frame"));
        Assert.Equal(5, h.Host.Callbacks.ErrorCount);
        string line = Assert.Single(log.Lines);
        Assert.Contains("Bad: Thrower.OnFrame threw InvalidOperationException: boom", line);
    }
}
