// Benchmarks: run with `dotnet run -c Release --project bench/Ricochet.Bench -- <name>`.
using Ricochet.Bench;

switch (args.Length > 0 ? args[0] : "")
{
    case "physics":
        return PhysicsBench.Run(args.Length > 1 && int.TryParse(args[1], out int steps) ? steps : 1500);
    case "content":
        return ContentBench.Run();
    case "ragdolls":
        return RagdollBench.Run(args.Length > 1 && int.TryParse(args[1], out int ragdollSteps) ? ragdollSteps : 1500);
    case "gunner":
        return GunnerBench.Run(args.Length > 1 && int.TryParse(args[1], out int level) ? level : 26,
            args.Length > 2 && int.TryParse(args[2], out int frames) ? frames : 3600);
    default:
        Console.WriteLine("usage: ricochet-bench physics [measured-steps] | content | ragdolls [measured-steps] | gunner [build-index] [frames]");
        return args.Length == 0 ? 0 : 1;
}
