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
        string folder = Path.Combine(Path.GetTempPath(), $"ricochet-cli-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        string shot = Path.Combine(folder, "shot.png");
        try
        {
            (int code, string output, string errors) = Ricochet.Run("--scene", "0", "--frames", "20", "--screenshot", shot, "--screen", "360x640");
            Assert.True(code == 0, errors);
            Assert.Contains("saved " + shot, output, StringComparison.Ordinal);

            Image image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(360, image.Width);
                Assert.Equal(640, image.Height);
                // A drawn scene, not a blank window: many distinct colours.
                var colours = new HashSet<int>();
                for (int y = 0; y < image.Height; y += 8)
                {
                    for (int x = 0; x < image.Width; x += 8)
                    {
                        Color c = Raylib.GetImageColor(image, x, y);
                        colours.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                    }
                }

                Assert.True(colours.Count > 8, $"only {colours.Count} colours in the screenshot");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
