using Raylib_cs;

namespace Ricochet.Desktop;

/// <summary>
/// A plain window that shows why the game cannot start (a broken content file, for one), so a player who started
/// it from a desktop sees the message too. It stays up until closed or a key is pressed.
/// </summary>
internal static class ErrorScreen
{
    private const int Width = 540;
    private const int Height = 960;
    private const int FontSize = 18;
    private const int Margin = 24;

    private static readonly Color Grey = new(148, 163, 184, 255);

    /// <summary>
    /// Shows <paramref name="message"/> under the <paramref name="contentLine"/> (which content folder was read); with
    /// <paramref name="screenshot"/> it draws one frame, saves it and returns.
    /// </summary>
    public static void Show(string message, string contentLine, string? screenshot)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "Ricochet: cannot start");
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        Raylib.SetTargetFPS(30);
        List<string> lines = Lines(message, contentLine);
        int notes = lines.IndexOf("");
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(28, 30, 40, 255));
                Raylib.DrawText("Ricochet cannot start", Margin, Margin, 28, new Color(255, 138, 122, 255));
                int y = Margin + 48;
                for (int i = 0; i < lines.Count; i++)
                {
                    Raylib.DrawText(lines[i], Margin, y, FontSize, i < notes ? Grey : new Color(226, 232, 240, 255));
                    y += FontSize + 6;
                }

                Raylib.DrawText("press any key to close", Margin, Raylib.GetScreenHeight() - Margin - FontSize, FontSize, Grey);
                if (screenshot is not null)
                {
                    // Read back before the buffers swap.
                    Rlgl.DrawRenderBatchActive();
                    Image image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, screenshot);
                    Raylib.UnloadImage(image);
                    Raylib.EndDrawing();
                    break;
                }

                Raylib.EndDrawing();

                if (Raylib.GetKeyPressed() != 0)
                {
                    break;
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The lines the window shows under its title: the content folder (grey), an empty line, then the message.</summary>
    internal static List<string> Lines(string message, string contentLine)
    {
        int columns = (Width - 2 * Margin) / (FontSize / 2);
        List<string> lines = Wrap(contentLine, columns);
        lines.Add("");
        lines.AddRange(Wrap(message, columns));
        return lines;
    }

    /// <summary>
    /// Breaks each line of <paramref name="message"/> at spaces, slashes or dots so it fits <paramref name="columns"/>;
    /// continued lines are indented, and a run with nothing to break at is cut where the line ends.
    /// </summary>
    internal static List<string> Wrap(string message, int columns)
    {
        const string indent = "    ";
        columns = Math.Max(columns, indent.Length + 8);
        var lines = new List<string>();
        foreach (string raw in message.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            string rest = raw;
            int floor = 0;
            while (rest.Length > columns)
            {
                // A break inside the indent would cut nothing off and never end.
                int cut = rest.LastIndexOfAny([' ', '/', '.'], columns - 1);
                cut = cut < floor ? columns : cut + 1;
                lines.Add(rest[..cut].TrimEnd());
                rest = indent + rest[cut..].TrimStart();
                floor = indent.Length;
            }

            lines.Add(rest);
        }

        return lines;
    }
}
