using System.Text.Json;
using Ricochet.Engine.Content;
using Ricochet.Engine.Input;
using Ricochet.Engine.Scene;
using Ricochet.Game.Tests.Shipped;

namespace Ricochet.Game.Tests.Levels;

/// <summary>
/// Every level's proof under content/proofs (recorded by `ricochet prove --write`) replayed from the start of its
/// level, as the headless program replays an input timeline, and the recorded misses under Levels/Timelines. A change
/// to the content or the rules that moves a single cut shows up here.
/// </summary>
public sealed class ReplayTests
{
    private const int MaxFrames = 4000;

    /// <summary>
    /// Gold each level's proof pays along the way (walkers and robots 1 each, big ones 2, the boss 3, coins 1), by
    /// scene: a level added to the build list needs its line here.
    /// </summary>
    private static readonly Dictionary<string, int> GoldPaid = new()
    {
        ["level0"] = 2, ["level1"] = 3, ["level2"] = 3, ["level3"] = 8, ["level4"] = 8,
        ["level5"] = 6, ["level6"] = 6, ["level7"] = 4, ["level8"] = 3, ["level9"] = 3,
        ["level10"] = 8, ["level11"] = 4, ["level12"] = 5, ["level13"] = 3, ["level14"] = 4,
        ["level15"] = 6, ["level16"] = 9, ["level17"] = 6,
    };

    /// <summary>Every chakram level of the build list: build index and scene (the other heroes' proofs replay in their own tests).</summary>
    public static TheoryData<int, string> BuildList()
    {
        var levels = new TheoryData<int, string>();
        IReadOnlyList<SceneEntry> list = ShippedContent.Content.BuildList;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].IsEmpty && new LevelRun(i).Host.World.FindFirst<ChakramHero.Chakram>() is { GameObject.ActiveInHierarchy: true })
            {
                levels.Add(i, list[i].Name);
            }
        }

        return levels;
    }

    [Theory]
    [MemberData(nameof(BuildList))]
    public void Proof_ClearsTheLevel_InItsThrows_AndTheGoldItPaidIsSaved(int level, string scene)
    {
        Assert.True(GoldPaid.TryGetValue(scene, out int gold), $"{scene} has no line in the table of gold its proof pays");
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
