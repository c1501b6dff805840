/*
 * Checks what a spawned copy takes from its source: plain values and arrays are copied, references
 * into the source's hierarchy point to the matching parts of the copy, and references to objects
 * outside it stay as they are. Each test fills a template or a live object, spawns it through the
 * host and compares by identity as well as by value. A template needs no world, but a scene is
 * opened first for the copy to live in.
 */
using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Scene;

public sealed class SpawnTests
{
    /// <summary>Fields of every kind a spawn tells apart by the declared type.</summary>
    private sealed class Holder : Script
    {
        /// <summary>
        /// Holds a GameObject of the template in the test, so the reference must be redirected
        /// although the field is declared as plain object.
        /// </summary>
        public object? anything;
        public float[] weights = [];
        public Journal? journal;
        /// <summary>
        /// A readonly field is not copied; the copy keeps the empty list its own initializer made.
        /// </summary>
        public readonly List<int> hits = [];
        [NotCopied] public int frames;

        public event Action? Died;

        /// <summary>
        /// An event can be raised only from inside its class, so the test goes through this method.
        /// </summary>
        public void Die() => Died?.Invoke();
    }

    [Fact]
    public void Spawn_CopiesEachFieldByWhatItHolds()
    {
        var h = new HeadlessHost();
        h.Open("S", _ => { });
        var template = new GameObject("holder");
        var inner = new GameObject("inner");
        inner.Transform.SetParent(template.Transform);
        var holder = template.AddComponent<Holder>();
        var journal = new Journal();
        holder.anything = inner;
        holder.weights = [1f, 2f];
        holder.journal = journal;
        holder.hits.Add(3);
        holder.frames = 9;
        holder.Died += () => journal.Add("died");

        var copy = h.Host.Spawn(template).GetComponent<Holder>()!;

        Assert.Same(copy.GameObject.FindChild("inner"), copy.anything);
        Assert.Equal([1f, 2f], copy.weights);
        Assert.NotSame(holder.weights, copy.weights);
        // Shared, unlike the array above: copy and template go on writing to the same journal.
        Assert.Same(journal, copy.journal);
        Assert.Empty(copy.hits);
        Assert.Equal(0, copy.frames);
        // The subscription was not copied, so raising the event on the copy reaches no handler and
        // the journal stays empty.
        copy.Die();
        Assert.Empty(journal);
    }

    [Fact]
    public void Spawn_DeepCopies_AndRemapsReferencesIntoTheCopy()
    {
        var h = new HeadlessHost();
        GameObject? outside = null;
        h.Open("S", w => outside = w.Add(new GameObject("outside")));

        var template = new GameObject("hero") { Tag = "Blade", Layer = 5 };
        var arm = new GameObject("arm");
        arm.Transform.SetParent(template.Transform);
        arm.Transform.LocalPosition = new Vector3(0, 1, 0);
        var hand = new GameObject("hand");
        hand.Transform.SetParent(arm.Transform);
        // Hidden on purpose: the copy must keep the hand hidden, and references to it must still
        // be redirected.
        hand.SetActive(false);
        var linker = template.AddComponent<Linker>();
        var armLinker = arm.AddComponent<Linker>();
        linker.target = hand;
        linker.point = arm.Transform;
        linker.peer = armLinker;
        linker.list = [arm, hand, outside!];
        linker.points = [hand.Transform];
        linker.value = 4.5f;
        linker.outside = outside;
        // Closes a loop between the two linkers. Copying has to end, and following peer twice in
        // the copy must lead back to the copy's own linker.
        armLinker.peer = linker;

        GameObject copy = h.Host.Spawn(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var c = copy.GetComponent<Linker>()!;
        GameObject copyArm = copy.FindChild("arm")!;
        GameObject copyHand = copy.FindChild("arm/hand")!;

        Assert.NotSame(template, copy);
        Assert.Equal(("Blade", 5), (copy.Tag, copy.Layer));
        Assert.Same(copyHand, c.target);
        Assert.False(copyHand.ActiveSelf);
        Assert.Same(copyArm.Transform, c.point);
        Assert.Same(copyArm.GetComponent<Linker>(), c.peer);
        Assert.Same(c, c.peer!.peer);
        // One list mixes both cases: the first two entries are redirected into the copy, the
        // outside object is kept.
        Assert.Equal([copyArm, copyHand, outside!], c.list);
        Assert.NotSame(linker.list, c.list);
        Assert.Same(copyHand.Transform, Assert.Single(c.points));
        Assert.Same(outside, c.outside);
        Assert.Equal(4.5f, c.value);
        // The spawn position (5, 0, 0) plus the arm's local offset (0, 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), copyArm.Transform.Position);

        // Changing the copy leaves the template alone.
        c.value = 1f;
        c.list[0] = outside!;
        Assert.Equal(4.5f, linker.value);
        Assert.Same(arm, linker.list[0]);
    }

    [Fact]
    public void SpawnOfALiveObject_CopiesItsCurrentState_AndTheCopyStartsFresh()
    {
        var journal = new Journal();
        var h = new HeadlessHost();
        GameObject? live = null;
        h.Open("S", w =>
        {
            live = new GameObject("L");
            live.AddComponent<Recorder>().Journal = journal;
            w.Add(live);
        });
        h.Step();
        // Moved after the scene was loaded, so the copy must take the present position and not the
        // one at load.
        live!.Transform.LocalPosition = new Vector3(0, 3, 0);

        GameObject copy = h.Host.Spawn(live);
        Assert.Equal(new Vector3(0, 3, 0), copy.Transform.Position);
        Assert.Equal(2, journal.Count(j => j == "L.create"));
        h.Step();
        // One start for each object: the copy starts although its source had already started, and
        // the source does not start again.
        Assert.Equal(2, journal.Count(j => j == "L.start"));
    }
}
