/*
 * Checks the shipped glass panes in a headless gunner arena: which contacts break them, how the
 * shards fall and are cleared, and which picture a long pane shows. AddPane places a pane and
 * returns its Glass script, while Throw sends a tagged ball through the spot where it stands. Some
 * tests break the glass by contact or by the hero's shot, others call Shatter directly so that the
 * timing starts at a known moment. The results are read from the scripts after stepping frames,
 * since nothing moves in between.
 */
using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Game.Props;

namespace Ricochet.Game.Tests.Gunner;

/// <summary>The shipped glass panes in the gunner arena: what breaks them, the shards' fall and clearing, the long pane's pictures.</summary>
public sealed class GlassTests
{
    /// <summary>
    /// The pane is named and positioned while still detached, so it enters the world already in
    /// place.
    /// </summary>
    private static Glass AddPane(GunnerArena arena, string template, Vector3 at, string name = "Pane")
    {
        GameObject pane = GunnerArena.Template(template);
        pane.Name = name;
        pane.Transform.LocalPosition = at;
        arena.World.Add(pane);
        return pane.GetComponent<Glass>()!;
    }

    /// <summary>A small weightless trigger ball tagged <paramref name="tag"/> sent across the pane at bullet height.</summary>
    private static void Throw(GunnerArena arena, string tag, Vector3 from, Vector3 velocity)
    {
        var probe = new GameObject("Probe") { Tag = tag };
        probe.Transform.LocalPosition = from;
        RigidBody body = probe.AddComponent<RigidBody>();
        body.UseGravity = false;
        probe.AddComponent<SphereCollider>().IsTrigger = true;
        probe.GetComponent<SphereCollider>()!.Radius = 0.15f;
        arena.World.Add(probe);
        body.Velocity = velocity;
    }

    [Theory]
    [InlineData("BulletP", false, true)]
    [InlineData("BulletP", true, true)]
    [InlineData("EnBullet", true, true)]
    [InlineData("Chair", true, true)]
    [InlineData("Untagged", true, true)]
    [InlineData("Player", true, true)]
    [InlineData("pHips", true, true)]
    [InlineData("Barrel", true, true)]
    [InlineData("Enemy", false, true)]
    [InlineData("Enemy", true, false)]
    [InlineData("Box", false, true)]
    [InlineData("Box", true, false)]
    [InlineData("Sword", false, true)]
    [InlineData("Sword", true, false)]
    [InlineData("Gun1", false, true)]
    [InlineData("Gun1", true, false)]
    [InlineData("Shield", false, true)]
    [InlineData("Shield", true, false)]
    [InlineData("Floor", false, false)]
    [InlineData("Rope", false, false)]
    [InlineData("Inno", false, false)]
    public void APane_BreaksUnderItsContacts_AndNotOthers(string tag, bool bare, bool breaks)
    {
        var arena = new GunnerArena();
        // The flag picks the template. Enemy, Box, Sword, Gun1 and Shield break the ordinary pane
        // but not the bare one, while Floor, Rope and Inno break neither in the rows given.
        Glass pane = AddPane(arena, bare ? "GlassPaneBare" : "GlassPane", new Vector3(0f, GunnerArena.FloorTop, 2f));
        arena.Frames(2);
        Throw(arena, tag, new Vector3(0f, -3.2f, 0.5f), new Vector3(0f, 0f, 6f));
        // At speed 6, 40 frames carry the ball 4 units, from z 0.5 to about 4.5, so it has fully
        // crossed the pane at z 2 even when nothing breaks.
        arena.Frames(40);

        Assert.Equal(breaks, pane.shatter);
        Assert.Equal(!breaks, pane.glass!.Enabled);
        arena.AssertClean();
    }

    [Theory]
    [InlineData("GlassPane")]
    [InlineData("GlassPaneBare")]
    public void TheHerosBullet_BreaksEitherPane(string template)
    {
        var arena = new GunnerArena();
        Glass pane = AddPane(arena, template, new Vector3(0f, GunnerArena.FloorTop, 0f));
        arena.Frames(2);
        // The direction of 90 degrees is +z, which leads from the chair at z -6 straight to the
        // pane at z 0.
        arena.ShootToward(90f);

        Assert.True(arena.RunUntil(() => pane.shatter, 120), "the pane still stands");
        Assert.True(pane.col1!.IsTrigger);
        arena.AssertClean();
    }

