using Bakery.Pause;
using Core;
using Hearth;
using Hearth.Diagnostics;
using Hearth.Hosting;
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
        // The crash report's last lines; on the game's factory or the caller's alike.
        _loggerFactory.AddProvider(LogTail);
        // One seed for the world's one random source: given, or drawn and logged, so any run can be replayed.
        Seed = options.RandomSeed ?? Random.Shared.Next();
        World = new World(new WorldOptions { LoggerFactory = _loggerFactory, RandomSeed = Seed });
        App = new AppInfo(Preferences = new PreferenceStore(DataFolder, World.Log), VersionOf(typeof(BakeryGame).Assembly));
        // First line of every log: which build wrote it.
        World.Log.Info($"Hollowbrook Bakery {App.Version}; data folder {DataFolder.Path}");
        World.Crashes.Respond = RespondToCrash;
        _debugCrash = options.DebugCrash;
        if (DataFolder.IsWritable && Crash.CrashReport.TakePending(DataFolder.Path) is { } lastReport)
        {
            LastCrashNotice = LastCrashNoticeText + lastReport;
            World.Log.Warning(LastCrashNotice);
        }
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
        World.Services.Set(DataFolder);
        if (FolderLock != null) World.Services.Set(FolderLock);
        World.Services.Set(Preferences);
        World.Services.Set(App);
        World.Services.Set(Settings);
        UseBindings();
        var outbox = new AnalyticsOutbox(DataFolder.Combine(AnalyticsOutbox.FileName), World.Log, Math.Max(Settings.Analytics.OutboxMaxBytes, 1024),
            removeStaleTemps: FolderLock?.HoldsSave == true);
        World.Services.Set<IEventAnalyticsAdapter>(Analytics = new EventAnalyticsAdapter(outbox));
        Pause.SettingsApplier.ApplyAudio(World, Settings);
        Pause.SettingsApplier.ApplyRenderScale(World, Settings);
        World.Services.Set(new SessionOptions { Autoplay = options.Autoplay, FollowGuidance = options.FollowGuidance, Overview = options.Overview, ShowMenu = options.ShowMenu, Unattended = options.Unattended, Throwaway = options.Throwaway, LastCrashNotice = LastCrashNotice });

        PathResolver.PersistentDataPath = DataFolder.Path;
        GameWorld.Begin(World);
        GameScenes.Register(World);
        World.Log.Info(options.RandomSeed == null ? $"Seed {Seed} (drawn; --seed {Seed} plays this game again)" : $"Seed {Seed}");
    }

    /// <summary>The player's keys and buttons: kept in settings.json, read by the panels, the stick, the host's fullscreen key.</summary>
    public Hearth.Input.InputBindings Bindings { get; private set; } = null!;

    private void UseBindings()
    {
        Bindings = Pause.MenuKeys.CreateBindings();
        var problems = new List<string>();
        Settings.Controls.ApplyTo(Bindings, problems);
        foreach (var problem in problems) World.Log.Warning(problem);
        World.Services.Set(Bindings);
        Pause.MenuKeys.Follow(World, Bindings);
        var keys = Hearth.Input.KeyboardState.Of(World);
        Hearth.Input.JoystickSystem.Of(World).AddSource(new Hearth.Input.ActionJoystickSource(keys, Bindings,
            (int)Pause.GameAction.MoveLeft, (int)Pause.GameAction.MoveRight, (int)Pause.GameAction.MoveUp, (int)Pause.GameAction.MoveDown));
        var window = HostWindow.Of(World);
        void FullscreenKeys() => window.FullscreenKeys =
            [Bindings.Bound(Pause.GameAction.Fullscreen, gamepad: false), Bindings.Bound(Pause.GameAction.Fullscreen, gamepad: true)];
        FullscreenKeys();
        Bindings.Changed += FullscreenKeys;
    }

    public const string LastCrashNoticeText = "The last run stopped because of an error. Its report, to send us if you like, is ";

    /// <summary>Set when the run before this one crashed: where its report is, for the loading screen to say.</summary>
    public string? LastCrashNotice { get; }

    /// <summary>The last lines of the log, for a crash report.</summary>
    public LogTail LogTail { get; } = new();

    private readonly string? _debugCrash;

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
    public void Start()
    {
        World.Scenes.LoadSceneNow(GameScenes.Loading);
        if (_debugCrash != null)
        {
            var o = World.CreateObject("Debug Crash", (Hearth.Scenes.Transform?)null, active: false);
            o.AddComponent(new Crash.DebugCrash { where = _debugCrash });
            World.MarkPersistent(o);
            o.SetActive(true);
        }
    }

    /// <summary>
    /// The game's answer to a crash (<see cref="CrashHandler.Respond"/>): the save written if it can
    /// be, a report in the data folder, a note for the next start, and the message for the player.
    /// </summary>
    private string RespondToCrash(CrashHandler.Fault fault, bool onGameThread)
    {
        var saved = "not written (the fault came from another thread; the last periodic save stands)";
        if (onGameThread)
        {
            try
            {
                saved = SaveManager.HasInstance && SaveManager.Instance.SaveBeforeQuit()
                    ? "written"
                    : "not written (this run does not save, or the write failed; the last periodic save stands)";
            }
            catch (Exception e)
            {
                saved = $"not written ({e.Message})";
            }
        }
        var contents = new Crash.CrashReport.Contents(App.Version, HostWindow.Of(World).RendererName, fault, saved,
            SettingsBinder.Describe(Settings), LogTail.Lines(), Secrets(), TimeProvider.System.GetUtcNow());
        string message;
        try
        {
            var path = Crash.CrashReport.Write(DataFolder.Path, contents);
            if (DataFolder.IsWritable) Crash.CrashReport.MarkPending(DataFolder.Path, path);
            message = CrashMessage(saved == "written", path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"Hollowbrook Bakery stopped because of an error, and its report could not be written ({e.Message}). The log {DataFolder.Combine(LogFileName)} says what happened.";
        }
        World.Log.Error(message);
        Console.Error.WriteLine(message);
        return message;
    }

    public static string CrashMessage(bool saved, string reportPath) =>
        "Hollowbrook Bakery stopped because of an error. " + (saved ? "Your game was saved. " : "Your last save stands. ")
        + "A report is at " + reportPath + " - please send it to us with a word on what you were doing.";

    // Values that must never reach a report even where a message quotes them.
    private List<string> Secrets()
    {
        var secrets = new List<string>();
        foreach (var (_, value, secret) in SettingsBinder.Describe(Settings))
            if (secret && value.Length > 0) secrets.Add(value);
        try
        {
            foreach (var key in new[] { Core.GameCoordinator.AuthTokenKey, Core.GameCoordinator.RefreshTokenKey })
                if (Preferences.GetString(key) is { Length: > 0 } token) secrets.Add(token);
        }
        catch (InvalidOperationException)
        {
            // Changed under us by the game thread; the settings' keys are struck all the same.
        }
        return secrets;
    }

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

    /// <summary>"game" or "background": throw a fault nobody handles a few seconds into the bakery (hidden debug option).</summary>
    public string? DebugCrash { get; init; }

    /// <summary>No one to click a notice away (headless): the game logs it and plays on.</summary>
    public bool Unattended { get; init; }

    /// <summary>A game nobody comes back to (the balance report's): its saves need not survive a power cut.</summary>
    public bool Throwaway { get; init; }

    /// <summary>A factory the caller owns (tests keep the log in memory); otherwise console + file.</summary>
    public ILoggerFactory? LoggerFactory { get; init; }

    public IEnumerable<KeyValuePair<string, string?>> SettingOverrides { get; init; } = [];
}
