/*
 * Checks how files are kept whole and usable when something goes wrong: atomic writes with a
 * backup, clean-up of leftover temp files, file locks, data folders that cannot be made and
 * preferences that cannot be saved. The tests work on real files in a temporary folder. Failures
 * are provoked with ordinary means, such as a file where a folder is needed, and the code under
 * test is expected to report them without throwing.
 */
using Microsoft.Extensions.Logging;
using Hearth.Platform;

namespace Hearth.Tests.Platform;

/// <summary>The backup kept by a write, and the clean-up of temp files a killed writer left.</summary>
public sealed class AtomicBackupTests : IDisposable
{
    private readonly TempDir _tmp = new();

    public void Dispose() => _tmp.Dispose();

    [Fact]
    public void The_old_backup_is_replaced_whole_never_emptied_and_rewritten_in_place()
    {
        var path = _tmp.File("save.json");
        var backup = _tmp.File("save.json.bak");
        File.WriteAllText(path, "second");
        File.WriteAllText(backup, "first, a good backup");

        // A reader of the old backup stands for a kill at any instant: its file must stay whole.
        using var old = new FileStream(backup, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // The open handle allows deletion, so the backup can be swapped for another file while it
        // is being read. If the backup were rewritten in place, the handle would see "second"
        // instead of its old text.
        AtomicFile.WriteAllTextAtomic(path, "third", backup);

        using var reader = new StreamReader(old);
        Assert.Equal("first, a good backup", reader.ReadToEnd());
        Assert.Equal("second", File.ReadAllText(backup));
        Assert.Equal("third", File.ReadAllText(path));
        // The exact listing also shows that the write leaves no temp file behind.
        Assert.Equal(["save.json", "save.json.bak"], _tmp.FileNames());
    }

    [Fact]
    public void Stale_temp_files_of_the_file_and_its_backup_are_removed_and_nothing_else()
    {
        var path = _tmp.File("save.json");
        // A temp name is a dot, the file's name, a GUID in 32 digits and ".tmp". The kept names
        // each break one part of that: another file's name, no GUID, or not a temp name at all.
        string[] stale = [$".save.json.{Guid.NewGuid():N}.tmp", $".save.json.bak.{Guid.NewGuid():N}.tmp"];
        string[] kept = [$".other.json.{Guid.NewGuid():N}.tmp", ".save.json.notaguid.tmp", "save.json", "notes.tmp"];
        foreach (var name in stale.Concat(kept)) File.WriteAllText(_tmp.File(name), "x");

        Assert.Equal(2, AtomicFile.RemoveStaleTemps(path, path + ".bak"));

        Assert.Equal(kept.Order(StringComparer.Ordinal), _tmp.FileNames());
    }

    [Fact]
    public void A_file_lock_refuses_a_second_holder_until_the_first_lets_go()
    {
        var path = _tmp.File("game.lock");
        // The block limits the first holder's life, as disposing it at the closing brace is what
        // frees the lock. The second attempt comes from the same process and is refused all the
        // same, with a null result and a reason.
        using (var first = FileLock.TryAcquire(path, out var problem))
        {
            Assert.NotNull(first);
            Assert.Null(problem);
            Assert.Null(FileLock.TryAcquire(path, out var second));
            Assert.False(string.IsNullOrEmpty(second));
        }
        using var again = FileLock.TryAcquire(path, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_says_why_instead_of_throwing()
    {
        var file = _tmp.File("a-file");
        File.WriteAllText(file, "x");

        // One path is itself a file and the other lies below a file, so neither can become a
        // folder. The constructor must return in both cases and leave the failure in IsWritable
        // and Problem.
        var onFile = new DataFolder("App", file);
        var belowFile = new DataFolder("App", Path.Combine(file, "below"));
        var fine = new DataFolder("App", _tmp.File("fine"));

        Assert.False(onFile.IsWritable);
        Assert.Contains(file, onFile.Problem);
        Assert.False(belowFile.IsWritable);
        Assert.True(fine.IsWritable);
        Assert.Empty(Directory.GetFileSystemEntries(fine.Path)); // the write probe leaves nothing
    }

    [Fact]
    public void Preferences_that_cannot_be_written_stay_in_memory_with_a_warning()
    {
        // A folder with the name of the preferences file makes the save fail.
        Directory.CreateDirectory(_tmp.File(PreferenceStore.DefaultFileName));
        var log = new Hearth.Diagnostics.MemoryLog();
        using var factory = LoggerFactory.Create(b => b.AddProvider(log));
        var prefs = new PreferenceStore(_tmp.File(PreferenceStore.DefaultFileName), new Hearth.Diagnostics.EngineLog(factory));

        // Creating AppInfo makes an id and tries to save it at once, so the failed write happens
        // in here and must not escape.
        var app = new AppInfo(prefs, "1.0");

        Assert.Equal(app.DeviceId, prefs.GetString(AppInfo.DeviceIdKey));
        Assert.False(prefs.TrySave());
        Assert.Contains(log.Messages(), m => m.StartsWith("Preferences could not be written", StringComparison.Ordinal));
    }
}
