/*
 * Plays the game in a child process whose sound goes into a recording sink, then turns the samples
 * into a CSV, a chart and a console summary. Run prepares a fresh data folder, starts the game
 * with the sink's environment variables, waits for it to exit and only then stops the sink to
 * collect the samples. The rest works on those samples in memory, with Median serving the summary
 * line. The result is an exit code: 0 on success, 1 when the sink can't be used or the game ends
 * with an error.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Bakery.Tests.Sound;
using ScottPlot;

namespace Bakery.Bench;

/// <summary>
/// Records the game's real output for a while of play (the autoplay in a window, into a PulseAudio
/// null sink of its own) and writes its loudness over time: RMS and peak per 100 ms as CSV, a chart,
/// and a summary line. Needs a display (xvfb-run) and a PulseAudio server.
/// </summary>
public static class LoudnessBench
{
    /// <param name="save">"new" plays a new game's first minutes; "full" a bakery with everything bought.</param>
    public static int Run(double seconds, string save, string folder)
    {
        if (NullSink.WhyNot() is { } why)
        {
            Console.Error.WriteLine("loudness: " + why);
            return 1;
        }
        Directory.CreateDirectory(folder);
        var data = Path.Combine(folder, "game-data-" + save);
        // The folder name is the same for each run of a save kind, so one left by an earlier run
        // goes first; otherwise the game would start from what that run left there.
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Directory.CreateDirectory(data);
        // Any other value writes no save, so the game finds an empty data folder and starts from
        // nothing.
        if (save == "full")
        {
            var g = Core.DefaultGameDataCreator.Create();
            foreach (var o in g.ObjectDatas) o.isOpened = true;
            g.WheatSpawnerCount = 2;
            g.BeetSpawnerCount = 6;
            g.LemonSpawnerCount = 2;
            g.money = 500;
            File.WriteAllText(Path.Combine(data, Core.SaveManager.SaveFileName), Tinlark.Scripts.Core.Files.SaveJson.Serialize(g));
        }

        var raw = Path.Combine(folder, $"loudness-{save}.raw");
        float[] samples;
        using (var sink = NullSink.Record(raw))
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // The invariant culture keeps 2.5 seconds as "2.5" on machines that would write "2,5".
            foreach (var a in new[] { typeof(BakeryGame).Assembly.Location, "--data-dir", data, "--autoplay", "--quit-after", seconds.ToString(CultureInfo.InvariantCulture) })
                psi.ArgumentList.Add(a);
            foreach (var (k, v) in sink.Environment) psi.Environment[k] = v;
            psi.Environment["HOLLOWBROOK_Window__Antialiasing"] = "false";
            using var game = Process.Start(psi)!;
            // Both pipes are drained while the game runs. If one filled up, the game would block
            // on writing to it and WaitForExit would not return.
            var output = game.StandardOutput.ReadToEndAsync();
            var error = game.StandardError.ReadToEndAsync();
            game.WaitForExit();
            if (game.ExitCode != 0)
            {
                Console.Error.WriteLine($"loudness: the game ended with {game.ExitCode}:\n{output.Result}{error.Result}");
                return 1;
            }
            samples = sink.Stop();
        }

        var audio = new Recording(samples, NullSink.Rate);
        var windows = audio.Windows(0.1);
        var csv = new StringBuilder("time_s,rms_dbfs,peak_dbfs\n");
        foreach (var (t, rms, peak) in windows)
            csv.Append(CultureInfo.InvariantCulture, $"{t:0.0},{rms:0.0},{peak:0.0}\n");
        var csvPath = Path.Combine(folder, $"loudness-{save}.csv");
        File.WriteAllText(csvPath, csv.ToString());

        var plot = new Plot();
        var xs = windows.Select(w => w.Time).ToArray();
        var peakLine = plot.Add.Scatter(xs, windows.Select(w => w.Peak).ToArray(), Colors.Orange);
        peakLine.LegendText = "peak per 100 ms";
        peakLine.MarkerSize = 0;
        var rmsLine = plot.Add.Scatter(xs, windows.Select(w => w.Rms).ToArray(), Colors.SteelBlue);
        rmsLine.LegendText = "RMS per 100 ms";
        rmsLine.MarkerSize = 0;
        rmsLine.LineWidth = 2;
        var full = plot.Add.HorizontalLine(0, 1, Colors.Red);
        full.LinePattern = LinePattern.Dashed;
        plot.Title($"Hollowbrook Bakery's output, {(save == "full" ? "a full bakery" : "a new game")}, {seconds:0} s of autoplay");
        plot.XLabel("seconds from the start of the game");
        plot.YLabel("dBFS");
        plot.Axes.SetLimitsY(-70, 3);
        plot.ShowLegend(Alignment.LowerRight);
        var pngPath = Path.Combine(folder, $"loudness-{save}.png");
        plot.SavePng(pngPath, 1200, 500);

        // Windows at -70 dBFS or below count as silence and stay out of the median, so pauses
        // don't pull it down. There are ten windows a second, so 37 heard windows print as 3.7 s.
        var heard = windows.Where(w => w.Rms > -70).ToList();
        var loudest = windows.MaxBy(w => w.Peak);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"loudness {save}: {audio.Length:0.0} s recorded, {heard.Count / 10.0:0.0} s heard; RMS {audio.RmsDb(0, audio.Length):0.0} dBFS overall, " +
            $"100 ms RMS median {Median(heard.Select(w => w.Rms)):0.0} and max {(heard.Count > 0 ? heard.Max(w => w.Rms) : Recording.Floor):0.0} dBFS; " +
            $"peak {loudest.Peak:0.0} dBFS at {loudest.Time:0.0} s; {windows.Count(w => w.Peak > -1):0} windows above -1 dBFS"));
        Console.WriteLine($"  {csvPath}\n  {pngPath}");
        File.Delete(raw);
        return 0;
    }

    private static double Median(IEnumerable<double> values)
    {
        // An even count takes the upper of the two middle values: of four, v[2], the third
        // smallest. With nothing heard it falls back to Recording.Floor, as the maximum in the
        // summary does.
        var v = values.OrderBy(x => x).ToArray();
        return v.Length == 0 ? Recording.Floor : v[v.Length / 2];
    }
}
