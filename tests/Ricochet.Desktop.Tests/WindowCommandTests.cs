/*
 * Runs the program with --screenshot and checks both what it leaves behind and what it leaves
 * alone. One test goes through Ricochet.Run with a profile folder of its own and reads the saved
 * picture back with raylib. The other goes through Ricochet.Process, with environment variables
 * that point the data and home folders at temporary ones, and compares those folders afterwards.
 */
using Raylib_cs;

namespace Ricochet.Desktop.Tests;

/// <summary>The program's window mode, run the way the command line runs it.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowCommandTests
{
    [WindowFact]
    public void ScreenshotRun_WritesAPictureOfTheFirstScene_AndExitsCleanly()
    {
        Assert.True(TestDisplay.Available, TestDisplay.InstallHint);
        // The process id keeps test processes that run at the same time out of each other's
        // folder.
        string folder = Path.Combine(Path.GetTempPath(), $"ricochet-cli-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        string shot = Path.Combine(folder, "shot.png");
        try
        {
            (int code, string output, string errors) = Ricochet.Run("--scene", "0", "--frames", "20", "--screenshot", shot,
                "--profile", Path.Combine(folder, "profile"), "--screen", "360x640");
            Assert.True(code == 0, errors);
            Assert.Contains("saved " + shot, output, StringComparison.Ordinal);

            Image image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(360, image.Width);
                Assert.Equal(640, image.Height);
                // A drawn scene, not a blank window: many distinct colours.
                var colours = new HashSet<int>();
                // Every eighth pixel both ways is enough: 45 by 80 samples for a 360x640 picture.
                for (int y = 0; y < image.Height; y += 8)
                {
                    for (int x = 0; x < image.Width; x += 8)
                    {
                        Color c = Raylib.GetImageColor(image, x, y);
                        // Keeps the top five bits of each channel, packed into 15 bits, so tiny
                        // differences in shade mostly count as one colour. For example 255, 128, 0
                        // becomes 31, 16, 0 and then 31744 + 512 = 32256.
                        colours.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                    }
                }

                Assert.True(colours.Count > 8, $"only {colours.Count} colours in the screenshot");
            }
            finally
            {
                // The image's pixels live in native memory, which the garbage collector does not
                // free.
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A screenshot run is a picture, not a game played: the player's data folder stays as it was.</summary>
    [WindowFact]
    public void ScreenshotRunWithoutAProfile_LeavesTheUsersDataFolderUntouched()
    {
        Assert.True(TestDisplay.Available, TestDisplay.InstallHint);
        using var root = new TempFolder("window-save");
        string saved = Path.Combine(root["data"], "ricochet", "progress.json");
        Directory.CreateDirectory(Path.GetDirectoryName(saved)!);
        Directory.CreateDirectory(root["home"]);
        // The run below opens scene 3 while this says LastScene 1, so progress saved from that run
        // would show up in the text comparison.
        const string progress = """{"version":1,"ints":{"Gold":500,"LastScene":1},"floats":{}}""";
        File.WriteAllText(saved, progress);

        (int code, _, string errors) = Ricochet.Process(root.Path, new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = root["data"],
            ["HOME"] = root["home"],
        }, ["--scene", "3", "--frames", "3", "--screenshot", root["shot.png"], "--screen", "180x320"]);

        Assert.True(code == 0, errors);
        Assert.Equal(progress, File.ReadAllText(saved));
        // The seeded file must be the sole file under the data folder, so a newly created one
        // fails too; the home folder may not gain even an empty directory.
        Assert.Equal([saved], Directory.EnumerateFiles(root["data"], "*", SearchOption.AllDirectories));
        Assert.Empty(Directory.EnumerateFileSystemEntries(root["home"]));
    }
}
