/*
 * These tests cover the camera rig's following and the level controller's progress bar, praise
 * label, sound switch and scene changes. Tests about scenes open a build list of a chosen length
 * over an in-memory store, call a controller method, then step one frame before reading the
 * current build index, since the change is checked only after that step. The saved last level
 * steers which scene ends up open, so tests that start elsewhere than index 0 usually save that
 * index first.
 */
using System.Numerics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Ricochet.Game.CameraSound;
using Ricochet.Game.Progress;

namespace Ricochet.Game.Tests.Spine;

public sealed class CameraAndControllerTests
{
    /// <summary>
    /// The last three rows cross the bounds, left 3 and right -3. The left bound is tested first
    /// and wins: 0 is below 3, so the camera goes to 3, although 0 is also beyond the right bound.
    /// Only a target past 3, such as 5, goes to -3. Applying both limits in turn would give -3 for
    /// every one of these rows.
    /// </summary>
    [Theory]
    // left bound x, right bound x, target x, expected camera x
    [InlineData(-2f, 2f, 1f, 1f)]
    [InlineData(-2f, 2f, 5f, 2f)]
    [InlineData(-2f, 2f, -7f, -2f)]
    [InlineData(3f, -3f, 0f, 3f)]
    [InlineData(3f, -3f, -4f, 3f)]
    [InlineData(3f, -3f, 5f, -3f)]
    public void Follow_ClampsTheTargetBetweenTheBounds(float left, float right, float targetX, float expected)
    {
        var f = new LevelFixture();
        f.Begin();
        CameraC rig = f.Host.MainCamera!.GetComponent<CameraC>()!;
        var target = new GameObject("Target");
        target.Transform.LocalPosition = new Vector3(targetX, -4f, 2f);
        f.Host.World.Add(target);
        rig.player = target.Transform;
        rig.camB_Left!.Position = new Vector3(left, 0, 0);
        rig.camB_Right!.Position = new Vector3(right, 0, 0);
        // Fast enough for a single step to reach the goal, so the asserts see the final position
        // and not a point on the way.
        rig.camSpeed = 1000f;

        f.Headless.Step();
        Vector3 cam = rig.Transform.Position;
        Assert.Equal(expected, cam.X, 4);
        Assert.Equal(-4f + rig.yValue, cam.Y, 4);
        Assert.Equal(2f - rig.zValue, cam.Z, 4);
    }

    [Fact]
    public void Camera_StandsStillWhileTimeIsFrozen()
    {
        // Begin is left out on purpose: time stays frozen at scale 0, and the distant target would
        // make any following show.
        var f = new LevelFixture();
        CameraC rig = f.Host.MainCamera!.GetComponent<CameraC>()!;
        rig.player = f.Host.World.Add(new GameObject("Far") { }).Transform;
        rig.player.Position = new Vector3(1f, 30f, 40f);
        Vector3 at = rig.Transform.Position;
        f.Headless.Run(30);
        Assert.Equal(0f, f.Host.Clock.TimeScale);
        Assert.Equal(at, rig.Transform.Position);
    }

    [Fact]
    public void FreshInstall_OpenedOnAnotherScene_RoutesToTheSavedLastLevel()
    {
        var store = new MemoryProgressStore();
        var f = LevelFixture.WithBuildListOf(6, openAt: 5, store);
        Assert.Equal(5, f.Host.Scenes.CurrentBuildIndex);
        f.Headless.Step();
        Assert.Equal(0, f.Host.Scenes.CurrentBuildIndex);
        // The fallback of -1 tells a stored zero from a key that was never written.
        Assert.Equal(0, store.GetInt(SavedKeys.CollectedGold, -1));
    }

