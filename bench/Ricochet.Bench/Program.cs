// Benchmarks: run with `dotnet run -c Release --project bench/Ricochet.Bench -- <name>`.
// The figures come from fresh processes where warm-up counts: the bench starts itself (or the shipped program) again.
using Ricochet.Bench;

// With no argument the name is empty, which matches no benchmark and falls through to the usage
// text.
string name = args.Length > 0 ? args[0] : "";
// The benchmark's own name is cut off, so each one reads its arguments from index 0.
string[] rest = args.Length > 1 ? args[1..] : [];
switch (name)
{
    case "physics":
        // A missing or non-numeric count falls back to 1500; a number that parses is passed on
        // unchecked.
        return PhysicsBench.Run(rest.Length > 0 && int.TryParse(rest[0], out int steps) ? steps : 1500);
    case "startup":
        return StartupBench.Run(rest);
    case "levels":
        return LevelsBench.Run(rest);
    case "scale":
        return ScaleBench.Run(rest);
    case "content":
        return ContentBench.Run();
    case "ragdolls":
        return RagdollBench.Run(rest.Length > 0 && int.TryParse(rest[0], out int ragdollSteps) ? ragdollSteps : 1500);
    case "gunner":
        // Level and frame count are read by position and fall back separately: "gunner x 600" runs
        // level 26 for 600 frames.
        return GunnerBench.Run(rest.Length > 0 && int.TryParse(rest[0], out int level) ? level : 26,
            rest.Length > 1 && int.TryParse(rest[1], out int frames) ? frames : 3600);

    // One measured run in a fresh process, started by the benchmarks above.
    case ChildRuns.Level:
        return ChildRuns.RunLevel(rest);
    case ChildRuns.Startup:
        return ChildRuns.RunStartup(rest);
    case "allocs":
        return AllocHunt.Run(rest);
    case "poses":
        return Poses.Run(rest);
    // ScaleBench.Run hands this same constant to its child process, so caller and case share one
    // spelling. RunOnce expects the scale and the frame count in rest, and the parent parses the
    // line it prints.
    case ScaleBench.Run1:
        return ScaleBench.RunOnce(rest);
    default:
        Console.WriteLine("""
            usage: ricochet-bench startup [runs]    start-up to the first simulated frame, per level, fresh processes
                   ricochet-bench levels [runs]     headless speed per level (6,600 - 600 frames), idle and replayed
                   ricochet-bench scale [frames]    level 4 with 1x, 5x, 20x, 50x its foes and barrels
                   ricochet-bench physics [steps]   the busy scene on the engine and on raw Jitter2
                   ricochet-bench ragdolls [steps]  ten standing ragdolls and twenty ricocheting bullets
                   ricochet-bench gunner [N] [frames] a gunner level's headless speed and steady-frame bytes
                   ricochet-bench content           loading crafted content: template chains, long build lists
                   ricochet-bench allocs N [idle|winning] [frames]  where a level's steady frames allocate
                   ricochet-bench poses             a checksum of every pose every 60 frames per level, to compare two builds
            """);
        // Asking for nothing shows the usage and succeeds; an unknown name exits with 1, so a
        // script notices a misspelt benchmark.
        return name.Length == 0 ? 0 : 1;
}
