// Game benchmarks: dotnet run -c Release --project bench/Bakery.Bench -- [save] [sim] [analytics] [backend]
var all = args.Length == 0;
if (all || args.Contains("save")) Bakery.Bench.SaveBench.Run();
if (all || args.Contains("sim")) Bakery.Bench.SimulationBench.Run();
if (all || args.Contains("analytics")) Bakery.Bench.AnalyticsBench.Run();
if (all || args.Contains("backend")) Bakery.Bench.BackendBench.Run();
