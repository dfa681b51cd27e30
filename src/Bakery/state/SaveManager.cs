using System.Globalization;
using DataModels;
using Hearth.Async;
using Hearth.Platform;
using Tinlark.Scripts.Core.Files;
using Tinlark.Scripts.Helper;

namespace Core;

/// <summary>
/// Owns the one live <see cref="GameData"/> tree: loads (or creates) the save at start-up, then
/// writes the whole tree back once a second for as long as the game runs. Nothing else touches
/// the file; everyone changes the tree in place. A failed write is tried again at the next tick:
/// no failure ends saving, and <see cref="SaveProblem"/> tells the player until a write succeeds.
/// </summary>
public sealed class SaveManager : Singleton<SaveManager>
{
    public const string SaveFileName = "gamedataHwbV25_1if1beTH4EKsAk1EEtG9mA.json";
    public const float SavePeriodSeconds = 1f;

    /// <summary>Held open for the run, so a second copy of the game on the same folder knows to keep off the save.</summary>
    public const string LockFileName = DataFolderLock.LockFileName;

    /// <summary>The live tree; null until the load has finished.</summary>
    public GameData? gameData;

    private readonly CancellationTokenSource _cts = new();
    private readonly TaskCompletionSource<GameData> _loaded = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private FileUtils<GameData>? _gameDataLocalFile;
    private DataFolderLock? _lock;
    private bool _saving;

    /// <summary>Names kept copies of a damaged save; the wall clock, since the name is read by people.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Completes with the live tree once the load has finished (faults if it could not).</summary>
    public Task<GameData> Loaded => _loaded.Task;

    public bool IsLoaded => _loaded.Task.IsCompletedSuccessfully;

    /// <summary>How the load went, for the loading screen's notice; null until loaded.</summary>
    public SaveLoadResult? LoadResult { get; private set; }

    /// <summary>Where a save that could not be read was kept, when that happened this run.</summary>
    public string? KeptDamagedCopyPath => LoadResult?.KeptDamagedCopyPath;

    /// <summary>Why nothing is being saved this run, when saving is off from the start.</summary>
    public string? UnsavedReason { get; private set; }

    /// <summary>Why the last periodic write failed; null once one succeeds again.</summary>
    public string? WriteFailure { get; private set; }

    /// <summary>Why progress is not reaching the disk right now, if it is not; shown in the game until that changes.</summary>
    public string? SaveProblem => WriteFailure ?? UnsavedReason;

    /// <summary>What the player should be told before play starts, if anything.</summary>
    public string? Notice => LoadResult switch
    {
        { Outcome: SaveLoadOutcome.RestoredFromBackup, KeptDamagedCopyPath: { } kept } r =>
            DamagedSaveNotice + RestoredNotice + BackupTimeText(r.BackupTime) + ". A copy of the unreadable file was kept at " + kept,
        { Outcome: SaveLoadOutcome.StartedFresh, KeptDamagedCopyPath: { } kept } =>
            DamagedSaveNotice + StartedFreshNotice + ". A copy was kept at " + kept,
        { MendedCopyPath: { } copy } => MendedNotice + copy,
        _ => UnsavedReason is { } why ? UnsavedNotice + why : null,
    };

    public const string DamagedSaveNotice = "Your save could not be read; ";
    public const string RestoredNotice = "restored from the backup of ";
    public const string StartedFreshNotice = "started a new game";
    public const string MendedNotice = "Parts of your save could not be read and were reset; the original was kept at ";
    public const string UnsavedNotice = "Your game cannot be saved this time, progress will be lost: ";
    public const string AnotherCopyReason = "another copy of the game is using this data folder";

    /// <summary>Whether this run writes the save (false for a second copy or a folder that cannot be written).</summary>
    public bool IsSaving => _saving;

    /// <summary>What the backend's copy of the save did this run (a bakery brought from another device, a conflict), for the player; null if nothing.</summary>
    public string? CloudNotice { get; set; }

