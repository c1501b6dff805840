/*
 * Writes JSON content into memory sources and measures how long the content library takes to load
 * each one. Run picks the shapes and sizes, a builder method makes the source, and Measure loads
 * it twice, timing the second load. A library without errors is then opened in a headless host at
 * build index 0, and that time is printed too. Problems are printed rather than thrown, so one bad
 * shape does not stop the rest.
 */
using System.Diagnostics;
using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;

namespace Ricochet.Bench;

/// <summary>
/// Loads generated content folders of odd shapes (a chain of templates each placing the next, a long build list, a
/// scene of many roots referring to each other, templates fanning out) and prints the time, the managed bytes and the
/// problems of each load, then builds the scene when it is clean. Cost should grow with the content, never faster.
/// </summary>
internal static class ContentBench
{
    private const string Project = """{ "tags": [], "layers": {} }""";

    public static int Run()
    {
        // The same shape at three lengths shows how cost grows: if it is linear, 5,000 templates
        // take about five times as long as 1,000.
        foreach (int n in (int[])[1000, 3000, 5000])
        {
            Measure($"chain of {n} templates", Chain(n));
        }

        Measure("build list of 3000 entries", BuildList(3000));
        Measure("scene of 40000 roots, each naming the next", Roots(40000));
        Measure("400 templates, each placing a 100-object template 50 times", Wide(400));
        return 0;
    }

    private static void Measure(string what, MemoryContentSource source)
    {
        // An untimed load whose result is dropped, so that first-call JIT compilation falls here
        // and not in the timed load. The collection after it clears its garbage before the clock
        // starts.
        ContentLibrary.Load(source);
        GC.Collect();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        ContentLibrary library = ContentLibrary.Load(source);
        double load = clock.Elapsed.TotalMilliseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        string built = "";
        if (!library.HasErrors)
        {
            var headless = new HeadlessHost(new GameHostOptions { Log = new EngineLog { Sink = null } });
            clock.Restart();
            headless.Open(library.BuildList, 0);
            built = $", built {headless.World.Objects.Count} objects in {clock.Elapsed.TotalMilliseconds:F0} ms";
        }

        // The megabytes come from an integer division, so they are rounded down and a load under 1
        // MB prints 0.
        Console.WriteLine($"{what}: load {load:F0} ms, {bytes / (1024 * 1024)} MB, {library.Errors.Count} problem(s){built}");
        if (library.Errors.Count > 0)
        {
            Console.WriteLine("  first: " + library.Errors[0]);
        }
    }

    private static MemoryContentSource OneScene(MemoryContentSource source, string objects) =>
        source.With("project.json", Project).With("build.json", """{ "scenes": ["s"] }""").With("scenes/s.json", "{ \"objects\": [" + objects + "] }");

    /// <summary>
    /// Each template holds one child placing the next, and the last is a plain leaf: for n = 3, T0
    /// places T1, T1 places T2, and T2 is the leaf. The scene places T0 alone, so nesting depth
    /// grows with n.
    /// </summary>
    private static MemoryContentSource Chain(int n)
    {
        var source = new MemoryContentSource();
        for (int i = 0; i < n; i++)
        {
            source.With($"templates/T{i}.json", i + 1 < n ? $$"""{ "children": [ { "template": "T{{i + 1}}" } ] }""" : """{ "name": "Leaf" }""");
        }

        return OneScene(source, """{ "template": "T0" }""");
    }

    /// <summary>
    /// Names the same 200-object scene n times, so only the build list grows with n; the scene that
    /// Measure opens stays the same size.
    /// </summary>
    private static MemoryContentSource BuildList(int n)
    {
        string objects = string.Join(", ", Enumerable.Range(0, 200).Select(i => $$"""{ "name": "O{{i}}", "position": [{{i}}, 0, 0], "components": [ { "type": "BoxCollider" } ] }"""));
        return new MemoryContentSource()
            .With("project.json", Project)
            .With("build.json", "{ \"scenes\": [" + string.Join(", ", Enumerable.Repeat("\"s\"", n)) + "] }")
            .With("scenes/s.json", "{ \"objects\": [" + objects + "] }");
    }

    /// <summary>
    /// The modulo closes the ring: with 40,000 roots, O39999 refers back to O0. Every other
    /// reference names an object that comes later in the scene.
    /// </summary>
    private static MemoryContentSource Roots(int n) =>
        OneScene(new MemoryContentSource(), string.Join(", ", Enumerable.Range(0, n).Select(i =>
            $$"""{ "name": "O{{i}}", "components": [ { "type": "FixedJoint", "ConnectedBody": { "ref": "O{{(i + 1) % n}}" } }, { "type": "RigidBody" } ] }""")));

    /// <summary>
    /// S is a root with 99 empty children, 100 objects. Each W template places it 50 times, 5,000
    /// objects below its own root, so expanding all 400 would make about two million. The scene
    /// places only W0.
    /// </summary>
    private static MemoryContentSource Wide(int n)
    {
        var source = new MemoryContentSource()
            .With("templates/S.json", "{ \"children\": [" + string.Join(", ", Enumerable.Repeat("{}", 99)) + "] }");
        for (int i = 0; i < n; i++)
        {
            source.With($"templates/W{i}.json", "{ \"children\": [" + string.Join(", ", Enumerable.Repeat("""{ "template": "S" }""", 50)) + "] }");
        }

        return OneScene(source, """{ "template": "W0" }""");
    }
}
