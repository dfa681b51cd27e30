using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Bakery.Tests.Child;

/// <summary>The game as a child process (for what needs a real process: kills, signals, locks, no display).</summary>
public sealed class GameProcess : IDisposable
{
    private readonly System.Diagnostics.Process _process;
    private readonly StringBuilder _output = new();

    private GameProcess(System.Diagnostics.Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>Everything the game wrote to its console so far (stdout and stderr, interleaved).</summary>
    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>Starts the game; <paramref name="env"/> sets variables, a null value removes one.</summary>
    public static GameProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(typeof(BakeryGame).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The window setting keeps window runs cheap on a software renderer.
        psi.Environment["HOLLOWBROOK_Window__Antialiasing"] = "false";
        foreach (var (key, value) in env ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(key);
            else psi.Environment[key] = value;
        }
        return new GameProcess(System.Diagnostics.Process.Start(psi)!);
    }

    /// <summary>Runs the game to its end; exit -1 if it had not ended after <paramref name="timeoutSeconds"/>.</summary>
    public static (int Exit, string Output) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, int timeoutSeconds = 90)
    {
        using var p = Start(args, env);
        var exit = p.WaitForExit(timeoutSeconds);
        return (exit ?? -1, p.Output + (exit == null ? "\n(timed out)" : ""));
    }

    /// <summary>The exit code, or null if the game was still running after the timeout (it is then killed).</summary>
    public int? WaitForExit(double timeoutSeconds)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            Kill();
            return null;
        }
        _process.WaitForExit(); // drains the output
        return _process.ExitCode;
    }

    public void Kill()
    {
        try { _process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        _process.WaitForExit();
    }

    /// <summary>Sends a POSIX signal (SIGTERM 15, SIGINT 2) to the game.</summary>
    public void Signal(int signal)
    {
        if (kill(_process.Id, signal) != 0) throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed: {Marshal.GetLastPInvokeError()}");
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }

    private void Append(string? line)
    {
        if (line == null) return;
        lock (_output) _output.AppendLine(line);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
