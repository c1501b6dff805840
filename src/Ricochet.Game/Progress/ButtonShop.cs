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
            upButtonG!.SetActive(true);
            unButtonGG!.SetActive(false);
            upCostTextG!.Text = Whole(cost);
        }
        else
        {
            upButtonG!.SetActive(false);
            unButtonGG!.SetActive(true);
            upCostText!.Text = Whole(cost);
            upCostTextP!.Text = upCostText.Text;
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

        Store.SetInt(SavedKeys.Chakram, Store.GetInt(SavedKeys.Chakram, 1) + 1);
        Store.SetInt(SavedKeys.Gold, Store.GetInt(SavedKeys.Gold, 0) - cost);
        goldValueText!.Text = Whole(Store.GetInt(SavedKeys.Gold, 0));
        Store.SetInt(SavedKeys.UpCost, Store.GetInt(SavedKeys.UpCost, 10) + 30);
        upCostText!.Text = Whole(Store.GetInt(SavedKeys.UpCost, 10));
        upCostTextP!.Text = upCostText.Text;
        upCostTextG!.Text = upCostText.Text;
        if (Store.GetInt(SavedKeys.Chakram, 1) > 12)
        {
            Store.SetFloat(SavedKeys.BladeSize, Store.GetFloat(SavedKeys.BladeSize, 1.4f) + 0.08f);
            Store.SetFloat(SavedKeys.BladeSpeed, Store.GetFloat(SavedKeys.BladeSpeed, 1f) + 0.8f);
        }

        UpButtonChecker();
        cam!.chakram!.ChakramLoader();
    }

    /// <summary>Stops the size and speed buttons from taking touches when they cannot be afforded.</summary>
    public void ButtonChecker()
    {
        int gold = Store.GetInt(SavedKeys.Gold, 0);
        if (gold < Store.GetInt(SavedKeys.SizeCost, 1))
        {
            sizeImage!.RaycastTarget = false;
        }

        if (gold < Store.GetInt(SavedKeys.SpeedCost, 1))
        {
            speedImage!.RaycastTarget = false;
        }
    }

    public void HoldOff()
    {
        rV!.SetActive(true);
        pV!.SetActive(false);
    }

    public void HoldUp()
    {
        rV!.SetActive(false);
        pV!.SetActive(true);
    }
}
