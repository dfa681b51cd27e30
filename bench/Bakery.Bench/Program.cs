// Game benchmarks: dotnet run -c Release --project bench/Bakery.Bench -- [save] [sim] [analytics] [backend] [--frames N] [still|autoplay]
// (--frames sets how many steady frames the sim bench measures; longer runs suit a profiler.)
var framesAt = Array.IndexOf(args, "--frames");
var frames = framesAt >= 0 && framesAt + 1 < args.Length ? int.Parse(args[framesAt + 1], System.Globalization.CultureInfo.InvariantCulture) : 3000;
if (framesAt >= 0) args = args.Where((_, i) => i != framesAt && i != framesAt + 1).ToArray();
var all = args.Length == 0;
if (all || args.Contains("save")) Bakery.Bench.SaveBench.Run();
if (all || args.Contains("sim")) Bakery.Bench.SimulationBench.Run(frames, still: !args.Contains("autoplay") || args.Contains("still"), autoplay: !args.Contains("still") || args.Contains("autoplay"));
if (all || args.Contains("analytics")) Bakery.Bench.AnalyticsBench.Run();
if (all || args.Contains("backend")) Bakery.Bench.BackendBench.Run();
