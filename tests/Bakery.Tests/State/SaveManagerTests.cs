/*
 * Runs whole games on a temporary folder and checks how their state reaches the save file and
 * comes back from it. Each test makes a TempDir, may put something in the save's place first, then
 * builds a GameRun on it; WaitForLoad hands back the manager whose LoadResult, gameData and
 * WriteCount the asserts read. Whatever is to be loaded must be in the folder before the GameRun
 * is built. Tests then change gameData in memory, step run.Host to let time pass, and look at the
 * file or at a second run on the same folder.
 */
using System.Text.Json;
using Core;
using DataModels;
using Tinlark.Scripts.Core.Files;
using Microsoft.Extensions.Logging;

namespace Bakery.Tests.State;

public class SaveManagerTests
{
    [Fact]
    public void First_start_creates_the_save_and_a_second_start_loads_it()
    {
        using var dir = new TempDir();
        // The block ends the first run before the second one opens the same folder, so the second
        // start has only the file to go by.
        using (var run = new GameRun(dir.Path))
        {
            var save = run.WaitForLoad();
            Assert.True(File.Exists(run.SavePath));
            using var doc = JsonDocument.Parse(File.ReadAllBytes(run.SavePath));
            Assert.Equal("0.1", doc.RootElement.GetProperty("fileVersion").GetString());
            var objects = doc.RootElement.GetProperty("ObjectDatas").EnumerateArray().ToList();
            // Comparing sequences checks the order as well as the ids: 0 to 27, each once, at its
            // own index.
            Assert.Equal(Enumerable.Range(0, 28), objects.Select(o => o.GetProperty("id").GetInt32()));
            Assert.Equal(6, doc.RootElement.GetProperty("charactersDatas").GetArrayLength());
            Assert.Equal(SaveLoadOutcome.Created, save.LoadResult!.Outcome);
            save.gameData!.money = 250;
            // The 250 is so far only in memory; time has to pass for a periodic save to carry it
            // into the file.
            run.Host.StepSeconds(2.5);
        }
        using (var run = new GameRun(dir.Path))
        {
            var save = run.WaitForLoad();
            Assert.Equal(SaveLoadOutcome.Loaded, save.LoadResult!.Outcome);
            Assert.Equal(250, save.gameData!.money);
        }
    }

    [Fact]
    public void A_change_reaches_the_file_within_about_a_second()
    {
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path);
        var save = run.WaitForLoad();
        save.gameData!.money = 77;
        var writesBefore = save.WriteCount;
        // The next write starts within a period; a host call returns with it on disk.
        run.Host.StepSeconds(SaveManager.SavePeriodSeconds + 0.05);
        Assert.Equal(77, SaveJson.Deserialize<GameData>(File.ReadAllText(run.SavePath)).money);
        // Its result is taken one period after it started.
        Assert.True(run.Host.RunUntil(() => save.WriteCount > writesBefore, 2 * SaveManager.SavePeriodSeconds + 0.05));

