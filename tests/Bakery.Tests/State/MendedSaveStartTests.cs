using Core;
using DataModels;
using Microsoft.Extensions.Logging;
using Tinlark.Scripts.Core.Files;

namespace Bakery.Tests.State;

/// <summary>A save mended at load plays in the real game scene, and becomes the backup only once it has.</summary>
public class MendedSaveStartTests
{
    [Theory]
    [InlineData("a field without prices")]
    [InlineData("a helper whose speed is not a number")]
    public void A_save_mended_at_load_starts_the_game_and_the_backup_keeps_the_last_good_save_until_it_has(string spoiled)
    {
        using var dir = new TempDir();
        var older = DefaultGameDataCreator.Create();
        older.money = 5;
        GameRun.WriteSave(dir.Path, older);
        var save = Path.Combine(dir.Path, SaveManager.SaveFileName);
        File.Move(save, save + ".bak");
        var data = DefaultGameDataCreator.Create();
        data.money = 999;
        if (spoiled == "a field without prices")
        {
            data.ObjectDatas[2].openAmounts = [];
        }
        else
        {
            // The stand worker is hired and walks at once; a NaN speed made its walk throw every frame.
            for (int k = 0; k <= 5; k++) data.ObjectDatas[k].isOpened = true;
            data.charactersDatas[1].SpeedAmounts[0] = float.NaN;
        }
        GameRun.WriteSave(dir.Path, data);

        using var run = new GameRun(dir.Path);
        var manager = run.WaitForLoad();
        Assert.Equal([3, 10, 150, 300], manager.gameData!.ObjectDatas[2].openAmounts!);
        Assert.Equal(5f, manager.gameData.charactersDatas[1].SpeedAmounts[0]);

        // Written while the loading screen runs, but the backup is not touched yet.
        Assert.True(run.Host.RunUntil(() => manager.WriteCount >= 1, 5), "no writes");
        Assert.NotEqual(GameScenes.Game, run.Game.World.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(5, BackupOf(save).money);
        Assert.Equal(999, SaveJson.Deserialize<GameData>(File.ReadAllText(save)).money);

        run.WaitForGameScene();
        run.Host.StepSeconds(3);
        Assert.DoesNotContain(run.Log.Lines, l => l.Level >= LogLevel.Error);
        var writes = manager.WriteCount;
        Assert.True(run.Host.RunUntil(() => manager.WriteCount >= writes + 3, 10), "saving stopped");
        var backup = BackupOf(save);
        Assert.Equal(999, backup.money);
        Assert.Equal([3, 10, 150, 300], backup.ObjectDatas[2].openAmounts!);
    }

    private static GameData BackupOf(string save) => SaveJson.Deserialize<GameData>(File.ReadAllText(save + ".bak"));
}
