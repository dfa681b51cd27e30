using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Bakery.Tests.Sound;

/// <summary>
/// A PulseAudio null sink of this test's own, recorded from its monitor with parecord: a game started
/// with <see cref="Environment"/> plays into it and nothing else does, so runs side by side never
/// hear each other. Dispose stops the recording and removes the sink.
/// </summary>
public sealed class NullSink : IDisposable
{
    public const int Rate = 48000;

    private readonly string _module;
    private readonly Process _recorder;
    private bool _stopped;

    private NullSink(string name, string module, Process recorder, string rawPath)
    {
        Name = name;
        _module = module;
        _recorder = recorder;
        RawPath = rawPath;
    }

    public string Name { get; }

    /// <summary>The raw recording: 16-bit little-endian mono at <see cref="Rate"/>.</summary>
    public string RawPath { get; }

    /// <summary>The variables that send a child's sound to this sink.</summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?> { ["PULSE_SINK"] = Name };

    /// <summary>Why sound tests cannot run here, or null when a server answers and parecord is installed.</summary>
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return "Sound tests record a PulseAudio null sink: Linux only.";
        try
        {
            var (exit, _) = Exec("pactl", "info");
            if (exit != 0) return "No PulseAudio server answers (start one with a null sink, as .ci/run does, to include the sound tests).";
            (exit, _) = Exec("parecord", "--version");
            if (exit != 0) return "parecord is missing (apt-get install pulseaudio-utils to include the sound tests).";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "PulseAudio's tools are not installed (apt-get install pulseaudio pulseaudio-utils, and start a server, to include the sound tests).";
        }
        return null;
    }

    /// <summary>Makes the sink and starts recording its monitor into <paramref name="rawPath"/>.</summary>
    public static NullSink Record(string rawPath)
    {
        var name = $"hollowbrook_test_{System.Environment.ProcessId}_{Guid.NewGuid().ToString("N")[..8]}";
        var (exit, module) = Exec("pactl", "load-module", "module-null-sink", $"sink_name={name}", "rate=" + Rate, "channels=2");
        if (exit != 0) throw new InvalidOperationException("pactl could not make a null sink: " + module);
        var psi = new ProcessStartInfo("parecord") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { $"--device={name}.monitor", "--format=s16le", $"--rate={Rate}", "--channels=1", "--raw", "--latency-msec=20", rawPath })
            psi.ArgumentList.Add(a);
        var recorder = Process.Start(psi)!;
        // The monitor needs a moment before its first sample; the game's silent start covers the rest.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < until && (!File.Exists(rawPath) || new FileInfo(rawPath).Length == 0) && !recorder.HasExited) Thread.Sleep(20);
        return new NullSink(name, module.Trim(), recorder, rawPath);
    }

    /// <summary>Stops recording and reads what was recorded.</summary>
    public float[] Stop()
    {
        if (!_stopped)
        {
            _stopped = true;
            // SIGINT lets parecord write out what it holds.
            if (!_recorder.HasExited) _ = kill(_recorder.Id, 2);
            if (!_recorder.WaitForExit(5000)) _recorder.Kill();
        }
        var bytes = File.ReadAllBytes(RawPath);
        var samples = new float[bytes.Length / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, 2 * i) / 32768f;
        return samples;
    }

    public void Dispose()
    {
        try { Stop(); }
        catch (IOException) { }
        _recorder.Dispose();
        Exec("pactl", "unload-module", _module);
    }

    private static (int Exit, string Output) Exec(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10000))
        {
            p.Kill();
            return (-1, "timed out");
        }
        return (p.ExitCode, output.Result + error.Result);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
