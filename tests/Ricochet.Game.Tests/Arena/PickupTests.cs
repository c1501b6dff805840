/*
 * Drives coins and cut plants from their trigger to the moment they switch themselves off. A coin
 * starts when its object is activated; a plant starts when the blade's edge touches it, which
 * releases its PlantTop. Both then home in on a point near the hero, so the tests record the
 * position inside the RunUntil condition and compare it with the target computed from where the
 * hero is at the end.
 */
using System.Numerics;
using Ricochet.Game.Arena;
using Ricochet.Game.Tests.Shipped;

namespace Ricochet.Game.Tests.Arena;

/// <summary>Coins pay once when they come into play and fly to the hero; plant tops fly back and heal once.</summary>
public sealed class PickupTests
{
    [Fact]
    public void Coin_PaysOnceWhenShown_AndLandsOnTheHeroEvenWhenHeMoves()
    {
        ArenaFixture arena = ArenaFixture.Play();
        Coin coin = arena.HiddenCoin(new Vector3(4f, ArenaFixture.StandHeight, 0f), startTime: 0.2f, time: 0.5f, upValue: 1f);
        arena.Frames(5);
        Assert.Equal(0, arena.Gold);

        // Activation is what pays: the five frames run while the coin was hidden left the gold at
        // 0.
        coin.GameObject.SetActive(true);
        arena.Frames(1);
        Assert.Equal(1, arena.Gold);
        Assert.Equal(1, arena.CollectedGold);
        Assert.False(coin.col!.IsTrigger);

        arena.RunSeconds(0.3f);
        // The collider turns into a trigger once the 0.2 s startTime has passed, so at 0.3 s the
        // coin is already in its 0.5 s flight when the hero is moved.
        Assert.True(coin.col.IsTrigger);
        arena.PlaceHero(-3f, -6f);
        Vector3 landing = Vector3.Zero;
        Assert.True(arena.RunUntil(() =>
        {
            // The condition runs with each check, so the last value stored is the position at
            // which the coin was found inactive.
            landing = coin.Transform.Position;
            return !coin.GameObject.ActiveSelf;
        }, 60));

        Vector3 target = arena.PlayerMid.Transform.Position + new Vector3(0f, 1f, 0f);
        Assert.Equal(target.X, landing.X, 4);
        Assert.Equal(target.Y, landing.Y, 4);
        Assert.Equal(target.Z, landing.Z, 4);

        // Showing the same coin again must not pay a second time.
        coin.GameObject.SetActive(true);
        arena.Frames(5);
        Assert.Equal(1, arena.Gold);
        arena.AssertClean();
    }

    /// <summary>
    /// A topTime of 0.001 is shorter than a frame, so the ratio jumps past 1 in one step and the
    /// top must still arrive and heal. With the hero dead it arrives but heals nothing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 1)]
    [InlineData(0.001f, false, 1)]
    [InlineData(0.5f, true, 0)]
    public void CutPlant_ItsTopFliesBackAndHealsTheLivingHeroOnce(float topTime, bool heroDead, int heals)
    {
        ArenaFixture arena = ArenaFixture.Play();
        arena.Bar.currentHealth = 5f;
        Plant plant = arena.PottedPlant(3f, -8f, topTime);
        PlantTop top = plant.topPlant!.GetComponent<PlantTop>()!;
        arena.Frames(2);
        if (heroDead)
        {
            arena.Hero.Death();
        }

        // Read before the touch, because the top is launched with the hero's velocity plus
        // upForce.
        Vector3 heroVelocity = arena.Hero.rb!.Velocity;
        arena.Touch(plant.GameObject, plant.coll!, arena.Edge);
        // A repeated touch must not launch the top again or play a second sound.
        arena.Touch(plant.GameObject, plant.coll!, arena.Edge);

        Assert.False(plant.wholePlant!.ActiveSelf);
        Assert.True(plant.botPlant!.ActiveSelf);
        Assert.True(top.GameObject.ActiveSelf);
        Assert.Null(top.Transform.Parent);
        Assert.False(plant.coll!.Enabled);
        Assert.Equal([0.8f], arena.Plays("plantCut"));
        Assert.Equal(heroVelocity + new Vector3(0f, plant.upForce, 0f), plant.rbTop!.Velocity);

        Assert.True(arena.RunUntil(() => !top.GameObject.ActiveSelf, 100));
        float health = 5f + heals * arena.Bar.heal1;
        Assert.Equal(health, arena.Bar.currentHealth);
        Assert.True(top.ratio >= 1f);
        arena.Frames(10);
        Assert.Equal(health, arena.Bar.currentHealth);
        arena.AssertClean();
    }

    [Fact]
    public void PlantTop_FliesFreeFor042Seconds_ThenShrinksOnItsWayToThePointPastTheHero()
    {
        ArenaFixture arena = ArenaFixture.Play();
        Plant plant = arena.PottedPlant(3f, -8f, topTime: 0.5f);
        PlantTop top = plant.topPlant!.GetComponent<PlantTop>()!;
        arena.Frames(2);
        Vector3 startScale = top.Transform.LocalScale;

        arena.Touch(plant.GameObject, plant.coll!, arena.Edge);
        // Sampled at 0.38 s, just before the 0.42 s of free flight end: the collider is still
        // solid and the homing clock has not started. The next sample, at 0.68 s, falls about
        // halfway through the 0.5 s homing flight.
        arena.RunSeconds(0.38f);
        Assert.False(top.col!.IsTrigger);
        Assert.Equal(0f, top.timeElapsed);

        arena.RunSeconds(0.3f);
        Assert.True(top.col.IsTrigger);
        Assert.True(top.Transform.LocalScale.X < startScale.X);
        Vector3 last = Vector3.Zero;
        Assert.True(arena.RunUntil(() =>
        {
            last = top.Transform.Position;
            return !top.GameObject.ActiveSelf;
        }, 60));

        Vector3 target = arena.FollowPoint.Transform.Position + new Vector3(0f, top.upValue, 1f);
        Assert.True(Vector3.Distance(target, last) < 1e-3f);
        arena.AssertClean();
    }
}
