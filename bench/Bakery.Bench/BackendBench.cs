using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Hearth.Hosting;
using Microsoft.Extensions.Logging.Abstractions;

namespace Bakery.Bench;

/// <summary>
/// Headless frame time from the first frame on (sign-in starts in the loading scene), with no
/// backend and with the backend pointed at a loopback port where nothing listens, side by side.
/// </summary>
public static class BackendBench
{
    public static void Run()
    {
        var dead = DeadPort();
        // Twice each, interleaved, so a warm JIT does not favour the second.
        for (var round = 0; round < 2; round++)
        {
            Measure("no backend", null);
            Measure($"backend at dead port 127.0.0.1:{dead}", dead);
        }
    }

    private static void Measure(string label, int? port)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bakery-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var overrides = port is int p
                ? new KeyValuePair<string, string?>[] { new("Backend:Scheme", "http"), new("Backend:Host", "127.0.0.1"), new("Backend:Port", p.ToString(CultureInfo.InvariantCulture)) }
                : [new("Backend:Host", "")];
            using var game = new BakeryGame(new BakeryGameOptions { DataDirectory = dir, LoggerFactory = NullLoggerFactory.Instance, Autoplay = true, RandomSeed = 1, SettingOverrides = overrides });
            using var gameThread = game.World.EnterGameThread();
            game.Start();
            var host = new HeadlessHost(game.World);
            const int frames = 60 * 40; // 40 s of game time: loading, sign-in and its retries, play
            var times = new double[frames];
            var total = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                host.StepFrame();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            total.Stop();
            Array.Sort(times);
            Console.WriteLine($"backend: {label,-36} {frames} frames in {total.Elapsed.TotalMilliseconds:F0} ms; per frame mean {times.Average():F3} ms, p50 {times[frames / 2]:F3}, p99 {times[frames * 99 / 100]:F3}, max {times[^1]:F1} ms; scene {game.World.Scenes.ActiveScene.Name}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static int DeadPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
