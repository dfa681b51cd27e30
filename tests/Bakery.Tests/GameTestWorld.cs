using Core;
using Hearth;
using Hearth.Diagnostics;
using Hearth.Hosting;
using Microsoft.Extensions.Logging;

namespace Bakery.Tests;

/// <summary>A bare game world on the headless host, with the log in memory; process-wide values reset.</summary>
public sealed class GameTestWorld : IDisposable
{
    private readonly ILoggerFactory _factory;

    public GameTestWorld()
    {
        Log = new MemoryLog();
        _factory = LoggerFactory.Create(b => b.AddProvider(Log).SetMinimumLevel(LogLevel.Trace));
        World = new World(new WorldOptions { LoggerFactory = _factory, RandomSeed = 7 });
        Host = new HeadlessHost(World);
        _gameThread = World.EnterGameThread();
        GameWorld.Begin(World);
    }

    /// <summary>
    /// Puts a save manager with <paramref name="data"/> (or the built-in table) in the scene, as the
    /// loading screen does, and steps until it has loaded. The save lives in a temporary folder.
    /// </summary>
    public SaveManager WithSave(DataModels.GameData? data = null)
    {
        _saveDir ??= new TempDir();
        Tinlark.Scripts.Core.Files.PathResolver.PersistentDataPath = _saveDir.Path;
        var path = Path.Combine(_saveDir.Path, SaveManager.SaveFileName);
        File.WriteAllText(path, Tinlark.Scripts.Core.Files.SaveJson.Serialize(data ?? DefaultGameDataCreator.Create()));
        var save = World.CreateObject("SaveManager").AddComponent<SaveManager>();
        Assert.True(Host.RunUntil(() => save.Loaded.IsCompleted, 10), "the save did not load");
        return save;
    }

    /// <summary>The live tree of the save manager.</summary>
    public DataModels.GameData Data => SaveManager.Instance.gameData!;

    private TempDir? _saveDir;

    public World World { get; }
    public HeadlessHost Host { get; }
    public MemoryLog Log { get; }

    private readonly IDisposable _gameThread;

    public void Dispose()
    {
        _gameThread.Dispose();
        World.Dispose();
        GameWorld.End(World);
        _factory.Dispose();
        _saveDir?.Dispose();
    }
}
