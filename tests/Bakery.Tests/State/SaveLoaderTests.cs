/*
 * Runs SaveLoader.LoadOrCreateAsync against real files and checks which way it goes: create, load,
 * restore from the backup or start fresh. Each test prepares the save and, where needed, its
 * backup, then calls LoadAsync, which supplies a fixed clock and a log that writes into three
 * lists. The tests compare the outcome, the data, the files left on disk and the level at which
 * the loader reported. An unreadable save is kept under a dated name, which DamagedName predicts.
 */
using Core;
using DataModels;
using Tinlark.Scripts.Core.Files;

namespace Bakery.Tests.State;

[Collection("State")]
public sealed class SaveLoaderTests : IDisposable
{
    /// <summary>
    /// Breaks off inside a property name, so it is not complete JSON, although the money before it
    /// could still be read by eye.
    /// </summary>
    private const string CutOff = "{\"fileVersion\":\"0.1\",\"money\":250,\"ObjectDatas\":[{\"remainingValue\":0,\"id\":0,\"na";
    /// <summary>
    /// Fixed so that the names of kept files can be foretold; DamagedName spells out this same
    /// moment as 20250304-050607, so the two must change together.
    /// </summary>
    private static readonly DateTime Now = new(2025, 3, 4, 5, 6, 7);

    private readonly TempDataFolder _folder = new();
    private readonly List<string> _info = [];
    private readonly List<string> _warn = [];
    private readonly List<string> _error = [];
    private readonly FileUtils<GameData> _file = new(TempDataFolder.SaveName);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each use builds a new SaveLog, but over the same three lists, so messages gather for the
    /// whole test.
    /// </summary>
    private SaveLog Log => new(_info.Add, _warn.Add, _error.Add);

    private Task<SaveLoadResult> LoadAsync(Func<GameData>? createDefault = null) =>
        SaveLoader.LoadOrCreateAsync(_file, createDefault ?? DefaultGameDataCreator.Create, () => Now, Log);

    /// <summary>
    /// The suffix is for names already taken: "-1" is the first alternative, "-2" the next.
    /// </summary>
    private static string DamagedName(string suffix = "") =>
        $"gamedataHwbV25_1if1beTH4EKsAk1EEtG9mA.damaged-20250304-050607{suffix}.json";

    private static string Json(int money)
    {
        var data = DefaultGameDataCreator.Create();
        data.money = money;
        return SaveJson.Serialize(data);
    }

    [Fact]
    public async Task First_start_writes_the_table_and_uses_the_tree_read_back()
    {
        // Captures the object the factory made, to show below that the loader returns data read
        // back from disk and not this instance.
        GameData? built = null;

        var result = await LoadAsync(() => built = DefaultGameDataCreator.Create());

        Assert.Equal(SaveLoadOutcome.Created, result.Outcome);
        Assert.Null(result.KeptDamagedCopyPath);
        Assert.NotSame(built, result.Data);
        Assert.Equal("0.1", result.Data.fileVersion);
        Assert.Equal(28, result.Data.ObjectDatas.Count);
        Assert.Equal(6, result.Data.charactersDatas.Count);
        Assert.Equal(SaveJson.Serialize(DefaultGameDataCreator.Create()), File.ReadAllText(_folder.SavePath));
        Assert.Empty(_error);
    }

    [Fact]
    public async Task An_existing_save_is_loaded()
    {
        File.WriteAllText(_folder.SavePath, Json(money: 250));

        var result = await LoadAsync();

        Assert.Equal(SaveLoadOutcome.Loaded, result.Outcome);
        Assert.Equal(250, result.Data.money);
        Assert.Empty(_warn);
        Assert.Empty(_error);
    }

    [Fact]
    public async Task A_short_save_is_reconciled_on_load()
    {
        // One object with two fields stands for a save with gaps: the other 27 records and the
        // missing price [4] must be filled in, while isOpened stays.
        File.WriteAllText(_folder.SavePath, "{\"money\":250,\"ObjectDatas\":[{\"id\":0,\"isOpened\":true}]}");

        var result = await LoadAsync();

        Assert.Equal(SaveLoadOutcome.Loaded, result.Outcome);
        Assert.Equal(28, result.Data.ObjectDatas.Count);
        Assert.True(result.Data.ObjectDatas[0].isOpened);
        Assert.Equal([4], result.Data.ObjectDatas[0].openAmounts!);
        Assert.NotEmpty(_warn);
    }

