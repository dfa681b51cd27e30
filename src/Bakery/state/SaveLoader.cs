using System.Globalization;
using System.Text.Json;
using DataModels;
using Hearth.Platform;
using Tinlark.Scripts.Core.Files;

namespace Core;

/// <summary>
/// Start-up loading of the save: first start, normal load, restore from the backup, or a fresh start that keeps
/// the damaged file aside. Never overwrites a save it could not read without keeping a copy first.
/// </summary>
public static class SaveLoader
{
    /// <param name="file">The save file's store.</param>
    /// <param name="createDefault">Builds the built-in table (called once or twice; each call a new tree).</param>
    /// <param name="clock">Names the kept copy of a damaged save; the game passes the wall clock, as it is for people.</param>
    public static async Task<SaveLoadResult> LoadOrCreateAsync(FileUtils<GameData> file, Func<GameData> createDefault,
        Func<DateTime> clock, SaveLog log)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(createDefault);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(log);

        // Looked at before anything opens it: a FIFO in the save's place would hold the load for ever.
        var kind = FileKinds.Of(file.FullPath);
        if (kind == FileKind.Missing)
        {
            log.Info($"No save at {file.FullPath}; starting a new game.");
            return new SaveLoadResult(await WriteAndReadBackAsync(file, createDefault()), SaveLoadOutcome.Created, null);
        }

        Exception mainFault;
        if (kind != FileKind.RegularFile)
        {
            mainFault = NotAFile(file.FullPath, kind);
        }
        else try
        {
            var (loaded, mended) = await ReadMendingAsync(file.ReadTextAsync, log);
            bool reconciled = Reconcile(loaded, createDefault, log);
            string? copy = null;
            if (mended)
            {
                // The player may want what was there; the mended tree replaces it at the next save.
                copy = CopyAside(file.FullPath, clock());
                log.Warn($"Parts of the save could not be used and were set to new-game values; the original was kept at {copy}.");
            }
            return new SaveLoadResult(loaded, SaveLoadOutcome.Loaded, null, MendedCopyPath: copy, Repaired: mended || reconciled);
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            mainFault = e;
        }

        GameData? restored = null;
        Exception? backupFault = null;
        DateTime? backupTime = null;
        var backupKind = FileKinds.Of(file.BackupPath);
        if (backupKind is FileKind.Folder or FileKind.Special)
        {
            backupFault = NotAFile(file.BackupPath, backupKind);
        }
        else if (backupKind == FileKind.RegularFile)
        {
            try
            {
                backupTime = File.GetLastWriteTime(file.BackupPath);
                (restored, _) = await ReadMendingAsync(file.ReadBackupTextAsync, log);
            }
            catch (Exception e) when (IsUnreadable(e))
            {
                backupFault = e;
            }
        }

        // Set aside before anything is written over it; if even that fails, stop here with the fault.
        string kept = KeepAside(file.FullPath, clock(), folder: kind == FileKind.Folder);

        if (restored != null)
        {
            log.Warn($"The save could not be read ({mainFault.Message}); restored the previous save from {file.BackupPath}. " +
                     $"The unreadable file was kept at {kept}.");
            bool reconciled = Reconcile(restored, createDefault, log);
            await file.WriteToFileAsync(restored);
            return new SaveLoadResult(restored, SaveLoadOutcome.RestoredFromBackup, kept, backupTime, Repaired: reconciled);
        }

