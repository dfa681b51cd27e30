using Hearth.Raylib.Demo;

namespace Hearth.Raylib.Tests;

/// <summary>
/// Raylib opens one window per process and wants it on one thread, so window tests run the demo
/// in a child process: <c>dotnet Hearth.Raylib.Tests.dll --window-child SCREENSHOT SECONDS</c>.
/// The test runner never calls this entry point.
/// </summary>
public static class WindowChild
{
    public const string Flag = "--window-child";

    public static int Main(string[] args)
    {
        if (args.Length != 3 || args[0] != Flag || !double.TryParse(args[2], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds))
        {
            Console.Error.WriteLine($"Run the tests with 'dotnet test'; '{Flag} SCREENSHOT SECONDS' runs the test scene in a window.");
            return 2;
        }
        return DemoProgram.Run(new DemoOptions { ScreenshotPath = args[1], QuitAfterSeconds = seconds });
    }
}
