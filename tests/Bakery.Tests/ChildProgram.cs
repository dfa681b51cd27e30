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
        if (args.Length == 2 && args[0] == "settings-writer") return SettingsWriter(args[1]);
        if (args.Length == 2 && args[0] == Sound.SoundTour.Command) return Sound.SoundTour.Run(args[1]);
        Console.Error.WriteLine("usage: analytics-writer DATA_DIR ROUND | settings-writer DATA_DIR | sound-tour DATA_DIR");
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

    /// <summary>
    /// The game, headless, with the settings screen's file writer changing the volumes back and forth as
    /// fast as it can until it is killed: 0.25 and 0.75 in turn, the effects volume always one minus the master.
    /// </summary>
    private static int SettingsWriter(string dataDir)
    {
        using var game = new BakeryGame(new BakeryGameOptions { DataDirectory = dataDir, LogToConsole = false });
        using var thread = game.World.EnterGameThread();
        var file = new Bakery.Pause.UserSettingsFile(game.DataFolder.Combine(GameSettings.UserFileName), game.World.Log);
        for (var i = 0; ; i++)
        {
            var master = i % 2 == 0 ? 0.25f : 0.75f;
            file.Set("Audio:MasterVolume", master);
            file.Set("Audio:SfxVolume", 1f - master);
            file.Set("Window:Fullscreen", i % 2 == 0);
            file.Flush();
            if (i == 0) Console.WriteLine("writing");
        }
    }
}
