/*
 * Builds the arena's HUD as one object tree in code: a root with the canvas and the level
 * controller, and under it a child for each label, image and panel, stored straight into the
 * controller's fields. Build in the fixture calls it first, because the hero needs the controller,
 * and adds the finished root to the world afterwards. The wiring and starting visibility are
 * therefore set before the tree joins the world.
 */
using Ricochet.Engine.Scene;
using Ricochet.Engine.UI;
using Ricochet.Game.Progress;

namespace Ricochet.Game.Tests.Fixtures;

/// <summary>The level controller and the panels, labels and badges it drives.</summary>
internal sealed partial class ArenaFixture
{
    /// <summary>
    /// Returns the root for Build to add to the world, and hands the controller out separately so
    /// that BuildHero can store it in the hero's UIMAN field.
    /// </summary>
    private static GameObject BuildHud(out Button ui)
    {
        var hud = new GameObject("Hud");
        hud.AddComponent<Canvas>();
        ui = hud.AddComponent<Button>();

        ui.speedValueText = Label(hud, "SpeedValue");
        ui.SizeValueText = Label(hud, "SizeValue");
        ui.goldValueText = Label(hud, "GoldValue");
        ui.endText = Label(hud, "EndText");
        ui.upCostText = Label(hud, "UpCost");
        ui.upCostTextG = Label(hud, "UpCostGrey");
        ui.upCostTextP = Label(hud, "UpCostPanel");
        ui.text1 = Label(hud, "Throws1");
        ui.text2 = Label(hud, "Throws2");
        ui.preText = Label(hud, "PreText");
        ui.upText = Label(hud, "UpText");

        ui.sizeImage = Image(hud, "SizeButton");
        ui.speedImage = Image(hud, "SpeedButton");
        ui.progressImage = Image(hud, "Progress");
        ui.bossImage = Image(hud, "BossMark");
        // Only the image component is switched off here; its object stays active, unlike a panel
        // built with false.
        ui.bossImage.Enabled = false;

        ui.dbg = Panel(hud, "Dim", true);
        // Panel makes a bare object, so the dimmer gets its image here.
        ui.dbg.AddComponent<UiImage>();
        ui.beginTouch = Panel(hud, "TouchToBegin", false);
        // The sound pair starts with opposite flags, so just one of the two is visible.
        ui.soundOn = Panel(hud, "SoundOn", true);
        ui.soundOff = Panel(hud, "SoundOff", false);
        ui.pauseButton = Panel(hud, "PauseButton", false);
        ui.hand = Panel(hud, "Hand", false);
        ui.startUI = Panel(hud, "Start", true);
        ui.pV = Panel(hud, "PV", true);
        ui.rV = Panel(hud, "RV", false);
        ui.upButtonG = Panel(hud, "UpgradeGrey", false);
        ui.unButtonGG = Panel(hud, "Upgrade", false);
        ui.endUI = Panel(hud, "Cleared", false);
        ui.pauseB = Panel(hud, "PauseBar", true);
        ui.handUI = Panel(hud, "DragHint", true);
        ui.deadUI = Panel(hud, "Failed", false);
        ui.chakramUI = Panel(hud, "ThrowHud", false);
        ui.info1 = Panel(hud, "Info1", false);
        ui.info2 = Panel(hud, "Info2", false);
        ui.info3 = Panel(hud, "Info3", false);
        ui.c1 = Panel(hud, "C1", false);
        ui.c2 = Panel(hud, "C2", false);
        ui.c3 = Panel(hud, "C3", false);
        ui.c4 = Panel(hud, "C4", false);
        ui.u0 = Panel(hud, "U0", false);
        ui.u1 = Panel(hud, "U1", false);
        ui.u2 = Panel(hud, "U2", false);
        ui.u3 = Panel(hud, "U3", false);
        ui.u4 = Panel(hud, "U4", false);
        ui.sk1 = Panel(hud, "Sk1", false);
        ui.sk2 = Panel(hud, "Sk2", false);
        ui.sk3 = Panel(hud, "Sk3", false);
        ui.sk4 = Panel(hud, "Sk4", false);
        ui.g1 = Panel(hud, "G1", false);
        ui.g2 = Panel(hud, "G2", false);
        return hud;
    }

    /// <summary>
    /// The default position is zero, and Child gives the label the root's layer.
    /// </summary>
    private static UiText Label(GameObject hud, string name) => Child(hud, name, default).AddComponent<UiText>();

    private static UiImage Image(GameObject hud, string name) => Child(hud, name, default).AddComponent<UiImage>();

    /// <summary>
    /// Returns the object rather than a component, since its active state is what shows or hides
    /// it.
    /// </summary>
    private static GameObject Panel(GameObject hud, string name, bool shown)
    {
        GameObject panel = Child(hud, name, default);
        panel.SetActive(shown);
        return panel;
    }
}
