// Game benchmarks: dotnet run -c Release --project bench/Bakery.Bench -- [save] [sim] [analytics] [backend]
//   [--frames N] (sim: how many frames to measure, e.g. long enough for a profile)
//   [--drawn] (sim: count frames as drawn, as a window would, instead of as --headless plays)
//   [--cold] (sim: no JIT warm-up first, so the measured frames run partly in quickly compiled code)
var all = !args.Any(a => a is "save" or "sim" or "analytics" or "backend");
var framesAt = Array.IndexOf(args, "--frames");
var frames = framesAt >= 0 && framesAt + 1 < args.Length
    ? (int.TryParse(args[framesAt + 1], out var n) && n > 0 ? n : throw new ArgumentException($"--frames takes a positive whole number, not '{args[framesAt + 1]}'."))
    : 3000;
if (all || args.Contains("save")) Bakery.Bench.SaveBench.Run();
if (all || args.Contains("sim")) Bakery.Bench.SimulationBench.Run(frames, args.Contains("--drawn"), args.Contains("--cold"));
if (all || args.Contains("analytics")) Bakery.Bench.AnalyticsBench.Run();
if (all || args.Contains("backend")) Bakery.Bench.BackendBench.Run();
