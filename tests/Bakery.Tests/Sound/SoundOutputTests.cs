using System.Diagnostics;
using System.Globalization;

namespace Bakery.Tests.Sound;

/// <summary>
/// One run of the sound tour (the real game in a window) recorded from a null sink of its own, shared
/// by every test of the class: what a player would hear, measured in dBFS.
/// </summary>
public sealed class TourRecording : IDisposable
{
    private readonly Lazy<Result> _result = new(Record);

    public Result Get() => _result.Value;

    public sealed record Result(Recording Audio, IReadOnlyDictionary<string, List<double>> Marks, string Output, double? LatencyMove)
    {
        /// <summary>How far the output's latency moved over the tour, for the messages of the tests that time things.</summary>
        public string Latency => LatencyMove is double m
            ? $" (the output's latency moved {m * 1000:0} ms over the tour{(Math.Abs(m) > 0.04 ? ": the audio server fell behind, so later moments read late" : "")})"
            : " (the closing sync blips were not heard)";

        public double At(string mark) => Marks.TryGetValue(mark, out var m) ? m[0] : throw new Xunit.Sdk.XunitException($"the tour never reached '{mark}':\n{Output}");

        public List<double> All(string mark) => Marks.TryGetValue(mark, out var m) ? m : throw new Xunit.Sdk.XunitException($"the tour never reached '{mark}':\n{Output}");
    }

    private static Result Record()
    {
        using var dir = new TempDir();
        var raw = Path.Combine(dir.Path, "tour.raw");
        float[] samples;
        string output;
        int? exit;
        using (var sink = NullSink.Record(raw))
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(typeof(TourRecording).Assembly.Location);
            psi.ArgumentList.Add(SoundTour.Command);
            psi.ArgumentList.Add(Path.Combine(dir.Path, "data"));
            foreach (var (k, v) in sink.Environment) psi.Environment[k] = v;
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            exit = p.WaitForExit(TimeSpan.FromSeconds(180)) ? p.ExitCode : null;
            if (exit == null) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            output = stdout.Result + stderr.Result;
            samples = sink.Stop();
        }
        // HOLLOWBROOK_SOUND_KEEP=folder keeps the recording and the tour's output, to listen to or plot.
        if (Environment.GetEnvironmentVariable("HOLLOWBROOK_SOUND_KEEP") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(raw, Path.Combine(keep, "tour.raw"), overwrite: true);
            File.WriteAllText(Path.Combine(keep, "tour.txt"), output);
        }
        Assert.True(exit == 0, $"the sound tour ended with {exit?.ToString(CultureInfo.InvariantCulture) ?? "a timeout"}:\n{output}");
        var audio = new Recording(samples, NullSink.Rate);

        var stamps = new List<(string Name, long Stamp)>();
        foreach (var line in output.Split('\n'))
        {
            var parts = line.Trim().Split(' ');
            if (parts.Length == 3 && parts[0] == "MARK") stamps.Add((parts[1], long.Parse(parts[2], CultureInfo.InvariantCulture)));
        }
        // The sync blips are the first sounds after a silent start: the first one's onset ties the marks
        // to the recording. The second set, at the end, shows whether the output's latency moved meanwhile.
        double Seconds(long from, long to) => (to - from) / (double)Stopwatch.Frequency;
        long[] Stamps(string name) => stamps.Where(s => s.Name == name).Select(s => s.Stamp).ToArray();
        var sync = Stamps("sync");
        var resync = Stamps("resync");
        if (sync.Length != SoundTour.SyncGaps.Length || resync.Length != SoundTour.SyncGaps.Length)
            throw new Xunit.Sdk.XunitException("the tour did not play both sets of sync blips:\n" + output);
        var onset = Blips(audio, 0, audio.Length, sync.Skip(1).Select(s => Seconds(sync[0], s)).ToArray())
            ?? throw new Xunit.Sdk.XunitException("the sync blips were never heard:\n" + output);
        var expected = onset + Seconds(sync[0], resync[0]);
        var again = Blips(audio, expected - 0.5, expected + 0.5, resync.Skip(1).Select(s => Seconds(resync[0], s)).ToArray());
        var marks = new Dictionary<string, List<double>>();
        foreach (var (name, stamp) in stamps)
        {
            if (!marks.TryGetValue(name, out var list)) marks[name] = list = new();
            list.Add(onset + Seconds(sync[0], stamp));
        }
        return new Result(audio, marks, output, again - expected);
    }

    // Where a set of blips starts in [from, to]: the first full pop (-30 dBFS or more within 50 ms)
    // followed by one at each of the later blips' offsets, within 30 ms. A faint tick, or any other
    // run of sounds, does not match.
    private static double? Blips(Recording audio, double from, double to, double[] offsets)
    {
        bool Pop(double t) => audio.PeakDb(t, t + 0.05) > -30;
        for (var t = from; audio.Onset(t, to) is double on; t = on + 0.01)
            if (Pop(on) && offsets.All(d => audio.Onset(on + d - 0.03, on + d + 0.03) is double o && Pop(o))) return on;
        return null;
    }

    public void Dispose() { }
}

