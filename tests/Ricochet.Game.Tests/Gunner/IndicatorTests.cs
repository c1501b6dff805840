/*
 * Stages enemies in a wide arena and reads back what their Indicator components write into the
 * shared hero: enCounter (the tally), seeInd (how many are on screen), and cenObj with cen (the
 * nearest enemy and its distance). The enemies' En2-free, En1-only scripts are switched off
 * through Calm so that nobody shoots, and deaths are caused by setting ar.shot. Since the
 * indicators react over the following frames, each change is followed by a few frames before the
 * checks.
 */
using System.Numerics;
using Ricochet.Engine.Scene;
using Ricochet.Game.Gunner;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Game.Tests.Gunner;

/// <summary>The enemy markers: the tally, the on-screen count, the nearest enemy, and the marker by the hero for a hidden one.</summary>
public sealed class IndicatorTests
{
    /// <summary>A wide room: a gunman standing far to the side is off the camera's view.</summary>
    private static readonly GunnerArenaOptions Wide = new() { HalfSize = new Vector2(14f, 10f), HoldTheWin = false };

    [Fact]
    public void EachEnemy_JoinsTheTallyAtCreation_AndLeavesItOnceAtDeath()
    {
        var arena = new GunnerArena(Wide);
        En1 a = Calm(arena.AddGunman(-2f, 4f, name: "A"));
        En1 b = Calm(arena.AddGunman(2f, 4f, name: "B"));
        // No frame has run yet, so both enemies must have been counted while being added.
        Assert.Equal(2f, arena.Hero.enCounter);

        a.ar!.shot = true;
        arena.Frames(5);
        Assert.Equal(1f, arena.Hero.enCounter);
        Assert.False(arena.Hero.finished);

        b.ar!.shot = true;
        arena.Frames(2);
        Assert.Equal(0f, arena.Hero.enCounter);
        Assert.True(arena.Hero.finished);
        // Ten more frames with both enemies dead: a death counted again on a later frame would
        // push the tally below zero.
        arena.Frames(10);
        Assert.Equal(0f, arena.Hero.enCounter);
        arena.AssertClean();
    }

    [Fact]
    public void TheNearestLivingEnemy_IsElected_AndTheNextTakesOverWhenItDies()
    {
        var arena = new GunnerArena(Wide);
        // The hero sits toward -z, so the gunman at z -1 is the nearer one and the one at z 6 the
        // farther.
        En1 near = Calm(arena.AddGunman(1f, -1f, name: "Near"));
        En1 far = Calm(arena.AddGunman(-1f, 6f, name: "Far"));
        arena.Frames(2);

        Player hero = arena.Hero;
        Assert.Same(near.GameObject, hero.cenObj);
        // The distance runs from the first ragdoll pose to the hero's own body, not between the
        // root objects, whose positions need not follow the bodies.
        Assert.Equal(Hips(near).DistanceTo(HeroHips(arena)), hero.cen, 0.01f);
        Assert.True(near.GetComponent<Indicator>()!.closest);
        Assert.False(far.GetComponent<Indicator>()!.closest);

        near.ar!.shot = true;
        arena.Frames(3);
        Assert.Same(far.GameObject, hero.cenObj);
        Assert.True(far.GetComponent<Indicator>()!.closest);
        Assert.False(near.GetComponent<Indicator>()!.closest);
    }

    [Fact]
    public void OfTwoEnemiesAtOneDistance_TheOneElectedFirstStays()
    {
        // Two gunmen whose hips are pinned at one spot: always exactly as far from the hero.
        var arena = new GunnerArena(Wide);
        En1 first = Calm(arena.AddGunman(0f, 4f, name: "First"));
        En1 second = Calm(arena.AddGunman(0f, 4f, name: "Second"));
        // Kinematic hips are not moved by forces or contacts, so the two overlapping bodies cannot
        // push each other apart and break the tie.
        first.rb!.IsKinematic = true;
        second.rb!.IsKinematic = true;

        for (int i = 0; i < 30; i++)
        {
            arena.Frames(1);
            // Exact equality is deliberate: the slightest difference in diff would make one enemy
            // truly nearer, and the checks below would no longer be testing a tie.
            Assert.Equal(first.GetComponent<Indicator>()!.diff, second.GetComponent<Indicator>()!.diff);
            Assert.Same(first.GameObject, arena.Hero.cenObj);
            Assert.True(first.GetComponent<Indicator>()!.closest);
            Assert.False(second.GetComponent<Indicator>()!.closest);
        }
    }

    [Fact]
    public void AHiddenNearestEnemy_ShowsItsMarkerByTheHero_OnTheLineTowardIt_UntilAnEnemyIsOnScreen()
    {
        var arena = new GunnerArena(Wide);
        En1 hidden = Calm(arena.AddGunman(-12f, -4f, name: "Hidden"));
        Indicator marker = hidden.GetComponent<Indicator>()!;
        arena.Frames(2);
        // Guards the set-up: the rest of the test means something only while the gunman is out of
        // view. The marker is still off here because the grace time has not run out.
        Assert.False(marker.rd!.IsVisible, "the gunman is on screen; move him further out");
        Assert.False(marker.indicator!.ActiveSelf);

        // A little over the grace time, so that the marker's delay has surely ended despite frame
        // rounding.
        arena.RunSeconds(Indicator.Grace + 0.05f);
        Assert.Equal(0, arena.Hero.seeInd);
        Assert.True(marker.indicator.ActiveSelf);
        Vector3 at = marker.indicator.Transform.Position;
        Assert.Equal(Indicator.MarkerHeight, at.Y, 1e-4f);
        Vector3 hero = HeroHips(arena);
        // Height is dropped from both directions because the marker sits at a fixed height, which
        // would otherwise tilt the angle between them.
        Vector3 toEnemy = Flat(Hips(hidden) - hero);
        Vector3 toMarker = Flat(at - hero);
        Assert.InRange(toMarker.Length(), 1.8f, 2.4f);
        Assert.True(Engine.Mathematics.VectorMath.Angle(toEnemy, toMarker) < 5f, $"marker at {at}, enemy toward {toEnemy}");

        // An enemy on screen takes the marker away.
        Calm(arena.AddGunman(0f, 5f, name: "Seen"));
        arena.Frames(2);
        Assert.Equal(1, arena.Hero.seeInd);
        Assert.False(marker.indicator.ActiveSelf);

        // A dead enemy's marker never shows again.
        arena.World.Find("Seen")!.GetComponent<AnimatedRagdoll>()!.shot = true;
        // Both enemies die together, so seeInd can no longer be what keeps the marker hidden; with
        // nobody left to elect, cen goes to positive infinity.
        hidden.ar!.shot = true;
        arena.Frames(3);
        Assert.False(marker.indicator.ActiveSelf);
        Assert.True(float.IsPositiveInfinity(arena.Hero.cen));
        arena.AssertClean();
    }

    private static En1 Calm(En1 gunman)
    {
        // Only the En1 script stops. The Indicator and the ragdoll are separate components and go
        // on working, so the enemy is still counted, measured and killable.
        gunman.Enabled = false;
        return gunman;
    }

    private static Vector3 Hips(En1 gunman) => gunman.ar!.ragdollPoses[0].Position;

    private static Vector3 HeroHips(GunnerArena arena) => arena.Hero.rb!.Transform.Position;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

internal static class VectorDistance
{
    public static float DistanceTo(this Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}
