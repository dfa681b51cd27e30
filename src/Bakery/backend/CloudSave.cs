using System.Globalization;
using System.Text;
using DataModels;
using Hearth.Async;
using Hearth.Diagnostics;
using Tinlark.Scripts.Core.Files;

namespace Core;

/// <summary>
/// Keeps the save in the account's storage on the backend, so the bakery follows the player to another
/// device. At start, once signed in, it compares the server's save with the local one: the side with
/// progress since the last sync wins; when both have some, the one with more progress wins and the other is
/// kept as a conflict file beside the save. Afterwards it uploads the save a few seconds after it changes, at
/// most every <see cref="UploadGap"/>, and once more at quit. Every write carries the version it is based on,
/// so the server refuses one made over a save it has not seen; then it reads, decides and writes again.
/// It sends the save file's bytes and nothing else, and logs only sizes and outcomes.
/// </summary>
public sealed class CloudSave(BackendSessionSystem session, SaveManager save, string dataFolder, EngineLog log,
    TimeProvider? clock = null, Func<DateTime>? localNow = null) : IBackendSystem
{
    public static readonly TimeSpan DefaultUploadGap = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan DefaultCheckEvery = TimeSpan.FromSeconds(5);
    private const int MaxRounds = 3;

    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private readonly Func<DateTime> _localNow = localNow ?? (() => DateTime.Now);
    private readonly string _statePath = Path.Join(dataFolder, CloudSyncState.FileName);
    private CloudSyncState _state = CloudSyncState.None;
    private DateTimeOffset _lastUpload = DateTimeOffset.MinValue;
    private bool _failing;
    private bool _active;

    public string Name => "CloudSave";

    /// <summary>Least time between two uploads.</summary>
    public TimeSpan UploadGap { get; init; } = DefaultUploadGap;

    /// <summary>How often the save is looked at for changes.</summary>
    public TimeSpan CheckEvery { get; init; } = DefaultCheckEvery;

    /// <summary>Completed uploads this run.</summary>
    public int Uploads { get; private set; }

    /// <summary>What the start-up comparison did (for the log and tests); null until it has run.</summary>
    public CloudSyncOutcome? StartOutcome { get; private set; }

    /// <summary>What the latest comparison did (at start, after a refused upload, or after joining another account).</summary>
    public CloudSyncOutcome? LastOutcome { get; private set; }

    /// <summary>Where the save that lost a conflict (or a damaged server save) was kept this run.</summary>
    public string? KeptCopyPath { get; private set; }

    public async Task InitializeAsync(CancellationToken ct)
    {
        if (session.Session == null) throw new InvalidOperationException("not signed in, so the save stays on this device");
        await save.Loaded;
        if (!save.IsSaving)
        {
            log.Info("Cloud save: this run does not save, so it leaves the backend's copy alone.");
            return;
        }
        _state = await Task.Run(() => CloudSyncState.Load(_statePath), ct);
        StartOutcome = await SyncAsync(ct);
        _active = true;
        UploadLoopAsync(ct).Forget(log, "Cloud save");
    }

    /// <summary>
    /// After the device joined another account: forgets what the save was last agreed with and compares the
    /// two saves now, as at a start. Until that is done nothing is uploaded over the account's save.
    /// </summary>
    public async Task<CloudSyncOutcome?> AccountChangedAsync(CancellationToken ct)
    {
        if (!save.IsSaving) return null;
        var wasActive = _active;
        _active = false;
        _state = CloudSyncState.None;
        await Task.Run(() => _state.Save(_statePath), ct);
        var outcome = await SyncAsync(ct);
        _active = true;
        if (!wasActive) UploadLoopAsync(ct).Forget(log, "Cloud save");
        return outcome;
    }

    private async Task UploadLoopAsync(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            await Task.Delay(CheckEvery, _clock, ct);
            if (!_active || _clock.GetUtcNow() - _lastUpload < UploadGap) continue;
            try
            {
                var local = await Task.Run(ReadLocal, ct);
                if (local.Hash == _state.Hash) continue;
                await UploadAsync(local, ct);
                if (_failing) log.Info("Cloud save: uploading works again.");
                _failing = false;
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // Once per outage: a server that is down for an hour is one line.
                if (!_failing) log.Warning($"Cloud save: the upload failed ({Why(e)}); the save is kept here and sent when the server answers.");
                _failing = true;
            }
        }
    }

    /// <summary>Writes the local save based on the version last agreed; a refusal is resolved by reading and deciding again.</summary>
    private async Task UploadAsync(LocalSave local, CancellationToken ct)
    {
        var current = await session.CurrentSessionAsync(ct) ?? throw new InvalidOperationException("not signed in");
        try
        {
            await WriteAsync(current, local, BasedOn(_state), ct);
        }
        catch (BackendRefusedException e) when (e.Refusal == BackendRefusal.StaleVersion)
        {
            log.Info("Cloud save: the server holds a save this device has not seen; comparing the two.");
            await SyncAsync(ct);
        }
    }

    /// <summary>
    /// Uploads the save as the game ends, if it changed since the last upload; waits at most <paramref name="wait"/>.
    /// A refused write is left for the next start to resolve (nothing on the server is overwritten).
    /// </summary>
    public bool UploadBeforeQuit(TimeSpan wait)
    {
        if (!_active) return false;
        var state = _state;
        var work = Task.Run(async () =>
        {
            var local = ReadLocal();
            if (local.Hash == state.Hash) return false;
            var current = await session.CurrentSessionAsync(CancellationToken.None).ConfigureAwait(false) ?? throw new InvalidOperationException("not signed in");
            var version = await session.Client.WriteSaveAsync(current, local.Text, BasedOn(state), CancellationToken.None).ConfigureAwait(false);
            new CloudSyncState(state.User, version, local.Hash).Save(_statePath);
            return true;
        });
        try
        {
            if (!work.Wait(wait))
            {
                log.Warning("Cloud save: the server did not take the save before quitting; it is sent at the next start.");
                return false;
            }
            if (work.Result) log.Info("Cloud save: uploaded before quitting.");
            return work.Result;
        }
        catch (AggregateException e) when (e.InnerException is BackendRefusedException { Refusal: BackendRefusal.StaleVersion })
        {
            log.Info("Cloud save: the server holds a newer save; the two are compared at the next start.");
            return false;
        }
        catch (AggregateException e)
        {
            log.Warning($"Cloud save: the upload before quitting failed ({Why(e.InnerException ?? e)}); it is sent at the next start.");
            return false;
        }
    }

    /// <summary>Compares the server's save with the local one and acts; a refused write starts the round again.</summary>
    private async Task<CloudSyncOutcome> SyncAsync(CancellationToken ct)
    {
        for (var round = 1; ; round++)
        {
            try
            {
                return (LastOutcome = await SyncRoundAsync(ct)).Value;
            }
            catch (BackendRefusedException e) when (e.Refusal == BackendRefusal.StaleVersion && round < MaxRounds)
            {
                // Another device wrote between our read and our write: read again.
            }
        }
    }

    private async Task<CloudSyncOutcome> SyncRoundAsync(CancellationToken ct)
    {
        var current = await session.CurrentSessionAsync(ct) ?? throw new InvalidOperationException("not signed in");
        var user = session.UserId ?? current.UserId;
        var local = await Task.Run(ReadLocal, ct);
        var server = await session.Client.ReadSaveAsync(current, ct);
        var sameAccount = _state.User == user;
        var localData = await Task.Run(() => SaveJson.Deserialize<GameData>(local.Text), ct);
        var localChanged = sameAccount ? local.Hash != _state.Hash : !IsNewGame(localData);

        if (server == null)
        {
            await WriteAsync(current, local, null, ct, user);
            log.Info($"Cloud save: first upload for this account ({local.Bytes} bytes).");
            return CloudSyncOutcome.Uploaded;
        }

        GameData serverData;
        try
        {
            var quiet = new SaveLog(static _ => { }, static _ => { }, static _ => { });
            serverData = await Task.Run(() => SaveLoader.ReadForeign(server.Value, DefaultGameDataCreator.Create, quiet), ct);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidDataException)
        {
            // Never loaded. Kept for whoever wants to look, and healed with this device's save.
            KeptCopyPath = await Task.Run(() => KeepAside(Encoding.UTF8.GetBytes(server.Value)), ct);
            log.Error($"Cloud save: the server's save does not read ({e.GetType().Name}); the local save stands, and the server's was kept at {KeptCopyPath}.");
            await WriteAsync(current, local, server.Version, ct, user);
            return CloudSyncOutcome.ServerDamaged;
        }

        var serverChanged = !sameAccount || server.Version != _state.Version;
        if (!serverChanged && !localChanged) return CloudSyncOutcome.InStep;
        if (!serverChanged)
        {
            await WriteAsync(current, local, server.Version, ct, user);
            log.Info($"Cloud save: uploaded {local.Bytes} bytes.");
            return CloudSyncOutcome.Uploaded;
        }
        if (!localChanged)
        {
            Adopt(serverData, server.Version, user);
            save.CloudNotice = "Your bakery was brought from your account.";
            log.Info($"Cloud save: downloaded the account's save ({server.Value.Length} bytes).");
            return CloudSyncOutcome.Downloaded;
        }

        var mine = SaveProgress.Of(localData);
        var theirs = SaveProgress.Of(serverData);
        if (theirs.CompareTo(mine) > 0)
        {
            KeptCopyPath = await Task.Run(() => KeepAside(local.Raw), ct);
            Adopt(serverData, server.Version, user);
            save.CloudNotice = $"Your account's bakery has more progress ({theirs}) and was loaded; this computer's ({mine}) was kept at {KeptCopyPath}";
            log.Info($"Cloud save: both saves changed; the account's has more progress and was loaded, this device's was kept at {KeptCopyPath}.");
            return CloudSyncOutcome.ConflictServerKept;
        }
        KeptCopyPath = await Task.Run(() => KeepAside(Encoding.UTF8.GetBytes(server.Value)), ct);
        await WriteAsync(current, local, server.Version, ct, user);
        save.CloudNotice = $"This computer's bakery has more progress ({mine}) and was kept; your account's ({theirs}) was kept at {KeptCopyPath}";
        log.Info($"Cloud save: both saves changed; this device's has more progress and was uploaded, the account's was kept at {KeptCopyPath}.");
        return CloudSyncOutcome.ConflictLocalKept;
    }

    private async Task WriteAsync(Nakama.ISession current, LocalSave local, string? basedOn, CancellationToken ct, string? user = null)
    {
        var version = await session.Client.WriteSaveAsync(current, local.Text, basedOn, ct);
        _state = new CloudSyncState(user ?? _state.User, version, local.Hash);
        _lastUpload = _clock.GetUtcNow();
        Uploads++;
        await Task.Run(() => _state.Save(_statePath), ct);
    }

    private void Adopt(GameData data, string version, string user)
    {
        save.Adopt(data);
        // What is now on disk is what the server holds: in step until either side changes.
        _state = new CloudSyncState(user, version, CloudSyncState.HashOf(SaveJson.SerializeToUtf8Bytes(data)));
        _state.Save(_statePath);
    }

    private static string? BasedOn(CloudSyncState state) => state.Version.Length > 0 ? state.Version : null;

    private LocalSave ReadLocal()
    {
        var raw = File.ReadAllBytes(save.SavePath);
        return new LocalSave(raw, Encoding.UTF8.GetString(raw), CloudSyncState.HashOf(raw));
    }

    private string KeepAside(byte[] bytes)
    {
        var time = _localNow();
        for (var attempt = 0; ; attempt++)
        {
            var path = SaveLoader.ConflictCopyPath(save.SavePath, time, attempt);
            try
            {
                using var f = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                f.Write(bytes);
                f.Flush(flushToDisk: true);
                return path;
            }
            catch (IOException) when (File.Exists(path))
            {
            }
        }
    }

    /// <summary>A fresh bakery has nothing to lose to one with progress.</summary>
    private static bool IsNewGame(GameData data) => SaveProgress.Of(data).CompareTo(SaveProgress.Of(DefaultGameDataCreator.Create())) == 0;

    private static string Why(Exception e) => e switch
    {
        BackendRefusedException r => r.Refusal.ToString(),
        Nakama.ApiResponseException api => "status " + api.StatusCode.ToString(CultureInfo.InvariantCulture),
        _ => e.GetType().Name,
    };

    private sealed record LocalSave(byte[] Raw, string Text, string Hash)
    {
        public int Bytes => Raw.Length;
    }
}

/// <summary>What the start-up comparison of the two saves did.</summary>
public enum CloudSyncOutcome
{
    InStep,
    Uploaded,
    Downloaded,
    ConflictLocalKept,
    ConflictServerKept,
    ServerDamaged,
}
