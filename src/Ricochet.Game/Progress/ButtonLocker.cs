using System.Globalization;
using Ricochet.Engine.Scene;
using Ricochet.Engine.UI;

namespace Ricochet.Game.Progress;

/// <summary>The weapon and hat locker side of the level controller, with the lock and star images of the level list.</summary>
public sealed partial class Button
{
    /// <summary>Weapon selection marker.</summary>
    public GameObject? pick;
    /// <summary>Weapon panel.</summary>
    public GameObject? weaponBase;
    /// <summary>Shown again when a panel closes without a change.</summary>
    public GameObject? info;
    /// <summary>Hat selection marker.</summary>
    public GameObject? pickH;
    /// <summary>Hat panel.</summary>
    public GameObject? hatBase;
    /// <summary>The nine slots: five guns, hats 1 to 3, no hat. The markers move onto them.</summary>
    public GameObject?[] assets = [];
    /// <summary>Star images of the level list: entry k − 1 belongs to the star key "L" + k.</summary>
    public GameObject?[] lockIML = [];
    public string lockText = "";
    public string levelText = "";
    /// <summary>Stars earned, out of the 20 that hat 2 asks.</summary>
    public UiText? textHat1;
    /// <summary>Foes killed, out of the 100 that hat 3 asks.</summary>
    public UiText? textHat2;

    /// <summary>Stars that unlock hat 2, and kills that unlock hat 3.</summary>
    private const int HatStars = 20, HatKills = 100;

    /// <summary>Hides the locks of what is unlocked, shows the stars earned, moves the markers and writes the counts.</summary>
    public void LockLoader()
    {
        for (int i = 0; i < 40; i++)
        {
            Numbers.Add(i);
        }

        foreach (int i in Numbers)
        {
            lockText = "W" + Whole(i);
            if (Store.GetInt(lockText, 0) == 1)
            {
                // Entries 0 to 5 are the items' locks; the level keys from "W6" on sit one entry further.
                SetImage(lockIM, i < 6 ? i : i + 1, false);
            }
        }

        for (int k = 0; k <= lockIML.Length; k++)
        {
            LongNumbers.Add(k);
        }

        foreach (int k in LongNumbers)
        {
            levelText = "L" + Whole(k);
            if (Store.GetInt(levelText, 0) == 1)
            {
                SetImage(lockIML, k - 1, true);
            }
        }

        LockPos();
        valueW = Store.GetInt(SavedKeys.Weapon, 0);
        valueH = Store.GetInt(SavedKeys.Hat, 0);
        Need(textHat1).Text = Whole(Store.GetInt(SavedKeys.Star, 0)) + "/" + Whole(HatStars);
        Need(textHat2).Text = Whole(Store.GetInt(SavedKeys.EnCounter, 0)) + "/" + Whole(HatKills);
    }

    /// <summary>Moves the markers onto the saved weapon and hat; a value outside the slots leaves its marker.</summary>
    public void LockPos()
    {
        int weapon = Store.GetInt(SavedKeys.Weapon, 0);
        if (weapon is >= 0 and <= 4)
        {
            MarkSlot(Need(pick), weapon);
        }

        int hat = Store.GetInt(SavedKeys.Hat, 0);
        if (hat is >= 0 and <= 3)
        {
            MarkSlot(Need(pickH), HatSlot(hat));
        }
    }

    /// <summary>The pistol: always there.</summary>
    public void Equip1() => EquipWeapon(0, true);

    /// <summary>The sniper rifle, once "W1" reads 1.</summary>
    public void Equip2() => EquipWeapon(1, Unlocked(1));

    /// <summary>The SMG, once "W2" reads 1.</summary>
    public void Equip3() => EquipWeapon(2, Unlocked(2));

    /// <summary>The shotgun, once "W3" reads 1.</summary>
    public void Equip4() => EquipWeapon(3, Unlocked(3));

    /// <summary>The bazooka, once "W4" reads 1.</summary>
    public void Equip5() => EquipWeapon(4, Unlocked(4));

    /// <summary>Hat 1, once "W5" reads 1.</summary>
    public void Equip6() => EquipHat(1, Unlocked(5));

    /// <summary>Hat 2, at 20 stars or more.</summary>
    public void Equip7() => EquipHat(2, Store.GetInt(SavedKeys.Star, 0) >= HatStars);

    /// <summary>Hat 3, at 100 kills or more.</summary>
    public void Equip8() => EquipHat(3, Store.GetInt(SavedKeys.EnCounter, 0) >= HatKills);

    /// <summary>No hat.</summary>
    public void RemoveHat() => EquipHat(0, true);

    /// <summary>Closes the weapon panel: a changed weapon restarts the level, so the hero is made with it.</summary>
    public void ExitRes()
    {
        Click();
        if (Store.GetInt(SavedKeys.Weapon, 0) != valueW)
        {
            Restart();
            return;
        }

        Need(weaponBase).SetActive(false);
        Need(info).SetActive(true);
        Resume();
    }

    /// <summary>Closes the hat panel: a changed hat restarts the level, so the hero is made wearing it.</summary>
    public void ExitResH()
    {
        Click();
        if (Store.GetInt(SavedKeys.Hat, 0) != valueH)
        {
            Restart();
            return;
        }

        Need(hatBase).SetActive(false);
        Need(info).SetActive(true);
        Resume();
    }

    private bool Unlocked(int item) => Store.GetInt("W" + item.ToString(CultureInfo.InvariantCulture), 0) == 1;

    private void EquipWeapon(int weapon, bool unlocked)
    {
        if (!unlocked)
        {
            return;
        }

        Store.SetInt(SavedKeys.Weapon, weapon);
        MarkSlot(Need(pick), weapon);
    }

    private void EquipHat(int hat, bool unlocked)
    {
        if (!unlocked)
        {
            return;
        }

        Store.SetInt(SavedKeys.Hat, hat);
        MarkSlot(Need(pickH), HatSlot(hat));
    }

    /// <summary>Slots 5 to 7 hold hats 1 to 3; slot 8 is no hat.</summary>
    private static int HatSlot(int hat) => hat == 0 ? 8 : hat + 4;

    private void MarkSlot(GameObject marker, int slot)
    {
        GameObject? target = slot < assets.Length ? assets[slot] : null;
        marker.Transform.Position = Need(target, $"assets[{slot}]").Transform.Position;
    }

    /// <summary>
    /// Shows or hides a lock or star image. The lists leave out entries no shipped panel shows (levels of another
    /// kind, keys never written); a key read 1 for one of those, from an older or edited save, changes nothing.
    /// </summary>
    private static void SetImage(GameObject?[] images, int index, bool active)
    {
        if (index >= 0 && index < images.Length)
        {
            images[index]?.SetActive(active);
        }
    }
}
