// Game benchmarks: dotnet run -c Release --project bench/Bakery.Bench -- [save] [sim]
var all = args.Length == 0;
if (all || args.Contains("save")) Bakery.Bench.SaveBench.Run();
if (all || args.Contains("sim")) Bakery.Bench.SimulationBench.Run();
