namespace Ricochet.Desktop;

/// <summary>ricochet validate: loads and runs every scene of the build list. (Comes with the content loader.)</summary>
internal static class ValidateCommand
{
    public static int Run(CommandLine options)
    {
        Console.Error.WriteLine("ricochet validate: not built yet" + (options.ContentDir is null ? "" : $" (content {options.ContentDir})"));
        return 1;
    }
}
