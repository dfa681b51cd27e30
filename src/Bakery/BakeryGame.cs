using Core;
using Hearth;
using Hearth.Diagnostics;
using Hearth.Platform;
using Microsoft.Extensions.Logging;
using Tinlark.Scripts.Core.Files;

namespace Bakery;

/// <summary>
/// One run of the game: the world, its log, the data folder and the scenes. The window host and
/// the headless host both drive the same world.
/// </summary>
public sealed class BakeryGame : IDisposable
{
    public const string AppName = "HollowbrookBakery";
    public const string LogFileName = "bakery.log";

    private readonly ILoggerFactory _loggerFactory;

    // Only a factory the game made is the game's to dispose; one passed in stays its caller's.
    private readonly bool _ownsLoggerFactory;

    public BakeryGame(BakeryGameOptions options)
    {
        DataFolder = new DataFolder(AppName, options.DataDirectory);
        // Settings come before the log exists, so what was wrong with them is written once it does.
        var settingProblems = new List<string>();
        Settings = GameSettings.Load(DataFolder.Path, options.SettingOverrides, settingProblems);
        var level = Enum.TryParse<LogLevel>(Settings.LogLevel, ignoreCase: true, out var l) ? l : LogLevel.Information;
        // A folder that cannot be written gets no log file: the console still tells.
        var logFile = DataFolder.IsWritable ? DataFolder.Combine(LogFileName) : null;
        var console = options.LogToConsole || logFile == null;
        _ownsLoggerFactory = options.LoggerFactory == null;
        _loggerFactory = options.LoggerFactory ?? EngineLogging.CreateFactory(logFile, level, console);
        World = new World(new WorldOptions { LoggerFactory = _loggerFactory, RandomSeed = options.RandomSeed });
        if (DataFolder.Problem is { } folderProblem)
            World.Log.Error($"Logging to the console only: {folderProblem}.");
        foreach (var problem in settingProblems)
        {
            World.Log.Warning(problem);
            if (options.LoggerFactory != null || !console) Console.Error.WriteLine(problem);
        }
        World.Time.TimeScale = options.TimeScale;
        Preferences = new PreferenceStore(DataFolder, World.Log);
        App = new AppInfo(Preferences, VersionOf(typeof(BakeryGame).Assembly));
        World.Services.Set(DataFolder);
        World.Services.Set(Preferences);
        World.Services.Set(App);
        World.Services.Set(Settings);
        var outbox = new AnalyticsOutbox(DataFolder.Combine(AnalyticsOutbox.FileName), World.Log, Math.Max(Settings.Analytics.OutboxMaxBytes, 1024));
        World.Services.Set<IEventAnalyticsAdapter>(Analytics = new EventAnalyticsAdapter(outbox));
        Pause.SettingsApplier.ApplyAudio(World, Settings);
        Pause.SettingsApplier.ApplyRenderScale(World, Settings);
        World.Services.Set(new SessionOptions { Autoplay = options.Autoplay, Overview = options.Overview, ShowMenu = options.ShowMenu });

        PathResolver.PersistentDataPath = DataFolder.Path;
        GameWorld.Begin(World);
        GameScenes.Register(World);
        World.Log.Info($"Hollowbrook Bakery {App.Version}; data folder {DataFolder.Path}");
    }

    public World World { get; }
    public DataFolder DataFolder { get; }
    public GameSettings Settings { get; }
    public PreferenceStore Preferences { get; }
    public AppInfo App { get; }

    /// <summary>Where gameplay events go: the local outbox, delivered to the backend when there is one.</summary>
    public EventAnalyticsAdapter Analytics { get; }

    /// <summary>Loads the first scene (the loading screen); call once before stepping.</summary>
    public void Start() => World.Scenes.LoadSceneNow(GameScenes.Loading);

    /// <summary>Writes the save once more as the program ends, so the last moments of play are kept.</summary>
    public void SaveBeforeQuit()
    {
        if (SaveManager.HasInstance) SaveManager.Instance.SaveBeforeQuit();
    }

    private static string VersionOf(System.Reflection.Assembly assembly)
    {
        var info = assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion;
        var v = info ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? v[..plus] : v;
    }

    public void Dispose()
    {
        World.Dispose();
        GameWorld.End(World);
        if (_ownsLoggerFactory) _loggerFactory.Dispose();
    }
}

public sealed class BakeryGameOptions
{
    public string? DataDirectory { get; init; }
    public float TimeScale { get; init; } = 1f;
    public int? RandomSeed { get; init; }
    public bool LogToConsole { get; init; } = true;
    public bool Autoplay { get; init; }
    public bool Overview { get; init; }
    public string? ShowMenu { get; init; }

    /// <summary>A factory the caller owns (tests keep the log in memory); otherwise console + file.</summary>
    public ILoggerFactory? LoggerFactory { get; init; }

    public IEnumerable<KeyValuePair<string, string?>> SettingOverrides { get; init; } = [];
}