    /// <summary>
    /// The three backups are none at all, one that is cut off and one that is empty; each must
    /// count as unusable.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"money\":")]
    [InlineData("")]
    public async Task An_unreadable_save_without_a_usable_backup_is_kept_aside_and_the_game_starts_fresh(string? backup)
    {
        File.WriteAllText(_folder.SavePath, CutOff);
        if (backup != null)
            File.WriteAllText(_file.BackupPath, backup);

        var result = await LoadAsync();

        string kept = Path.Join(_folder.Path, DamagedName());
        Assert.Equal(SaveLoadOutcome.StartedFresh, result.Outcome);
        Assert.Equal(kept, result.KeptDamagedCopyPath);
        Assert.Equal(CutOff, File.ReadAllText(kept));
        Assert.Equal(0, result.Data.money);
        Assert.Equal(28, result.Data.ObjectDatas.Count);
        Assert.Equal(SaveJson.Serialize(DefaultGameDataCreator.Create()), File.ReadAllText(_folder.SavePath));
        Assert.Contains(_error, e => e.Contains(kept, StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_unreadable_save_with_a_good_backup_is_restored()
    {
        File.WriteAllText(_folder.SavePath, CutOff);
        File.WriteAllText(_file.BackupPath, Json(money: 240));

        var result = await LoadAsync();

        string kept = Path.Join(_folder.Path, DamagedName());
        Assert.Equal(SaveLoadOutcome.RestoredFromBackup, result.Outcome);
        Assert.Equal(240, result.Data.money);
        Assert.Equal(kept, result.KeptDamagedCopyPath);
        Assert.Equal(CutOff, File.ReadAllText(kept));
        // The save itself must be readable again, not just the returned data, or the next start
        // would meet the damaged file once more.
        Assert.Equal(240, (await _file.LoadFileAsync()).money);
        Assert.Contains(_warn, w => w.Contains(_file.BackupPath, StringComparison.Ordinal) && w.Contains(kept, StringComparison.Ordinal));
        // A successful restore is reported as a warning; the error list is for the case where
        // progress is lost, as in the fresh start above.
        Assert.Empty(_error);
    }

    [Fact]
    public async Task A_kept_copy_never_overwrites_an_earlier_one()
    {
        // The plain name and "-1" are both taken, so the loader has to go on to "-2" and leave the
        // other two untouched.
        File.WriteAllText(Path.Join(_folder.Path, DamagedName()), "first");
        File.WriteAllText(Path.Join(_folder.Path, DamagedName("-1")), "second");
        File.WriteAllText(_folder.SavePath, CutOff);

        var result = await LoadAsync();

        Assert.Equal(Path.Join(_folder.Path, DamagedName("-2")), result.KeptDamagedCopyPath);
        Assert.Equal("first", File.ReadAllText(Path.Join(_folder.Path, DamagedName())));
        Assert.Equal("second", File.ReadAllText(Path.Join(_folder.Path, DamagedName("-1"))));
        Assert.Equal(CutOff, File.ReadAllText(result.KeptDamagedCopyPath!));
    }

    [Fact]
    public async Task After_a_fresh_start_the_periodic_writes_keep_a_backup_again()
    {
        File.WriteAllText(_folder.SavePath, CutOff);
        var result = await LoadAsync();

        result.Data.money = 5;
        await _file.WriteToFileAsync(result.Data);

        // The backup holds the fresh save written during the load, with money 0, and not the
        // damaged text; the new write with money 5 pushed it there.
        Assert.Equal(0, (await _file.LoadBackupAsync()).money);
        Assert.Equal(5, (await _file.LoadFileAsync()).money);
    }

    /// <summary>Puts something that is not a readable save file in the save's place (or the backup's).</summary>
    private static void Place(string path, string what)
    {
        switch (what)
        {
            case "duplicate key of the wrong type":
                // The JSON is well formed and its first money is fine, but a second money of the
                // wrong type follows.
                File.WriteAllText(path, Json(money: 31).Replace("\"money\":31", "\"money\":31,\"money\":\"lots\"", StringComparison.Ordinal));
                break;
            case "folder":
                Directory.CreateDirectory(path);
                // A file inside makes the folder non-empty, so it cannot be removed as an empty
                // one could.
                File.WriteAllText(Path.Join(path, "inside.txt"), "x");
                break;
            case "fifo":
                // Needs the mkfifo command, so this case runs only where that exists.
                using (var p = System.Diagnostics.Process.Start("mkfifo", path)) p.WaitForExit();
                // File.Exists says true for a FIFO, so an existence check alone does not tell it
                // from a regular file.
                Assert.True(File.Exists(path));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(what));
        }
    }

    [Theory]
    [InlineData("duplicate key of the wrong type")]
    [InlineData("folder")]
    [InlineData("fifo")]
    public async Task A_save_that_is_not_a_readable_file_restores_the_backup_and_is_kept_aside(string what)
    {
        Place(_folder.SavePath, what);
        File.WriteAllText(_file.BackupPath, Json(money: 240));

        var load = LoadAsync();
        // Nothing here may wait for ever (a FIFO waits for a writer that never comes).
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))));
        var result = await load;

        string kept = Path.Join(_folder.Path, DamagedName());
        Assert.Equal(SaveLoadOutcome.RestoredFromBackup, result.Outcome);
        Assert.Equal(240, result.Data.money);
        Assert.Equal(kept, result.KeptDamagedCopyPath);
        // What was kept may be a folder, for which File.Exists is false, so both checks are
        // needed.
        Assert.True(File.Exists(kept) || Directory.Exists(kept), "nothing kept at " + kept);
        Assert.Equal(240, SaveJson.Deserialize<GameData>(File.ReadAllText(_folder.SavePath)).money);
    }

    /// <summary>
    /// Here the damaged save forces the loader to consider the backup. A FIFO opened for reading
    /// would block, so reaching the fresh start in time shows that it was passed over.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    public async Task A_backup_that_is_not_a_file_is_never_opened(string what)
    {
        File.WriteAllText(_folder.SavePath, CutOff);
        Place(_file.BackupPath, what);

        var load = LoadAsync();
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))));
        var result = await load;

        Assert.Equal(SaveLoadOutcome.StartedFresh, result.Outcome);
        Assert.Equal(CutOff, File.ReadAllText(Path.Join(_folder.Path, DamagedName())));
    }
}
