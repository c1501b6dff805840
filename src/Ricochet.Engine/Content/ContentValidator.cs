using Ricochet.Engine.Hosting;
using Ricochet.Engine.Storage;

namespace Ricochet.Engine.Content;

/// <summary>
/// Checks shipped content the way a player would meet it: every load problem, then every scene of the build list run
/// headless with no input, each error a callback logged reported on a line of its own.
/// </summary>
public static class ContentValidator
{
    /// <summary>Frames each scene runs.</summary>
    public const int DefaultFrames = 120;

    /// <summary>
    /// Writes one line per problem (and one per clean scene) to <paramref name="output"/>; returns the number of problems.
    /// <paramref name="storeFor"/> gives the saved progress each scene starts with (by build index), so a game that
    /// reopens its saved level at start can be made to stay on the scene under test; an empty store by default.
    /// </summary>
    public static int Run(ContentLibrary library, TextWriter output, int frames = DefaultFrames, Func<int, IProgressStore>? storeFor = null)
    {
        int problems = 0;
        foreach (ContentError e in library.Errors)
        {
            output.WriteLine("error: " + e);
            problems++;
        }

        IReadOnlyList<Scene.SceneEntry> buildList = library.BuildList;
        for (int i = 0; i < buildList.Count; i++)
        {
            string where = $"{library.SceneFile(i)} (build {i})";
            if (buildList[i].IsEmpty || library.SceneErrors(i).Count > 0)
            {
                continue;
            }

            var log = new EngineLog { Sink = null };
            var headless = new HeadlessHost(new GameHostOptions { Log = log, Store = storeFor?.Invoke(i) ?? new MemoryProgressStore() });
            int found = 0;
            try
            {
                headless.Open(buildList, i);
                headless.Run(frames);
            }
            catch (Exception ex)
            {
                output.WriteLine($"error: {where}: {(ex is ContentException ? "" : ex.GetType().Name + ": ")}{ex.Message}");
                found++;
            }

            foreach (string line in log.Lines)
            {
                if (line.StartsWith("error: ", StringComparison.Ordinal))
                {
                    output.WriteLine($"error: {where}: {line["error: ".Length..]}");
                    found++;
                }
            }

            if (found == 0)
            {
                int now = headless.Host.Scenes.CurrentBuildIndex;
                string left = now == i ? "" : $" (it moved on to build {now})";
                output.WriteLine($"ok: {where}: {frames} frames, {headless.World.Objects.Count} objects{left}");
            }

            problems += found;
        }

        output.WriteLine(problems == 0
            ? $"validate: {buildList.Count(static e => !e.IsEmpty)} scene(s) clean"
            : $"validate: {problems} problem(s) in {library.Source.Description}");
        return problems;
    }
}
