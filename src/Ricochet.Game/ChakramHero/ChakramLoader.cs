/*
 * Turns the stored upgrade level into the hero's flight values and the matching upgrade panel.
 * OnCreate calls ChakramLoader, so bounceLimit, speed and the blade's skin are set before the
 * first aim, and chakramLimit is final before OnStart prints it. Levels 1 to 12 are computed as
 * four tiers of three steps; other levels use the fourth skin with size and speed read from the
 * store. Both paths first switch everything off through UpgradeClear, then switch on their own
 * choice.
 */
using System.Numerics;
using Ricochet.Engine.Scene;
using Ricochet.Game.Progress;

namespace Ricochet.Game.ChakramHero;

/// <summary>The loadout by upgrade level: skin, its size, bounces per throw and launch speed.</summary>
public sealed partial class Chakram
{
    private static readonly float[] ScaleBySubLevel = [0.86f, 0.93f, 1f];

    /// <summary>Applies the loadout of the stored upgrade level; adds the 2 bonus throws the first time only.</summary>
    public void ChakramLoader()
    {
        int level = Store.GetInt(SavedKeys.Chakram, 1);
        chakramSkin = level;
        Button ui = UIMAN!;
        if (level is >= 1 and <= 12)
        {
            int tier = (level - 1) / 3;            // 0..3: skin and bounce tier
            int sub = (level - 1) % 3;             // 0..2: size step inside the tier
            // Gives 3 to 6 bounces; the aim preview has points for at most six.
            bounceLimit = 3 + tier;
            UpgradeClear();
            Transform skin = Skin(tier + 1);
            Need(bladeS).blade1 = skin;
            skin.GameObject.SetActive(true);
            skin.LocalScale = InitialSize(tier + 1).LocalScale * ScaleBySubLevel[sub];
            Badge(ui, "sk", tier + 1).SetActive(true);
            Badge(ui, "c", tier + 1).SetActive(true);
            // The third step already shows the next tier's badge: level 5 shows u1, level 6 shows
            // u2.
            Badge(ui, "u", sub == 2 ? tier + 1 : tier).SetActive(true);
            // Level 5 (tier 1, sub 1) flies at 28 + 1 + 0.3 = 29.3.
            speed = 28f + tier + sub * 0.3f;
            bool tierTop = sub == 2 && level != 12;
            Need(tierTop ? ui.info1 : ui.info2).SetActive(true);
            Need(ui.preText).Text = Button.Whole(level == 12 ? 3 : sub + 1);
            // Level 5 shows 2 then 3, level 6 shows 3 then 1 as a new tier follows, and level 12
            // shows 3 then 4.
            Need(ui.upText).Text = Button.Whole(level == 12 ? level - 8 : tierTop ? 1 : sub + 2);
        }
        else
        {
            bounceLimit = 6;
            UpgradeClear();
            Need(skin4).GameObject.SetActive(true);
            Need(bladeS).blade1 = skin4;
            Need(ui.g1).SetActive(true);
            Need(ui.g2).SetActive(true);
            // The numbers run on from level 12: level 13 shows 4 then 5.
            Need(ui.preText).Text = Button.Whole(level - 9);
            Need(ui.upText).Text = Button.Whole(level - 8);
            float size = Store.GetFloat(SavedKeys.BladeSize, 0f);
            skin4.LocalScale = new Vector3(size, size, size);
            Need(ui.sk4).SetActive(true);
            Need(ui.c4).SetActive(true);
            Need(ui.u4).SetActive(true);
            speed = Store.GetFloat(SavedKeys.BladeSpeed, 1f) + 31f;
            Need(ui.info2).SetActive(true);
            onceM = true;
        }

        // Blade ends the flight when its floor-hit count reaches this, so it must follow whichever
        // branch set bounceLimit.
        bladeS.bounceNumber = bounceLimit;
        if (!onceB)
        {
            onceB = true;
            chakramLimit += 2f;
        }
    }

    /// <summary>
    /// Must run before the chosen skin and badges are activated, or it would hide them again.
    /// </summary>
    private void UpgradeClear()
    {
        Button ui = UIMAN!;
        foreach (GameObject? badge in (GameObject?[])[ui.c1, ui.c2, ui.c3, ui.c4, ui.u0, ui.u1, ui.u2, ui.u3, ui.u4, ui.sk1, ui.sk2, ui.sk3, ui.sk4, ui.info1, ui.info2, ui.info3])
        {
            Need(badge).SetActive(false);
        }

        foreach (Transform? skin in (Transform?[])[skin1, skin2, skin3, skin4])
        {
            Need(skin).GameObject.SetActive(false);
        }
    }

    private Transform Skin(int k) => (k switch { 1 => skin1, 2 => skin2, 3 => skin3, _ => skin4 })!;

    private Transform InitialSize(int k) => (k switch { 1 => initalSize1, 2 => initalSize2, 3 => initalSize3, _ => initalSize4 })!;

    private static GameObject Badge(Button ui, string kind, int n) => (kind switch
    {
        "sk" => n switch { 1 => ui.sk1, 2 => ui.sk2, 3 => ui.sk3, _ => ui.sk4 },
        "c" => n switch { 1 => ui.c1, 2 => ui.c2, 3 => ui.c3, _ => ui.c4 },
        _ => n switch { 0 => ui.u0, 1 => ui.u1, 2 => ui.u2, 3 => ui.u3, _ => ui.u4 },
    })!;
}
