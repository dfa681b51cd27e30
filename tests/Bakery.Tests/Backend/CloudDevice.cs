using System.Diagnostics;
using System.Globalization;
using Core;
using DataModels;
using Hearth.Diagnostics;
using Hearth.Hosting;
using Microsoft.Extensions.Logging;
using Tinlark.Scripts.Core.Files;

namespace Bakery.Tests.Backend;

/// <summary>
/// One installation of the real game on its own data folder, pointed at a loopback backend: started, played
/// (by the autoplay bot or not) for some seconds of game time, and quit as the program quits. Network answers
/// take real time, so waiting for them steps frames with a real-time guard.
/// </summary>
public sealed class CloudDevice : IDisposable
{
    private readonly ILoggerFactory _factory;
    private readonly IDisposable _thread;

    public CloudDevice(string dataDir, int port, bool autoplay = true, int seed = 3, double uploadSeconds = 30)
    {
        Log = new MemoryLog();
        _factory = LoggerFactory.Create(b => b.AddProvider(Log).SetMinimumLevel(LogLevel.Trace));
        KeyValuePair<string, string?>[] backend =
        [
            new("Backend:Scheme", "http"), new("Backend:Host", "127.0.0.1"), new("Backend:Port", port.ToString(CultureInfo.InvariantCulture)),
            new("Backend:ServerKey", LoopbackBackend.ServerKey),
            new("Backend:CloudUploadSeconds", uploadSeconds.ToString(CultureInfo.InvariantCulture)),
            new("Backend:CloudCheckSeconds", Math.Min(5, uploadSeconds).ToString(CultureInfo.InvariantCulture)),
        ];
        Game = new BakeryGame(new BakeryGameOptions { DataDirectory = dataDir, LoggerFactory = _factory, RandomSeed = seed, Autoplay = autoplay, Unattended = true, SettingOverrides = backend });
        _thread = Game.World.EnterGameThread();
        Game.Start();
        Host = new HeadlessHost(Game.World);
    }

    public BakeryGame Game { get; }
    public HeadlessHost Host { get; }
    public MemoryLog Log { get; }
    public GameCoordinator Coordinator => GameCoordinator.Instance!;
    public CloudSave Cloud => Coordinator.CloudSave!;
    public GameData Data => SaveManager.Instance.gameData!;
    public SaveProgress Progress => SaveProgress.Of(Data);
    public string SavePath => SaveManager.Instance.SavePath;

    /// <summary>Steps frames until <paramref name="condition"/> holds or <paramref name="seconds"/> of real time pass.</summary>
    public bool Pump(Func<bool> condition, double seconds = 30) => BackendRig.Pump(Host, condition, seconds);

    /// <summary>Steps until the backend's systems (the cloud save's start-up comparison last) have had their turn, and the bakery is open.</summary>
    public CloudDevice Started()
    {
        Assert.True(Pump(() => Coordinator.Initialization.IsCompleted && Game.World.Scenes.ActiveScene.BuildIndex == GameScenes.Game),
            "the device did not start:\n" + string.Join("\n", Log.Messages()));
        // A bakery brought from the account is rebuilt at the end of the frame it arrived in.
        Host.StepFrame();
        Host.StepFrame();
        return this;
    }

    /// <summary>Plays <paramref name="seconds"/> of game time.</summary>
    public CloudDevice Play(double seconds)
    {
        var until = Game.World.Time.TimeAsDouble + seconds;
        while (Game.World.Time.TimeAsDouble < until) Host.StepFrame();
        return this;
    }

    public T Wait<T>(Task<T> task)
    {
        Assert.True(Pump(() => task.IsCompleted), "the work did not finish");
        return task.GetAwaiter().GetResult();
    }

    public AccountLinkResult Link(string email, string password) =>
        Wait(Coordinator.AccountLink!.LinkAsync(email, password, CancellationToken.None));

    /// <summary>The save as it is on disk.</summary>
    public string SaveText => File.ReadAllText(SavePath);

    public string[] Messages => [.. Log.Messages()];

    /// <summary>Quits as the program does: the last save, then the upload.</summary>
    public void Quit() => Game.SaveBeforeQuit();

    public void Dispose()
    {
        Game.Dispose();
        _thread.Dispose();
        _factory.Dispose();
    }

    /// <summary>The user the device signed in as.</summary>
    public string User => Coordinator.Systems.Get<BackendSessionSystem>()!.UserId!;

    /// <summary>A save with <paramref name="opened"/> objects open (in unlock order), the day and the wallet given.</summary>
    public static GameData SaveWith(int opened, int day, int money)
    {
        var data = DefaultGameDataCreator.Create();
        for (var i = 0; i < data.ObjectDatas.Count; i++) data.ObjectDatas[i].isOpened = i < opened;
        data.dayCount = day;
        data.money = money;
        return data;
    }

    public static SaveProgress ProgressOfFile(string path) => SaveProgress.Of(SaveJson.Deserialize<GameData>(File.ReadAllText(path)));
}