    /// <summary>
    /// The bar repeats every eleven indices: the fill is (index mod 11 + 1) / 10, capped at 1.
    /// Index 4 gives 0.5, and 21 gives 10 mod 11, hence a full bar with the boss marker. Index 22
    /// starts again at 0.1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1f, false)]
    [InlineData(4, 0.5f, false)]
    [InlineData(9, 1.0f, false)]
    [InlineData(10, 1.0f, true)]
    [InlineData(11, 0.1f, false)]
    [InlineData(21, 1.0f, true)]
    [InlineData(22, 0.1f, false)]
    public void ProgressBar_FillsPerBuildIndex_WithTheBossMarkerEveryEleventh(int buildIndex, float fill, bool boss)
    {
        var store = new MemoryProgressStore();
        // Saving the same index that is opened keeps the controller from routing to another level.
        store.SetInt(SavedKeys.LastScene, buildIndex);
        var f = LevelFixture.WithBuildListOf(23, openAt: buildIndex, store);
        Assert.Equal(fill, f.Ui.progressImage!.FillAmount, 5);
        Assert.Equal(boss, f.Ui.bossImage!.Enabled);
    }

    [Fact]
    public void PraiseLabel_IsADrawnNameFollowedByABang_AndTheDrawReachesAllEleven()
    {
        var names = new HashSet<EndTexts>();
        // Each seed gives one draw; the loop stops once eleven different names have appeared, and
        // 150 seeds bound the search.
        for (ulong seed = 1; seed <= 150 && names.Count < 11; seed++)
        {
            var f = new LevelFixture(seed: seed);
            Assert.Equal(f.Ui.EndState + " !", f.Ui.endText!.Text);
            names.Add(f.Ui.EndState);
        }

        Assert.Equal(11, names.Count);
    }

    [Fact]
    public void SoundSwitch_OffAndOnTwice_LeavesSoundOnAtGVolume_AndAMuteMarkerIsRestored()
    {
        var f = new LevelFixture();
        f.Ui.gVolume = 0.8f;
        var source = f.Host.MainCamera!.GetComponent<Engine.Audio.AudioSource>()!;
        for (int i = 0; i < 2; i++)
        {
            f.Ui.SoundOnOff();
            Assert.Equal(0f, source.Volume);
            // The saved value works as a mute marker: while muted it holds the volume to return
            // to, and 0 means sound is on.
            Assert.Equal(0.8f, f.Store.GetFloat(SavedKeys.Sound));
            Assert.True(f.Ui.soundOff!.ActiveSelf);
            f.Ui.SoundOnOff();
            Assert.Equal(0.8f, source.Volume);
            Assert.Equal(0f, f.Store.GetFloat(SavedKeys.Sound));
            Assert.True(f.Ui.soundOn!.ActiveSelf);
        }

        // A store that already holds a marker starts the level silent, and the first switch brings
        // back the stored 0.5, not a default volume.
        var store = new MemoryProgressStore();
        store.SetFloat(SavedKeys.Sound, 0.5f);
        var muted = new LevelFixture(store: store);
        source = muted.Host.MainCamera!.GetComponent<Engine.Audio.AudioSource>()!;
        Assert.Equal(0f, source.Volume);
        muted.Ui.SoundOnOff();
        Assert.Equal(0.5f, source.Volume);
    }

    [Fact]
    public void BackLevel_WhilePaused_LoadsScene18WithTimeStillFrozen()
    {
        var store = new MemoryProgressStore();
        // The list must be longer than 18 entries for the target scene to exist.
        var f = LevelFixture.WithBuildListOf(23, openAt: 0, store);
        f.Begin();
        f.Ui.Pause();
        f.Ui.BackLevel();
        f.Headless.Step();
        Assert.Equal(18, f.Host.Scenes.CurrentBuildIndex);
        Assert.Equal(18, store.GetInt(SavedKeys.LastScene));
        // The new scene's hero freezes time as every chakram level does; the point is nothing unfroze it.
        Assert.Equal(0f, f.Host.Clock.TimeScale);
    }

