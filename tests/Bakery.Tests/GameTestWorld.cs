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
    }
}