    [Fact]
    public void Shards_FallAndTumble_AndGoWithThePaneAtFiveSeconds()
    {
        var arena = new GunnerArena();
        Glass pane = AddPane(arena, "GlassPane", new Vector3(0f, GunnerArena.FloorTop, 2f));
        arena.Frames(2);
        // The test takes the last shard as the top one and notes its height before the break.
        // Until then the shards are inactive.
        RigidBody top = pane.glassPie[^1];
        float startY = top.Transform.Position.Y;
        Assert.False(top.GameObject.ActiveInHierarchy);

        pane.Shatter();
        // The second call in the same moment must change nothing: the shards still fall and the
        // pane still goes at the usual time.
        pane.Shatter();
        Assert.True(top.GameObject.ActiveInHierarchy);
        Assert.Equal(RigidBodyConstraints.None, top.Constraints);
        arena.RunSeconds(1.5f);

        Assert.True(top.Transform.Position.Y < startY - 1f, $"the top shard is still at {top.Transform.Position.Y}");
        Assert.True(top.Transform.Position.Y > GunnerArena.FloorTop - 0.1f, "the shard fell through the floor");
        // Either sign of turning will do, because a shard may have come to rest by now. A dot
        // product with the identity below 0.999 means a turn of more than about 5 degrees.
        Assert.True(top.AngularVelocity.Length() > 0f || Quaternion.Dot(top.Transform.Rotation, Quaternion.Identity) < 0.999f, "the shard never turned");

        // This brings the time since the break to about 4.9 s with the pane still there, and the
        // next run to about 5.1 s with it gone.
        arena.RunSeconds(3.4f);
        Assert.False(pane.GameObject.IsDestroyed || pane.GameObject.IsDestroyPending);
        arena.RunSeconds(0.2f);
        Assert.True(pane.GameObject.IsDestroyed);
        Assert.All(pane.glassPie, shard => Assert.True(shard.GameObject.IsDestroyed));
        arena.AssertClean();
    }

    [Fact]
    public void ALongPane_ShowsTheSurvivingHalf_AndNothingOnceBothBreak()
    {
        var arena = new GunnerArena();
        GameObject glass = GunnerArena.Template("GlassLong");
        glass.Transform.LocalPosition = new Vector3(0f, GunnerArena.FloorTop, 2f);
        arena.World.Add(glass);
        Glass2 pair = glass.GetComponent<Glass2>()!;
        arena.Frames(2);
        Assert.True(pair.LongGlass!.Enabled);
        Assert.False(pair.g1!.Enabled || pair.g2!.Enabled);

        pair.G1!.Shatter();
        // The pictures are switched during a frame and not inside Shatter, so one frame has to run
        // before they are read.
        arena.Frames(1);
        Assert.False(pair.LongGlass.Enabled);
        Assert.False(pair.g1.Enabled);
        Assert.True(pair.g2.Enabled);

        pair.G2!.Shatter();
        arena.Frames(1);
        Assert.False(pair.g1.Enabled || pair.g2.Enabled);
        arena.AssertClean();
    }

    [Fact]
    public void ALongPane_BothHalvesBrokenInOneFrame_ShowsNeitherHalf()
    {
        var arena = new GunnerArena();
        GameObject glass = GunnerArena.Template("GlassLong");
        glass.Transform.LocalPosition = new Vector3(0f, GunnerArena.FloorTop, 2f);
        arena.World.Add(glass);
        Glass2 pair = glass.GetComponent<Glass2>()!;
        arena.Frames(2);
        pair.G1!.Shatter();
        pair.G2!.Shatter();
        // No frame runs between the two breaks, so the script meets both halves broken at once,
        // without first passing through the state with one half left.
        arena.Frames(1);

        Assert.False(pair.LongGlass!.Enabled || pair.g1!.Enabled || pair.g2!.Enabled);
        arena.AssertClean();
    }
}
