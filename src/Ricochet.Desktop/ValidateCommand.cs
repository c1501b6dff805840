using Ricochet.Engine.Content;
using Ricochet.Game;

namespace Ricochet.Desktop;

/// <summary>ricochet validate [--content DIR]: loads and runs every scene of the build list; exit 0 only when all is clean.</summary>
internal static class ValidateCommand
{
    public static int Run(CommandLine options) => Run(options, Console.Out, Console.Error);

    /// <summary>The command with its output streams given (tests read them).</summary>
    public static int Run(CommandLine options, TextWriter output, TextWriter errors)
    {
        ContentLibrary library;
        try
        {
            library = GameScenes.LoadContent(options.ContentDir);
        }
        catch (FormatException e)
        {
            errors.WriteLine("ricochet validate: " + e.Message);
            return 2;
        }

        // Each level is checked as the player finds it when it is his saved level, so it is not routed away.
        return ContentValidator.Run(library, output, storeFor: GameSetup.StoreOpenedAt) == 0 ? 0 : 1;
    }
}