/// <summary>The game's sound at the output: levels, moments, settings, pause, focus, the music of day and night, the mix.</summary>
[Collection(SoundCollection.Name)]
public class SoundOutputTests(TourRecording tour) : IClassFixture<TourRecording>
{
    private static readonly double PauseDuckDb = 20 * Math.Log10(Bakery.Pause.PauseMenu.DuckedVolume);

    [SoundFact]
    public void Master_volume_0_is_silence_and_50_percent_is_6_dB_down()
    {
        var r = tour.Get();
        var a = r.Audio;
        var (from, to) = (r.At("silence"), r.At("unmuted") - 0.05);
        Assert.True(a.PeakDb(from, to) < -80, $"peak {a.PeakDb(from, to):0.0} dBFS at master 0");

        double Mean(string mark) => r.All(mark).Average(t => a.RmsDb(t + 0.05, t + 0.6));
        var drop = Mean("half") - Mean("full");
        Assert.True(drop is >= -8 and <= -4, $"50 % is {drop:0.0} dB from 100 %{r.Latency}");
    }

    [SoundFact]
    public void A_pickup_a_stocked_stand_a_paid_pad_and_collected_coins_are_heard_within_100_ms()
    {
        var r = tour.Get();
        var late = new List<string>();
        foreach (var mark in new[] { "pickup", "stock", "pay", "coin" })
        {
            var times = r.All(mark);
            for (var i = 0; i < times.Count; i++)
            {
                var t = times[i];
                // A run of them comes 50 ms apart: a later one restarts its sound over the last one's tail.
                var heard = i > 0 && t - times[i - 1] < 0.15
                    ? r.Audio.RmsDb(t, t + 0.1) > Math.Max(-45, r.Audio.RmsDb(t - 0.05, t) - 6)
                    : r.Audio.Onset(t - 0.05, t + 0.1) != null;
                if (!heard) late.Add($"{mark} at {t:0.000} s: nothing started within 100 ms");
            }
        }
        Assert.True(late.Count == 0, string.Join("\n", late) + r.Latency);
    }

    [SoundFact]
    public void The_day_music_plays_in_the_day_and_the_night_pad_at_night_told_apart_by_beat_and_brightness()
    {
        var r = tour.Get();
        var a = r.Audio;
        var (dayFrom, nightFrom) = (r.At("day"), r.At("night"));
        var (dayBpm, _) = a.Tempo(dayFrom, dayFrom + 3);
        var (nightBpm, _) = a.Tempo(nightFrom, nightFrom + 3.5);
        var dayBright = a.Brightness(dayFrom, dayFrom + 3);
        var nightBright = a.Brightness(nightFrom, nightFrom + 3.5);
        var said = $"day {dayBpm:0} bpm, brightness {dayBright:0.000}; night {nightBpm:0} bpm, brightness {nightBright:0.000}";

        // The day tune's drums beat at its tempo (or twice or half of it), the night's pad and bells do
        // not; and the pad is far duller than the day's hats and plucks.
        static bool OnTheDayBeat(double bpm) => new[] { MusicLoops.DayTempo / 2, MusicLoops.DayTempo, MusicLoops.DayTempo * 2 }.Any(b => Math.Abs(bpm - b) < b * 0.05);
        Assert.True(OnTheDayBeat(dayBpm), said);
        Assert.False(OnTheDayBeat(nightBpm), said);
        Assert.True(dayBright > 2 * nightBright, said);
        // Both are heard at a listening level.
        Assert.InRange(a.RmsDb(dayFrom, dayFrom + 3), -32, -14);
        Assert.InRange(a.RmsDb(nightFrom, nightFrom + 3.5), -34, -14);
    }

