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
        int columns = (Width - 2 * Margin) / (FontSize / 2);
        List<string> where = Wrap(contentLine, columns);
        List<string> lines = Wrap(message, columns);
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(28, 30, 40, 255));
                Raylib.DrawText("Ricochet cannot start", Margin, Margin, 28, new Color(255, 138, 122, 255));
                int y = Margin + 48;
                foreach (string line in where)
                {
                    Raylib.DrawText(line, Margin, y, FontSize, new Color(148, 163, 184, 255));
                    y += FontSize + 6;
                }

                y += FontSize;
                foreach (string line in lines)
                {
                    Raylib.DrawText(line, Margin, y, FontSize, new Color(226, 232, 240, 255));
                    y += FontSize + 6;
                }

                Raylib.DrawText("press any key to close", Margin, Raylib.GetScreenHeight() - Margin - FontSize, FontSize, new Color(148, 163, 184, 255));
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

    /// <summary>Breaks each line of <paramref name="message"/> at spaces or slashes so it fits <paramref name="columns"/>.</summary>
    internal static List<string> Wrap(string message, int columns)
    {
        var lines = new List<string>();
        foreach (string raw in message.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            string rest = raw;
            while (rest.Length > columns)
            {
                int cut = rest.LastIndexOfAny([' ', '/', '.'], columns - 1);
                cut = cut <= 0 ? columns : cut + 1;
                lines.Add(rest[..cut].TrimEnd());
                rest = "    " + rest[cut..].TrimStart();
            }

            lines.Add(rest);
        }

        return lines;
    }
}
