using Hearth.Diagnostics;
using Hearth.Hosting;
using Microsoft.Extensions.Logging;

namespace Hearth.Tests;

/// <summary>A world on the headless host with its log kept in memory.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(int seed = 1)
    {
        Log = new MemoryLog();
        Factory = LoggerFactory.Create(b => b.AddProvider(Log).SetMinimumLevel(LogLevel.Trace));
        World = new World(new WorldOptions { LoggerFactory = Factory, RandomSeed = seed });
        Host = new HeadlessHost(World);
        _gameThread = World.EnterGameThread();
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public MemoryLog Log { get; }
    private ILoggerFactory Factory { get; }

    private readonly IDisposable _gameThread;

    /// <summary>Runs <paramref name="run"/> inside the next frame (from a behaviour's Start), so async code captures the game's context.</summary>
    public void StartInFrame(Action run)
    {
        World.CreateObject("starter").AddComponent<Starter>().Run = run;
        Host.StepFrame();
    }

    private sealed class Starter : Hearth.Scenes.Behaviour
    {
        public Action? Run;
        protected internal override void Start() => Run?.Invoke();
    }

    public void Dispose()
    {
        _gameThread.Dispose();
        World.Dispose();
        Factory.Dispose();
    }
}
