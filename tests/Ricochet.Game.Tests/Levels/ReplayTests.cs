using System.Text.Json;
using Ricochet.Engine.Content;
using Ricochet.Engine.Input;

namespace Ricochet.Game.Tests.Levels;

/// <summary>
/// The levels' proofs under content/proofs (recorded by `ricochet prove --write`) replayed from the start of their
/// level, as the headless program replays an input timeline, and the recorded misses under Levels/Timelines. A change
/// to the content or the rules that moves a single cut shows up here.
/// </summary>
public sealed class ReplayTests
{
    private const int MaxFrames = 4000;

    [Theory]
    // Build index, scene, gold the level pays along the way (walkers 1 each, big ones 2, the boss 3, coins 1).
    [InlineData(0, "level0", 2)]
    [InlineData(1, "level1", 3)]
    [InlineData(2, "level2", 3)]
    [InlineData(3, "level3", 8)]
    [InlineData(4, "level4", 8)]
    public void Proof_ClearsTheLevel_InItsThrows_AndTheGoldItPaidIsSaved(int level, string scene, int gold)
    {
        (int throws, InputTimeline timeline) = LoadProof(scene);
        var run = new LevelRun(level, timeline.Events);

        Assert.True(run.RunToTheEnd(MaxFrames), $"no end panel within {MaxFrames} frames");

        Assert.True(run.Cleared, "the level-cleared panel is not up");
        Assert.False(run.Failed);
        Assert.Equal(level, run.Host.Scenes.CurrentBuildIndex);
        Assert.False(run.Hero.death);
        Assert.Equal(run.Hero.enNumber, run.Hero.counter);
        Assert.Equal(throws, run.Hero.chakramCounter);
        Assert.True(run.Hero.chakramCounter <= run.Hero.chakramLimit);
        Assert.Equal(gold, run.Gold);
        Assert.Equal(gold, run.CollectedGold);
        Assert.True(run.Host.Callbacks.ErrorCount == 0 && run.Log.Lines.Count == 0, run.Problems);
    }

    [Fact]
    public void RecordedMisses_SpendEveryThrow_AndTheFailedPanelComesUp()
    {
        InputTimeline timeline = LevelRun.Load("level0-fail.json");
        var run = new LevelRun(0, timeline.Events);

        Assert.True(run.RunToTheEnd(MaxFrames), $"no end panel within {MaxFrames} frames");

        Assert.True(run.Failed, "the level-failed panel is not up");
        Assert.False(run.Cleared);
        Assert.False(run.Hero.death);
        Assert.Equal((int)run.Hero.chakramLimit, run.Hero.chakramCounter);
        Assert.True(run.Hero.counter < run.Hero.enNumber);
        Assert.False(run.Hero.begin);
        Assert.True(run.Host.Callbacks.ErrorCount == 0, run.Problems);
    }

    /// <summary>The number of throws a level's proof records and its input timeline.</summary>
    private static (int Throws, InputTimeline Timeline) LoadProof(string scene)
    {
        string file = Path.Combine(GameScenes.FindContent().Path, "proofs", scene + ".json");
        Assert.True(File.Exists(file), $"{scene} has no proof ({file}); record one with ricochet prove --write");
        using JsonDocument proof = JsonDocument.Parse(File.ReadAllText(file));
        JsonElement root = proof.RootElement;
        Assert.Equal(scene, root.GetProperty("scene").GetString());
        return (root.GetProperty("throws").GetArrayLength(), InputTimeline.Parse(root.GetProperty("timeline").GetRawText(), file));
    }
}
