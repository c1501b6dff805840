using System.Text.Json;
using Ricochet.Engine.Content;
using Ricochet.Engine.Storage;
using Ricochet.Game;

namespace Ricochet.Desktop.Tests;

/// <summary>The command line as a user types it, run through the program's entry in this process.</summary>
public sealed class CommandLineTests
{
    private static readonly string Missing = Path.Combine(Path.GetTempPath(), "ricochet-no-such-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Arguments (split at spaces; {missing} is a path that does not exist), the exit code, and text each stream must
    /// hold ("" for a stream that must stay empty, null for no check).
    /// </summary>
    [Theory]
    // Help and version: standard output, exit 0, nothing run.
    [InlineData("--help", 0, "Usage:", "")]
    [InlineData("-h", 0, "headless", "")]
    [InlineData("play --help", 0, "--screenshot", "")]
    [InlineData("headless --help", 0, "--watch", "")]
    [InlineData("validate -h", 0, "--content", "")]
    [InlineData("--version", 0, "ricochet ", "")]
    [InlineData("-h --frames x", 0, "Usage:", "")]
    // Runs: POSIX forms, the older --headless form, options in any order.
    [InlineData("headless --frames=3 --report", 0, "\"frames\":3", null)]
    [InlineData("--headless --frames 2 --report", 0, "\"frames\":2", null)]
    [InlineData("--frames 2 --headless --scene=1 --report", 0, "\"buildIndex\":1", null)]
    [InlineData("headless --frames 1", 0, "", null)]
    [InlineData("headless --frames 1 --screen 360x640 --seed 7 --report", 0, "\"frames\":1", null)]
    // Each verb takes only its own options.
    [InlineData("validate --scene 3", 2, "", "Unrecognized command or argument '--scene'")]
    [InlineData("headless --frames 1 --screenshot x.png", 2, "", "'--screenshot'")]
    [InlineData("--report", 2, "", "'--report'")]
    [InlineData("--scene 1 headless --frames 1", 2, "", "--scene stands before 'headless'")]
    [InlineData("bogus", 2, "", "'bogus'")]
    [InlineData("headless", 2, "", "'--frames' is required")]
    [InlineData("headless --frames 1 --watch Chakram.chakramCounter", 2, "", "add --report")]
    // Bad values: exit 2, a message naming the option and the value.
    [InlineData("headless --frames 0", 2, "", "--frames expects a whole number of at least 1, not '0'")]
    [InlineData("headless --frames x", 2, "", "not 'x'")]
    [InlineData("headless --frames 1 --scene -1", 2, "", "--scene expects a whole number of at least 0, not '-1'")]
    [InlineData("headless --frames 1 --scene 99", 2, "", "--scene 99: the build list holds")]
    [InlineData("headless --frames 1 --seed -1", 2, "", "--seed expects a whole number, not '-1'")]
    [InlineData("--screen 12x5", 2, "", "--screen expects WxH")]
    [InlineData("headless --frames 1 --screen 540", 2, "", "--screen expects WxH")]
    [InlineData("headless --frames 1 --input {missing}", 2, "", "cannot read")]
    [InlineData("headless --frames 1 --content {missing}", 2, "", "no build.json there")]
    [InlineData("validate --content {missing}", 2, "", "no build.json there")]
    // The prover's verb: its own options, its exit codes.
    [InlineData("prove --help", 0, "--check", "")]
    [InlineData("prove --scene 0 --check", 0, "all clear", "")]
    [InlineData("prove --check --write", 2, "", "use one or the other")]
    [InlineData("prove --jobs 0", 2, "", "--jobs expects a whole number of at least 1, not '0'")]
    [InlineData("prove --frames 3", 2, "", "'--frames'")]
    // Watch names are checked against the game's script types before anything runs.
    [InlineData("headless --frames 1 --report --watch Foo.bar", 2, "", "--watch Foo.bar: no script type named Foo")]
    [InlineData("headless --frames 1 --report --watch Walker.sea", 2, "", "--watch Walker.sea: Walker has no field sea")]
    [InlineData("headless --frames 1 --report --watch Walker", 2, "", "must be Type.field")]
    [InlineData("headless --frames 1 --report --watch Walker.see,Chakram.chakramCounter", 0, "\"Walker.see\":", null)]
    [InlineData("headless --frames 1 --report --watch Walker.see --watch=Chakram.chakramCounter", 0, "\"Chakram.chakramCounter\":", null)]
    public void CommandLine_ExitsAndWrites_AsTheTableSays(string line, int code, string? stdout, string? stderr)
    {
        string[] args = line.Replace("{missing}", Missing, StringComparison.Ordinal).Split(' ');

        (int exit, string output, string errors) = Ricochet.Run(args);

        Assert.True(code == exit, $"ricochet {line}: exit {exit}, expected {code}\n{output}\n{errors}");
        Check("standard output", output, stdout);
        Check("standard error", errors, stderr);
    }

    [Fact]
    public void Version_IsTheProgramsOwn_WhateverProcessHostsIt()
    {
        (_, string output, _) = Ricochet.Run("--version");

        Assert.Equal("ricochet " + Cli.Version, output.TrimEnd());
        Assert.DoesNotContain("testhost", output, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Report_IsOneJsonLineOnStandardOutput_NamingTheContentFolder()
    {
        (int code, string output, _) = Ricochet.Run("headless", "--scene", "2", "--frames", "30", "--report", "--watch", "Chakram.chakramCounter");

        Assert.Equal(0, code);
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        using JsonDocument doc = JsonDocument.Parse(lines[0]);
        JsonElement r = doc.RootElement;
        Assert.Equal(2, r.GetProperty("buildIndex").GetInt32());
        Assert.Equal(30, r.GetProperty("frames").GetInt32());
        Assert.Equal(JsonValueKind.Number, r.GetProperty("watch").GetProperty("Chakram.chakramCounter").ValueKind);
        // The tests run from a build inside the source tree, so they play the tree's content, as `dotnet run` does.
        ContentLocation used = GameScenes.FindContent();
        Assert.Equal(ContentFolder.FromSourceTree, used.Origin);
        Assert.Equal(used.Path, r.GetProperty("content").GetString());
    }

    /// <summary>Level 2 holds a gunner (an M2_En) and melee walkers (M1_En): the base name finds them, and each own name finds its own.</summary>
    [Fact]
    public void WatchByBaseType_FindsEveryKindOfWalker()
    {
        (int code, string output, string errors) = Ricochet.Run("headless", "--scene", "2", "--frames", "2", "--report",
            "--watch", "Walker.walkSpeed,M1_En.walkSpeed,M2_En.walkSpeed");

        Assert.True(code == 0, errors);
        using JsonDocument doc = JsonDocument.Parse(output);
        JsonElement watch = doc.RootElement.GetProperty("watch");
        foreach (string name in new[] { "Walker.walkSpeed", "M1_En.walkSpeed", "M2_En.walkSpeed" })
        {
            Assert.True(watch.GetProperty(name).ValueKind == JsonValueKind.Number, $"{name}: {watch.GetProperty(name)}");
        }
    }

    [Fact]
    public void OpeningAScene_WithAProfile_KeepsItsSavedLevel_AndAPlainStartStillGoesThere()
    {
        using var profile = new TempFolder("profile");
        var seeded = new FileProgressStore(profile.Path);
        seeded.SetInt("LastScene", 1);
        seeded.SetInt("Gold", 500);

        (int code, string output, _) = Ricochet.Run("headless", "--profile", profile.Path, "--scene", "3", "--frames", "2", "--report");
        Assert.Equal(0, code);
        Assert.Contains("\"buildIndex\":3", output, StringComparison.Ordinal);

        var after = new FileProgressStore(profile.Path);
        Assert.Equal(1, after.GetInt("LastScene"));
        Assert.Equal(500, after.GetInt("Gold"));

        (code, output, _) = Ricochet.Run("headless", "--profile", profile.Path, "--frames", "2", "--report");
        Assert.Equal(0, code);
        Assert.Contains("\"buildIndex\":1", output, StringComparison.Ordinal);
    }

    /// <summary>Which store a run gets: --profile always; otherwise the player's own save only for a game being played.</summary>
    [Theory]
    [InlineData("/tmp/p", true, "/tmp/p")]
    [InlineData("/tmp/p", false, "/tmp/p")]
    [InlineData(null, true, "player")]
    [InlineData(null, false, null)]
    public void Store_IsTheProfile_ThePlayersSave_OrMemory(string? profile, bool playerSave, string? expected)
    {
        string? folder = GameStart.StoreFolder(profile, playerSave);

        Assert.Equal(expected == "player" ? FileProgressStore.DefaultFolder() : expected, folder);
        Assert.IsType<MemoryProgressStore>(GameStart.OpenStore(null, playerSave: false, _ => { }));
    }

    private static void Check(string stream, string text, string? expected)
    {
        if (expected is null)
        {
            return;
        }

        if (expected.Length == 0)
        {
            Assert.True(text.Length == 0, $"{stream} should be empty: {text}");
        }
        else
        {
            Assert.True(text.Contains(expected, StringComparison.Ordinal), $"{stream} lacks '{expected}': {text}");
        }
    }
}
