using System.Numerics;
using Areas;
using Core;
using DataModels;
using Hearth.Physics;
using Hearth.Scenes;
using Bakery.Scenes;
using MoneySystem;

namespace Bakery.Tests.Areas;

/// <summary>Buying the world open by standing still on its pads, through the real bakery and the pilot.</summary>
public class UnlockPlayTests
{
    internal static Vector3 PadCentre(SceneObject pad)
    {
        var box = pad.GetComponent<BoxCollider>()!;
        return box.Transform.TransformPoint(box.Center) with { Y = 0 };
    }

    [Fact]
    public void A_new_game_picks_up_its_start_money_and_buys_the_desk_the_wheat_stand_and_the_first_plot()
    {
        using var dir = new TempDir();
        float left;
        using (var run = new GameRun(dir.Path))
        {
            var analytics = new RecordingAnalytics();
            run.Game.World.Services.Set<IEventAnalyticsAdapter>(analytics);
            run.WaitForGameScene();
            var w = run.Game.World;
            var pilot = w.FindObjectsOfType<Pilot>().Single();
            var data = SaveManager.Instance.gameData!;
            var start = w.FindObjectsOfType<StartGame>().Single();
            pilot.GoTo(start.Transform.Position);
            Assert.True(run.Host.RunUntil(() => MoneyManager.coin >= 10f, 20), $"wallet {MoneyManager.coin}");

            // The desk, the wheat stand, then the wheat field's first plot, each by standing on its pad.
            var desk = w.FindObjectsOfType<OpenArea>(includeInactive: true).Single(a => a.id == 0);
            pilot.GoTo(PadCentre(desk.SceneObject));
            Assert.True(run.Host.RunUntil(() => data.ObjectDatas[0].isOpened, 20), $"desk owes {desk.RemainingCost}, wallet {MoneyManager.coin}");
            var stand = w.FindObjectsOfType<OpenArea>(includeInactive: true).Single(a => a.id == 1);
            pilot.GoTo(PadCentre(stand.SceneObject));
            Assert.True(run.Host.RunUntil(() => data.ObjectDatas[1].isOpened, 20), $"stand owes {stand.RemainingCost}, wallet {MoneyManager.coin}");
            var plot = w.FindObjectsOfType<BuySpawnArea>(includeInactive: true).Single(a => a.id == 2);
            Assert.True(run.Host.RunUntil(() => plot.SceneObject.ActiveInHierarchy, 5));
            pilot.GoTo(PadCentre(plot.SceneObject));
            Assert.True(run.Host.RunUntil(() => data.ObjectDatas[2].isOpened, 20), $"plot owes {plot.RemainingCost}, wallet {MoneyManager.coin}");
            Assert.Equal(1, data.WheatSpawnerCount);
            Assert.Single(w.FindObjectsOfType<ObjectSpawnSystem.WheatSpawner>());
            left = MoneyManager.coin;
            Assert.Equal(MoneyBuilder.StartBundles * StartGame.CoinsPerBundle - 10f, left, 3);
            // Each unlock completed once, reported before the next object opened.
            Assert.Equal(1, analytics.Events.Count(e => e.Name == "device_unlock" && e.Parameters[0].Value == "Desk"));
            Assert.Equal(1, analytics.Events.Count(e => e.Name == "stand_unlock" && e.Parameters[0].Value == "Wheat Stand"));
            run.Host.StepSeconds(1.5); // the periodic save
            var saved = Tinlark.Scripts.Core.Files.SaveJson.Deserialize<GameData>(File.ReadAllText(run.SavePath));
            Assert.True(saved.ObjectDatas[0].isOpened && saved.ObjectDatas[1].isOpened && saved.ObjectDatas[2].isOpened);
            Assert.False(saved.ObjectDatas[3].isOpened);
            Assert.Equal((int)left, saved.money);
            Assert.Empty(run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error));
        }
        using (var run = new GameRun(dir.Path))
        {
            run.WaitForGameScene();
            var w = run.Game.World;
            var data = SaveManager.Instance.gameData!;
            Assert.Empty(w.FindObjectsOfType<StartGame>(includeInactive: true));
            Assert.True(data.ObjectDatas[0].isOpened && data.ObjectDatas[1].isOpened && data.ObjectDatas[2].isOpened);
            Assert.Equal((int)left, MoneyManager.coin);
            // The next in line, the sponge cake stand, offers its pad.
            Assert.True(w.FindObjectsOfType<OpenArea>().Single(a => a.id == 3).SceneObject.ActiveInHierarchy);
        }
    }
}
