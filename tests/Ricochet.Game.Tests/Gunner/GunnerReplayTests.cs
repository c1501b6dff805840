using System.Text.Json;
using Ricochet.Engine.Content;
using Ricochet.Engine.Input;
using Ricochet.Game.Gunner;

namespace Ricochet.Game.Tests.Gunner;

/// <summary>
/// The gunner levels' proofs under content/proofs (recorded by `ricochet prove --write`, with the pistol) and the
/// other weapons' timelines under Gunner/Timelines, replayed from the start of their level as the headless program
/// replays them: each one wins its level to the three stars; the one where the hero never fires ends on the death panel.
/// </summary>
public sealed class GunnerReplayTests
{
    private const int MaxFrames = 3000;

    [Theory]
    // Build index, scene, gunmen in the level.
    [InlineData(22, "level22", 1)]
    [InlineData(23, "level23", 1)]
    [InlineData(24, "level24", 2)]
    [InlineData(25, "level25", 3)]
    [InlineData(26, "level26", 3)]
    [InlineData(30, "level30", 2)]
    [InlineData(31, "level31", 3)]
    [InlineData(33, "level33", 2)]
    public void Proof_WinsTheLevel_InItsShots_ToTheThreeStars(int level, string scene, int gunmen)
    {
        (int shots, InputTimeline timeline) = LoadProof(scene);

        WinsToTheThreeStars(level, 0, timeline, gunmen);

        Assert.Equal(shots, timeline.Events.Count(e => e.Kind == PointerEventKind.Up));
    }

    [Theory]
    // Build index, saved weapon, timeline, gunmen in the level.
    [InlineData(24, 2, "level24-w2-clear.json", 2)]
    [InlineData(25, 3, "level25-w3-clear.json", 3)]
    [InlineData(26, 1, "level26-w1-clear.json", 3)]
    public void RecordedShots_OfTheOtherWeapons_WinTheLevel_ToTheThreeStars(int level, int weapon, string file, int gunmen) =>
        WinsToTheThreeStars(level, weapon, GunnerLevelRun.Load(file), gunmen);

    [Fact]
    public void AHeroWhoNeverFires_IsShotDown_AndTheDeathPanelComesUp()
    {
        InputTimeline timeline = GunnerLevelRun.Load("level24-fail.json");
        var run = new GunnerLevelRun(24, timeline.Events);

        Assert.True(run.RunToTheEnd(MaxFrames), $"not over within {MaxFrames} frames");

        Assert.True(run.Lost);
        Assert.False(run.Won);
        Assert.True(run.Hero.ar!.dead);
        Assert.True(run.Hero.dead!.ActiveSelf);
        Assert.Equal(0, run.Kills);
        Assert.True(run.Host.Callbacks.ErrorCount == 0, run.Problems);
    }

    [Theory]
    // Build index, scene, the key its finish unlocks, the saved choice it equips and its value.
    [InlineData(23, "level23", "W1", "Weapon", 1)]
    [InlineData(24, "level24", "W2", "Weapon", 2)]
    [InlineData(25, "level25", "W3", "Weapon", 3)]
    [InlineData(26, "level26", "W5", "Hat", 1)]
    public void Proof_UnlocksAndEquips_WhatTheLevelGives(int level, string scene, string unlock, string choice, int value)
    {
        var run = new GunnerLevelRun(level, LoadProof(scene).Timeline.Events);

        Assert.True(run.RunToTheEnd(MaxFrames) && run.Won, "the level was not won");
        run.Headless.Run(30);

        Assert.Equal(1, run.Store.GetInt(unlock, 0));
        Assert.Equal(value, run.Store.GetInt(choice, 0));
        Assert.True(run.Host.Callbacks.ErrorCount == 0, run.Problems);
    }

    private static void WinsToTheThreeStars(int level, int weapon, InputTimeline timeline, int gunmen)
    {
        var run = new GunnerLevelRun(level, timeline.Events, weapon);
        Assert.Equal(gunmen, run.Hero.enCounter);

        Assert.True(run.RunToTheEnd(MaxFrames), $"not over within {MaxFrames} frames ({run.Kills} of {gunmen} down)");

        Player hero = run.Hero;
        Assert.True(run.Won, "the level was lost");
        Assert.False(hero.ar!.dead);
        Assert.Equal(gunmen, run.Kills);
        Assert.Equal(0f, hero.enCounter);
        Assert.Equal(3f, hero.endStar);
        Assert.True(hero.s1!.ActiveSelf && hero.s2!.ActiveSelf && hero.s3!.ActiveSelf, "the stars are not shown");
        Assert.Equal(level, run.Host.Scenes.CurrentBuildIndex);
        Assert.True(run.Host.Callbacks.ErrorCount == 0 && run.Log.Lines.Count == 0, run.Problems);
    }

    /// <summary>The number of shots a level's proof records and its input timeline.</summary>
    private static (int Shots, InputTimeline Timeline) LoadProof(string scene)
    {
        string file = Path.Combine(GameScenes.FindContent().Path, "proofs", scene + ".json");
        Assert.True(File.Exists(file), $"{scene} has no proof ({file}); record one with ricochet prove --write");
        using JsonDocument proof = JsonDocument.Parse(File.ReadAllText(file));
        JsonElement root = proof.RootElement;
        Assert.Equal(scene, root.GetProperty("scene").GetString());
        return (root.GetProperty("throws").GetArrayLength(), InputTimeline.Parse(root.GetProperty("timeline").GetRawText(), file));
    }
}
