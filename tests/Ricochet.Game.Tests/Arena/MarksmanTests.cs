/*
 * Plays the ranged walker M2_En in a simulated arena, one ArenaFixture per test. The callback
 * given to arena.Marksman sets the walker's fields before any frame runs; the test then advances
 * frames or seconds and reads the walker's flags, its rigid body, the bullets in the world and the
 * gold. The tests share no state beyond a fixed facing, and each ends with arena.AssertClean.
 */
using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Game.Arena;
using Ricochet.Game.Tests.Shipped;

namespace Ricochet.Game.Tests.Arena;

/// <summary>The ranged walker: its opening delay and fire rate, where it stands, when it backs off, and its death.</summary>
public sealed class MarksmanTests
{
    /// <summary>
    /// The hero stands at a lower z than the walkers, so a half turn about y points them at him.
    /// </summary>
    private static readonly Quaternion FacingTheHero = VectorMath.Euler(0f, 180f, 0f);

    /// <summary>
    /// Inactive bullets are included, so a bullet that has been switched off still counts as a
    /// shot.
    /// </summary>
    private static int BulletsFired(ArenaFixture arena)
    {
        var bullets = new List<BulletM>();
        arena.World.FindAll(bullets, includeInactive: true);
        return bullets.Count;
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.4f, 1f)]
    public void FirstShotWaitsForTheOpeningDelay_ThenOneShotPerFireRate(float initalFire, float fireRate)
    {
        ArenaFixture arena = ArenaFixture.Play(new ArenaOptions { HeroHealth = 100f });
        M2_En walker = arena.Marksman(0f, 5f, w =>
        {
            w.Transform.LocalRotation = FacingTheHero;
            w.walkSpeed = 0f;
            w.initalFire = initalFire;
            w.fireRate = fireRate;
        });
        arena.Frames(1);
        Assert.True(walker.see);

        // Samples halfway between the shots due at initalFire, initalFire + fireRate, ...
        float elapsed = 0f;
        for (int shots = 0; shots <= 3; shots++)
        {
            // With initalFire 1 and fireRate 0.5 the samples fall at 1.25, 1.75 and 2.25 s, for
            // shots due at 1, 1.5 and 2 s.
            float sampleAt = initalFire + (shots - 0.5f) * fireRate;
            if (shots == 0)
            {
                // Half a period before the first shot can be negative (0.4 - 0.5 = -0.1), so the
                // no-shot sample is taken at 80% of the opening delay instead.
                sampleAt = initalFire * 0.8f;
            }

            // RunSeconds takes a duration, so only the time since the last sample is run.
            arena.RunSeconds(sampleAt - elapsed);
            elapsed = sampleAt;
            Assert.Equal(shots, BulletsFired(arena));
        }

        Assert.True(walker.fire);
        arena.AssertClean();
    }

    [Fact]
    public void AHeroSeenShorterThanTheOpeningDelay_DrawsNoShot_OnceTheWalkerGivesChase()
    {
        ArenaFixture arena = ArenaFixture.Play();
        arena.Screen(new Vector3(0f, 0f, -13f), new Vector3(20f, 0f, 0.4f));
        M2_En walker = arena.Marksman(0f, 5f, static w =>
        {
            w.Transform.LocalRotation = FacingTheHero;
            w.initalFire = 1f;
            w.attDistance = 5f;
            w.backDistance = 2f;
        });
        arena.RunSeconds(0.3f);
        Assert.True(walker.see);

        // The screen at z = -13 now hides the hero. He was in sight for 0.3 s of the 1 s delay,
        // and the further 1.2 s would have been enough for a shot had the delay kept counting.
        arena.PlaceHero(0f, -15f);
        arena.RunSeconds(1.2f);

        Assert.False(walker.see);
        Assert.False(walker.fire);
        Assert.Equal(0, BulletsFired(arena));
        arena.AssertClean();
    }

    /// <summary>
    /// At 15 units the hero is beyond attDistance, at 7 between the two limits, and at 3 inside
    /// backDistance. In the last case 5 is inside both 5.5 and 6, which shows that backing off wins
    /// over standing to fire.
    /// </summary>
    [Theory]
    [InlineData(15f, 10f, 4f, "Walk", false)]
    [InlineData(7f, 10f, 4f, "Fire", true)]
    [InlineData(3f, 10f, 4f, "Back", false)]
    [InlineData(5f, 5.5f, 6f, "Back", false)]
    public void InSight_WalksStandsOrBacksOff_ByDistance(float distance, float attDistance, float backDistance, string flag, bool standing)
    {
        ArenaFixture arena = ArenaFixture.Play();
        M2_En walker = arena.Marksman(0f, -10f + distance, w =>
        {
            w.Transform.LocalRotation = FacingTheHero;
            w.attDistance = attDistance;
            w.backDistance = backDistance;
            w.initalFire = 5f;
        });

        arena.Frames(2);

        // Exactly one of the three animator flags may be set, so the other two are checked to be
        // off.
        foreach (string f in (string[])["Walk", "Fire", "Back"])
        {
            Assert.Equal(f == flag, walker.anim!.GetBool(f));
        }

        Assert.Equal(standing, walker.rb!.IsKinematic);
        if (!standing)
        {
            // Walking closes in on the hero (at -z); backing off moves away from him.
            float expected = flag == "Back" ? 1f : -1f;
            Assert.Equal(expected, MathF.Sign(walker.rb.Velocity.Z));
            // Step time × walking factor, less what the floor's friction took in the step.
            Assert.InRange(walker.rb.Velocity.Length(), 0.8f * ArenaFixture.Step * walker.walkSpeed, ArenaFixture.Step * walker.walkSpeed + 0.01f);
        }

        arena.AssertClean();
    }

    [Fact]
    public void Cut_KillsAtOnce_PaysOneGold_AndDropsTheGun()
    {
        ArenaFixture arena = ArenaFixture.Play();
        arena.FloatingBar("MarksmanEn");
        M2_En walker = arena.Marksman(0f, 5f, static w => w.marksman = true);
        arena.Frames(2);
        Assert.NotNull(walker.healthBar);

        arena.BladeTouches(ArenaFixture.BodyCollider(walker));
        // The second touch must change nothing: the gold stays at 1 and the cut sounds once.
        arena.BladeTouches(ArenaFixture.BodyCollider(walker));

        Assert.True(walker.popOnce);
        Assert.Equal(1, arena.Gold);
        Assert.Equal(1, arena.CollectedGold);
        Assert.Equal([1f], arena.Plays("cut"));
        Assert.Null(walker.wParent!.Transform.Parent);
        Assert.False(walker.weapon!.IsKinematic);
        Assert.Equal(135f, VectorMath.ToEuler(walker.weapon.Transform.Rotation).Z, 2);
        Assert.True(arena.Ui.endUI!.ActiveSelf);

        arena.RunSeconds(3.1f);
        Assert.False(walker.GameObject.ActiveSelf);
        // The gun's holder was detached from the walker, so hiding the walker does not hide it and
        // it is checked separately.
        Assert.False(walker.wParent.ActiveSelf);
        arena.AssertClean();
    }
}
