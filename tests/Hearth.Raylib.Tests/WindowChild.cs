using Hearth.Raylib.Demo;

namespace Hearth.Raylib.Tests;

/// <summary>
/// Raylib opens one window per process and wants it on one thread, so window tests run the demo
/// in a child process: <c>dotnet Hearth.Raylib.Tests.dll --window-child SCREENSHOT SECONDS [RENDER_SCALE]</c>
/// (a render scale also replays every frame through the plain shader).
/// The test runner never calls this entry point.
/// </summary>
public static class WindowChild
{
    public const string Flag = "--window-child";

    /// <summary><c>--instancing-child SCREENSHOT [HAND_OFF_TRIANGLES]</c>: the instancing scene instead of the test scene.</summary>
    public const string InstancingFlag = "--instancing-child";

    /// <summary><c>--ui-panels-child SCREENSHOT</c>: outlined UI panels at two UI scales.</summary>
    public const string UiPanelsFlag = "--ui-panels-child";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == InstancingFlag) return InstancingScene.Run(args[1]);
        if (args.Length == 3 && args[0] == InstancingFlag && int.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out var handOff))
            return InstancingScene.Run(args[1], handOff);
        if (args.Length == 2 && args[0] == UiPanelsFlag) return UiPanelsScene.Run(args[1]);
        var c = System.Globalization.CultureInfo.InvariantCulture;
        float scale = 0;
        if (args.Length is not (3 or 4) || args[0] != Flag || !double.TryParse(args[2], System.Globalization.NumberStyles.Float, c, out var seconds)
            || (args.Length == 4 && !float.TryParse(args[3], System.Globalization.NumberStyles.Float, c, out scale)))
        {
            Console.Error.WriteLine($"Run the tests with 'dotnet test'; '{Flag} SCREENSHOT SECONDS [RENDER_SCALE]' runs the test scene in a window.");
            return 2;
        }
        return DemoProgram.Run(new DemoOptions
        {
            ScreenshotPath = args[1], QuitAfterSeconds = seconds, RenderScale = args.Length == 4 ? scale : null, Replay = args.Length == 4,
        });
    }
}
