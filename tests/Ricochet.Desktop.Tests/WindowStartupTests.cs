using Ricochet.Engine.Hosting;

namespace Ricochet.Desktop.Tests;

/// <summary>The interactive window's start and close: its place between runs, its icon, its first frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowStartupTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ricochet-placement-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [PrivateWindowFact]
    public void SizePositionAndFullScreen_SurviveARestart()
    {
        // First start: nothing saved, so the 9:16 shape at most of the screen's height, centred.
        using (PlayWindow first = Open())
        {
            (int w, int h) = WindowSize.Fit(540, 960, TestDisplay.ScreenWidth, TestDisplay.ScreenHeight);
            Assert.Equal((w, h), first.Window.FirstFrameSize);
            Assert.Equal(((TestDisplay.ScreenWidth - w) / 2, (TestDisplay.ScreenHeight - h) / 2), first.X.Origin(first.Id));
            Assert.NotNull(first.Window.FirstFrameMs);

            // The player drags it elsewhere and to another size.
            first.X.MoveResize(first.Id, 300, 120, 700, 640);
            first.Frames(40);
            Assert.Equal((700, 640), (first.Window.Width, first.Window.Height));
        }

        Assert.True(File.Exists(Path.Combine(_folder, WindowPlacement.FileName)));
        using (PlayWindow second = Open())
        {
            // Placed before it showed: the first frame the game drew was already at the saved size.
            Assert.Equal((700, 640), second.Window.FirstFrameSize);
            Assert.Equal((300, 120), second.X.Origin(second.Id));

            // F11 to full screen; close there.
            second.Key(0xffc8);
            Assert.Equal((TestDisplay.ScreenWidth, TestDisplay.ScreenHeight), (second.Window.Width, second.Window.Height));
        }

        using (PlayWindow third = Open())
        {
            Assert.Equal((TestDisplay.ScreenWidth, TestDisplay.ScreenHeight), (third.Window.Width, third.Window.Height));
            // Out of full screen it goes back to where it was before.
            third.Key(0xffc8);
            third.Frames(4);
            Assert.Equal((700, 640), (third.Window.Width, third.Window.Height));
            Assert.Equal((300, 120), third.X.Origin(third.Id));
        }
    }

    [PrivateWindowFact]
    public void APlaceOffEveryScreen_IsNotRestored()
    {
        new WindowPlacement(TestDisplay.ScreenWidth + 200, 100, 600, 800, false).Save(_folder, _ => { });
        using PlayWindow play = Open();
        (int w, int h) = WindowSize.Fit(540, 960, TestDisplay.ScreenWidth, TestDisplay.ScreenHeight);
        Assert.Equal((w, h), (play.Window.Width, play.Window.Height));
        Assert.Equal(((TestDisplay.ScreenWidth - w) / 2, (TestDisplay.ScreenHeight - h) / 2), play.X.Origin(play.Id));
    }

    [WindowFact]
    public void TheWindow_CarriesTheProgramsIcon_AtEverySize()
    {
        Assert.True(TestDisplay.Available, TestDisplay.InstallHint);
        var log = new EngineLog { Sink = null };
        using GameWindow window = GameWindow.Open(new WindowSettings { Paced = false, Sound = false, Antialias = false }, log);
        using var x = new XInput();
        List<(int Width, int Height, uint[] Argb)> icons = x.Icons(x.FindWindow("Ricochet"));
        Assert.Equal(WindowIcon.Sizes, icons.Select(i => i.Width));
        foreach ((int size, int height, uint[] argb) in icons)
        {
            Assert.Equal(size, height);
            byte[] rgba = WindowIcon.Pixels(size);
            for (int i = 0; i < argb.Length; i++)
            {
                uint expected = (uint)rgba[i * 4 + 3] << 24 | (uint)rgba[i * 4] << 16 | (uint)rgba[i * 4 + 1] << 8 | rgba[i * 4 + 2];
                Assert.True(expected == argb[i], $"icon {size}: pixel {i} is {argb[i]:x8}, drawn {expected:x8}");
            }
        }
    }

    /// <summary>An interactive window (hidden until placed, placement kept in the test's folder) on level 0.</summary>
    private PlayWindow Open() =>
        PlayWindow.Open(540, 960, new WindowSettings { Width = 540, Height = 960, Paced = false, Sound = false, Antialias = false, PlacementFolder = _folder });
}
