/*
 * Runs the program as a process beside a prepared player save, then compares each file under the
 * temporary root with its bytes from before the run. The data folder and the home folder both lie
 * inside that root, so a file written to either shows up as a difference.
 */
namespace Ricochet.Desktop.Tests;

/// <summary>Runs that only play back, test or check leave the player's data folder exactly as it was.</summary>
public sealed class PlayerSaveTests
{
    [Theory]
    [InlineData("headless --scene 3 --frames 2 --report")]
    [InlineData("--headless --frames 2")]
    [InlineData("headless --frames 2 --input {timeline}")]
    [InlineData("validate")]
    public void RunWithoutAProfile_LeavesTheUsersDataFolderUntouched(string line)
    {
        using var root = new TempFolder("save");
        string data = root["data"], home = root["home"];
        string saved = Path.Combine(data, "ricochet", "progress.json");
        Directory.CreateDirectory(Path.GetDirectoryName(saved)!);
        Directory.CreateDirectory(home);
        File.WriteAllText(saved, """{"version":1,"ints":{"CollectedGold":40,"Gold":500,"LastScene":1},"floats":{}}""" + "\n");
        File.WriteAllText(root["timeline.json"], """[{"frame": 1, "event": "down", "x": 270, "y": 300}]""");
        // Taken after the save and the timeline are written, so that both count as files that must
        // not change.
        Dictionary<string, byte[]> before = Snapshot(root.Path);

        string[] args = line.Replace("{timeline}", root["timeline.json"], StringComparison.Ordinal).Split(' ');
        (int code, _, string errors) = Ricochet.Process(root.Path, new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = data,
            ["HOME"] = home,
        }, args);

        Assert.True(code == 0, errors);
        Dictionary<string, byte[]> after = Snapshot(root.Path);
        // Comparing the names first catches added and deleted files, and means the lookup by name
        // below finds an entry for each one.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach ((string file, byte[] bytes) in before)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(after[file]), $"{file} changed");
        }
    }

    private static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes);
}
