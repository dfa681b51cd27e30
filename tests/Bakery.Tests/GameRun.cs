using Core;
using Hearth.Diagnostics;
using Hearth.Hosting;
using Microsoft.Extensions.Logging;

namespace Bakery.Tests;

/// <summary>The real game on the headless host, with its own data folder and the log in memory.</summary>
public sealed class GameRun : IDisposable
{
    private readonly ILoggerFactory _factory;

    public GameRun(string dataDir, bool autoplay = false, IEnumerable<KeyValuePair<string, string?>>? settings = null, bool followGuidance = false, string? debugCrash = null, bool overview = false)
    {
        DataDir = dataDir;
        Log = new MemoryLog();
        _factory = LoggerFactory.Create(b => b.AddProvider(Log).SetMinimumLevel(LogLevel.Trace));
        Game = new BakeryGame(new BakeryGameOptions { DataDirectory = dataDir, LoggerFactory = _factory, RandomSeed = 3, Autoplay = autoplay, FollowGuidance = followGuidance, SettingOverrides = settings ?? [], DebugCrash = debugCrash, Overview = overview });
        Host = new HeadlessHost(Game.World);
        _gameThread = Game.World.EnterGameThread();
        Game.Start();
    }

    /// <summary>Writes <paramref name="data"/> as the save of <paramref name="dataDir"/>, as an earlier run would have.</summary>
    public static void WriteSave(string dataDir, DataModels.GameData data) =>
        File.WriteAllText(Path.Combine(dataDir, SaveManager.SaveFileName), Tinlark.Scripts.Core.Files.SaveJson.Serialize(data));

    /// <summary>
    /// The game started from <paramref name="data"/> (a new game when null) in a data folder of its
    /// own, removed with the run, and stepped until the bakery is up.
    /// </summary>
    public static GameRun Opened(DataModels.GameData? data = null, bool autoplay = false, bool overview = false)
    {
        var dir = new TempDir();
        if (data != null) WriteSave(dir.Path, data);
        var run = new GameRun(dir.Path, autoplay, overview: overview) { _ownDir = dir };
        run.WaitForGameScene();
        return run;
    }

    /// <summary>A new game's save with world objects 0 to <paramref name="lastId"/> bought.</summary>
    public static DataModels.GameData OpenedUpTo(int lastId)
    {
        var data = DefaultGameDataCreator.Create();
        for (var i = 0; i <= lastId; i++) data.ObjectDatas[i].isOpened = true;
        return data;
    }

    private TempDir? _ownDir;

    /// <summary>A save with the whole world bought: every object open and the fields at 2 wheat, 6 beet and 2 lemon plots.</summary>
    public static DataModels.GameData EverythingBought()
    {
        var data = DefaultGameDataCreator.Create();
        foreach (var o in data.ObjectDatas) o.isOpened = true;
        data.WheatSpawnerCount = 2;
        data.BeetSpawnerCount = 6;
        data.LemonSpawnerCount = 2;
        return data;
    }

    /// <summary>Steps until the bakery (scene 1) has been built and has run a moment.</summary>
    public void WaitForGameScene()
    {
        Assert.True(Host.RunUntil(() => Game.World.Scenes.ActiveScene.BuildIndex == GameScenes.Game, 15), "the game scene did not load: " + string.Join("\n", Log.Messages()));
        Host.StepSeconds(0.5);
        // A new guidance target off screen sends the camera to show it, with the joystick off meanwhile.
        Assert.True(Host.RunUntil(() => !CamManager.HasInstance || !CamManager.Instance.isActive, 15), "the camera show did not end");
    }

    /// <summary>
    /// No customers in this run: the spawner stays off, the day cycle, which opens the shop as each day
    /// starts, no longer switches it on, and whoever came in while the scene was loading is sent home.
    /// </summary>
    public void KeepCustomersOut()
    {
        foreach (var cycle in Game.World.FindObjectsOfType<NightDayCycle>(includeInactive: true)) cycle.setSpawnCustomer = null;
        NPCSystem.CustomerController.IsSpawnCustomer = false;
        foreach (var c in Game.World.FindObjectsOfType<NPCSystem.NPCController>()) c.SendHomeUnserved();
        Assert.True(Host.RunUntil(() => Game.World.FindObjectsOfType<NPCSystem.NPCController>().Count == 0, 30), "customers did not leave");
    }

    /// <summary><see cref="WaitForGameScene"/> with no customer ever coming in, not even while the scene loads.</summary>
    public void WaitForGameSceneWithoutCustomers()
    {
        NPCSystem.CustomerController.IsSpawnCustomer = false;
        Assert.True(Host.RunUntil(() => Game.World.Scenes.ActiveScene.BuildIndex == GameScenes.Game, 15), "the game scene did not load: " + string.Join("\n", Log.Messages()));
        // Before the first day's dawn has ended and opened the shop.
        KeepCustomersOut();
        WaitForGameScene();
    }

    /// <summary>
    /// Every event in the analytics outbox file of this run's data folder, oldest first, each as
    /// "name key=value key=value" in the order written. The outbox writes on its own thread: what the
    /// game has sent so far is on disk first.
    /// </summary>
    public List<string> OutboxLines()
    {
        Assert.True(Game.Analytics.Outbox.FlushAsync().Wait(TimeSpan.FromSeconds(30)), "the outbox did not flush");
        var path = Path.Combine(DataDir, AnalyticsOutbox.FileName);
        if (!File.Exists(path)) return new();
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            Assert.True(OutboxEntry.TryParse(System.Text.Encoding.UTF8.GetBytes(line), out var e), "not an outbox entry: " + line);
            lines.Add(e.Name + string.Concat(e.Parameters.Select(p => $" {p.Key}={p.Value}")));
        }
        return lines;
    }

    /// <summary>The outbox's events named <paramref name="name"/>.</summary>
    public List<string> OutboxLines(string name) =>
        OutboxLines().Where(l => l == name || l.StartsWith(name + " ", StringComparison.Ordinal)).ToList();

    public string DataDir { get; }
    public BakeryGame Game { get; }
    public HeadlessHost Host { get; }
    public MemoryLog Log { get; }
    public string SavePath => Path.Combine(DataDir, SaveManager.SaveFileName);

    /// <summary>Steps until the save has loaded (file I/O runs on the thread pool meanwhile).</summary>
    public SaveManager WaitForLoad()
    {
        var save = SaveManager.Instance;
        Assert.True(Host.RunUntil(() => save.Loaded.IsCompleted, 30), "the save did not load: " + string.Join("\n", Log.Messages()));
        Assert.True(save.IsLoaded, save.Loaded.Exception?.ToString());
        return save;
    }

    private readonly IDisposable _gameThread;

    public void Dispose()
    {
        _gameThread.Dispose();
        Game.Dispose();
        _factory.Dispose();
        _ownDir?.Dispose();
    }
}

/// <summary>A temporary folder removed at the end of the test.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "bakery-test-" + Guid.NewGuid().ToString("N")));

    public string Path { get; }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
