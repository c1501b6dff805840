using Ricochet.Engine.Audio;
using Ricochet.Engine.Scene;
using Ricochet.Game.Tests.Progress;
using Ricochet.Game.Tests.Shipped;
using Ricochet.Game.Tests.Spine;

namespace Ricochet.Game.Tests.Regression;

/// <summary>A rig without its press click played nothing and said nothing: the click went out as a null clip.</summary>
public sealed class MissingClickClipTests
{
    [Fact]
    public void ARigWithoutItsPressClick_NamesTheMissingClip_AndTheReleaseStillClicks()
    {
        (LevelFixture f, GameObject slot) = ClickSoundTests.WeaponPanel();
        f.Ui.cam!.click1 = null;
        int from = f.Host.Audio.Pending.Count;

        Taps.Tap(f.Headless, slot);

        Assert.Contains(f.Log.Lines, l => l.Contains("cam.click1", StringComparison.Ordinal) && l.Contains("ClickPress", StringComparison.Ordinal));
        List<PlayRequest> heard = ClickSoundTests.Since(f, from);
        Assert.Single(heard);
        Assert.Equal("click2", heard[0].Clip.Name);
    }
}
