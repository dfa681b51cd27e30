using Hearth.Raylib.Demo;

namespace Hearth.Raylib.Tests;

/// <summary>
/// Raylib opens one window per process and wants it on one thread, so window tests run the demo
/// in a child process: <c>dotnet Hearth.Raylib.Tests.dll --window-child [demo arguments]</c>.
/// The test runner never calls this entry point.
/// </summary>
public static class WindowChild
{
    public const string Flag = "--window-child";

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != Flag)
        {
            Console.Error.WriteLine($"Run the tests with 'dotnet test'; '{Flag}' runs the test scene in a window.");
            return 2;
        }
        return DemoProgram.Run(args[1..]);
    }
}
