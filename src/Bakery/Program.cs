using System.CommandLine;
using Bakery;
using Hearth.Hosting;

var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save, preferences and log (default: the user's data folder)." };
var headless = new Option<bool>("--headless") { Description = "Run without a window, as fast as the machine allows." };
var quitAfter = new Option<double?>("--quit-after") { Description = "Quit after this many seconds of game time." };
var screenshot = new Option<string?>("--screenshot") { Description = "Window: save the last frame to this PNG file." };
var timeScale = new Option<float>("--time-scale") { Description = "Game speed multiplier.", DefaultValueFactory = _ => 1f };

var root = new RootCommand("Hollowbrook Bakery: run the bakery, sell cakes, grow the shop.")
{
    dataDir, headless, quitAfter, screenshot, timeScale,
};

root.SetAction(parse =>
{
    var scale = parse.GetValue(timeScale);
    if (scale <= 0 || float.IsNaN(scale))
    {
        Console.Error.WriteLine("--time-scale must be a positive number.");
        return 2;
    }
    var quit = parse.GetValue(quitAfter);
    if (quit is < 0)
    {
        Console.Error.WriteLine("--quit-after must not be negative.");
        return 2;
    }

    using var game = new BakeryGame(new BakeryGameOptions { DataDirectory = parse.GetValue(dataDir), TimeScale = scale });
    using var gameThread = game.World.EnterGameThread();
    game.Start();
    if (parse.GetValue(headless))
    {
        var host = new HeadlessHost(game.World);
        if (quit is double seconds) host.StepSeconds(seconds);
        else while (true) host.StepFrame();
        game.World.Log.Info($"Quit after {game.World.Time.Time:0.##} s of game time.");
        return 0;
    }

    Console.Error.WriteLine("The window host is not built yet; run with --headless.");
    return 1;
});

return root.Parse(args).Invoke();
