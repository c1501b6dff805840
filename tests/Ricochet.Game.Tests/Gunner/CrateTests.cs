/*
 * Puts the shipped crate in a headless gunner arena and checks what shatters it and when it is
 * cleared away. AddCrate places a crate and hands back its Box script, Throw sends a tagged body
 * at it, and the tests step the arena and read the script's flags. Time passes only through those
 * steps, so the seconds run after a break add up to its age. Each test ends with AssertClean,
 * which fails on a script error or an engine warning.
 */
using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game.Props;

namespace Ricochet.Game.Tests.Gunner;

/// <summary>The shipped crate in the gunner arena: what breaks it, the planks' fall and clearing.</summary>
public sealed class CrateTests
{
    private static Box AddCrate(GunnerArena arena, Vector3 at)
    {
        GameObject crate = GunnerArena.Template("Crate");
        crate.Transform.LocalPosition = at;
        arena.World.Add(crate);
        return crate.GetComponent<Box>()!;
    }

    /// <summary>A weightless solid ball tagged <paramref name="tag"/>, so heavy that the crate hardly slows it, sent at the crate.</summary>
    private static RigidBody Throw(GunnerArena arena, string tag, Vector3 from, Vector3 velocity)
    {
        var probe = new GameObject("Probe") { Tag = tag };
        probe.Transform.LocalPosition = from;
        RigidBody body = probe.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Mass = 1e6f;
        probe.AddComponent<SphereCollider>().Radius = 0.2f;
        arena.World.Add(probe);
        body.Velocity = velocity;
        return body;
    }

    [Theory]
    [InlineData("Player", 3f, true)]
    [InlineData("BulletP", 3f, true)]
    [InlineData("EnBullet", 3f, true)]
    [InlineData("Enemy", 6.4f, false)]
    [InlineData("Enemy", 6.5f, true)]
    [InlineData("Untagged", 12f, false)]
    [InlineData("Inno", 12f, false)]
    [InlineData("Floor", 12f, false)]
    public void ACrate_BreaksUnderItsContacts_AndNotOthers(string tag, float speed, bool breaks)
    {
        var arena = new GunnerArena();
        Box crate = AddCrate(arena, new Vector3(0f, GunnerArena.FloorTop, 2f));
        arena.Frames(10);
        RigidBody probe = Throw(arena, tag, new Vector3(0f, -3.5f, 0f), new Vector3(0f, 0f, speed));
        // The wait goes by position because the speeds differ: from z 0 to 1.6 takes about 32
        // frames at speed 3 but only 8 at speed 12. The three frames after it leave time for the
        // contact to be handled.
        Assert.True(arena.RunUntil(() => probe.Transform.Position.Z > 1.6f, 120), "the probe never reached the crate");
        arena.Frames(3);

        Assert.Equal(breaks, crate.shatter);
        Assert.Equal(!breaks, crate.box!.Enabled);
        arena.AssertClean();
    }

    [Fact]
    public void TheHerosBullet_BreaksACrate_AndThePlanksTumbleAndGoAtFiveSeconds()
    {
        var arena = new GunnerArena();
        Box crate = AddCrate(arena, new Vector3(0f, GunnerArena.FloorTop, 0f));
        arena.Frames(2);
        RigidBody top = crate.boxPie[0];
        arena.ShootToward(90f);

        Assert.True(arena.RunUntil(() => crate.shatter, 120), "the crate still stands");
        Assert.True(crate.rb!.IsKinematic);
        Assert.True(crate.col1!.IsTrigger);
        Assert.True(top.GameObject.ActiveInHierarchy);
        float startY = top.Transform.Position.Y;
        arena.RunSeconds(1.5f);
        Assert.True(top.Transform.Position.Y < startY - 0.5f, $"the top plank is still at {top.Transform.Position.Y}");
        Assert.True(top.Transform.Position.Y > GunnerArena.FloorTop - 0.1f, "the plank fell through the floor");

        // The break is about 1.5 s old here, so this run ends near 4.8 s with the crate still
        // present, and the next one near 5.1 s with it gone.
        arena.RunSeconds(3.3f);
        Assert.False(crate.GameObject.IsDestroyed || crate.GameObject.IsDestroyPending);
        arena.RunSeconds(0.3f);
        Assert.True(crate.GameObject.IsDestroyed);
        arena.AssertClean();
    }

    [Fact]
    public void ASecondBreak_KeepsTheFirstBreaksClock()
    {
        var arena = new GunnerArena();
        Box crate = AddCrate(arena, new Vector3(0f, GunnerArena.FloorTop, 2f));
        arena.Frames(2);
        crate.Shatter();
        arena.RunSeconds(3f);
        crate.Shatter();
        // This ends 5.1 s after the first break but only 2.1 s after the second, so a clock
        // restarted by the second call would leave the crate in place.
        arena.RunSeconds(2.1f);

        Assert.True(crate.GameObject.IsDestroyed);
        arena.AssertClean();
    }
}
