using System.Numerics;
using Core;
using DataModels;
using Hearth.Physics;
using Microsoft.Extensions.Logging;
using NPCSystem;
using Xunit.Abstractions;

namespace Bakery.Tests.Tutorial;

/// <summary>A newcomer who only follows the marker, through the real bakery from a new game.</summary>
public class GuidedPlaySceneTests(ITestOutputHelper output)
{
    /// <summary>Whether <paramref name="place"/> lies, on the ground plane, inside a trigger that is switched on now.</summary>
    private static bool InsideATrigger(Hearth.World w, Vector3 place, out string where)
    {
        foreach (var box in w.FindObjectsOfType<BoxCollider>())
        {
            if (!box.IsTrigger || !box.Enabled) continue;
            var b = box.Bounds;
            if (place.X >= b.Min.X && place.X <= b.Max.X && place.Z >= b.Min.Z && place.Z <= b.Max.Z)
            {
                where = box.SceneObject.Name;
                return true;
            }
        }
        where = "";
        return false;
    }

    [Fact]
    public void Following_only_the_marker_a_new_game_makes_its_first_sale_on_the_first_day_and_gets_through_the_first_night_with_the_keys()
    {
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path, followGuidance: true);
        Assert.True(run.Host.RunUntil(() => run.Game.World.Scenes.ActiveScene.BuildIndex == GameScenes.Game, 15), "the game scene did not load");
        var w = run.Game.World;
        var follower = w.FindObjectsOfType<GuidanceFollower>().Single();
        Assert.False(follower.GetComponent<Autoplay>()!.Enabled);
        var walk = w.FindObjectsOfType<FirstTutorial>().Single();
        var desk = w.FindObjectsOfType<Desk>(includeInactive: true).Single();
        var sellArea = desk.SceneObject.GetComponents<BoxCollider>().Single(c => c.IsTrigger);
        var cycle = w.Services.Get<Bakery.Scenes.DayNight>()!.Cycle;
        var guidance = TutorialManager.Instance;

        // Every place the marker stands is inside a trigger that works there: the follower only stands still on it.
        var seen = new List<string>();
        var happy = 0;
        FTUETarget? shown = null;
        bool Watch()
        {
            happy = Math.Max(happy, StaticProporties.HappyCustomerCount);
            if (guidance.MarkedPlace is Vector3 place && !ReferenceEquals(guidance.ActiveTarget, shown))
            {
                shown = guidance.ActiveTarget!;
                Assert.True(InsideATrigger(w, place, out var where), $"{shown} marks {place}, where no trigger reaches");
                seen.Add($"{w.Time.Time:0}s {shown._id} in '{where}'");
                var spot = desk.Transform.Find(Bakery.Scenes.DeskBuilder.SellerSpotName)!.SceneObject;
                // The painted seller spot comes with the open desk.
                Assert.Equal(SaveManager.Instance.gameData!.ObjectDatas[0].isOpened, spot.ActiveInHierarchy);
                if (shown._id == FirstTutorial.SellId)
                {
                    Assert.Equal(spot.Transform.Position, place);
                    // Where the seller stands, not where the customers queue.
                    var b = sellArea.Bounds;
                    Assert.True(place.X > b.Min.X && place.X < b.Max.X && place.Z > b.Min.Z && place.Z < b.Max.Z, $"the sell target {place} is outside the sell area {b.Min}..{b.Max}");
                    Assert.All(desk.transforms, q => Assert.True(Vector3.Distance(q.Position with { Y = 0 }, place with { Y = 0 }) > 1f));
                }
            }
            return false;
        }

        var firstDayEnds = w.Time.TimeAsDouble + NightDayCycle.DayDuration + 5;
        Assert.True(run.Host.RunUntil(() => Watch() || (SaveManager.Instance.gameData!.IsFirstTaskCompleted && happy > 0), NightDayCycle.DayDuration + 5),
            $"no first sale on the first day (step {walk.CurrentStep}, target {guidance.ActiveTarget}); seen: {string.Join(", ", seen)}");
        Assert.True(w.Time.TimeAsDouble < firstDayEnds);
        output.WriteLine($"first sale after {walk.FirstSaleSeconds:0.0} s of game time; targets: {string.Join(", ", seen)}");
        Assert.Contains(run.Log.Messages(LogLevel.Information), m => m.StartsWith("First sale after ", StringComparison.Ordinal));
        Assert.Contains(seen, s => s.Contains(FirstTutorial.SellId, StringComparison.Ordinal));

        // Nightfall: the card holds the stick until the follower presses Enter, then the marker leads to the day pad.
        Assert.True(run.Host.RunUntil(() => Watch() || cycle.PopupOpen, NightDayCycle.DayDuration + 5), "night did not fall");
        var presses = follower.EnterPresses;
        Assert.True(run.Host.RunUntil(() => Watch() || cycle.DaysStarted == 2, 60),
            $"the next day did not start (pop-up open {cycle.PopupOpen}, target {guidance.ActiveTarget}); seen: {string.Join(", ", seen)}");
        Assert.True(follower.EnterPresses > presses, "the card was closed without a key");
        Assert.Contains(seen, s => s.Contains(DayNightArea.TutorialId, StringComparison.Ordinal));
        output.WriteLine($"the second day started at {w.Time.Time:0} s; targets: {string.Join(", ", seen)}");
        run.Host.StepSeconds(2);
        Assert.True(SaveManager.Instance.gameData!.isDayNightTutorialFinished);
        Assert.True(SaveManager.Instance.gameData!.IsFirstTaskCompleted);
        Assert.Empty(run.Log.Messages(LogLevel.Error));
    }
}
