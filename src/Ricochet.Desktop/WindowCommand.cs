namespace Ricochet.Desktop;

/// <summary>ricochet: plays in a window. (Comes with the desktop layer.)</summary>
internal static class WindowCommand
{
    public static int Run(CommandLine options)
    {
        Console.Error.WriteLine("ricochet: the window is not built yet; try --headless --frames 60 --report");
        return options.Frames is null ? 1 : 1;
    }
}
