/*
 * Checks that a requested window size is scaled to the display without losing its shape, and that
 * font paths are accepted by extension and existence.
 */
namespace Ricochet.Desktop.Tests;

public sealed class WindowSizeTests
{
    [Theory]
    // requested, display, fitted: the request's shape at 85% of the display's tighter side
    [InlineData(540, 960, 1920, 1080, 516, 918)]
    [InlineData(540, 960, 3840, 2160, 1033, 1836)]
    [InlineData(540, 960, 1280, 1024, 490, 870)]
    [InlineData(540, 960, 1280, 720, 344, 612)]
    [InlineData(540, 960, 800, 1280, 612, 1088)]
    [InlineData(960, 540, 1000, 2000, 850, 478)]
    [InlineData(540, 960, 0, 0, 540, 960)]
    public void Fit_KeepsTheShape_AndFillsMostOfTheDisplay(int w, int h, int dw, int dh, int fw, int fh)
    {
        // For 540x960 on 1280x1024 the height decides: 1024 * 0.85 = 870.4 and 870.4 * 540 / 960 =
        // 489.6, rounded to 870 and 490. A 0x0 display leaves the request unchanged.
        Assert.Equal((fw, fh), WindowSize.Fit(w, h, dw, dh));
    }

    [Fact]
    public void FontLocator_AcceptsOnlyExistingTrueTypeFiles()
    {
        string ttf = Path.Combine(Path.GetTempPath(), $"ricochet-font-{Environment.ProcessId}.ttf");
        // A single zero byte is no real font, so acceptance here cannot depend on the contents.
        File.WriteAllBytes(ttf, [0]);
        try
        {
            Assert.True(FontLocator.IsUsable(ttf));
            Assert.False(FontLocator.IsUsable(ttf + ".missing.ttf"));
            Assert.False(FontLocator.IsUsable("/usr/share/fonts/some.pcf.gz"));
            Assert.False(FontLocator.IsUsable(""));
        }
        finally
        {
            File.Delete(ttf);
        }
    }
}
