using Ricochet.Engine.Input;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Ricochet.Game.Progress;
using Ricochet.Game.Tests.Levels;
using Ricochet.Game.Tests.Shipped;
using Ricochet.Game.Tests.Spine;

namespace Ricochet.Game.Tests.Progress;

/// <summary>The boss-done count and the boss pass that routes on it, and the gold tally of the level-cleared panel.</summary>
public sealed class BossPassAndGoldTests
{
    /// <summary>Build index of the scene after a boss (the one that counts), and of the scene the pass may skip.</summary>
    private const int DoneAt = 11, PassAt = 12;

    /// <summary>
    /// A build list of <paramref name="count"/> copies of the shipped level 0, the scene at <see cref="DoneAt"/>
    /// carrying a <see cref="BossDone"/> and the one at <see cref="PassAt"/> a <see cref="BossPass"/>.
    /// </summary>
    private static List<SceneEntry> BuildList(int count)
    {
        SceneEntry level = ShippedContent.Content.BuildList[0];
        var list = new List<SceneEntry>();
        for (int i = 0; i < count; i++)
        {
            int index = i;
            list.Add(new SceneEntry("level" + i, world =>
            {
                level.Build(world);
                if (index == DoneAt)
                {
                    With<BossDone>(world, "BossDone");
                }
                else if (index == PassAt)
                {
                    With<BossPass>(world, "BossPass");
                }
            }));
        }

        return list;
    }

    private static void With<T>(World world, string name)
        where T : Script, new()
    {
        var go = new GameObject(name);
        go.AddComponent<T>();
        world.Add(go);
    }

    private static LevelFixture OpenAt(int buildIndex, MemoryProgressStore store, int count = 45)
    {
        store.SetInt(SavedKeys.LastScene, buildIndex);
        return new LevelFixture(buildIndex, store, buildList: BuildList(count), keepLastScene: true);
    }

    [Theory]
    // Boss-done scenes opened before the pass scene opens, and where the game then is.
    [InlineData(0, PassAt)]
    [InlineData(1, BossPass.Target)]
    [InlineData(2, PassAt)]
    [InlineData(3, BossPass.Target)]
    public void ThePassScene_GoesOnTo44_AfterAnOddNumberOfBossDoneOpenings(int doneOpenings, int endsAt)
    {
        var store = new MemoryProgressStore();
        for (int i = 0; i < doneOpenings; i++)
        {
            // Played through: the boss-done scene opens, and its next-level button leads to the pass scene.
            LevelFixture done = OpenAt(DoneAt, store);
            Assert.Equal(i + 1, store.GetInt(SavedKeys.BossPass, 0));
            if (i == doneOpenings - 1)
            {
                done.Ui.NextLevel();
                done.Headless.Run(3);
                Assert.Equal(endsAt, done.Host.Scenes.CurrentBuildIndex);
                Assert.Equal(endsAt, store.GetInt(SavedKeys.LastScene, -1));
                Assert.True(done.Host.Callbacks.ErrorCount == 0 && done.Log.Lines.Count == 0, string.Join("\n", done.Log.Lines));
                return;
            }
        }

        LevelFixture f = OpenAt(PassAt, store);
        f.Headless.Run(3);
        Assert.Equal(endsAt, f.Host.Scenes.CurrentBuildIndex);
        Assert.Equal(PassAt, store.GetInt(SavedKeys.LastScene, -1));
    }

    [Fact]
    public void ANegativeCount_DoesNotRoute()
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.BossPass, -1);
        LevelFixture f = OpenAt(PassAt, store);
        f.Headless.Run(3);
        Assert.Equal(PassAt, f.Host.Scenes.CurrentBuildIndex);
        Assert.Equal(PassAt, store.GetInt(SavedKeys.LastScene, -1));
    }

    [Fact]
    public void APassWithNoScene44InTheBuild_StaysWithAWarning_AndLeavesTheSavedLevel()
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.BossPass, 1);
        LevelFixture f = OpenAt(PassAt, store, count: 20);
        f.Headless.Run(3);
        Assert.Equal(PassAt, f.Host.Scenes.CurrentBuildIndex);
        Assert.Equal(PassAt, store.GetInt(SavedKeys.LastScene, -1));
        Assert.Contains(f.Log.Lines, l => l.Contains("build index 44", StringComparison.Ordinal));
        Assert.Equal(0, f.Host.Callbacks.ErrorCount);
    }

    [Theory]
    // Levels whose recorded proof picks up gold.
    [InlineData(0, "level0")]
    [InlineData(3, "level3")]
    [InlineData(4, "level4")]
    public void TheClearedPanel_ShowsTheGoldPickedUpInTheLevel_AsItWasWhenThePanelCameUp(int level, string scene)
    {
        var run = new LevelRun(level, Proofs.Timeline(scene).Events);
        GameObject tally = run.Ui.endUI!.FindChild("GoldTally")!;
        CollGold label = tally.GetComponent<CollGold>()!;

        Assert.True(run.RunToTheEnd(4000), "no end panel");
        Assert.True(run.Cleared);
        int atPanel = run.CollectedGold;
        Assert.True(atPanel > 0, "the recorded clear picked up no gold");
        run.Headless.Step();
        Assert.Equal("+" + atPanel, label.textPro!.Text);

        // Coins still flying in are counted in the store, not on the label.
        run.Headless.Run(300);
        Assert.Equal("+" + atPanel, label.textPro.Text);
        Assert.True(run.Host.Callbacks.ErrorCount == 0 && run.Log.Lines.Count == 0, run.Problems);
    }

    [Fact]
    public void TheTally_CountsOnlySinceTheSceneOpened_AndReadsPlus0WithoutPickups()
    {
        var store = new MemoryProgressStore();
        // Gold picked up in the scene before this one.
        store.SetInt(SavedKeys.Gold, 12);
        store.SetInt(SavedKeys.CollectedGold, 7);
        var f = new LevelFixture(0, store);
        CollGold tally = f.Ui.endUI!.GetComponentInChildren<CollGold>(includeInactive: true)!;

        f.Ui.endUI.SetActive(true);
        f.Headless.Step();

        Assert.Equal("+0", tally.textPro!.Text);
        Assert.Equal(12, store.GetInt(SavedKeys.Gold, 0));
    }
}
