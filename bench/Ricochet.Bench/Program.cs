// Benchmarks: run with `dotnet run -c Release --project bench/Ricochet.Bench -- <name>`.
Console.WriteLine("usage: ricochet-bench <physics>");
return 0;
