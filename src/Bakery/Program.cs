using System.CommandLine;
using Bakery;
using Hearth.Audio;
using Hearth.Hosting;
using Hearth.Raylib;
using Hearth.Raylib.Audio;
using Hearth.Raylib.Demo;

var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save, preferences and log (default: the user's data folder)." };
var headless = new Option<bool>("--headless") { Description = "Run without a window, as fast as the machine allows." };
var quitAfter = new Option<double?>("--quit-after") { Description = "Quit after this many seconds of game time (0 or more)." };
var screenshot = new Option<string?>("--screenshot") { Description = "Window: save the last frame to this PNG file." };
var timeScale = new Option<float>("--time-scale") { Description = "Game speed multiplier, from 0.01 to 1000.", DefaultValueFactory = _ => 1f };
var testScene = new Option<bool>("--test-scene") { Description = "Open the engine's test scene instead of the game." };
var overview = new Option<bool>("--overview") { Description = "Start with the camera pulled back over the whole first zone." };
var gallery = new Option<bool>("--gallery") { Description = "Show every model of the game side by side." };
var autoplay = new Option<string?>("--autoplay")
{
    Description = "The baker plays by itself: harvests, bakes and stocks the stands. 'guided': it only follows the guidance, as a newcomer would.",
    Arity = ArgumentArity.ZeroOrOne,
};
var frameStats = new Option<string?>("--frame-stats") { Description = "Window: write one CSV row per frame (step, submit, present, draw calls, triangles, bytes allocated)." };
var balanceReport = new Option<string?>("--report") { Description = "With --autoplay --headless: play a new game for --days game days and write a balance report (tables and charts) into this folder." };
var days = new Option<int>("--days") { Description = "Game days the balance report plays (1 to 200).", DefaultValueFactory = _ => 10 };
var seed = new Option<int?>("--seed") { Description = "Seed of the game's random source: the same seed and options play the same game (default: drawn, and written to the log; the report's default is fixed)." };
var seeds = new Option<int[]?>("--seeds") { Description = "With --report: play one game for each of these seeds (such as 1,2,3) and show the range of their figures." };
var menu = new Option<string?>("--menu") { Description = "Window: open the pause menu (pause), the settings screen (settings) or the controls card (controls), or walk the baker onto its upgrade pad (upgrades), once the shop is up, then quit (for screenshots)." };
menu.AcceptOnlyFromAmong("pause", "settings", "controls", "upgrades");
// Hidden: tries the crash report for real, on the game thread or on a background task.
var debugCrash = new Option<string?>("--debug-crash") { Hidden = true };
debugCrash.AcceptOnlyFromAmong(Bakery.Crash.DebugCrash.GameThread, Bakery.Crash.DebugCrash.Background);
// Hidden: the release writes the icon the window draws as a PNG for the Linux launcher.
var writeIcon = new Option<string?>("--write-icon") { Hidden = true };
// Values are read by hand so that one which is not a number is refused with a message, not an exception.
timeScale.CustomParser = CommandLineValues.TimeScale;
quitAfter.CustomParser = CommandLineValues.QuitAfter;
days.CustomParser = CommandLineValues.Days;
seed.CustomParser = CommandLineValues.Seed;
seeds.CustomParser = CommandLineValues.Seeds;
dataDir.CustomParser = r => CommandLineValues.Folder(r, "--data-dir");

var root = new RootCommand("Hollowbrook Bakery: run the bakery, sell cakes, grow the shop.")
{
    dataDir, headless, quitAfter, screenshot, timeScale, testScene, autoplay, overview, gallery, frameStats, balanceReport, days, seed, seeds, menu,
    debugCrash, writeIcon,
};

root.SetAction(parse =>
{
    if (parse.GetValue(writeIcon) is { } iconPath)
    {
        Hearth.Platform.PngWriter.Write(iconPath, Bakery.Art.GameIcon.Size, Bakery.Art.GameIcon.Size, Bakery.Art.GameIcon.Pixels());
        return 0;
    }
    var scale = parse.GetValue(timeScale);
    var quit = parse.GetValue(quitAfter);
    var reportDir = parse.GetValue(balanceReport);
    // Given without a value it is the full autoplay.
    var autoplayMode = parse.GetResult(autoplay) == null ? null : parse.GetValue(autoplay) ?? "";
    if (autoplayMode is not (null or "" or "guided"))
    {
        Console.Error.WriteLine($"--autoplay takes no value (the baker plays the whole game) or 'guided' (it only follows the guidance); got '{autoplayMode}'.");
        return 2;
    }
    var fullAutoplay = autoplayMode == "";
    var followGuidance = autoplayMode == "guided";
    if (reportDir != null && !(parse.GetValue(headless) && fullAutoplay))
    {
        Console.Error.WriteLine("--report plays the game by itself: use it with --autoplay --headless.");
        return 2;
    }
    if (parse.GetValue(seeds) is { Length: > 0 } && (reportDir == null || parse.GetValue(seed) != null))
    {
        Console.Error.WriteLine("--seeds plays several balance reports: use it with --report, instead of --seed.");
        return 2;
    }
    // Files written at the end of a run are checked now, not found unwritable after it.
    if (CommandLineValues.CannotWriteOutputs(reportDir, parse.GetValue(frameStats)) is { } unwritable)
    {
        Console.Error.WriteLine(unwritable);
        return CommandLineValues.UsageExit;
    }
    // The report plays a new game: in a folder of its own, never on the player's save.
    var gameDataDir = parse.GetValue(dataDir);
    if (reportDir != null)
    {
        if (gameDataDir != null && File.Exists(Path.Combine(gameDataDir, Core.SaveManager.SaveFileName)))
        {
            Console.Error.WriteLine($"--report plays a new game, but {gameDataDir} holds a save; give an empty --data-dir or none.");
            return 2;
        }
        // Each seed plays a new game of its own, in a folder the report makes afresh.
        var reportSeeds = parse.GetValue(seeds) is { Length: > 0 } several ? several : [parse.GetValue(seed) ?? Bakery.Report.BalanceReport.DefaultSeed];
        using var reportStop = QuitSignal.Listen();
        return Bakery.Report.BalanceReport.Run(reportDir, gameDataDir, reportSeeds, parse.GetValue(days), (s, dir) =>
            new BakeryGame(new BakeryGameOptions { DataDirectory = dir, TimeScale = scale, Autoplay = true, RandomSeed = s, Throwaway = true }), scale, () => reportStop.Requested);
    }
    // GLFW without a display crashes the process; say what to do instead.
    if (!parse.GetValue(headless) && DisplayCheck.Missing() is { } noDisplay)
    {
        Console.Error.WriteLine(noDisplay);
        return 3;
    }
    var shot = parse.GetValue(screenshot);
    // A screenshot run that never ends would never write its file.
    if (shot != null && quit == null) quit = 3;

    if (parse.GetValue(testScene)) return DemoProgram.Run(new DemoOptions { ScreenshotPath = shot, QuitAfterSeconds = quit });

    if (parse.GetValue(gallery))
    {
        using var world = new Hearth.World();
        world.TargetFrameRate = 60;
        Bakery.Art.ArtGallery.Build(world);
        var galleryHost = new RaylibHost { Title = "Hollowbrook Bakery - models" };
        var shown = galleryHost.Run(world, new RunOptions { QuitAfterSeconds = quit, ScreenshotPath = shot });
        return shot != null && shown.ScreenshotPath == null ? 1 : 0;
    }

    var showMenu = parse.GetValue(menu);
    // The menu stops game time, so the run ends when the menu has been shown, not after game seconds.
    if (showMenu != null) quit = null;
    using var game = new BakeryGame(new BakeryGameOptions { DataDirectory = gameDataDir, TimeScale = scale, RandomSeed = parse.GetValue(seed), Autoplay = fullAutoplay, FollowGuidance = followGuidance, Overview = parse.GetValue(overview), ShowMenu = showMenu, SettingOverrides = CommandLineValues.TimedRunSettings(quit), Unattended = parse.GetValue(headless),
        DebugCrash = parse.GetValue(debugCrash) });
    using var gameThread = game.World.EnterGameThread();
    // Every thread's unhandled fault ends the run with a report, not a bare exit.
    using var crashWatch = game.World.Crashes.WatchProcess();
    if (parse.GetValue(headless))
    {
        game.Start();
        var host = Bakery.HeadlessPace.Host(game.World, scale);
        using var stop = QuitSignal.Listen();
        var until = quit is double seconds ? game.World.Time.TimeAsDouble + seconds : double.PositiveInfinity;
        var hostWindow = Hearth.Hosting.HostWindow.Of(game.World);
        // One call for the whole run, so each save is written beside the next second of play.
        try
        {
            host.RunUntil(() => stop.Requested || hostWindow.QuitRequested || game.World.Crashes.HasCrashed || game.World.Time.TimeAsDouble >= until - 1e-9, double.PositiveInfinity);
        }
        catch (Exception e)
        {
            game.World.Crashes.Report(e, "the game thread");
        }
        if (game.World.Crashes.Finish() != null) return CrashExit;
        game.World.Log.Info($"Quit after {game.World.Time.Time:0.##} s of game time{(stop.Requested ? " (asked to stop)" : "")}.");
        game.SaveBeforeQuit();
        return 0;
    }

    // Sound needs no window; it must be chosen before the first scene makes its sources.
    AudioSystem.Use(game.World, RaylibAudioBackend.CreateOrSilent(game.World.Log));
    game.Start();
    var window = game.Settings.Window;
    // The window takes a moment to open: the game's, the engine's and this host's code is compiled
    // meanwhile, so neither the loading screen's first frame nor the bakery's compiles it.
    _ = Hearth.Platform.CodeWarmup.CompileInBackground([typeof(BakeryGame).Assembly, typeof(Hearth.World).Assembly, typeof(RaylibHost).Assembly]);
    var windowHost = new RaylibHost { Title = "Hollowbrook Bakery", Width = window.Width, Height = window.Height, Fullscreen = window.Fullscreen };
    windowHost.Icon = (Bakery.Art.GameIcon.Size, Bakery.Art.GameIcon.Pixels());
    var report = windowHost.Run(game.World, new RunOptions
    {
        QuitAfterSeconds = quit, ScreenshotPath = shot, VSync = window.VSync, Antialiasing = window.Antialiasing,
        FrameStatsPath = parse.GetValue(frameStats),
        MeasureFrame = w => w.Scenes.ActiveScene.BuildIndex == GameScenes.Game, MeasureLabel = "game scene only",
    });
    // The host has saved, reported and told the player already.
    if (game.World.Crashes.HasCrashed) return CrashExit;
    game.SaveBeforeQuit();
    game.World.Log.Info($"Ran {report.Frames} frames in {report.WallSeconds:0.0} s ({report.Frames / Math.Max(report.WallSeconds, 1e-3):0} frames a second).");
    if (shot != null && report.ScreenshotPath == null)
    {
        Console.Error.WriteLine($"The screenshot '{shot}' could not be written.");
        return 1;
    }
    return 0;
});

var parsed = root.Parse(args);
if (parsed.Errors.Count > 0)
{
    foreach (var error in parsed.Errors) Console.Error.WriteLine(error.Message);
    Console.Error.WriteLine("Run with --help to see the options.");
    return CommandLineValues.UsageExit;
}
return parsed.Invoke();

public partial class Program
{
    /// <summary>The exit code of a run that crashed (its report is in the data folder).</summary>
    public const int CrashExit = 4;
}
