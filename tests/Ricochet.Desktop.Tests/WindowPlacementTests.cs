/*
 * Checks how a window's place is saved, read back and accepted or refused for the screens present.
 * The fitting test works on values alone; the others use a folder with a unique name that Dispose
 * removes if it was created. Warnings arrive through a callback, which either collects them or
 * fails the test at once.
 */
namespace Ricochet.Desktop.Tests;

/// <summary>The saved window place: what is restored on which screens, and a damaged file.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private static readonly ScreenArea[] TwoScreens = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    /// <summary>
    /// Only the path is made here. The saving test therefore starts without the folder, and the
    /// damaged-file test has to create it first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ricochet-place-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    // saved x, y, width, height; restored on the two screens (1920x1080 and 1280x1024 to its right)?
    [InlineData(100, 80, 540, 960, true)]
    [InlineData(2000, 40, 800, 900, true)]
    [InlineData(1700, 40, 600, 900, false)]
    [InlineData(3300, 40, 540, 960, false)]
    [InlineData(-40, 0, 540, 960, false)]
    [InlineData(0, 0, 1920, 1080, true)]
    [InlineData(2000, 100, 800, 1000, false)]
    [InlineData(10, 10, 200, 300, false)]
    public void Restored_OnlyWhereItFitsOneScreenWhole_AndIsNotTooSmall(int x, int y, int width, int height, bool restored)
    {
        var saved = new WindowPlacement(x, y, width, height, FullScreen: false);
        // A place must lie on one screen entirely. 1700 + 600 = 2300 crosses the border at 1920,
        // and 100 + 1000 = 1100 passes the second screen's height of 1024, while 1920x1080 at 0, 0
        // touches the edges and is accepted.
        Assert.Equal(restored, saved.FittingOn(TwoScreens, WindowSize.MinWidth, WindowSize.MinHeight) is not null);
    }

    [Fact]
    public void SavedPlace_ReadsBackTheSame()
    {
        var place = new WindowPlacement(312, 48, 700, 900, FullScreen: true);
        place.Save(_folder, m => Assert.Fail(m));
        Assert.Equal(place, WindowPlacement.Load(_folder, m => Assert.Fail(m)));
        // No temporary file may remain beside the saved one.
        Assert.False(File.Exists(Path.Combine(_folder, WindowPlacement.FileName + ".tmp")));
    }

    [Theory]
    [InlineData("{ \"x\": 10, \"y\": ")]
    [InlineData("{ \"x\": 10, \"y\": 10, \"width\": 0, \"height\": 900, \"fullScreen\": false }")]
    [InlineData("{ \"x\": 10, \"y\": 10, \"width\": 500, \"height\": 900, \"fullscreen\": true, \"colour\": 3 }")]
    [InlineData("[]")]
    public void DamagedFile_IsReportedWithItsName_AndIgnored(string text)
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, WindowPlacement.FileName);
        File.WriteAllText(path, text);
        var warnings = new List<string>();
        // Well-formed JSON can be damaged too: a width of 0, unknown names or an array at the root
        // must give null and a single warning.
        Assert.Null(WindowPlacement.Load(_folder, warnings.Add));
        string warning = Assert.Single(warnings);
        Assert.StartsWith(path + ": ", warning, StringComparison.Ordinal);
        // Left as it was: the player can still look at it.
        Assert.Equal(text, File.ReadAllText(path));
    }

    [Fact]
    public void NoFile_IsNoPlaceAndNoWarning()
    {
        // Here the folder itself is missing as well as the file.
        Assert.Null(WindowPlacement.Load(_folder, m => Assert.Fail(m)));
    }
}
