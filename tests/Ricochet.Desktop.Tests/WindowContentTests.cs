/*
 * Checks the messages a window gives about its content folder, working on a private copy of the
 * content that each test may damage. Two tests open a GameWindow in this process, attach it to a
 * host and step frames by hand; the third runs the program with a broken build list and looks at
 * the error picture. Messages are checked as text first, then the screenshots are searched for
 * pixels of the expected colours, which shows that the text or panel was really drawn. The pixel
 * rows and colours used here must therefore follow the layout of the overlay, the panel and the
 * error window.
 */
using System.Text.RegularExpressions;
using Raylib_cs;
using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Storage;

namespace Ricochet.Desktop.Tests;

/// <summary>What the window tells a level author: the content folder it read (F3, the error window) and why an F5 edit did not take.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class WindowContentTests : IDisposable
{
    /// <summary>
    /// AssertPanelDrawn compares against this with a tolerance of 7 per channel, so red from 13 to
    /// 27 still matches.
    /// </summary>
    private static readonly Color Backdrop = new(20, 22, 30, 255);

    private readonly TempFolder _folder = new("window-content");
    private readonly string _content;

    /// <summary>
    /// xUnit makes a new instance for each test, so an edit to one copy cannot reach another test.
    /// </summary>
    public WindowContentTests() => _content = Ricochet.CopyContent(_folder["content"]);

    public void Dispose()
    {
        // The pictures have to be copied out before the folder is disposed below. Their names are
        // the same on each run, hence the overwrite.
        if (Environment.GetEnvironmentVariable("RICOCHET_KEEP_SHOTS") is not null)
        {
            string keep = Path.Combine(Path.GetTempPath(), "ricochet-shots");
            Directory.CreateDirectory(keep);
            foreach (string shot in Directory.EnumerateFiles(_folder.Path, "*.png"))
            {
                File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
            }
        }

        _folder.Dispose();
    }

    [WindowFact]
    public void ReloadWithAProblem_ListsItOverTheGame_AndKeepsTheScenePlaying_UntilACleanReload()
    {
        Assert.True(TestDisplay.Available, TestDisplay.InstallHint);
        GameStart start = GameStart.Prepare(new RunSettings { ContentDir = _content, Scene = 0, ScreenWidth = 360, ScreenHeight = 640 }, TextWriter.Null);
        start.Log.Sink = null;
        var host = new GameHost(start.HostOptions(new MemoryProgressStore(), null));
        string shot = _folder["reload.png"];
        string scene = Path.Combine(_content, start.Content.SceneFile(0));
        string text = File.ReadAllText(scene);
        // Group 2 is the first field name that directly follows a "type" entry, with its position
        // in the file. In "type": "Mover", "pace" it would be pace.
        Match member = FirstMember().Match(text);
        Assert.True(member.Success);
        Group name = member.Groups[2];

        using (GameWindow window = GameWindow.Open(new WindowSettings { Width = 360, Height = 640, Paced = false, Sound = false }, start.Log))
        {
            PlayVerb.Attach(window, start, host);
            start.Open(host);
            window.RunFrame(host, PlayVerb.FixedFrameTime);
            // Taken after the first frame as the baseline: a rejected reload must leave both
            // numbers as they are, a good one must raise the load count by one.
            int loads = host.Scenes.LoadCount;
            long objects = host.World.Objects.Count;

            // Puts an x right after the field name, inside its quotes, so pace would become pacex.
            // The file stays well-formed JSON, and the problem reported is the unknown field
            // rather than a syntax error.
            File.WriteAllText(scene, text[..name.Index] + name.Value + "x" + text[(name.Index + name.Length)..]);
            window.Reload(host);
            window.RunFrame(host, PlayVerb.FixedFrameTime);
            window.RunFrame(host, PlayVerb.FixedFrameTime, shot);

            Assert.True(window.Problems.Visible);
            Assert.Contains("edit did not take", window.Problems.Title, StringComparison.Ordinal);
            string problem = Assert.Single(window.Problems.Messages);
            // The message starts with the scene file and then a JSON path, whose root is written
            // as $.
            Assert.StartsWith($"{start.Content.SceneFile(0)}: $.", problem, StringComparison.Ordinal);
            Assert.Contains($"unknown field '{name.Value}x'", problem, StringComparison.Ordinal);
            Assert.Equal(loads, host.Scenes.LoadCount);
            Assert.Equal(objects, host.World.Objects.Count);
            AssertPanelDrawn(shot);

            // Restoring the exact text makes the file valid again, so this reload must both hide
            // the panel and load the scene.
            File.WriteAllText(scene, text);
            window.Reload(host);
            window.RunFrame(host, PlayVerb.FixedFrameTime);

            Assert.False(window.Problems.Visible);
            // Just one more than the baseline, so the rejected reload was not counted as a load.
            Assert.Equal(loads + 1, host.Scenes.LoadCount);
        }
    }

    [WindowFact]
    public void DebugOverlay_NamesTheContentFolder()
    {
        Assert.True(TestDisplay.Available, TestDisplay.InstallHint);
        GameStart start = GameStart.Prepare(new RunSettings { ContentDir = _content, Scene = 0, ScreenWidth = 360, ScreenHeight = 640 }, TextWriter.Null);
        start.Log.Sink = null;
        var host = new GameHost(start.HostOptions(new MemoryProgressStore(), null));
        // Both pictures come from the same scene, one frame apart, with the overlay switched on in
        // between.
        string plain = _folder["plain.png"], overlay = _folder["overlay.png"];
        using (GameWindow window = GameWindow.Open(new WindowSettings { Width = 360, Height = 640, Paced = false, Sound = false }, start.Log))
        {
            PlayVerb.Attach(window, start, host);
            start.Open(host);
            window.RunFrame(host, PlayVerb.FixedFrameTime, plain);
            window.DebugVisible = true;
            window.RunFrame(host, PlayVerb.FixedFrameTime, overlay);

            Assert.Equal($"content: {_content} (from --content)", window.ContentFolder);
        }

        // The second overlay row (y 38 to 62) carries light text that the plain frame does not have there.
        Assert.True(LightPixels(overlay, 40, 60) > LightPixels(plain, 40, 60) + 40, "no content line on the overlay");
    }

    [WindowFact]
    public void ErrorWindow_NamesTheContentFolder()
    {
        Assert.True(TestDisplay.Available, TestDisplay.InstallHint);
        // The copy's build list now names only a scene called nowhere, which makes the program end
        // with code 2 and name that scene in its errors.
        File.WriteAllText(Path.Combine(_content, "build.json"), """{ "scenes": ["nowhere"] }""");
        string shot = _folder["error.png"];

        (int code, _, string errors) = Ricochet.Run("--content", _content, "--screenshot", shot);

        Assert.Equal(2, code);
        Assert.Contains("nowhere", errors, StringComparison.Ordinal);
        string named = PlayVerb.ContentLine(new ContentLocation(_content, ContentFolder.FromOption));
        Assert.Equal($"content: {_content} (from --content)", named);
        // The content line may be wrapped over several lines when the path is long, so the lines
        // up to the first empty one are joined again. Spaces are dropped on both sides because a
        // break may have replaced one.
        Assert.Equal(named.Replace(" ", "", StringComparison.Ordinal),
            string.Concat(ErrorScreen.Lines(errors, named).TakeWhile(l => l.Length > 0)).Replace(" ", "", StringComparison.Ordinal));
        // The grey content line sits under the title.
        Image image = Raylib.LoadImage(shot);
        try
        {
            int grey = 0;
            // Rows 72 to 91 are searched for one exact colour. Blended edge pixels of the letters
            // do not match, so the count is lower than the number of inked pixels.
            for (int y = 72; y < 92; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    Color c = Raylib.GetImageColor(image, x, y);
                    grey += c.R == 148 && c.G == 163 && c.B == 184 ? 1 : 0;
                }
            }

            Assert.True(grey > 50, $"{grey} grey pixels on the content line");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void AssertPanelDrawn(string path)
    {
        Image image = Raylib.LoadImage(path);
        try
        {
            // The bottom rows are the panel's backdrop, and its title is in the warm colour somewhere in the panel.
            int backdrop = 0, warm = 0;
            // Looks along a single row, the third from the bottom (row 637 of a 640 high picture).
            for (int x = 0; x < image.Width; x++)
            {
                Color c = Raylib.GetImageColor(image, x, image.Height - 3);
                backdrop += Math.Abs(c.R - Backdrop.R) < 8 && Math.Abs(c.G - Backdrop.G) < 8 && Math.Abs(c.B - Backdrop.B) < 8 ? 1 : 0;
            }

            // The title is looked for in the lower half only, so warm colours higher up in the
            // game do not count.
            for (int y = image.Height / 2; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    Color c = Raylib.GetImageColor(image, x, y);
                    warm += c.R > 200 && c.G is > 100 and < 170 && c.B is > 80 and < 150 ? 1 : 0;
                }
            }

            // Integer arithmetic: at a width of 360 the limit is 324, so at least 325 pixels must
            // match.
            Assert.True(backdrop > image.Width * 9 / 10, $"{backdrop} of {image.Width} bottom pixels are the panel");
            Assert.True(warm > 30, $"{warm} title pixels");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Counts the pixels whose three channels are all above 180, in the rows from top up to but not
    /// including bottom.
    /// </summary>
    private static int LightPixels(string path, int top, int bottom)
    {
        Image image = Raylib.LoadImage(path);
        try
        {
            int n = 0;
            for (int y = top; y < bottom; y++)
            {
                for (int x = 6; x < image.Width; x++)
                {
                    Color c = Raylib.GetImageColor(image, x, y);
                    n += c.R > 180 && c.G > 180 && c.B > 180 ? 1 : 0;
                }
            }

            return n;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Matches a "type" entry with a string value, a comma and the next quoted name, with any white
    /// space between. Both captures take word characters only.
    /// </summary>
    [GeneratedRegex("\"type\"\\s*:\\s*\"(\\w+)\"\\s*,\\s*\"(\\w+)\"")]
    private static partial Regex FirstMember();
}
