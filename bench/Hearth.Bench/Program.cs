// Benchmarks: dotnet run -c Release --project bench/Hearth.Bench -- [physics] [nav] [scene] [render]
var all = args.Length == 0;
if (all || args.Contains("physics")) Hearth.Bench.PhysicsBench.Run();
if (all || args.Contains("nav")) NavBench.Run();
