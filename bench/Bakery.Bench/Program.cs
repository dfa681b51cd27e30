// Game benchmarks: dotnet run -c Release --project bench/Bakery.Bench -- [save] [sim] [analytics] [backend] [--frames N] [--warmup S] [still|autoplay]
// (--frames sets how many steady frames the sim bench measures, --warmup how many game seconds it plays
// first; longer runs suit a profiler. Standing still, the day ends at 90 s and nothing moves after it.)
var framesAt = Array.IndexOf(args, "--frames");
var frames = framesAt >= 0 && framesAt + 1 < args.Length ? int.Parse(args[framesAt + 1], System.Globalization.CultureInfo.InvariantCulture) : 3000;
var warmAt = Array.IndexOf(args, "--warmup");
var warmUp = warmAt >= 0 && warmAt + 1 < args.Length ? double.Parse(args[warmAt + 1], System.Globalization.CultureInfo.InvariantCulture) : 30;
args = args.Where((_, i) => (framesAt < 0 || (i != framesAt && i != framesAt + 1)) && (warmAt < 0 || (i != warmAt && i != warmAt + 1))).ToArray();
var all = args.Length == 0;
if (all || args.Contains("save")) Bakery.Bench.SaveBench.Run();
if (all || args.Contains("sim")) Bakery.Bench.SimulationBench.Run(frames, still: !args.Contains("autoplay") || args.Contains("still"), autoplay: !args.Contains("still") || args.Contains("autoplay"), warmUpSeconds: warmUp);
if (all || args.Contains("analytics")) Bakery.Bench.AnalyticsBench.Run();
if (all || args.Contains("backend")) Bakery.Bench.BackendBench.Run();
