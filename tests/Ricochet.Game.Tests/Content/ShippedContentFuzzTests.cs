using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Ricochet.Engine.Audio;
using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Storage;
using Ricochet.Game.Progress;
using Xunit.Abstractions;

namespace Ricochet.Game.Tests.Content;

/// <summary>
/// The loader against thousands of damaged copies of the shipped scenes and templates. Whatever the damage, a load
/// is clean (and the scene then builds and plays a few frames) or it is refused with problems that each name a file
/// and a JSON path in it. Any other exception, at load, build or in those frames, is a fault.
/// </summary>
public sealed partial class ShippedContentFuzzTests(ITestOutputHelper output)
{
    private const int Mutations = 2000;
    private const int Seed = 1;
    private const int Frames = 3;
    private const string FuzzScene = "fuzz";

    [Fact]
    public void DamagedShippedFiles_LoadCleanOrReportFileAndPath_NeverThrow()
    {
        IContentSource shipped = GameScenes.LoadContent().Source;
        Dictionary<string, string> files = shipped.List("", ".json").ToDictionary(f => f, shipped.Read, StringComparer.Ordinal);
        List<string> targets = [.. files.Keys.Where(f => f.StartsWith("scenes/", StringComparison.Ordinal) || f.StartsWith("templates/", StringComparison.Ordinal))];

        // The damage is made in one seeded sequence, so a fault found is found again; the loads then run side by side.
        var mutator = new ContentMutator(Seed, ContentMutator.NamesIn(targets.Select(t => files[t])));
        var cases = new List<(string File, string Text, string What)>(Mutations);
        for (int i = 0; i < Mutations; i++)
        {
            string file = targets[i % targets.Count];
            (string text, string what) = mutator.Mutate(files[file]);
            cases.Add((file, text, what));
        }

        var outcomes = new ConcurrentDictionary<string, int>(StringComparer.Ordinal);
        var faults = new ConcurrentQueue<string>();
        // Loads allocate heavily, so more than a few threads only wait on each other.
        Parallel.For(0, cases.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(4, Environment.ProcessorCount) }, i =>
        {
            (string file, string text, string what) = cases[i];
            string outcome;
            try
            {
                outcome = Try(Reduced(files, file, text), faults, $"#{i} {file} {what}");
            }
            catch (Exception e)
            {
                outcome = "fault";
                faults.Enqueue($"#{i} {file} {what}: {e.GetType().Name}: {e.Message}");
            }

            outcomes.AddOrUpdate(outcome, 1, static (_, n) => n + 1);
        });

        output.WriteLine($"{cases.Count} mutations of {targets.Count} files, seed {Seed}:");
        foreach ((string outcome, int count) in outcomes.OrderBy(o => o.Key, StringComparer.Ordinal))
        {
            output.WriteLine($"  {count,5} {outcome}");
        }

        Assert.True(faults.IsEmpty, $"{faults.Count} fault(s):\n" + string.Join("\n", faults.Take(10)));
        // Damage that never loads cleanly, or never fails, would prove little.
        Assert.True(outcomes.GetValueOrDefault("clean") + outcomes.GetValueOrDefault("clean, script errors logged") > Mutations / 10, "too few clean loads");
        Assert.True(outcomes.GetValueOrDefault("refused at load") > Mutations / 10, "too few refusals");
    }

    /// <summary>Loads <paramref name="source"/>, builds its one scene and plays a few frames; returns what happened, queuing any fault.</summary>
    private static string Try(MemoryContentSource source, ConcurrentQueue<string> faults, string what)
    {
        ContentLibrary library = ContentLibrary.Load(source, [typeof(GameScenes).Assembly], new AssetLookup(EffectClips.Find, null));
        if (library.HasErrors)
        {
            CheckNamed(library.Errors, source, faults, what);
            return "refused at load";
        }

        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.LastScene, 0);
        var log = new EngineLog { Sink = null };
        var headless = new HeadlessHost(new GameHostOptions { Store = store, Seed = 1, Log = log });
        try
        {
            headless.Open(library.BuildList, 0);
        }
        catch (ContentException e)
        {
            CheckNamed(e.Errors, source, faults, what);
            return "refused at build";
        }

        headless.Run(Frames);
        return log.Lines.Count == 0 ? "clean" : "clean, script errors logged";
    }

    private static void CheckNamed(IReadOnlyList<ContentError> errors, MemoryContentSource source, ConcurrentQueue<string> faults, string what)
    {
        foreach (ContentError e in errors)
        {
            if (!source.Exists(e.File) || !JsonPath().IsMatch(e.JsonPath) || e.Problem.Length == 0)
            {
                faults.Enqueue($"{what}: a problem without its file and path: {e}");
            }
        }
    }

    /// <summary>
    /// The content one damaged file needs: the project, the file and every template and animation it names (and
    /// those name), with a build list of the one scene: the damaged scene, or one placing the damaged template.
    /// </summary>
    private static MemoryContentSource Reduced(Dictionary<string, string> files, string damaged, string text)
    {
        var source = new MemoryContentSource().With("project.json", files["project.json"]);

        string scene;
        if (damaged.StartsWith("scenes/", StringComparison.Ordinal))
        {
            scene = damaged["scenes/".Length..^".json".Length];
            source.With(damaged, text);
        }
        else
        {
            scene = FuzzScene;
            source.With($"scenes/{FuzzScene}.json", $$"""{ "objects": [ { "template": "{{damaged["templates/".Length..^".json".Length]}}" } ] }""");
            source.With(damaged, text);
        }

        source.With("build.json", $$"""{ "scenes": ["{{scene}}"] }""");
        var named = new Queue<string>([text]);
        while (named.Count > 0)
        {
            foreach (Match m in QuotedString().Matches(named.Dequeue()))
            {
                foreach (string file in (string[])[$"templates/{m.Groups[1].Value}.json", $"animations/{m.Groups[1].Value}.json"])
                {
                    if (!source.Exists(file) && files.TryGetValue(file, out string? content))
                    {
                        source.With(file, content);
                        named.Enqueue(content);
                    }
                }
            }
        }

        return source;
    }

    [GeneratedRegex("^\\$([.\\[].*)?$")]
    private static partial Regex JsonPath();

    [GeneratedRegex("\"([^\"\\\\]+)\"")]
    private static partial Regex QuotedString();
}