    [SoundFact]
    public void The_music_and_effects_volumes_each_act_on_their_own_group_and_the_music_sits_under_the_effects()
    {
        var r = tour.Get();
        var a = r.Audio;
        // Effects off: the coins are not heard over the music (with them on, each lifts the level by 10 dB or more).
        var rise = r.All("sell-effects-off").Average(t => a.RmsDb(t, t + 0.1) - a.RmsDb(t - 0.15, t));
        Assert.True(rise < 2, $"the level rose {rise:0.0} dB on average at each coin with the effects off");
        // Music off: each coin is heard, and between them there is silence.
        foreach (var t in r.All("sell-music-off"))
        {
            Assert.NotNull(a.Onset(t - 0.05, t + 0.15));
            Assert.True(a.PeakDb(t + 0.3, t + 0.39) < -70, $"{a.PeakDb(t + 0.3, t + 0.39):0.0} dBFS between coins with the music off");
        }
        // The loudest moment of each coin stands 6 dB or more over the music's average.
        var music = a.RmsDb(r.At("day"), r.At("day") + 3);
        var coin = r.All("sell-music-off").Average(t => a.RmsDb(t, t + 0.1));
        Assert.True(coin > music + 6, $"coins {coin:0.0} dBFS, music {music:0.0} dBFS");
    }

    [SoundFact]
    public void Pause_ducks_to_the_pause_menus_level_and_resuming_brings_it_back()
    {
        var r = tour.Get();
        var a = r.Audio;
        var before = a.RmsDb(r.At("before-pause") + 0.1, r.At("paused"));
        var paused = a.RmsDb(r.At("paused") + 0.1, r.At("resumed"));
        var resumed = a.RmsDb(r.At("resumed") + 0.1, r.At("resumed") + 1.5);
        var said = $"before {before:0.0}, paused {paused:0.0}, resumed {resumed:0.0} dBFS; promised {PauseDuckDb:0.0} dB";
        Assert.InRange(paused - before, PauseDuckDb - 3, PauseDuckDb + 3);
        Assert.InRange(resumed - before, -3, 3);
        Assert.True(paused > Recording.Floor + 20, said);
    }

    [SoundFact]
    public void Mute_when_unfocused_silences_the_output_until_the_focus_comes_back()
    {
        var r = tour.Get();
        var a = r.Audio;
        Assert.False(r.Marks.ContainsKey("focus-kept"), "the window never lost the focus");
        // The marks are made when the game sees the change, a frame or so after it: a margin either side.
        var (from, to) = (r.At("unfocused") + 0.05, r.At("focused") - 0.1);
        Assert.True(to - from > 0.8, $"unfocused for only {to - from:0.00} s");
        Assert.True(a.PeakDb(from, to) < -80, $"{a.PeakDb(from, to):0.0} dBFS while unfocused{r.Latency}");
        Assert.True(a.RmsDb(r.At("focused") + 0.1, r.At("focused") + 1) > -40, "no sound once focused again");
    }

    [SoundFact]
    public void Every_effect_at_once_over_the_music_never_clips_and_the_night_cross_fade_has_no_click()
    {
        var r = tour.Get();
        var a = r.Audio;
        // Headroom: nothing anywhere reaches full scale, though everything at once comes near it.
        Assert.True(a.PeakDb(0, a.Length) < -1, $"peak {a.PeakDb(0, a.Length):0.00} dBFS");
        var all = r.All("everything");
        Assert.True(a.PeakDb(all[0], all[^1] + 0.7) > -10, $"everything at once peaks at only {a.PeakDb(all[0], all[^1] + 0.7):0.0} dBFS");

        // The fade's samples never jump further than the two tunes' own steps together.
        var fall = r.At("nightfall");
        var dayStep = a.MaxStep(r.At("day"), r.At("day") + 3);
        var nightStep = a.MaxStep(r.At("night"), r.At("night") + 3.5);
        var fadeStep = a.MaxStep(fall - 0.2, fall + 2.5);
        Assert.True(fadeStep <= dayStep + nightStep, $"a step of {fadeStep:0.0000} in the fade; day {dayStep:0.0000}, night {nightStep:0.0000}");
    }
}
