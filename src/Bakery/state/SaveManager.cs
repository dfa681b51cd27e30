using DataModels;
using Hearth.Async;
using Tinlark.Scripts.Core.Files;
using Tinlark.Scripts.Helper;

namespace Core;

/// <summary>
/// Owns the one live <see cref="GameData"/> tree: loads (or creates) the save at start-up, then
/// writes the whole tree back once a second for as long as the game runs. Nothing else touches
/// the file; everyone changes the tree in place.
/// </summary>
public sealed class SaveManager : Singleton<SaveManager>
{
    public const string SaveFileName = "gamedataHwbV25_1if1beTH4EKsAk1EEtG9mA.json";
    public const float SavePeriodSeconds = 1f;

    /// <summary>The live tree; null until the load has finished.</summary>
    public GameData? gameData;

    private readonly CancellationTokenSource _cts = new();
    private readonly TaskCompletionSource<GameData> _loaded = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private FileUtils<GameData>? _gameDataLocalFile;

    /// <summary>Names kept copies of a damaged save; the wall clock, since the name is read by people.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Completes with the live tree once the load has finished (faults if it could not).</summary>
    public Task<GameData> Loaded => _loaded.Task;

    public bool IsLoaded => _loaded.Task.IsCompletedSuccessfully;

    /// <summary>How the load went, for the loading screen's notice; null until loaded.</summary>
    public SaveLoadResult? LoadResult { get; private set; }

    /// <summary>Where a save that could not be read was kept, when that happened this run.</summary>
    public string? KeptDamagedCopyPath => LoadResult?.KeptDamagedCopyPath;

    /// <summary>Why nothing is being saved this run, when the save could be neither read nor written.</summary>
    public string? UnsavedReason { get; private set; }

    /// <summary>What the player should be told before play starts, if anything.</summary>
    public string? Notice => KeptDamagedCopyPath is { } kept ? DamagedSaveNotice + kept
        : UnsavedReason is { } why ? UnsavedNotice + why : null;

    public const string DamagedSaveNotice = "Your save could not be read; a copy was kept at ";
    public const string UnsavedNotice = "Your game cannot be saved this time, progress will be lost: ";

    /// <summary>Completed periodic writes this run.</summary>
    public int WriteCount { get; private set; }

    public event Action? Saved;

    public string SavePath => _gameDataLocalFile?.FullPath ?? PathResolver.GetFullPath(SaveFileName);

    protected override void AwakeSingleton()
    {
        Persist = true;
        DestroyOthers = true;
        _gameDataLocalFile = new FileUtils<GameData>(SaveFileName);
        LoadAsync(_gameDataLocalFile, _cts.Token).Forget(World.Log, "Loading the save failed");
    }

    private async Task LoadAsync(FileUtils<GameData> file, CancellationToken ct)
    {
        try
        {
            var log = new SaveLog(World.Log.Info, World.Log.Warning, World.Log.Error);
            var clock = Clock;
            // Off the game thread and tracked as outside work: the headless host waits for it.
            var result = await World.Async.TrackIo(Task.Run(() =>
                SaveLoader.LoadOrCreateAsync(file, DefaultGameDataCreator.Create, () => clock.GetLocalNow().DateTime, log)));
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
        await PeriodicSaveAsync(file, ct);
    }

    private async Task PeriodicSaveAsync(FileUtils<GameData> file, CancellationToken ct)
    {
        // One write in flight at most: the loop waits for each write before waiting again.
        while (!ct.IsCancellationRequested)
        {
            await World.Async.DelaySeconds(SavePeriodSeconds, ct);
            await World.Async.TrackIo(file.WriteToFileAsync(gameData!));
            WriteCount++;
            Saved?.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        _cts.Cancel();
        _cts.Dispose();
    }
}
