// Benchmarks: run with `dotnet run -c Release --project bench/Ricochet.Bench -- <name>`.
using Ricochet.Bench;

switch (args.Length > 0 ? args[0] : "")
{
    case "physics":
        return PhysicsBench.Run(args.Length > 1 && int.TryParse(args[1], out int steps) ? steps : 1500);
    case "content":
        return ContentBench.Run();
    default:
        Console.WriteLine("usage: ricochet-bench physics [measured-steps] | content");
        return args.Length == 0 ? 0 : 1;
}