    [Fact]
    public void LoadLevel_OfALockedLevel_OnlyClicks_AndOfAnOpenOneLoadsLevelMinusOne()
    {
        var store = new MemoryProgressStore();
        var f = LevelFixture.WithBuildListOf(5, openAt: 0, store);
        var lockImage = f.Host.World.Add(new GameObject("Lock8"));
        f.Ui.lockIM = new GameObject[9];
        // Hiding entry 8 alone is what opens level 3 below; the other eight locks stay as they
        // are, so the test also pins which entry guards that level.
        for (int i = 0; i < 9; i++)
        {
            f.Ui.lockIM[i] = i == 8 ? lockImage : f.Host.World.Add(new GameObject("Lock" + i));
        }

        // The count is taken just before the call so that exactly one new sound request, the
        // click, can be checked.
        long clicks = f.Host.Audio.TotalRequests;
        f.Ui.LoadLevel(3);
        f.Headless.Step();
        Assert.Equal(clicks + 1, f.Host.Audio.TotalRequests);
        Assert.Equal(0, f.Host.Scenes.CurrentBuildIndex);

        lockImage.SetActive(false);
        f.Ui.LoadLevel(3);
        f.Headless.Step();
        // Level numbers start at 1 and build indices at 0, so level 3 is index 2.
        Assert.Equal(2, f.Host.Scenes.CurrentBuildIndex);
        Assert.Equal(2, store.GetInt(SavedKeys.LastScene));
    }

    [Fact]
    public void SavedLevelMissingFromTheBuild_IsLeftAloneWithAWarning()
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.LastScene, 40);
        var f = LevelFixture.WithBuildListOf(1, openAt: 0, store);
        f.Headless.Step();
        Assert.Equal(0, f.Host.Scenes.CurrentBuildIndex);
        Assert.Contains(f.Log.Lines, l => l.Contains("saved last level 40"));
        // The bad save must be reported in the log without any script throwing.
        Assert.Equal(0, f.Host.Callbacks.ErrorCount);
    }

    /// <summary>
    /// In a list of three, index 0 leads to 1, and index 2, the last, wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 0)]
    public void NextLevel_StoresAndOpensTheNextBuildIndex_AndTheLastOneLeadsBackToTheFirst(int from, int to)
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.LastScene, from);
        var f = LevelFixture.WithBuildListOf(3, openAt: from, store);
        f.Ui.NextLevel();
        f.Headless.Step();
        Assert.Equal(to, f.Host.Scenes.CurrentBuildIndex);
        Assert.Equal(to, store.GetInt(SavedKeys.LastScene));
    }

    [Theory]
    // From, to: indices 2 to 5 are left empty (levels still to come), 7 is the last.
    [InlineData(1, 6)]
    [InlineData(6, 7)]
    [InlineData(7, 0)]
    public void NextLevel_StepsOverIndicesTheBuildLeavesEmpty(int from, int to)
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.LastScene, from);
        // The trailing numbers are the indices left empty. From 1 the search passes 2 to 5 and
        // lands on 6; from 7 it runs off the end and wraps to 0.
        var f = LevelFixture.WithBuildListOf(8, openAt: from, store, 2, 3, 4, 5);
        f.Ui.NextLevel();
        f.Headless.Step();
        Assert.Equal(to, f.Host.Scenes.CurrentBuildIndex);
        Assert.Equal(to, store.GetInt(SavedKeys.LastScene));
        Assert.Equal(0, f.Host.Callbacks.ErrorCount);
    }

    [Fact]
    public void SavedLevelOnAnEmptyIndex_IsLeftAloneWithAWarning()
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.LastScene, 3);
        // Index 3 lies within the list's length of 5 but holds no scene, so a range check alone
        // would not catch it.
        var f = LevelFixture.WithBuildListOf(5, openAt: 0, store, 3);
        f.Headless.Step();
        Assert.Equal(0, f.Host.Scenes.CurrentBuildIndex);
        Assert.Contains(f.Log.Lines, l => l.Contains("saved last level 3"));
        Assert.Equal(0, f.Host.Callbacks.ErrorCount);
    }
}
