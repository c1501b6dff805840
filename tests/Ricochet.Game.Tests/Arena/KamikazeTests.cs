/*
 * Plays the kamikaze walker's two ends: blown up by its own barrel after a countdown, or cut by
 * the blade and leaving the barrel behind. The first test waits for oncePop, which marks the start
 * of the countdown, and then checks just before and just after the blast. The second cuts the
 * walker and times the dropped barrel's fuse.
 */
using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Game.Arena;
using Ricochet.Game.Props;
using Ricochet.Game.Tests.Shipped;

namespace Ricochet.Game.Tests.Arena;

/// <summary>The kamikaze: its countdown within reach, the blast of its own barrel, and its death by that blast.</summary>
public sealed class KamikazeTests
{
    /// <summary>
    /// Both cases share the countdown and the walker's death. They differ in where the hero stands
    /// when the barrel goes off, which decides whether damage3 is taken.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithinReach_ItCountsDown123Seconds_AndItsBarrelKillsItAndHurtsTheHero(bool heroHidesMeanwhile)
    {
        ArenaFixture arena = ArenaFixture.Play();
        arena.Screen(new Vector3(0f, 0f, -13f), new Vector3(20f, 0f, 0.4f));
        M1_En walker = arena.Kamikaze(0f, -6.5f, static w =>
        {
            w.Transform.LocalRotation = VectorMath.Euler(0f, 180f, 0f);
            w.attDistance = 3.8f;
            w.walkSpeed = 25f;
            w.barrel!.expRadius = 4f;
        });
        BarrelN barrel = walker.barrel!;

        Assert.True(arena.RunUntil(() => walker.oncePop, 100));
        Assert.True(walker.anim!.GetBool("Bomb"));
        // Both barrel colliders have turned into triggers, so the barrel no longer blocks anything
        // physically while it counts down.
        Assert.True(barrel.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(barrel.GetComponent<CapsuleCollider>()!.IsTrigger);
        if (heroHidesMeanwhile)
        {
            // The wall stands at z = -13, so z = -15 puts it between the hero and the blast.
            arena.PlaceHero(0f, -15f);
        }

        // Nothing has gone off 1.1 seconds into the countdown, and 0.2 later, at 1.3, it has.
        arena.RunSeconds(1.1f);
        Assert.False(barrel.expOnce);
        Assert.False(walker.rb!.IsKinematic);
        arena.RunSeconds(0.2f);

        Assert.True(barrel.expOnce);
        Assert.True(walker.popOnce);
        Assert.Equal(Vector3.Zero, walker.body!.Transform.LocalScale);
        Assert.False(walker.newBody!.ActiveSelf);
        Assert.Equal(-4.85f, walker.Transform.Position.Y, 4);
        Assert.Equal(1, arena.Gold);
        Assert.True(arena.Ui.endUI!.ActiveSelf);
        // The hero who stayed stood inside the blast; the one who hid behind the wall did not.
        Assert.Equal(arena.Bar.health - (heroHidesMeanwhile ? 0f : arena.Bar.damage3), arena.Bar.currentHealth);
        arena.RunSeconds(1f);
        // Another second passes first, so a second explosion set off by the walker's death would
        // be heard.
        Assert.Single(arena.Plays("explotionB"));
        arena.AssertClean();
    }

    [Fact]
    public void CutKamikaze_DropsItsBarrel_WhichGoesOffAfterItsFuse()
    {
        ArenaFixture arena = ArenaFixture.Play();
        arena.Screen(new Vector3(0f, 0f, -3f), new Vector3(20f, 0f, 0.4f));
        M1_En walker = arena.Kamikaze(0f, 5f);
        BarrelN barrel = walker.barrel!;
        arena.Frames(2);

        arena.BladeTouches(ArenaFixture.BodyCollider(walker));

        Assert.True(walker.popOnce);
        // The barrel has been detached, so it stays in the world on its own when the walker is
        // gone.
        Assert.Null(barrel.Transform.Parent);
        Assert.Equal(Vector3.Zero, walker.body!.Transform.LocalScale);
        Assert.False(walker.newBody!.ActiveSelf);
        // Measured from the barrel's own chainTimer, 0.1 seconds to either side, so the test holds
        // if that value is tuned.
        arena.RunSeconds(barrel.chainTimer - 0.1f);
        Assert.False(barrel.expOnce);
        arena.RunSeconds(0.2f);
        Assert.True(barrel.expOnce);
        arena.AssertClean();
    }
}
