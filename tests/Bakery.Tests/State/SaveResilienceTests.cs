/*
 * Puts obstacles in the way of the save and watches SaveManager through its counters, its notice,
 * the log and the bytes on disk. Obstacles laid before GameRun starts, such as a damaged file or a
 * file in the folder's place, exercise loading; the one laid after WaitForLoad exercises the
 * periodic writes of a running game. The quit test calls SaveBeforeQuit itself and reads the file
 * straight afterwards.
 */
using Core;
using DataModels;
using Microsoft.Extensions.Logging;
using Tinlark.Scripts.Core.Files;

namespace Bakery.Tests.State;

/// <summary>Saving in a running game under failures: it never stops, tells the player, and keeps what it can.</summary>
public class SaveResilienceTests
{
    [Fact]
    public void A_failing_write_is_tried_again_every_second_and_the_player_is_told_until_one_succeeds()
    {
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path);
        var save = run.WaitForLoad();
        run.WaitForGameScene();
        // Looked up only once the game scene is up, because the result is used on the next line
        // without a null check.
        var notice = run.Game.World.FindObjectOfType<SaveProblemNotice>()!;
        Assert.False(notice.panel!.ActiveSelf);

        // A folder in the save's place: every write fails until it goes.
        File.Delete(run.SavePath);
        // The file has to be deleted first, since CreateDirectory throws when a file of that name
        // exists.
        Directory.CreateDirectory(run.SavePath);
        Assert.True(run.Host.RunUntil(() => save.WriteFailure != null, 5), "no write failed");
        run.Host.StepSeconds(4);
        // The first failure is already counted, so four more seconds at about one try a second
        // give 4 or 5; the range up to 7 leaves room for timing.
        Assert.InRange(save.FailedWriteCount, 4, 7);
        Assert.True(notice.panel.ActiveSelf);
        Assert.StartsWith("progress is not being saved: ", notice.label!.Text);
        // Single fails on a second match, so several failed tries in a row must produce one error
        // line and not one each.
        Assert.Single(run.Log.Messages(LogLevel.Error), m => m.StartsWith("Saving failed", StringComparison.Ordinal));

        // Changed while saving is still blocked, so finding 4321 in the file shows that the write
        // that succeeds carries the current data.
        save.gameData!.money = 4321;
        // Without the recursive flag this deletes an empty folder only, so it would throw if a
        // failed write had left something inside.
        Directory.Delete(run.SavePath);
        var writes = save.WriteCount;
        Assert.True(run.Host.RunUntil(() => save.WriteCount > writes, 3), "saving did not come back");
        // The panel may need another frame after the write is counted before it hides.
        run.Host.StepSeconds(0.1);
        Assert.Null(save.SaveProblem);
        Assert.False(notice.panel.ActiveSelf);
        Assert.Equal(4321, SaveJson.Deserialize<GameData>(File.ReadAllText(run.SavePath)).money);
        Assert.Single(run.Log.Messages(LogLevel.Information), m => m.StartsWith("Saving works again", StringComparison.Ordinal));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_run_are_removed_at_start_and_nothing_else()
    {
        using var dir = new TempDir();
        // Names the clean-up must recognise: a dot, the save's name, an optional .bak, a GUID as
        // 32 hexadecimal digits (format N) and .tmp.
        var stale = new[]
        {
            $".{SaveManager.SaveFileName}.{Guid.NewGuid():N}.tmp",
            $".{SaveManager.SaveFileName}.{Guid.NewGuid():N}.tmp",
            $".{SaveManager.SaveFileName}.bak.{Guid.NewGuid():N}.tmp",
        };
        // Near misses that must survive: another file's temporary name, the save's own prefix
        // without a GUID, and a plain .tmp file.
        var others = new[] { ".notes.txt.0123.tmp", $".{SaveManager.SaveFileName}.mine.tmp", "photo.tmp" };
        foreach (var name in stale.Concat(others)) File.WriteAllText(Path.Combine(dir.Path, name), "x");

        using var run = new GameRun(dir.Path);
        run.WaitForLoad();

        foreach (var name in stale) Assert.False(File.Exists(Path.Combine(dir.Path, name)), name);
        foreach (var name in others) Assert.True(File.Exists(Path.Combine(dir.Path, name)), name);
        Assert.Contains(run.Log.Messages(), m => m.Contains("Removed 3 temporary save files", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "Your save could not be read; restored from the backup of ")]
    [InlineData(false, "Your save could not be read; started a new game. A copy was kept at ")]
    public void The_player_is_told_whether_the_backup_was_restored_or_a_new_game_started(bool goodBackup, string expected)
    {
        using var dir = new TempDir();
        var data = DefaultGameDataCreator.Create();
        data.money = 555;
        GameRun.WriteSave(dir.Path, data);
        var path = Path.Combine(dir.Path, SaveManager.SaveFileName);
        // With a backup the good save moves aside and its 555 survives; without one the write
        // below overwrites it, and the game has to start again from 0.
        if (goodBackup)
        {
            File.Move(path, path + ".bak");
            // The notice takes the backup's date from the file's last write time, so a fixed time
            // lets the test expect exact text.
            File.SetLastWriteTime(path + ".bak", new DateTime(2026, 5, 17, 14, 30, 0));
        }
        // Ends inside a property name, so parsing fails although the version before it is intact.
        File.WriteAllText(path, "{\"fileVersion\":\"0.1\",\"mon");

        using var run = new GameRun(dir.Path);
        var save = run.WaitForLoad();

        Assert.StartsWith(expected, save.Notice);
        // The damaged file is kept and named in both cases, even when the backup was restored.
        Assert.Contains(save.KeptDamagedCopyPath!, save.Notice);
        if (goodBackup)
        {
            Assert.Contains("17 May 2026, 14:30", save.Notice);
            Assert.Equal(555, save.gameData!.money);
        }
        else
        {
            Assert.Equal(0, save.gameData!.money);
        }
    }

    [Fact]
    public void The_last_moments_of_play_are_written_when_the_game_is_asked_to_quit()
    {
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path);
        var save = run.WaitForLoad();
        Assert.True(run.Host.RunUntil(() => save.WriteCount >= 1, 5));
        // Just after a periodic write: without a last save this change would be lost.
        save.gameData!.money = 8080;
        // No host step follows before the file is read, so the data must be on disk when this call
        // returns.
        run.Game.SaveBeforeQuit();
        Assert.Equal(8080, SaveJson.Deserialize<GameData>(File.ReadAllText(run.SavePath)).money);
        Assert.Contains("Saved before quitting.", run.Log.Messages(LogLevel.Information));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("below a file")]
    public void A_data_folder_that_cannot_be_written_plays_on_unsaved_and_says_so(string kind)
    {
        using var dir = new TempDir();
        var blocker = Path.Combine(dir.Path, "blocker");
        File.WriteAllText(blocker, "not a folder");
        // In the first case the data folder is itself an ordinary file; in the second it would lie
        // below one, so it cannot be created.
        var dataDir = kind == "file" ? blocker : Path.Combine(blocker, "inside");

        using var run = new GameRun(dataDir);
        var save = run.WaitForLoad();

        Assert.Equal(SaveLoadOutcome.Unsaved, save.LoadResult!.Outcome);
        Assert.StartsWith(SaveManager.UnsavedNotice, save.Notice);
        Assert.Contains("cannot be written", save.Notice);
        Assert.Equal(28, save.gameData!.ObjectDatas.Count);
        run.Host.StepSeconds(2);
        Assert.Equal(0, save.WriteCount);
        // Giving up on saving must leave whatever stands in the way as it was.
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }
}
