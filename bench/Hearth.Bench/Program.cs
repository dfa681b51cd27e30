// Benchmarks: dotnet run -c Release --project bench/Hearth.Bench -- [scene] [physics] [nav] [render]
//   [--agents 40,160,640,1280] [--items 2000,8000] [--frames N]
// "render" opens a window (run it under xvfb-run on a machine without a display).
var all = !args.Any(a => a is "scene" or "physics" or "nav" or "render");
var agents = Sizes("--agents", [40]);
var items = Sizes("--items", [2000]);
var frames = Sizes("--frames", []);
if (all || args.Contains("scene")) Hearth.Bench.SceneBench.Run(agents, frames.Length > 0 ? frames[0] : 3000);
if (all || args.Contains("physics")) Hearth.Bench.PhysicsBench.Run();
if (all || args.Contains("nav")) NavBench.Run();
if (args.Contains("render")) RenderBench.Run(items, frames.Length > 0 ? frames[0] : 600);

int[] Sizes(string name, int[] fallback)
{
    var at = Array.IndexOf(args, name);
    if (at < 0 || at + 1 >= args.Length) return fallback;
    return args[at + 1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
        .Select(s => int.TryParse(s, out var n) && n > 0 ? n : throw new ArgumentException($"{name} takes positive whole numbers, not '{s}'."))
        .ToArray();
}
