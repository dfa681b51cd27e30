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
var autoplay = new Option<bool>("--autoplay") { Description = "The baker plays by itself: harvests, bakes and stocks the stands." };
var frameStats = new Option<string?>("--frame-stats") { Description = "Window: write one CSV row per frame (step, submit, present, draw calls, triangles, bytes allocated)." };

timeScale.Validators.Add(result =>
{
    var v = result.GetValueOrDefault<float>();
    // Below a hundredth the game barely moves; above a thousand a frame spans whole minutes of play.
    if (!float.IsFinite(v) || v < 0.01f || v > 1000f)
        result.AddError($"--time-scale must be a finite number from 0.01 to 1000 (got {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}).");
});
quitAfter.Validators.Add(result =>
{
    if (result.GetValueOrDefault<double?>() is double v && (!double.IsFinite(v) || v < 0))
        result.AddError($"--quit-after must be a finite number of seconds, 0 or more (got {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}).");
});

var root = new RootCommand("Hollowbrook Bakery: run the bakery, sell cakes, grow the shop.")
{
    dataDir, headless, quitAfter, screenshot, timeScale, testScene, autoplay, overview, gallery, frameStats,
};

root.SetAction(parse =>
{
    var scale = parse.GetValue(timeScale);
    var quit = parse.GetValue(quitAfter);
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

    using var game = new BakeryGame(new BakeryGameOptions { DataDirectory = parse.GetValue(dataDir), TimeScale = scale, Autoplay = parse.GetValue(autoplay), Overview = parse.GetValue(overview) });
    using var gameThread = game.World.EnterGameThread();
    if (parse.GetValue(headless))
    {
        game.Start();
        var host = Bakery.HeadlessPace.Host(game.World, scale);
        using var stop = QuitSignal.Listen();
        var until = quit is double seconds ? game.World.Time.TimeAsDouble + seconds : double.PositiveInfinity;
        while (!stop.Requested && game.World.Time.TimeAsDouble < until - 1e-9) host.StepFrame();
        game.World.Log.Info($"Quit after {game.World.Time.Time:0.##} s of game time{(stop.Requested ? " (asked to stop)" : "")}.");
        game.SaveBeforeQuit();
        return 0;
    }

    // Sound needs no window; it must be chosen before the first scene makes its sources.
    AudioSystem.Use(game.World, RaylibAudioBackend.CreateOrSilent(game.World.Log));
    game.Start();
    var window = game.Settings.Window;
    var windowHost = new RaylibHost { Title = "Hollowbrook Bakery", Width = window.Width, Height = window.Height, Fullscreen = window.Fullscreen };
    var report = windowHost.Run(game.World, new RunOptions
    {
        QuitAfterSeconds = quit, ScreenshotPath = shot, VSync = window.VSync, Antialiasing = window.Antialiasing,
        FrameStatsPath = parse.GetValue(frameStats),
        MeasureFrame = w => w.Scenes.ActiveScene.BuildIndex == GameScenes.Game, MeasureLabel = "game scene only",
    });
    game.SaveBeforeQuit();
    game.World.Log.Info($"Ran {report.Frames} frames in {report.WallSeconds:0.0} s ({report.Frames / Math.Max(report.WallSeconds, 1e-3):0} frames a second).");
    if (shot != null && report.ScreenshotPath == null)
    {
        Console.Error.WriteLine($"The screenshot '{shot}' could not be written.");
        return 1;
    }
    return 0;
});

return root.Parse(args).Invoke();
