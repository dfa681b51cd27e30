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
        // A folder that cannot be written gets no log file: the console still tells. A second copy on the
        // folder gets a log of its own, so the two never write over each other's lines.
        FolderLock = DataFolder.IsWritable ? DataFolderLock.Take(DataFolder.Path) : null;
        var logFile = FolderLock?.LogPath;
        var console = options.LogToConsole || logFile == null;
        _ownsLoggerFactory = options.LoggerFactory == null;
        _loggerFactory = options.LoggerFactory ?? EngineLogging.CreateFactory(logFile, level, console);
        // One seed for the world's one random source: given, or drawn and logged, so any run can be replayed.
        Seed = options.RandomSeed ?? Random.Shared.Next();
        World = new World(new WorldOptions { LoggerFactory = _loggerFactory, RandomSeed = Seed });
        if (DataFolder.Problem is { } folderProblem)
            World.Log.Error($"Logging to the console only: {folderProblem}.");
        if (FolderLock is { HoldsSave: false } other)
        {
            var said = other.LogPath is { } own
                ? $"Another copy of the game is using {DataFolder.Path}: this one does not save, and logs to {own}."
                : $"Another copy of the game is using {DataFolder.Path}: this one does not save, and logs to the console only.";
            World.Log.Warning(said);
            if (!console) Console.Error.WriteLine(said);
        }
        foreach (var problem in settingProblems)
        {
            World.Log.Warning(problem);
            if (options.LoggerFactory != null || !console) Console.Error.WriteLine(problem);
        }
        World.Time.TimeScale = options.TimeScale;
        Preferences = new PreferenceStore(DataFolder, World.Log);
        App = new AppInfo(Preferences, VersionOf(typeof(BakeryGame).Assembly));
        World.Services.Set(DataFolder);
        if (FolderLock != null) World.Services.Set(FolderLock);
        World.Services.Set(Preferences);
        World.Services.Set(App);
        World.Services.Set(Settings);
        var outbox = new AnalyticsOutbox(DataFolder.Combine(AnalyticsOutbox.FileName), World.Log, Math.Max(Settings.Analytics.OutboxMaxBytes, 1024),
            removeStaleTemps: FolderLock?.HoldsSave == true);
        World.Services.Set<IEventAnalyticsAdapter>(Analytics = new EventAnalyticsAdapter(outbox));
        Pause.SettingsApplier.ApplyAudio(World, Settings);
        World.Services.Set(new SessionOptions { Autoplay = options.Autoplay, FollowGuidance = options.FollowGuidance, Overview = options.Overview, ShowMenu = options.ShowMenu, Unattended = options.Unattended });

        PathResolver.PersistentDataPath = DataFolder.Path;
        GameWorld.Begin(World);
        GameScenes.Register(World);
        World.Log.Info($"Hollowbrook Bakery {App.Version}; data folder {DataFolder.Path}");
        World.Log.Info(options.RandomSeed == null ? $"Seed {Seed} (drawn; --seed {Seed} plays this game again)" : $"Seed {Seed}");
    }

    public World World { get; }

    /// <summary>The seed of the world's random source.</summary>
    public int Seed { get; }
    public DataFolder DataFolder { get; }

    /// <summary>Which copy of the game this is on its data folder (null when the folder cannot be written).</summary>
    public DataFolderLock? FolderLock { get; }
    public GameSettings Settings { get; }
    public PreferenceStore Preferences { get; }
    public AppInfo App { get; }

    /// <summary>Where gameplay events go: the local outbox, delivered to the backend when there is one.</summary>
    public EventAnalyticsAdapter Analytics { get; }

    /// <summary>Loads the first scene (the loading screen); call once before stepping.</summary>
    public void Start() => World.Scenes.LoadSceneNow(GameScenes.Loading);

    /// <summary>How long quitting waits for the backend to take the last save.</summary>
    public static readonly TimeSpan CloudQuitWait = TimeSpan.FromSeconds(5);

    /// <summary>Writes the save once more as the program ends, so the last moments of play are kept, and sends it to the account.</summary>
    public void SaveBeforeQuit()
    {
        if (SaveManager.HasInstance && SaveManager.Instance.SaveBeforeQuit())
            GameCoordinator.Instance?.CloudSave?.UploadBeforeQuit(CloudQuitWait);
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
        // Last: the log file is this copy's for as long as it is open.
        FolderLock?.Dispose();
    }
}

public sealed class BakeryGameOptions
{
    public string? DataDirectory { get; init; }
    public float TimeScale { get; init; } = 1f;
    public int? RandomSeed { get; init; }
    public bool LogToConsole { get; init; } = true;
    public bool Autoplay { get; init; }

    /// <summary>The baker only follows the guidance (never together with <see cref="Autoplay"/>).</summary>
    public bool FollowGuidance { get; init; }
    public bool Overview { get; init; }
    public string? ShowMenu { get; init; }

    /// <summary>No one to click a notice away (headless): the game logs it and plays on.</summary>
    public bool Unattended { get; init; }

    /// <summary>A factory the caller owns (tests keep the log in memory); otherwise console + file.</summary>
    public ILoggerFactory? LoggerFactory { get; init; }

    public IEnumerable<KeyValuePair<string, string?>> SettingOverrides { get; init; } = [];
}
