using Core;
using Extensions;
using Hearth.Hosting;

namespace Bakery.Tests;

/// <summary>
/// The test assembly's entry point, used only when a test starts it as a child process
/// (<c>dotnet Bakery.Tests.dll analytics-writer DIR</c>) so that it can kill a real game run.
/// </summary>
public static class ChildProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "analytics-writer") return AnalyticsWriter(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
        Console.Error.WriteLine("usage: analytics-writer DATA_DIR ROUND");
        return 2;
    }

    /// <summary>The game, headless, sending one event a frame through the game's own adapter until it is killed.</summary>
    private static int AnalyticsWriter(string dataDir, int round)
    {
        using var game = new BakeryGame(new BakeryGameOptions
        {
            DataDirectory = dataDir,
            LogToConsole = false,
            SettingOverrides = [new("Analytics:OutboxMaxBytes", (64L * 1024 * 1024).ToString(System.Globalization.CultureInfo.InvariantCulture))],
        });
        using var thread = game.World.EnterGameThread();
        game.Start();
        var host = new HeadlessHost(game.World);
        for (var i = 0; ; i++)
        {
            host.StepFrame();
            GameplayAnalyticsExtension.TransferMoney(game.World.Services.Get<IEventAnalyticsAdapter>(), round, i, -i);
            // The test waits for the first line before it picks a moment to kill.
            if (i % 64 == 0) Thread.Sleep(1);
        }
    }
}
