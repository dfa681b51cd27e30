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
            left = (float)MoneyManager.coin;
            Assert.Equal(MoneyBuilder.StartBundles * StartGame.CoinsPerBundle - 10f, left, 3);
            // Each unlock completed once, reported before the next object opened.
            Assert.Equal(["device_unlock device_id=Desk device_unlock_progress_count=1", "stand_unlock stand_id=Wheat Stand stand_unlock_progress_count=1"],
                analytics.Lines().Where(l => !l.Contains("_progress ", StringComparison.Ordinal)));
            // Walking over a pad on the way somewhere reports a visit without payment, with the wallet truncated.
            Assert.All(analytics.Events.Where(e => e.Name.EndsWith("_progress", StringComparison.Ordinal)),
                e => Assert.Equal(["device_id", "remaining_unlock_money", "money_in_wallet"], e.Parameters.Select(p => p.Key.Replace("stand_id", "device_id", StringComparison.Ordinal))));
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

    [Fact]
    public void A_scripted_first_day_leaves_its_exact_events_in_the_outbox_file()
    {
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path);
        run.Game.World.Services.Set<Hearth.Platform.IReachability>(new Hearth.Platform.FixedReachability(true));
        run.WaitForGameScene();
        var w = run.Game.World;
        var pilot = w.FindObjectsOfType<Pilot>().Single();
        var data = SaveManager.Instance.gameData!;
        pilot.GoTo(w.FindObjectsOfType<StartGame>().Single().Transform.Position);
        Assert.True(run.Host.RunUntil(() => MoneyManager.coin >= 10f, 20), $"wallet {MoneyManager.coin}");
        // The desk, the wheat stand and the first plot, each walked to and stood on once.
        foreach (var id in new[] { 0, 1, 2 })
        {
            var pad = w.FindObjectsOfType<ISpendArea>(includeInactive: true).Cast<Behaviour>()
                .Single(a => a is OpenArea o ? o.id == id : a is BuySpawnArea b && b.id == id);
            Assert.True(run.Host.RunUntil(() => pad.SceneObject.ActiveInHierarchy, 5));
            pilot.GoTo(PadCentre(pad.SceneObject));
            Assert.True(run.Host.RunUntil(() => data.ObjectDatas[id].isOpened, 20), $"object {id} did not open");
        }
        var wallet = (int)(MoneyBuilder.StartBundles * StartGame.CoinsPerBundle - 10f);

        // Nothing was ever on the stand: no customer comes for wheat nobody has seen, so nobody goes home sad.
        var day = w.Services.Get<Bakery.Scenes.DayNight>()!;
        Assert.True(run.Host.RunUntil(() => day.Cycle.PopupOpen, 100), "no night");
        // The next day, from the day area.
        day.CloseButton.Click();
        pilot.GoTo(w.FindObjectsOfType<DayNightArea>().Single().Transform.Position);
        Assert.True(run.Host.RunUntil(() => day.Cycle.DaysStarted == 2, 20), "no new day");

        Assert.Equal(
        [
            "device_unlock device_id=Desk device_unlock_progress_count=1",
            "stand_unlock stand_id=Wheat Stand stand_unlock_progress_count=1",
            $"end_of_day money_in_wallet={wallet} money_in_stack=0 internet_connection=False happy_customer=0 sad_customer=0",
            $"end_of_night money_in_wallet={wallet} money_in_stack=0 internet_connection=False",
        ], run.OutboxLines());
        Assert.Empty(run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error));
    }

    [Fact]
    public void A_bought_desk_and_plot_spring_up_past_their_size_in_confetti_and_a_restart_shows_them_quietly()
    {
        using var dir = new TempDir();
        var save = DefaultGameDataCreator.Create();
        save.money = 20;
        GameRun.WriteSave(dir.Path, save);
        using (var run = new GameRun(dir.Path))
        {
            run.WaitForGameSceneWithoutCustomers();
            var w = run.Game.World;
            var pilot = w.FindObjectsOfType<Pilot>().Single();
            var data = SaveManager.Instance.gameData!;
            var confetti = w.FindObjectsOfType<Hearth.Particles.ParticleBurst>().Single(b => b.Name == "Unlock Confetti");

            // The largest size a bought thing reaches and the most confetti in the air, over the second after it opens.
            (float Biggest, int Confetti) Opening(Transform thing)
            {
                var biggest = 0f;
                var most = 0;
                for (var f = 0; f < 60; f++)
                {
                    run.Host.StepFrame();
                    biggest = MathF.Max(biggest, thing.LocalScale.X);
                    most = Math.Max(most, confetti.AliveCount);
                }
                Assert.Equal(Vector3.One, thing.LocalScale);
                return (biggest, most);
            }

            var desk = w.FindObjectsOfType<OpenArea>(includeInactive: true).Single(a => a.id == 0);
            pilot.GoTo(PadCentre(desk.SceneObject));
            Assert.True(run.Host.RunUntil(() => data.ObjectDatas[0].isOpened, 20), $"desk owes {desk.RemainingCost}");
            var (deskSize, deskConfetti) = Opening(desk.machine!.Transform);
            Assert.InRange(deskSize, 1.15f, 1.4f);
            Assert.Equal(confetti.Count, deskConfetti);

            var stand = w.FindObjectsOfType<OpenArea>(includeInactive: true).Single(a => a.id == 1);
            pilot.GoTo(PadCentre(stand.SceneObject));
            Assert.True(run.Host.RunUntil(() => data.ObjectDatas[1].isOpened, 20), $"stand owes {stand.RemainingCost}");
            run.Host.StepSeconds(1.5);
            var buy = w.FindObjectsOfType<BuySpawnArea>(includeInactive: true).Single(a => a.id == 2);
            Assert.True(run.Host.RunUntil(() => buy.SceneObject.ActiveInHierarchy, 5));
            pilot.GoTo(PadCentre(buy.SceneObject));
            Assert.True(run.Host.RunUntil(() => data.WheatSpawnerCount == 1, 20), $"plot owes {buy.RemainingCost}");
            var plot = w.FindObjectsOfType<ObjectSpawnSystem.WheatSpawner>().Single().Transform;
            var (plotSize, plotConfetti) = Opening(plot);
            Assert.True(plotSize > 1.1f, $"the plot grew to {plotSize} only");
            Assert.Equal(confetti.Count, plotConfetti);
            run.Host.StepSeconds(1.5); // the periodic save
        }
        using (var run = new GameRun(dir.Path))
        {
            Assert.True(run.Host.RunUntil(() => run.Game.World.FindObjectsOfType<Hearth.Particles.ParticleBurst>().Any(b => b.Name == "Unlock Confetti"), 15));
            var confetti = run.Game.World.FindObjectsOfType<Hearth.Particles.ParticleBurst>().Single(b => b.Name == "Unlock Confetti");
            var thrown = 0;
            for (var f = 0; f < 120; f++)
            {
                run.Host.StepFrame();
                thrown = Math.Max(thrown, confetti.AliveCount);
            }
            Assert.Equal(0, thrown);
            var desk = run.Game.World.FindObjectsOfType<OpenMachine>().Single(m => m.id == 0);
            Assert.Equal(Vector3.One, desk.Transform.LocalScale);
        }
    }

    [Fact]
    public void Autoplay_picks_up_the_start_money_and_pays_its_way_to_the_first_plot()
    {
        using var run = GameRun.Opened();
        var auto = run.Game.World.FindObjectsOfType<Autoplay>(includeInactive: true).Single();
        auto.Enabled = true;
        var data = SaveManager.Instance.gameData!;
        Assert.True(run.Host.RunUntil(() => data.ObjectDatas[2].isOpened, 90),
            $"open: {string.Join(",", data.ObjectDatas.Where(o => o.isOpened).Select(o => o.id))}; wallet {MoneyManager.coin}; doing {auto.Doing}");
        Assert.True(data.ObjectDatas[0].isOpened && data.ObjectDatas[1].isOpened);
        // Then it goes on with the carry loop: wheat from its plot onto the wheat stand.
        Assert.True(run.Host.RunUntil(() => data.ObjectDatas[1].ProducedItemCount > 0, 90), $"doing {auto.Doing}");
        Assert.Empty(run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error));
    }

    [Fact]
    public void Autoplay_moves_on_from_a_goal_it_cannot_finish_instead_of_hanging_there()
    {
        using var dir = new TempDir();
        var data = DefaultGameDataCreator.Create();
        for (var i = 0; i <= 4; i++) data.ObjectDatas[i].isOpened = true;
        data.WheatSpawnerCount = 1;
        data.ObjectDatas[1].ProducedItemCount = 9; // the wheat stand is full
        GameRun.WriteSave(dir.Path, data);
        using var run = new GameRun(dir.Path);
        // Customers would empty the wheat stand and give the wheat a place to go (its model is a "Body"
        // too, so the name alone would not tell it from the station).
        run.WaitForGameSceneWithoutCustomers();
        var w = run.Game.World;
        // The sponge cake station takes wheat but its drop-off is broken: the wheat can never go in.
        var station = w.FindObjectsOfType<TransformationSystem.TransformationService>().Single(s => s.Id == 4);
        station.SceneObject.Transform.Find("Drop Area")!.SceneObject.SetActive(false);
        var player = w.FindObjectsOfType<StackSystem.PlayerStack>().Single();
        var auto = player.GetComponent<Autoplay>()!;
        auto.Enabled = true;
        Assert.True(run.Host.RunUntil(() => auto.Doing == station.SceneObject.Name, 60), $"doing {auto.Doing}");
        // Given up after a while, it does something else with the wheat (the bin) rather than stand there for good.
        Assert.True(run.Host.RunUntil(() => auto.Doing != station.SceneObject.Name, Autoplay.GiveUpSeconds + 5), $"still at {auto.Doing}");
        Assert.True(run.Host.RunUntil(() => auto.Doing == "bin", 10), $"doing {auto.Doing}");
    }

    [Fact]
    public void Autoplay_starts_the_next_day_when_the_night_shows_the_day_area()
    {
        using var dir = new TempDir();
        var data = DefaultGameDataCreator.Create();
        for (var i = 0; i <= 4; i++) data.ObjectDatas[i].isOpened = true;
        data.WheatSpawnerCount = 1;
        GameRun.WriteSave(dir.Path, data);
        using var run = new GameRun(dir.Path);
        run.WaitForGameScene();
        var w = run.Game.World;
        var auto = w.FindObjectsOfType<Autoplay>(includeInactive: true).Single();
        auto.Enabled = true;
        // A pop-up's continue button holding the way: pressed as soon as it shows.
        var ui = new Hearth.UI.UiBuilder(w);
        var canvas = ui.Canvas("Test Pop-up");
        var pressed = 0;
        var button = ui.Button(canvas, "Continue", Hearth.UI.UiRect.Anchors.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 80), Hearth.Mathematics.Color.White, "OK", 30, Hearth.Mathematics.Color.Black, () => pressed++);
        button.SceneObject.SetActive(false);
        auto.pressWhenShown.Add(button);
        run.Host.StepSeconds(5);
        Assert.Equal(0, pressed);
        button.SceneObject.SetActive(true);
        run.Host.StepSeconds(0.5);
        Assert.True(pressed >= 1);
        button.SceneObject.SetActive(false);

        // Nightfall, as the day cycle brings it: the day area shows, and the autoplay stands in it.
        // (Any day cycle of the scene is stopped, so the night stays until the area ends it.)
        foreach (var cycle in w.FindObjectsOfType<NightDayCycle>()) cycle.Enabled = false;
        NightDayCycle.CurrentState = DayState.NightStart;
        var area = w.FindObjectsOfType<DayNightArea>(includeInactive: true).Single();
        area.canStartDay = null;
        for (var t = area.Transform; t != null; t = t.Parent) t.SceneObject.SetActive(true);
        Assert.True(run.Host.RunUntil(() => SaveManager.Instance.gameData!.isDayNightTutorialFinished, 60), $"doing {auto.Doing}");
    }
}
