// Benchmarks: dotnet run -c Release --project bench/Hearth.Bench -- [scene] [physics] [nav] [render]
// "render" opens a window (run it under xvfb-run on a machine without a display).
var all = args.Length == 0;
if (all || args.Contains("scene")) Hearth.Bench.SceneBench.Run();
if (all || args.Contains("physics")) Hearth.Bench.PhysicsBench.Run();
if (all || args.Contains("nav")) NavBench.Run();
if (args.Contains("render")) RenderBench.Run();
