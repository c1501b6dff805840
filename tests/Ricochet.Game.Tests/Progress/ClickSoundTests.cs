using Ricochet.Engine.Audio;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Ricochet.Game.CameraSound;
using Ricochet.Game.Progress;
using Ricochet.Game.Tests.Shipped;
using Ricochet.Game.Tests.Spine;

namespace Ricochet.Game.Tests.Progress;

/// <summary>The press and release clicks of the shipped level controller, heard through the camera rig.</summary>
public sealed class ClickSoundTests
{
    /// <summary>A shipped level with the locker's weapon panel open: its slots click on press and on release.</summary>
    internal static (LevelFixture F, GameObject Slot) WeaponPanel(MemoryProgressStore? store = null)
    {
        var f = new LevelFixture(0, store);
        GameObject locker = f.Ui.GameObject.FindChild("Locker")!;
        locker.SetActive(true);
        f.Headless.Step();
        Taps.Tap(f.Headless, locker.FindChild("Menu/Weapons")!);
        return (f, locker.FindChild("WeaponBase/Slots/Pistol")!);
    }

    internal static List<PlayRequest> Since(LevelFixture f, int from) => f.Host.Audio.Pending.Skip(from).ToList();

    [Theory]
    // Sound on, or switched off: the clicks are asked for either way, silent when off.
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void PressClicksClick1_AndReleaseClick2_AtFullVolume_ThroughTheRig_EvenReleasedOffTheControl(bool muted, float heard)
    {
        var store = new MemoryProgressStore();
        if (muted)
        {
            store.SetFloat(SavedKeys.Sound, 1f);
        }

        (LevelFixture f, GameObject slot) = WeaponPanel(store);
        CameraC rig = f.Ui.cam!;
        int from = f.Host.Audio.Pending.Count;

        f.Headless.Input.Press(Taps.CenterOf(slot));
        f.Headless.Step();
        List<PlayRequest> pressed = Since(f, from);
        Assert.Single(pressed);
        Assert.Same(rig.click1, pressed[0].Clip);
        Assert.Same(rig.audioS, pressed[0].Source);
        Assert.Equal(heard, pressed[0].Volume);

        // Slid off the slot before letting go: no choice is made, but the release still clicks.
        store.SetInt(SavedKeys.Weapon, 0);
        f.Headless.Input.MoveTo(5f, 5f);
        f.Headless.Step();
        f.Headless.Input.Release();
        f.Headless.Step();
        List<PlayRequest> released = Since(f, from + 1);
        Assert.Single(released);
        Assert.Same(rig.click2, released[0].Clip);
        Assert.Equal(heard, released[0].Volume);
    }

    [Fact]
    public void R1AndR2_DoNothing()
    {
        var f = new LevelFixture();
        int from = f.Host.Audio.Pending.Count;
        f.Ui.R1();
        f.Ui.R2();
        f.Headless.Step();
        Assert.Equal(from, f.Host.Audio.Pending.Count);
        Assert.Equal(0, f.Host.Scenes.LoadCount - 1);
    }
}
