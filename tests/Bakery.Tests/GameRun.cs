using Core;
using Hearth.Diagnostics;
using Hearth.Hosting;
using Microsoft.Extensions.Logging;

namespace Bakery.Tests;

/// <summary>The real game on the headless host, with its own data folder and the log in memory.</summary>
public sealed class GameRun : IDisposable
{
    private readonly ILoggerFactory _factory;

    public GameRun(string dataDir)
    {
        DataDir = dataDir;
        Log = new MemoryLog();
        _factory = LoggerFactory.Create(b => b.AddProvider(Log).SetMinimumLevel(LogLevel.Trace));
        Game = new BakeryGame(new BakeryGameOptions { DataDirectory = dataDir, LoggerFactory = _factory, RandomSeed = 3 });
        Host = new HeadlessHost(Game.World);
        _gameThread = Game.World.EnterGameThread();
        Game.Start();
    }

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
