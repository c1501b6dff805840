/*
 * Checks the scene graph and the math beneath it: tag and component lookup, poses composed through
 * parents, rotation helpers, and the allocation cost of toggling a hierarchy. Tests that need a
 * world open a scene on a HeadlessHost and catch the objects in locals that the build callback
 * assigns. The others work on loose GameObjects or on VectorMath alone. No state is shared between
 * tests, so their order does not matter.
 */
using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Scene;

public sealed class HierarchyTests
{
    [Fact]
    public void FindWithTag_SkipsInactiveObjects_AndIsCaseSensitive()
    {
        var h = new HeadlessHost();
        GameObject? first = null, second = null, parent = null;
        h.Open("S", w =>
        {
            first = new GameObject("first") { Tag = "Enemy" };
            first.SetActive(false);
            parent = new GameObject("parent");
            parent.SetActive(false);
            // Active in itself but under an inactive parent, so the lookup must skip it until the
            // parent is shown. It enters the world with its parent and is never added on its own.
            var under = new GameObject("under") { Tag = "Enemy" };
            under.Transform.SetParent(parent.Transform);
            second = new GameObject("second") { Tag = "Enemy" };
            w.Add(first);
            w.Add(parent);
            w.Add(second);
        });

        Assert.Same(second, h.World.FindWithTag("Enemy"));
        Assert.Null(h.World.FindWithTag("enemy"));
        first!.SetActive(true);
        // Both tagged objects are active now, and the one added earlier wins.
        Assert.Same(first, h.World.FindWithTag("Enemy"));
        // The two candidates drop out in different ways, one by its tag and one by its activity,
        // which leaves only the object under the hidden parent.
        second!.Tag = "Untagged";
        first.SetActive(false);
        Assert.Null(h.World.FindWithTag("Enemy"));
        parent!.SetActive(true);
        Assert.Equal("under", h.World.FindWithTag("Enemy")!.Name);
    }

    [Fact]
    public void ComponentLookup_OnParentsChildrenAndRoot()
    {
        var root = new GameObject("root");
        root.AddComponent<Linker>();
        var mid = new GameObject("mid");
        mid.Transform.SetParent(root.Transform);
        var leaf = new GameObject("leaf");
        leaf.Transform.SetParent(mid.Transform);
        var r = leaf.AddComponent<Recorder>();

        Assert.Same(root.GetComponent<Linker>(), leaf.GetComponentInParent<Linker>());
        Assert.Same(root.GetComponent<Linker>(), leaf.GetComponentInRoot<Linker>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>());
        Assert.Same(root, leaf.Root);
        Assert.Null(mid.GetComponent<Recorder>());
        leaf.SetActive(false);
        // The downward search honours the active state even for loose objects that no world holds.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    [Fact]
    public void WorldPose_ComposesThroughParents_AndDetachKeepsIt()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = VectorMath.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        // With keepWorldPose false the child's local values are not adjusted to the parent, so the
        // local position set next is the whole offset.
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns +z into +x; scale 2 doubles the offset.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);

        Vector3 before = child.Transform.Position;
        Quaternion rotBefore = child.Transform.Rotation;
        child.Transform.DetachFromParent();
        AssertNear(before, child.Transform.Position);
        // q and -q are the same rotation, so the absolute dot product is compared with 1 instead
        // of the components.
        Assert.True(MathF.Abs(Quaternion.Dot(rotBefore, child.Transform.Rotation)) > 0.9999f);
        // The child's own scale was never set, so the 2 came from the parent alone and has to move
        // into the child on detach.
        Assert.Equal(new Vector3(2, 2, 2), child.Transform.LossyScale);
        Assert.Empty(parent.Transform.Children);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 0, 1)]
    [InlineData(0, 1, 0)]
    [InlineData(-3, 2, 5)]
    public void LookRotation_PointsForwardAlongTheDirection_WithUpKeptUp(float x, float y, float z)
    {
        var dir = new Vector3(x, y, z);
        Quaternion q = VectorMath.LookRotation(dir);
        AssertNear(Vector3.Normalize(dir), VectorMath.Forward(q));
        // Straight up, (0, 1, 0), has |Y| = 1 and is parallel to the up axis, so there is no up to
        // keep and only forward is checked. (-3, 2, 5) normalizes to Y of about 0.32 and gets the
        // full check.
        if (MathF.Abs(Vector3.Normalize(dir).Y) < 0.99f)
        {
            Assert.True(VectorMath.Up(q).Y > 0f);
            // A level right vector means the rotation has no roll.
            Assert.True(MathF.Abs(VectorMath.Right(q).Y) < 1e-5f);
        }
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-20, 200, 0)]
    public void EulerDegrees_RoundTrip(float x, float y, float z)
    {
        Quaternion q = VectorMath.Euler(x, y, z);
        Quaternion back = VectorMath.Euler(VectorMath.ToEuler(q));
        // Angles are not unique (a yaw of 200 equals one of -160), so the rotations are compared
        // and not the numbers.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Theory]
    [InlineData(1e-5f, 0f)]
    [InlineData(5e-6f, 0f)]
    [InlineData(2e-5f, 1f)]
    [InlineData(3f, 1f)]
    public void Normalized_GivesZeroAtOrBelowTheThreshold(float length, float expected)
    {
        // The 1e-5 case pins the boundary as inclusive: that length still gives zero, while 2e-5
        // already gives a unit vector.
        Assert.Equal(expected, VectorMath.Normalized(new Vector3(length, 0, 0)).Length(), 5);
    }

    /// <summary>
    /// The curve is r*r*(3 - 2r): 0.25 gives 0.0625 * 2.5 = 0.15625. Without the clamp, -1 would
    /// give 5 and 2 would give -4.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(2f, 1f)]
    public void SmoothStep_ClampsAndEases(float r, float expected) => Assert.Equal(expected, VectorMath.SmoothStep(r), 6);

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // A NaN component fails here too, because a comparison with NaN is false.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void HidingAndShowingAHierarchy_AllocatesNothingOnceWarm()
    {
        var h = new HeadlessHost();
        GameObject? root = null;
        h.Open("S", w =>
        {
            root = new GameObject("root");
            for (int i = 0; i < 5; i++)
            {
                var child = new GameObject("child" + i);
                child.AddComponent<Recorder>();
                child.Transform.SetParent(root.Transform);
            }

            w.Add(root);
        });
        h.Step();
        // One hide and show outside the measurement lets anything allocated on first use be
        // allocated before counting starts.
        root!.SetActive(false);
        root.SetActive(true);

        // The counter belongs to this thread, so tests running on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            root.SetActive(false);
            root.SetActive(true);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
