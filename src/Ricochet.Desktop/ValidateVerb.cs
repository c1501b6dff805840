using System.CommandLine;
using Ricochet.Engine.Content;
using Ricochet.Engine.Storage;
using Ricochet.Game;
using Ricochet.Game.Progress;

namespace Ricochet.Desktop;

/// <summary>ricochet validate: loads and runs every scene of the build list in memory; exit 0 only when all is clean.</summary>
internal static class ValidateVerb
{
    public static Command Create(Terminal io)
    {
        var command = new Command("validate",
            $"Load every scene of the build list, run each for {ContentValidator.DefaultFrames} frames in memory and report every problem");
        Option<string?> content = RunOptions.ContentOption();
        command.Options.Add(content);
        command.SetAction(parse => Run(parse.GetValue(content), io));
        return command;
    }

    private static int Run(string? contentDir, Terminal io)
    {
        ContentLocation folder;
        try
        {
            folder = GameScenes.FindContent(contentDir);
        }
        catch (FormatException e)
        {
            io.Err.WriteLine("ricochet validate: " + e.Message);
            return Cli.BadInput;
        }

        io.Out.WriteLine("content: " + folder);
        // Each level is checked as the player finds it when it is his saved level, so it is not routed away. The
        // store is a fresh one in memory: checking never touches anyone's progress.
        return ContentValidator.Run(GameScenes.Read(folder), io.Out, storeFor: StoreOpenedAt) == 0 ? Cli.Ok : Cli.Problems;
    }

    private static MemoryProgressStore StoreOpenedAt(int buildIndex)
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.LastScene, buildIndex);
        return store;
    }
}