        // A deleted file is written again at the next tick.
        File.Delete(run.SavePath);
        // The count is read again after the deletion, so the wait below needs a write counted
        // later than that.
        var n = save.WriteCount;
        Assert.True(run.Host.RunUntil(() => save.WriteCount > n, 5));
        Assert.True(File.Exists(run.SavePath));
    }

    [Fact]
    public void A_truncated_save_is_kept_aside_and_the_game_starts_from_the_table()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, SaveManager.SaveFileName);
        var good = SaveJson.Serialize(DefaultGameDataCreator.Create());
        // Half of the text lacks at least the closing brace of the outer object, so it cannot be
        // parsed as JSON.
        var cut = good[..(good.Length / 2)];
        File.WriteAllText(path, cut);

        using var run = new GameRun(dir.Path);
        var save = run.WaitForLoad();
        Assert.Equal(SaveLoadOutcome.StartedFresh, save.LoadResult!.Outcome);
        var kept = save.KeptDamagedCopyPath!;
        // The copy must hold the damaged text unchanged, and the next line wants it in the save's
        // own folder, where a player could find it.
        Assert.Equal(cut, File.ReadAllText(kept));
        Assert.Equal(dir.Path, Path.GetDirectoryName(kept));
        Assert.Contains(run.Log.Messages(LogLevel.Error), m => m.Contains(kept, StringComparison.Ordinal));
        Assert.Equal(28, save.gameData!.ObjectDatas.Count);
        Assert.Equal(0, save.gameData.money);
    }

    [Fact]
    public void Destroying_the_manager_stops_the_periodic_save()
    {
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path);
        var save = run.WaitForLoad();
        // Waiting for a first write shows that the periodic save was running; otherwise a manager
        // that had not saved at all would pass too.
        Assert.True(run.Host.RunUntil(() => save.WriteCount >= 1, 5));
        save.SceneObject.Destroy();
        run.Host.StepSeconds(0.1);
        var n = save.WriteCount;
        run.Host.StepSeconds(3);
        // With n = 3, a count of 3 or 4 passes and 5 fails: one write begun before the destruction
        // may be counted, a new one may not.
        Assert.InRange(save.WriteCount, n, n + 1); // a write in flight may still finish
    }

    [Fact]
    public void A_folder_in_the_saves_place_without_a_backup_is_kept_aside_and_a_new_game_is_saved_after_telling_the_player()
    {
        using var dir = new TempDir();
        // A folder where the save should be: nothing can be read from that path; it is moved aside, never emptied.
        var folder = Path.Combine(dir.Path, SaveManager.SaveFileName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "note.txt"), "mine");
        using var run = new GameRun(dir.Path);
        var save = run.WaitForLoad();
        Assert.Equal(SaveLoadOutcome.StartedFresh, save.LoadResult!.Outcome);
        // StartsWith fixes the two texts and their order, and leaves room for more text after
        // them.
        Assert.StartsWith(SaveManager.DamagedSaveNotice + SaveManager.StartedFreshNotice, save.Notice);
        Assert.Equal(28, save.gameData!.ObjectDatas.Count);
        var kept = save.KeptDamagedCopyPath!;
        Assert.Equal("mine", File.ReadAllText(Path.Combine(kept, "note.txt")));

        var load = run.Game.World.FindObjectOfType<LoadScene>()!;
        Assert.True(run.Host.RunUntil(() => load.noticePanel!.ActiveSelf, 5), "no notice");
        run.Host.StepSeconds(1);
        // A second after the notice appeared the loading scene must still be active: the game
        // waits for the click.
        Assert.Equal(GameScenes.Loading, run.Game.World.Scenes.ActiveScene.BuildIndex);
        load.noticeButton!.Click();
        Assert.True(run.Host.RunUntil(() => run.Game.World.Scenes.ActiveScene.BuildIndex == GameScenes.Game, 5));
        run.Host.StepSeconds(3);
        Assert.True(save.WriteCount > 0);
        // File.Exists is false for a directory, so this passes once a real file stands where the
        // folder was.
        Assert.True(File.Exists(folder));
    }

    [Fact]
    public void A_game_that_never_waits_for_its_writes_leaves_the_same_save_as_one_that_waits_for_each()
    {
        // The same seeded autoplay twice: once waiting at each second for the write still running (as
        // tests do), once going on and letting a newer snapshot take the place of one still waiting (as
        // a headless game played for its outcome does). Each host call returns with the writes done.
        var saves = new List<byte[]>();
        // saves[0] comes from the waiting run and saves[1] from the other; both start from the
        // same save and step the same 20.5 seconds, so only the waiting differs.
        foreach (var waits in new[] { true, false })
        {
            using var dir = new TempDir();
            GameRun.WriteSave(dir.Path, GameRun.EverythingBought());
            using var run = new GameRun(dir.Path, autoplay: true);
            run.Game.World.Async.WaitsForOverdueIo = waits;
            var save = run.WaitForLoad();
            run.Host.StepSeconds(20.5);
            Assert.True(save.WriteCount >= 1, "nothing was saved");
            Assert.Null(save.WriteFailure);
            saves.Add(File.ReadAllBytes(run.SavePath));
        }
        // Compares the files byte by byte, so even a different order of fields would fail.
        Assert.Equal(saves[0], saves[1]);
    }
}
