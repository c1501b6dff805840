using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Ricochet.Game.Progress;
using Ricochet.Game.Tests.Shipped;
using Ricochet.Game.Tests.Spine;

namespace Ricochet.Game.Tests.Progress;

/// <summary>
/// The weapon and hat locker of the shipped level controller, shown over a shipped level and worked by touches on its
/// controls: unlock rules, markers, counts, lock and star images, and what closing a panel does.
/// </summary>
public sealed class LockerTests
{
    /// <summary>Slot paths under the locker, in the order of the controller's slots.</summary>
    private static readonly string[] Slots =
    [
        "WeaponBase/Slots/Pistol", "WeaponBase/Slots/Sniper", "WeaponBase/Slots/SMG", "WeaponBase/Slots/Shotgun",
        "WeaponBase/Slots/Bazooka", "HatBase/Slots/Hat1", "HatBase/Slots/Hat2", "HatBase/Slots/Hat3", "HatBase/Slots/NoHat",
    ];

    private static LevelFixture Level(MemoryProgressStore store, int levels = 1)
    {
        LevelFixture f = levels == 1 ? new LevelFixture(0, store) : LevelFixture.WithBuildListOf(levels, openAt: 0, store);
        // A gunner level shows the locker's menu; the chakram level it rides on keeps it hidden.
        Locker(f).SetActive(true);
        f.Headless.Step();
        return f;
    }

    private static GameObject Locker(LevelFixture f) => f.Ui.GameObject.FindChild("Locker")!;

    private static GameObject Control(LevelFixture f, string path) =>
        Locker(f).FindChild(path) ?? throw new ArgumentException($"the locker has no '{path}'", nameof(path));

    private static void Tap(LevelFixture f, string path) => Taps.Tap(f.Headless, Control(f, path));

    /// <summary>Opens the panel of <paramref name="slot"/> from the locker's menu, as the player does.</summary>
    private static void OpenPanelOf(LevelFixture f, string slot) =>
        Tap(f, slot.StartsWith("Weapon", StringComparison.Ordinal) ? "Menu/Weapons" : "Menu/Hats");

    [Theory]
    // Slot, the key that unlocks it and the value it has, the saved key the slot writes, what that key then holds.
    [InlineData(1, "W1", 0, "Weapon", 0)]
    [InlineData(1, "W1", 1, "Weapon", 1)]
    [InlineData(2, "W2", 1, "Weapon", 2)]
    [InlineData(3, "W3", 2, "Weapon", 0)] // only exactly 1 unlocks
    [InlineData(3, "W3", 1, "Weapon", 3)]
    [InlineData(4, "W4", 0, "Weapon", 0)]
    [InlineData(4, "W4", 1, "Weapon", 4)]
    [InlineData(5, "W5", 0, "Hat", 0)]
    [InlineData(5, "W5", 1, "Hat", 1)]
    [InlineData(6, "Star", 19, "Hat", 0)]
    [InlineData(6, "Star", 20, "Hat", 2)]
    [InlineData(7, "EnCounter", 99, "Hat", 0)]
    [InlineData(7, "EnCounter", 100, "Hat", 3)]
    public void TouchingASlot_ChoosesItOnlyWhenUnlocked_AndTheMarkerFollowsTheChoice(int slot, string key, int value, string saved, int expected)
    {
        var store = new MemoryProgressStore();
        store.SetInt(key, value);
        LevelFixture f = Level(store);
        OpenPanelOf(f, Slots[slot]);
        GameObject marker = saved == "Weapon" ? f.Ui.pick! : f.Ui.pickH!;
        // Both markers start on the fresh install's choice: the pistol and no hat.
        GameObject before = f.Ui.assets[saved == "Weapon" ? 0 : 8]!;
        Assert.Equal(before.Transform.Position, marker.Transform.Position);

        Tap(f, Slots[slot]);

        Assert.Equal(expected, store.GetInt(saved, 0));
        GameObject chosen = expected == 0 ? before : f.Ui.assets[slot]!;
        Assert.Equal(chosen.Transform.Position, marker.Transform.Position);
        // The layout keeps a marker where the choice put it.
        f.Headless.Run(3);
        Assert.Equal(chosen.Transform.Position, marker.Transform.Position);
        Assert.True(f.Host.Callbacks.ErrorCount == 0 && f.Log.Lines.Count == 0, string.Join("\n", f.Log.Lines));
    }