    /// <summary>
    /// Makes <paramref name="data"/> the live tree, as a save brought from the backend: written to disk at once,
    /// and the bakery rebuilt from it if it is already open. Game thread only.
    /// </summary>
    public void Adopt(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!_saving || _gameDataLocalFile == null)
            throw new InvalidOperationException("This run does not save; it cannot take another save.");
        WaitForWriteInFlight();
        gameData = data;
        _gameDataLocalFile.WriteNow(data);
        // Every part of the bakery read its record when it was built: build it again from the new tree.
        if (World.Scenes.ActiveScene.BuildIndex == Bakery.GameScenes.Game)
            World.Scenes.LoadScene(Bakery.GameScenes.Game);
    }

    /// <summary>Completed periodic writes this run.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Periodic writes that failed this run.</summary>
    public int FailedWriteCount { get; private set; }

    public event Action? Saved;

    public string SavePath => _gameDataLocalFile?.FullPath ?? PathResolver.GetFullPath(SaveFileName);

    /// <summary>
    /// A game nobody comes back to (one the balance report plays): its saves are written as always but
    /// not waited on to reach the disk, which is most of what a long headless run spends on them.
    /// </summary>
    public bool Throwaway;

    protected override void AwakeSingleton()
    {
        Persist = true;
        DestroyOthers = true;
        _gameDataLocalFile = new FileUtils<GameData>(SaveFileName) { FlushToDisk = !Throwaway };
        World.Scenes.SceneLoaded += OnSceneLoaded;
        LoadAsync(_gameDataLocalFile, _cts.Token).Forget(World.Log, "The save manager stopped");
    }

    private async Task LoadAsync(FileUtils<GameData> file, CancellationToken ct)
    {
        if (CannotSaveReason() is { } reason)
        {
            await PlayUnsavedAsync(file, reason);
            return;
        }
        try
        {
            var log = new SaveLog(World.Log.Info, World.Log.Warning, World.Log.Error);
            var clock = Clock;
            // Off the game thread and tracked as outside work: the headless host waits for it.
            var result = await World.Async.TrackIo(Task.Run(() =>
            {
                // Only the holder of the lock may clear them: they could be another copy's writes in progress.
                int stale = file.RemoveStaleTemps();
                if (stale > 0)
                    log.Info($"Removed {stale} temporary save files left by an earlier run.");
                return SaveLoader.LoadOrCreateAsync(file, DefaultGameDataCreator.Create, () => clock.GetLocalNow().DateTime, log);
            }));
            LoadResult = result;
            gameData = result.Data;
            _loaded.TrySetResult(result.Data);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Every part of the game needs a tree to stand on. Play on from the table, but write
            // nothing: whatever is on disk stays as it is, and the loading screen says so.
            World.Log.Error($"The save could neither be read nor written ({e.Message}); playing without saving.");
            var fallback = DefaultGameDataCreator.Create();
            LoadResult = new SaveLoadResult(fallback, SaveLoadOutcome.Unsaved, null);
            UnsavedReason = e.Message;
            gameData = fallback;
            _loaded.TrySetResult(fallback);
            return;
        }
        _saving = true;
        // The periodic save's writer takes tens of milliseconds to make: made on the pool before the first
        // write, not by it. Not outside work the headless host waits for; the write waits for it if need be.
        _ = Task.Run(JsonFields.PrepareWriter<GameData>, CancellationToken.None);
        if (LoadResult.Repaired)
        {
            file.KeepBackup = true;
            World.Log.Info("The save was repaired at load; the backup stays the last good save until the game has run with the repaired one.");
        }
        World.Log.Info($"Saving every second to {file.FullPath}.");
        await PeriodicSaveAsync(file, ct);
    }

    /// <summary>A folder we cannot write, or another copy holding the lock; null when this run may save.</summary>
    private string? CannotSaveReason()
    {
        if (World.Services.Get<DataFolder>()?.Problem is { } folderProblem)
            return folderProblem;
        // Taken by the game as it starts (it decides the log file too); a world without one takes it here.
        var folderLock = World.Services.Get<DataFolderLock>();
        if (folderLock == null)
            folderLock = _lock = DataFolderLock.Take(Path.GetDirectoryName(PathResolver.GetFullPath(LockFileName))!);
        if (folderLock.HoldsSave)
            return null;
        World.Log.Warning($"The save is locked by another run ({folderLock.Problem}).");
        return AnotherCopyReason;
    }

    /// <summary>Plays from the save as it is on disk (or the table), and never writes it.</summary>
    private async Task PlayUnsavedAsync(FileUtils<GameData> file, string reason)
    {
        World.Log.Error($"Progress will not be saved this run: {reason}.");
        GameData data;
        try
        {
            data = await World.Async.TrackIo(Task.Run(async () =>
            {
                // Never opened unless it is a plain file: a FIFO would hold the load for ever.
                if (FileKinds.Of(file.FullPath) != FileKind.RegularFile)
                    return DefaultGameDataCreator.Create();
                var read = await file.LoadFileAsync();
                SaveDataReconciler.Reconcile(read, DefaultGameDataCreator.Create(), static _ => { });
                SaveFieldRepair.MendValues(read, static _ => { });
                return read;
            }));
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            data = DefaultGameDataCreator.Create();
        }
        UnsavedReason = reason;
        LoadResult = new SaveLoadResult(data, SaveLoadOutcome.Unsaved, null);
        gameData = data;
        _loaded.TrySetResult(data);
    }

    private async Task PeriodicSaveAsync(FileUtils<GameData> file, CancellationToken ct)
    {
        // A snapshot a second, written beside the next second of play; what became of it is read when
        // that second is over. The headless host waits there for a write still running, so tests see
        // every write end in its own second; a window (or a headless game played only for its outcome)
        // goes on, and a snapshot that comes while a write is still running waits for it, replaced by a
        // newer one if the disk is slower still. So the disk never holds a frame, the file is always
        // the newest snapshot that got written, and a snapshot is taken at the same game time every run.
        // One loop, one state machine: a save a second allocates nothing on the game thread.
        await World.Async.DelaySeconds(SavePeriodSeconds, ct);
        while (!ct.IsCancellationRequested)
        {
            if (file.KeepBackup && StartedCleanly())
            {
                file.KeepBackup = false;
                World.Log.Info("The game has run with the repaired save; it is backed up again from now on.");
            }
            try
            {
                file.WriteSnapshot(gameData!);
            }
            catch (Exception e)
            {
                // Not the disk: a fault in the snapshot itself, which no retry mends.
                World.Crashes.Report(e, "the save writer");
                return;
            }
            await World.Async.TrackIo(file.Snapshots, SavePeriodSeconds);
            if (!Take(file.Snapshots.TakeWrites())) return;
        }
    }

    // Counts what the writes did and says so when saving fails or works again; false on a fault no retry mends.
    private bool Take(SnapshotWrites writes)
    {
        WriteCount += writes.Written;
        FailedWriteCount += writes.Failed;
        if (writes.Failure is { } e)
        {
            if (e is not (IOException or UnauthorizedAccessException))
            {
                World.Crashes.Report(e, "the save writer");
                return false;
            }
            // Logged once per spell of failures: a full disk would otherwise fill the log once a second.
            if (WriteFailure == null)
                World.Log.Error($"Saving failed ({e.Message}); trying again every second.");
            WriteFailure = e.Message;
            return true;
        }
        if (writes.Written == 0)
            return true;
        if (WriteFailure != null)
        {
            World.Log.Info($"Saving works again after {FailedWriteCount.ToString(CultureInfo.InvariantCulture)} failed writes.");
            WriteFailure = null;
        }
        Saved?.Invoke();
        return true;
    }

    /// <summary>How long the game scene must have run before a repaired save counts as good.</summary>
    public const float CleanStartSeconds = 1f;

    private double? _gameSceneSince;

    private void OnSceneLoaded(Hearth.Scenes.Scene scene) =>
        _gameSceneSince = scene.BuildIndex == Bakery.GameScenes.Game ? World.Time.TimeAsDouble : null;

    // The game scene's builders and start-up hooks read every record; a second of play means they took it.
    private bool StartedCleanly() =>
        _gameSceneSince is { } since && World.Time.TimeAsDouble - since >= CleanStartSeconds;

    /// <summary>
    /// Writes the tree once more, at once, so the last moments of play are kept when the program ends. Waits for
    /// a periodic write in flight first. False when this run does not save or the write failed (logged).
    /// </summary>
    public bool SaveBeforeQuit()
    {
        if (!_saving || gameData == null || _gameDataLocalFile == null)
            return false;
        WaitForWriteInFlight();
        try
        {
            _gameDataLocalFile.WriteNow(gameData);
            World.Log.Info("Saved before quitting.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"The save before quitting failed ({e.Message}).");
            return false;
        }
    }

    // A pool-thread write with no continuation on this thread, so waiting cannot deadlock; its
    // failure is the periodic loop's to report.
    private void WaitForWriteInFlight() => _gameDataLocalFile?.WaitForWrite(TimeSpan.FromSeconds(5));

    private static string BackupTimeText(DateTime? time) =>
        time?.ToString("d MMMM yyyy, HH:mm", CultureInfo.InvariantCulture) ?? "an unknown time";

    protected override void OnDestroy()
    {
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        _cts.Cancel();
        // A periodic write still going to disk lands before the manager is gone.
        WaitForWriteInFlight();
        _cts.Dispose();
        _lock?.Dispose();
        _lock = null;
    }
}