        string backupNote = backupFault != null ? $"; its backup could not be read either ({backupFault.Message})" : "";
        log.Error($"The save could not be read ({mainFault.Message}){backupNote}. A copy was kept at {kept}; starting a new game.");
        return new SaveLoadResult(await WriteAndReadBackAsync(file, createDefault()), SaveLoadOutcome.StartedFresh, kept);
    }

    /// <summary>
    /// Reads a save that came from elsewhere (another device, through the backend), as strictly as the game needs:
    /// a JSON object with its world objects and characters, mended and brought in line with the table as a local
    /// save is. Throws <see cref="InvalidDataException"/> (or <see cref="JsonException"/>) when it does not read.
    /// </summary>
    public static GameData ReadForeign(string text, Func<GameData> createDefault, SaveLog log)
    {
        ArgumentNullException.ThrowIfNull(createDefault);
        ArgumentNullException.ThrowIfNull(log);
        using (var doc = JsonDocument.Parse(text ?? ""))
        {
            var root = doc.RootElement;
            // An empty object would read as a new game: that is not a save, it is a fault.
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty(nameof(GameData.ObjectDatas), out var objects) || objects.ValueKind != JsonValueKind.Array || objects.GetArrayLength() == 0
                || !root.TryGetProperty(nameof(GameData.charactersDatas), out var characters) || characters.ValueKind != JsonValueKind.Array || characters.GetArrayLength() == 0)
                throw new InvalidDataException("not a save of this game (its world objects or characters are missing)");
        }
        var data = SaveJson.Deserialize<GameData>(text!);
        SaveFieldRepair.MendValues(data, log.Warn);
        Reconcile(data, createDefault, log);
        return data;
    }

    /// <summary>The name a save that lost a conflict is kept under: "&lt;stem&gt;.conflict-yyyyMMdd-HHmmss[-n].json" beside it.</summary>
    public static string ConflictCopyPath(string savePath, DateTime time, int attempt) => AsidePath(savePath, "conflict", time, attempt);

    /// <summary>The name a damaged save is kept under: "&lt;stem&gt;.damaged-yyyyMMdd-HHmmss[-n].json" beside it.</summary>
    public static string DamagedCopyPath(string savePath, DateTime time, int attempt) => AsidePath(savePath, "damaged", time, attempt);

    private static string AsidePath(string savePath, string why, DateTime time, int attempt)
    {
        string folder = Path.GetDirectoryName(savePath)!;
        string stem = Path.GetFileNameWithoutExtension(savePath);
        string stamp = time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string suffix = attempt == 0 ? "" : "-" + attempt.ToString(CultureInfo.InvariantCulture);
        return Path.Join(folder, $"{stem}.{why}-{stamp}{suffix}.json");
    }

    // The tree in use is the one read back, so a first start already proves the file can be read.
    private static async Task<GameData> WriteAndReadBackAsync(FileUtils<GameData> file, GameData data)
    {
        await file.WriteToFileAsync(data);
        return await file.LoadFileAsync();
    }

    /// <summary>Parses a save, mending single top-level fields of the wrong kind; true when anything was mended.</summary>
    private static async Task<(GameData Data, bool Mended)> ReadMendingAsync(Func<Task<string>> read, SaveLog log)
    {
        string text = await read();
        GameData data;
        bool mended = false;
        try
        {
            data = SaveJson.Deserialize<GameData>(text);
        }
        catch (JsonException)
        {
            // Only when the rest of the file then reads: otherwise it stays unreadable, as it was.
            var warnings = new List<string>();
            string? mendedText = SaveFieldRepair.MendText(text, warnings.Add);
            if (mendedText == null)
                throw;
            data = SaveJson.Deserialize<GameData>(mendedText);
            foreach (var w in warnings)
                log.Warn(w);
            mended = true;
        }
        mended |= SaveFieldRepair.MendValues(data, log.Warn);
        return (data, mended);
    }

    private static bool Reconcile(GameData loaded, Func<GameData> createDefault, SaveLog log)
    {
        if (!SaveDataReconciler.Reconcile(loaded, createDefault(), log.Warn))
            return false;
        log.Info("The save was brought in line with this build's world table.");
        return true;
    }

    private static InvalidDataException NotAFile(string path, FileKind kind) =>
        new($"{path} is {(kind == FileKind.Folder ? "a folder" : "a special file (a FIFO, socket or device)")}, not a save file");

    private static string CopyAside(string path, DateTime time) => SetAside(path, time, copy: true, folder: false);

    private static string KeepAside(string path, DateTime time, bool folder) => SetAside(path, time, copy: false, folder);

    /// <summary>Moves (or copies) the file, or moves the folder, to the first free damaged-copy name; never overwrites one.</summary>
    private static string SetAside(string path, DateTime time, bool copy, bool folder)
    {
        for (int attempt = 0; ; attempt++)
        {
            string candidate = DamagedCopyPath(path, time, attempt);
            if (File.Exists(candidate) || Directory.Exists(candidate))
                continue;
            try
            {
                if (copy) File.Copy(path, candidate, overwrite: false);
                else if (folder) Directory.Move(path, candidate);
                else File.Move(path, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate) || Directory.Exists(candidate))
            {
                // Taken between the check and the move: try the next name.
            }
        }
    }

    private static bool IsUnreadable(Exception e) =>
        e is JsonException or IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException;
}
