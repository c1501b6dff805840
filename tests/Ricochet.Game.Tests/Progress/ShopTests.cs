/*
 * Drives purchases through the arena's UI object and checks the result in the saved values, the
 * hero, the blade and the shop labels. ArenaWith seeds a memory store with gold, and optionally a
 * level and price, before play starts, so the arena comes up already in that state. The tests then
 * call Upgraded directly, without a pointer press, and read back the store and the live objects.
 * Most facts end with AssertClean, after the last purchase has been checked.
 */
using System.Numerics;
using Ricochet.Engine.Storage;
using Ricochet.Game.Progress;
using Ricochet.Game.Tests.Shipped;

namespace Ricochet.Game.Tests.Progress;

/// <summary>The chakram upgrade shop on the level controller, and the loadout each purchase brings.</summary>
public sealed class ShopTests
{
    /// <summary>
    /// Seeds the store before Play, because the arena reads its starting state from it. A null
    /// level or cost leaves that key unwritten, so the game falls back to its own starting values,
    /// as on a fresh install.
    /// </summary>
    private static ArenaFixture ArenaWith(int gold, int? level = null, int? cost = null)
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.Gold, gold);
        if (level is { } l)
        {
            store.SetInt(SavedKeys.Chakram, l);
        }

        if (cost is { } c)
        {
            store.SetInt(SavedKeys.UpCost, c);
        }

        return ArenaFixture.Play(new ArenaOptions { Store = store });
    }

    [Fact]
    public void PriceStartsAt10_AndRisesBy30APurchase()
    {
        ArenaFixture arena = ArenaWith(gold: 200);
        Assert.Equal("10", arena.Ui.upCostText!.Text);
        Assert.True(arena.Ui.unButtonGG!.ActiveSelf);

        // After purchase n the price is 10 + 30n. From 200 gold the player pays 10, 40 and 70,
        // leaving 190, 150 and 80; the price shown is the next one, not the one just paid.
        int[] prices = [40, 70, 100];
        int[] goldLeft = [190, 150, 80];
        for (int i = 0; i < prices.Length; i++)
        {
            arena.Ui.Upgraded();
            Assert.Equal(prices[i], arena.Store.GetInt(SavedKeys.UpCost, 10));
            Assert.Equal(goldLeft[i], arena.Gold);
            // The level starts at 1, so the first purchase (i = 0) must store 2.
            Assert.Equal(i + 2, arena.Store.GetInt(SavedKeys.Chakram, 1));
            Assert.Equal(prices[i].ToString(), arena.Ui.upCostText.Text);
            Assert.Equal(prices[i].ToString(), arena.Ui.upCostTextP!.Text);
            Assert.Equal(goldLeft[i].ToString(), arena.Ui.goldValueText!.Text);
        }

        // 80 gold against a price of 100: the button greys and a purchase does nothing.
        Assert.True(arena.Ui.upButtonG!.ActiveSelf);
        Assert.False(arena.Ui.unButtonGG.ActiveSelf);
        arena.Ui.Upgraded();
        Assert.Equal(80, arena.Gold);
        Assert.Equal(4, arena.Store.GetInt(SavedKeys.Chakram, 1));
        arena.AssertClean();
    }

    [Theory]
    [InlineData(9, false, 9, 1, 10)]
    [InlineData(10, true, 0, 2, 40)]
    public void AFreshInstall_SellsTheFirstUpgradeFor10(int gold, bool affordable, int goldAfter, int levelAfter, int priceAfter)
    {
        ArenaFixture arena = ArenaWith(gold);

        Assert.Equal(affordable, arena.Ui.unButtonGG!.ActiveSelf);
        Assert.Equal(!affordable, arena.Ui.upButtonG!.ActiveSelf);
        // The price sits in a different label depending on whether the affordable or the greyed
        // button shows, so the row decides which one to read.
        Assert.Equal("10", (affordable ? arena.Ui.upCostText : arena.Ui.upCostTextG)!.Text);
        arena.Ui.Upgraded();

        Assert.Equal(goldAfter, arena.Gold);
        Assert.Equal(levelAfter, arena.Store.GetInt(SavedKeys.Chakram, 1));
        Assert.Equal(priceAfter, arena.Store.GetInt(SavedKeys.UpCost, 10));
        arena.AssertClean();
    }

    [Fact]
    public void PurchaseFrom12To13_Writes148And18_AndTheBladeGrowsAndSpeedsUp()
    {
        // The cost is seeded to match the level: eleven purchases from level 1 give 10 + 11 x 30 =
        // 340.
        ArenaFixture arena = ArenaWith(gold: 1000, level: 12, cost: 340);
        Assert.Equal(31.6f, arena.Hero.speed, 4);

        arena.Ui.Upgraded();

        Assert.Equal(13, arena.Store.GetInt(SavedKeys.Chakram, 1));
        Assert.Equal(1.48f, arena.Store.GetFloat(SavedKeys.BladeSize, 0f), 5);
        Assert.Equal(1.8f, arena.Store.GetFloat(SavedKeys.BladeSpeed, 0f), 5);
        Assert.Equal(32.8f, arena.Hero.speed, 4);
        // Reaching level 13 also changes the skin: the blade in use must be the very skin4 object,
        // scaled evenly to the saved size.
        Assert.Same(arena.Hero.skin4, arena.Blade.blade1);
        Assert.Equal(new Vector3(1.48f), arena.Hero.skin4!.LocalScale);
        Assert.Equal(6, arena.Hero.bounceLimit);
        Assert.Equal(6f, arena.Blade.bounceNumber);
        Assert.Equal("4", arena.Ui.preText!.Text);
        Assert.Equal("5", arena.Ui.upText!.Text);
        Assert.True(arena.Ui.g1!.ActiveSelf && arena.Ui.g2!.ActiveSelf);
        Assert.True(arena.Hero.onceM);

        arena.Ui.Upgraded();
        // One more level adds 0.08 to the size (1.48 to 1.56) but only 0.8 to the hero's speed,
        // where the step from 12 to 13 added 1.2.
        Assert.Equal(1.56f, arena.Store.GetFloat(SavedKeys.BladeSize, 0f), 5);
        Assert.Equal(33.6f, arena.Hero.speed, 4);
        arena.AssertClean();
    }

    [Fact]
    public void TheBonusThrowsAreAddedOnce_PurchasesLeaveTheThrowCountAlone()
    {
        ArenaFixture arena = ArenaWith(gold: 500);
        // Five is the count once the arena has begun, bonus included. Two purchases raise the
        // level from 1 to 3 and must leave it at five.
        Assert.Equal(5f, arena.Hero.chakramLimit);
        Assert.Equal("5", arena.Ui.text1!.Text);

        arena.Ui.Upgraded();
        arena.Ui.Upgraded();

        Assert.Equal(5f, arena.Hero.chakramLimit);
        Assert.Equal(3, arena.Store.GetInt(SavedKeys.Chakram, 1));
        arena.AssertClean();
    }
}
