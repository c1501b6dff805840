/*
 * Sells chakram upgrades for stored gold and keeps the shop's labels and buttons in step. Gold,
 * price and level live in Store, and the fallbacks for unset keys (price 10, level 1) have to
 * agree between reads. OnCreate runs UpButtonChecker for the first display; Upgraded reruns it
 * after paying.
 */
using Ricochet.Engine.Scene;

namespace Ricochet.Game.Progress;

/// <summary>The upgrade shop side of the level controller.</summary>
public sealed partial class Button
{
    /// <summary>Greys the upgrade button when the gold does not cover the price.</summary>
    public void UpButtonChecker()
    {
        int cost = Store.GetInt(SavedKeys.UpCost, 10);
        if (Store.GetInt(SavedKeys.Gold, 0) < cost)
        {
            Need(upButtonG).SetActive(true);
            Need(unButtonGG).SetActive(false);
            Need(upCostTextG).Text = Whole(cost);
        }
        else
        {
            Need(upButtonG).SetActive(false);
            Need(unButtonGG).SetActive(true);
            Need(upCostText).Text = Whole(cost);
            Need(upCostTextP).Text = upCostText.Text;
        }
    }

    /// <summary>Buys one chakram upgrade level.</summary>
    public void Upgraded()
    {
        int cost = Store.GetInt(SavedKeys.UpCost, 10);
        if (Store.GetInt(SavedKeys.Gold, 0) < cost)
        {
            return;
        }

        // With 25 gold and the other keys unset, the level goes from 1 to 2, gold drops to 15 and
        // the price rises to 40.
        Store.SetInt(SavedKeys.Chakram, Store.GetInt(SavedKeys.Chakram, 1) + 1);
        Store.SetInt(SavedKeys.Gold, Store.GetInt(SavedKeys.Gold, 0) - cost);
        Need(goldValueText).Text = Whole(Store.GetInt(SavedKeys.Gold, 0));
        Store.SetInt(SavedKeys.UpCost, Store.GetInt(SavedKeys.UpCost, 10) + 30);
        Need(upCostText).Text = Whole(Store.GetInt(SavedKeys.UpCost, 10));
        Need(upCostTextP).Text = upCostText.Text;
        Need(upCostTextG).Text = upCostText.Text;
        // Tests the level already raised, so blade growth starts with the purchase from 12 to 13:
        // an unset size of 1.4 becomes 1.48, speed 1 becomes 1.8.
        if (Store.GetInt(SavedKeys.Chakram, 1) > 12)
        {
            Store.SetFloat(SavedKeys.BladeSize, Store.GetFloat(SavedKeys.BladeSize, 1.4f) + 0.08f);
            Store.SetFloat(SavedKeys.BladeSpeed, Store.GetFloat(SavedKeys.BladeSpeed, 1f) + 0.8f);
        }

        // Runs after the writes, since the lower gold may no longer cover the raised price.
        UpButtonChecker();
        Need(Need(cam).chakram).ChakramLoader();
    }

    /// <summary>Stops the size and speed buttons from taking touches when they cannot be afforded.</summary>
    public void ButtonChecker()
    {
        int gold = Store.GetInt(SavedKeys.Gold, 0);
        // Gold equal to the cost still affords it.
        if (gold < Store.GetInt(SavedKeys.SizeCost, 1))
        {
            Need(sizeImage).RaycastTarget = false;
        }

        if (gold < Store.GetInt(SavedKeys.SpeedCost, 1))
        {
            Need(speedImage).RaycastTarget = false;
        }
    }

    public void HoldOff()
    {
        Need(rV).SetActive(true);
        Need(pV).SetActive(false);
    }

    public void HoldUp()
    {
        Need(rV).SetActive(false);
        Need(pV).SetActive(true);
    }
}
