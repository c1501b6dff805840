using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Tests.Stage;

namespace Ricochet.Game.Tests.Drag;

/// <summary>The shipped drag hand: a finger takes the first loose body under it, pulls it across the backdrop and lets it go.</summary>
public sealed class TeleTests
{
    /// <summary>An arena with the drag hand and time running, the hero's aim switched off so only the drag answers the finger.</summary>
    private static StageArena Arena(Action<StageArena> populate, out Tele hand)
    {
        Tele? found = null;
        var arena = new StageArena(populate: a =>
        {
            found = a.Place<Tele>("DragHand", Vector3.Zero);
            populate(a);
        });
        arena.Begin();
        arena.Hero.begin = false;
        arena.Frames(30);
        hand = found!;
        return arena;
    }

    private static Vector2 ScreenOf(StageArena arena, Vector3 world)
    {
        Vector3 s = arena.Host.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void AFinger_TakesTheBodyUnderIt_PullsItAcrossTheBackdrop_AndLetsItGoOnRelease()
    {
        RigidBody crate = null!;
        StageArena arena = Arena(a => crate = a.Place<RigidBody>("LooseCrate", new Vector3(0f, -4.65f, 0f)), out Tele hand);
        crate.IsKinematic = true;
        crate.Constraints = RigidBodyConstraints.FreezeRotation;
        Vector3 start = crate.Transform.Position;

        arena.Headless.Input.Press(ScreenOf(arena, start));
        arena.Headless.Step();
        Assert.Same(crate.GameObject, hand.fallowInd);
        Assert.False(crate.IsKinematic);
        Assert.Equal(RigidBodyConstraints.FreezePositionZ, crate.Constraints);

        // Up and to the right of the crate, on the backdrop: it climbs there at 2 x force x frame time.
        Vector3 target = start + new Vector3(2f, 2f, 0f);
        arena.Headless.Input.MoveTo(ScreenOf(arena, target));
        arena.Headless.Step();
        Assert.Equal(2f * hand.force / 60f, crate.Velocity.Length(), 2);
        arena.Frames(150);
        Vector3 held = crate.Transform.Position;
        Assert.True(Vector3.Distance(held, target) < 0.3f, $"held at {held}, finger over {target}");
        Assert.Equal(start.Z, held.Z, 3);

        arena.Headless.Input.Release();
        arena.Headless.Step();
        Assert.Null(hand.fallowInd);
        Assert.False(crate.IsKinematic);
        Assert.Equal(RigidBodyConstraints.FreezePositionZ, crate.Constraints);
        arena.Seconds(1.5f);
        Assert.True(crate.Transform.Position.Y < held.Y - 1f, "the crate should fall once it is let go");
        arena.AssertClean();
    }

    [Fact]
    public void APressOnNoBody_GrabsNothing_UntilABodyPassesUnderTheHeldFinger()
    {
        RigidBody crate = null!;
        GameObject post = null!;
        StageArena arena = Arena(a =>
        {
            crate = a.Place<RigidBody>("LooseCrate", new Vector3(-3f, -4.65f, 0f));
            post = new GameObject("Post") { Layer = StageArena.Layer("Debris") };
            post.Transform.LocalPosition = new Vector3(1f, -4.65f, 0f);
            post.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            a.World.Add(post);
        }, out Tele hand);

        arena.Headless.Input.Press(ScreenOf(arena, post.Transform.Position));
        arena.Headless.Step();
        Assert.Same(post, hand.objectHit);
        Assert.Null(hand.fallowInd);

        // Still holding over the post's spot: the crate slides in front of it and is taken.
        arena.Headless.Input.MoveTo(ScreenOf(arena, new Vector3(1f, -4.3f, 0f)));
        crate.Transform.Position = new Vector3(1f, -4.3f, 0f);
        crate.IsKinematic = true;
        arena.Headless.Step();
        Assert.Same(crate.GameObject, hand.fallowInd);
        arena.AssertClean();
    }
}