    [Fact]
    public void ThePistolAndNoHat_AreAlwaysThere_AndChoosingPlaysThePressAndReleaseClicks_NotTheChoiceItself()
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.Weapon, 3);
        store.SetInt(SavedKeys.Hat, 2);
        LevelFixture f = Level(store);
        OpenPanelOf(f, Slots[0]);
        Assert.Equal(f.Ui.assets[3]!.Transform.Position, f.Ui.pick!.Transform.Position);
        Assert.Equal(f.Ui.assets[6]!.Transform.Position, f.Ui.pickH!.Transform.Position);
        int before = f.Host.Audio.Pending.Count;

        Tap(f, Slots[0]);

        Assert.Equal(0, store.GetInt(SavedKeys.Weapon, -1));
        Assert.Equal(["click1", "click2"], Clips(f, before));

        // Calling the choice alone (as another control might) makes no sound.
        before = f.Host.Audio.Pending.Count;
        f.Ui.RemoveHat();
        Assert.Equal(0, store.GetInt(SavedKeys.Hat, -1));
        Assert.Equal(f.Ui.assets[8]!.Transform.Position, f.Ui.pickH!.Transform.Position);
        Assert.Equal(before, f.Host.Audio.Pending.Count);
    }

    [Fact]
    public void ASavedChoiceOutsideTheSlots_LeavesItsMarkerWhereItWas()
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.Weapon, 7);
        store.SetInt(SavedKeys.Hat, -1);
        LevelFixture f = Level(store);
        System.Numerics.Vector3 pick = f.Ui.pick!.Transform.Position, pickH = f.Ui.pickH!.Transform.Position;

        Tap(f, "Menu/Weapons");

        Assert.Equal(pick, f.Ui.pick.Transform.Position);
        Assert.Equal(pickH, f.Ui.pickH.Transform.Position);
        Assert.Equal(7, f.Ui.valueW);
        Assert.Equal(-1, f.Ui.valueH);
        Assert.True(f.Host.Callbacks.ErrorCount == 0, string.Join("\n", f.Log.Lines));
    }

    [Fact]
    public void Opening_HidesTheLocksOfWhatIsOpen_ShowsTheStarsEarned_AndWritesTheCounts()
    {
        var store = new MemoryProgressStore();
        // What a gunner hero's creation writes, then the finish of build index 22 with two stars.
        for (int i = 1; i <= 6; i++)
        {
            store.SetInt("W" + i, 1);
        }

        store.SetInt("W28", 1);
        store.SetInt("L67", 1);
        store.SetInt("L68", 1);
        store.SetInt(SavedKeys.Star, 19);
        store.SetInt(SavedKeys.EnCounter, 99);
        // Keys no panel shows (a chakram level's, past the list, the never-written "W0" and "L0"): they change nothing.
        store.SetInt("W0", 1);
        store.SetInt("W10", 1);
        store.SetInt("L5", 1);
        store.SetInt("L0", 1);
        store.SetInt("L200", 1);
        LevelFixture f = Level(store);
        GameObject[] lockIM = f.Ui.lockIM;
        Assert.Equal(41, lockIM.Length);
        Assert.Equal(105, f.Ui.lockIML.Length);

        Tap(f, "Menu/Hats");

        Assert.True(f.Ui.hatBase!.ActiveSelf);
        Assert.False(f.Ui.info!.ActiveSelf);
        for (int i = 1; i <= 5; i++)
        {
            Assert.False(lockIM[i].ActiveSelf, $"lock {i} still shows");
        }

        // The level list from build index 22: its button ships open, the finish of 22 opened 23's, 24's stays shut.
        Assert.False(lockIM[22 + 6].ActiveSelf);
        Assert.False(lockIM[23 + 6].ActiveSelf);
        for (int b = 24; b <= 34; b++)
        {
            Assert.True(lockIM[b + 6].ActiveSelf, $"the button of build index {b} shows open");
        }

        GameObject?[] stars = f.Ui.lockIML;
        Assert.True(stars[66]!.ActiveSelf && stars[67]!.ActiveSelf);
        Assert.False(stars[68]!.ActiveSelf);
        for (int k = 69; k < stars.Length; k++)
        {
            Assert.False(stars[k]!.ActiveSelf, $"star {k + 1} shows unearned");
        }

        Assert.Equal("19/20", f.Ui.textHat1!.Text);
        Assert.Equal("99/100", f.Ui.textHat2!.Text);
        Assert.Equal("W39", f.Ui.lockText);
        Assert.Equal("L105", f.Ui.levelText);
        Assert.True(f.Host.Callbacks.ErrorCount == 0 && f.Log.Lines.Count == 0, string.Join("\n", f.Log.Lines));
    }

    [Theory]
    [InlineData("WeaponBase/Done", 2, 0)]
    [InlineData("HatBase/Done", 5, 8)]
    public void ClosingWithTheChoiceItOpenedWith_HidesThePanel_ShowsTheMenu_AndResumes(string done, int other, int first)
    {
        var store = new MemoryProgressStore();
        store.SetInt("W2", 1);
        store.SetInt("W5", 1);
        LevelFixture f = Level(store);
        OpenPanelOf(f, done);
        Assert.True(f.Ui.stop);
        Assert.Equal(0f, f.Host.Clock.TimeScale);

        // Another item, then the first again: only the choice at closing counts.
        Tap(f, Slots[other]);
        Tap(f, Slots[first]);
        int before = f.Host.Audio.Pending.Count;
        int loads = f.Host.Scenes.LoadCount;
        Tap(f, done);

        Assert.Equal(loads, f.Host.Scenes.LoadCount);
        GameObject panel = done.StartsWith("Weapon", StringComparison.Ordinal) ? f.Ui.weaponBase! : f.Ui.hatBase!;
        Assert.False(panel.ActiveSelf);
        Assert.True(f.Ui.info!.ActiveSelf);
        Assert.False(f.Ui.stop);
        Assert.Equal(1f, f.Host.Clock.TimeScale);
        // Its own click and Resume's.
        Assert.Equal(["click2", "click2"], Clips(f, before));
    }

    [Theory]
    [InlineData("WeaponBase/Done", 4, "Weapon", 4)]
    [InlineData("HatBase/Done", 7, "Hat", 3)]
    public void ClosingWithAChangedChoice_RestartsTheLevel_ClickingTwice_AndTheNewLevelKeepsIt(string done, int slot, string saved, int value)
    {
        var store = new MemoryProgressStore();
        store.SetInt("W4", 1);
        store.SetInt(SavedKeys.EnCounter, 100);
        LevelFixture f = Level(store);
        OpenPanelOf(f, done);
        Tap(f, Slots[slot]);
        Button before = f.Ui;
        int loads = f.Host.Scenes.LoadCount;

        f.Headless.Input.Press(Taps.CenterOf(Control(f, done)));
        f.Headless.Step();
        f.Headless.Input.Release();
        int clicks = f.Host.Audio.Pending.Count;
        f.Headless.Step();

        // The release clicked twice (the panel's click and the restart's), then the frame ended in a reload.
        Assert.Equal(["click2", "click2"], Clips(f, clicks));
        Assert.Equal(loads + 1, f.Host.Scenes.LoadCount);
        Assert.NotSame(before, f.Ui);
        Assert.Equal(0, f.Host.Scenes.CurrentBuildIndex);
        Assert.Equal(value, store.GetInt(saved, 0));
    }

    [Fact]
    public void TheLevelList_OpensAnUnlockedLevel_AndALockedButtonOnlyClicks()
    {
        var store = new MemoryProgressStore();
        LevelFixture f = Level(store, levels: 36);
        Tap(f, "Menu/Levels");
        long before = f.Host.Audio.TotalRequests;

        // Build index 23 waits for the finish of 22.
        Tap(f, "LevelBase/Grid/L23");
        Assert.Equal(before + 1, f.Host.Audio.TotalRequests);
        Assert.Equal(0, f.Host.Scenes.CurrentBuildIndex);
        Assert.Equal(-1, store.GetInt(SavedKeys.LastScene, -1));

        // 22 ships open: the first gunner level has no level before it that could open it.
        Tap(f, "LevelBase/Grid/L22");
        Assert.Equal(22, f.Host.Scenes.CurrentBuildIndex);
        Assert.Equal(22, store.GetInt(SavedKeys.LastScene, -1));
    }

    [Fact]
    public void TheLevelList_ClosesBackToTheMenu()
    {
        LevelFixture f = Level(new MemoryProgressStore());
        Tap(f, "Menu/Levels");
        Tap(f, "LevelBase/Close");

        Assert.False(Control(f, "LevelBase").ActiveSelf);
        Assert.True(f.Ui.info!.ActiveSelf);
        Assert.False(f.Ui.stop);
    }

    /// <summary>Names of the clips asked for from request <paramref name="from"/> on.</summary>
    private static string[] Clips(LevelFixture f, int from)
    {
        var names = new List<string>();
        for (int i = from; i < f.Host.Audio.Pending.Count; i++)
        {
            names.Add(f.Host.Audio.Pending[i].Clip.Name);
        }

        return [.. names];
    }
}
