/*
 * Starts the game as a child process with option values it cannot use, or with a display that is
 * not there, and checks the exit code and console text that GameProcess.Run returns. The display
 * test at the end calls DisplayCheck directly, without starting the game. Both display tests
 * return early on Windows and macOS, where they count as passed.
 */
using System.Net;
using System.Net.Sockets;

namespace Bakery.Tests.Child;

/// <summary>What the game says, and how it exits, when its command line or its display is wrong.</summary>
public class CommandLineTests
{
    [Theory]
    [InlineData("--time-scale abc", "--time-scale must be a finite number")]
    [InlineData("--time-scale ", "--time-scale must be a finite number")]
    [InlineData("--time-scale 0", "--time-scale must be a finite number")]
    [InlineData("--time-scale 1,5", "--time-scale must be a finite number")]
    [InlineData("--quit-after abc", "--quit-after must be a finite number")]
    [InlineData("--quit-after -1", "--quit-after must be a finite number")]
    [InlineData("--days abc", "--days must be a whole number from 1 to 200")]
    [InlineData("--days 2147483648", "--days must be a whole number from 1 to 200")]
    [InlineData("--days 0", "--days must be a whole number from 1 to 200")]
    [InlineData("--data-dir ", "--data-dir needs a folder")]
    [InlineData("--autoplay --report {file}", "--report: '")]
    [InlineData("--autoplay --report {file}/below", "--report: cannot write into")]
    [InlineData("--frame-stats {file}/below.csv", "--frame-stats: cannot write")]
    [InlineData("--frame-stats {dir}", "--frame-stats: '")]
    public void A_value_that_cannot_be_used_is_refused_with_a_message_and_exit_2(string option, string message)
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "a-file");
        File.WriteAllText(file, "x");
        // The limit of 2 keeps an empty value: "--time-scale " gives "--time-scale" and "", so the
        // game receives an empty argument. "--autoplay --report {file}" leaves "--report {file}"
        // as the value, which is split once more below into an option and its path.
        var parts = option.Split(' ', 2);
        var value = parts[1].Replace("{file}", file).Replace("{dir}", dir.Path);
        var optionArgs = parts[0] == "--autoplay" ? ["--autoplay", .. value.Split(' ', 2)] : new[] { parts[0], value };
        var args = new List<string> { "--headless" };
        // Ends the run at once should the bad value be accepted. It is left out when --quit-after
        // is itself under test, so the option is not given twice; --data-dir follows the same
        // rule.
        if (parts[0] != "--quit-after") args.AddRange(["--quit-after", "0"]);
        if (parts[0] != "--data-dir") args.AddRange(["--data-dir", Path.Combine(dir.Path, "data")]);
        args.AddRange(optionArgs);
        var (exit, output) = GameProcess.Run(args, timeoutSeconds: 60);
        Assert.True(exit == CommandLineValues.UsageExit, $"exit {exit}: {output}");
        Assert.Contains(message, output);
        Assert.DoesNotContain("Unhandled exception", output);
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "data")) && Directory.EnumerateFiles(Path.Combine(dir.Path, "data")).Any(), "the game should not have started");
    }

    [Fact]
    public void A_display_that_is_named_but_not_there_gets_the_no_display_message_not_a_crash()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        using var dir = new TempDir();
        // Takes the first display number from 80 to 119 that has no X11 socket file, so no running
        // server answers on it. First throws if all 40 are taken.
        var free = Enumerable.Range(80, 40).First(n => !File.Exists("/tmp/.X11-unix/X" + n));
        var (exit, output) = GameProcess.Run(["--data-dir", dir.Path, "--quit-after", "1"],
            new Dictionary<string, string?> { ["DISPLAY"] = ":" + free }, timeoutSeconds: 60);
        Assert.True(exit == 3, $"exit {exit}: {output}");
        Assert.Contains("cannot be reached", output);
        Assert.Contains("--headless", output);
    }

    [Fact]
    public void A_display_on_a_host_where_nothing_listens_is_unreachable_and_one_that_answers_is_not()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        Assert.True(port > 6000, $"port {port}");
        // An X server for display n listens on TCP port 6000 + n, so a listener on port 45000
        // stands for display 39000. The assertion above keeps that number positive.
        var display = "127.0.0.1:" + (port - 6000);
        Assert.True(DisplayCheck.Reachable(display));
        // Closing the listener turns the same display text from reachable to unreachable.
        listener.Stop();
        Assert.False(DisplayCheck.Reachable(display));
        Assert.False(DisplayCheck.Reachable(":x"));
    }
}
