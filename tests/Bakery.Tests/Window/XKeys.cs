using System.Diagnostics;
using Hearth.Raylib.Tests;

namespace Bakery.Tests.Window;

/// <summary>A window test that types on the X server's keyboard (xdotool), skipped with a message where it cannot.</summary>
public sealed class KeyInputFactAttribute : FactAttribute
{
    public KeyInputFactAttribute()
    {
        if (!WindowFactAttribute.HasDisplay || !OperatingSystem.IsLinux()) Skip = "No X display; run under xvfb-run to include the real-key window tests.";
        else if (!XKeys.Available) Skip = "xdotool is not installed (apt-get install xdotool, as .ci/run does); the real-key window tests are skipped.";
    }
}

/// <summary>Real key presses for the game's window, through the X server as a person's would come.</summary>
public static class XKeys
{
    public static bool Available => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    /// <summary>Waits (real time: the game is another process) for its window, gives it the keyboard and puts the pointer over it.</summary>
    public static string FocusWindow(string title, double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            var (code, found) = Run("search", "--name", title);
            var id = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id != null)
            {
                Run("windowfocus", "--sync", id);
                Run("mousemove", "--window", id, "40", "40");
                return id;
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException($"No window called '{title}' after {seconds} s.");
    }

    /// <summary>
    /// Presses and lets go of each key in turn (X key names: Escape, Return, Down, k), held long enough
    /// for a frame to see it down: a press and release inside one frame never reads as a press.
    /// </summary>
    public static void Press(params string[] keys)
    {
        foreach (var key in keys)
        {
            Run("keydown", key);
            Thread.Sleep(90);
            Run("keyup", key);
            Thread.Sleep(220);
        }
    }

    private static (int Code, string Output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }
}
