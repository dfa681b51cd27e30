// Game benchmarks: dotnet run -c Release --project bench/Bakery.Bench -- [save] [sim] [analytics] [backend]
//   [--frames N] (sim: how many frames to measure, e.g. long enough for a profile)
//   [--warmup S] (sim: game seconds played before measuring; 30 by default)
//   [still|autoplay] (sim: only the baker standing still, or only the autoplay)
//   [--drawn] (sim: count frames as drawn, as a window would, instead of as --headless plays)
//   [--cold] (sim: no JIT warm-up first, so the measured frames run partly in quickly compiled code)
// Sound: xvfb-run -a dotnet run -c Release --project bench/Bakery.Bench -- loudness [new|full] [--seconds S] [--out DIR]
//   records S seconds (60 by default) of autoplay from the game's real output (a PulseAudio null sink)
//   and writes loudness-<save>.csv (RMS and peak per 100 ms, dBFS) and loudness-<save>.png into DIR.
// dotnet run -c Release --project bench/Bakery.Bench -- render [--size 1920x1080] [--seconds 10] [--warmup 4] [--scale 0|0.5..1] [--frame-stats FILE] [--hand-off TRIANGLES]
//   (a window at full load, each frame followed by its replay with the plain shader; under xvfb-run without a display)
// ... -- switch (the frames around the switch from the loading screen to the bakery, headless, on a first and a second start)
using System.Globalization;

var frames = Option("--frames", 3000, s => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null);
var warmUp = Option("--warmup", 30.0, s => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var w) && w >= 0 ? w : null);
if (args.Contains("loudness"))
{
    var seconds = Option("--seconds", 60.0, s => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : null);
    var outAt = Array.IndexOf(args, "--out");
    var folder = outAt >= 0 && outAt + 1 < args.Length ? args[outAt + 1] : Path.Combine(Path.GetTempPath(), "hollowbrook-loudness");
    return Bakery.Bench.LoudnessBench.Run(seconds, args.Contains("full") ? "full" : "new", folder);
}
var all = !args.Any(a => a is "save" or "sim" or "analytics" or "backend" or "render" or "switch");
var onlyStill = args.Contains("still") && !args.Contains("autoplay");
var onlyAutoplay = args.Contains("autoplay") && !args.Contains("still");
if (all || args.Contains("save")) Bakery.Bench.SaveBench.Run();
if (all || args.Contains("sim")) Bakery.Bench.SimulationBench.Run(frames, still: !onlyAutoplay, autoplay: !onlyStill, warmUp, args.Contains("--drawn"), args.Contains("--cold"));
if (all || args.Contains("analytics")) Bakery.Bench.AnalyticsBench.Run();
if (all || args.Contains("backend")) Bakery.Bench.BackendBench.Run();
if (args.Contains("switch")) Bakery.Bench.SwitchBench.Run();
if (args.Contains("render"))
{
    var size = (Array.IndexOf(args, "--size") is var at && at >= 0 && at + 1 < args.Length ? args[at + 1] : "1920x1080").Split('x');
    if (size.Length != 2 || !int.TryParse(size[0], CultureInfo.InvariantCulture, out var width) || !int.TryParse(size[1], CultureInfo.InvariantCulture, out var height))
        throw new ArgumentException("--size takes WIDTHxHEIGHT, e.g. 1920x1080.");
    var seconds = Option("--seconds", 10.0, s => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : null);
    var renderWarmUp = args.Contains("--warmup") ? warmUp : 4.0;
    float? scale = args.Contains("--scale") ? Option("--scale", 1f, s => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && (v == 0 || v is >= 0.5f and <= 1f) ? v : null) : null;
    var statsAt = Array.IndexOf(args, "--frame-stats");
    var statsPath = statsAt >= 0 && statsAt + 1 < args.Length ? args[statsAt + 1] : null;
    int? handOff = args.Contains("--hand-off") ? Option("--hand-off", 0, s => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0 ? n : null) : null;
    Bakery.Bench.RenderBench.Run(width, height, seconds, renderWarmUp, scale, statsPath, handOff);
}
return 0;

T Option<T>(string name, T fallback, Func<string, T?> parse) where T : struct
{
    var at = Array.IndexOf(args, name);
    if (at < 0) return fallback;
    if (at + 1 < args.Length && parse(args[at + 1]) is T value) return value;
    throw new ArgumentException($"{name} takes a number, not '{(at + 1 < args.Length ? args[at + 1] : "")}'.");
}
