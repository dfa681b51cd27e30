/*
 * Plays the real game from a new save in a temporary directory, with a follower that goes where
 * the tutorial marker points, and checks that this alone carries a newcomer through the opening.
 * Both tests wait for the game scene, look up the objects they need, then drive the game with
 * RunUntil. The condition handed to RunUntil doubles as the recorder: as the game runs it notes
 * sales and each newly marked target, and it fails at once if a target stands outside a working
 * trigger. What was recorded is asserted on afterwards and also fills the failure messages.
 */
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
        // Height is ignored and a point exactly on an edge counts as inside. The first match ends
        // the search, so with overlapping triggers the name is that of whichever is found first;
        // it serves only messages and the record of targets.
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
        // The game does not start in the game scene, so the lookups below must wait for it.
        Assert.True(run.Host.RunUntil(() => run.Game.World.Scenes.ActiveScene.BuildIndex == GameScenes.Game, 15), "the game scene did not load");
        var w = run.Game.World;
        var follower = w.FindObjectsOfType<GuidanceFollower>().Single();
        // With Autoplay off, progress has to come from following the marker.
        Assert.False(follower.GetComponent<Autoplay>()!.Enabled);
        var walk = w.FindObjectsOfType<FirstTutorial>().Single();
        var desk = w.FindObjectsOfType<Desk>(includeInactive: true).Single();
        // The desk's solid colliders are passed over; Single also fails the test if the desk has
        // no trigger or more than one.
        var sellArea = desk.SceneObject.GetComponents<BoxCollider>().Single(c => c.IsTrigger);
        var cycle = w.Services.Get<Bakery.Scenes.DayNight>()!.Cycle;
        var guidance = TutorialManager.Instance;

        // Every place the marker stands is inside a trigger that works there: the follower only stands still on it.
        var seen = new List<string>();
        var happy = 0;
        FTUETarget? shown = null;
        // Returns false every time, so that in "Watch() || condition" the checks run at each
        // evaluation and the condition alone decides when to stop.
        bool Watch()
        {
            // Keeps the highest count seen, so a sale stays noted even if the counter drops again.
            happy = Math.Max(happy, StaticProporties.HappyCustomerCount);
            // A target is checked once, when it takes over from another, and again if it returns
            // after a different one. While nothing is marked, the last target is remembered.
            if (guidance.MarkedPlace is Vector3 place && !ReferenceEquals(guidance.ActiveTarget, shown))
            {
                shown = guidance.ActiveTarget!;
                Assert.True(InsideATrigger(w, place, out var where), $"{shown} marks {place}, where no trigger reaches, at {w.Time.Time:0.00}s day {cycle.DaysStarted} popup {cycle.PopupOpen} night ground {w.Services.Get<Bakery.Scenes.DayNight>()!.NightGround.ActiveInHierarchy}; seen {string.Join(", ", seen)}");
                seen.Add($"{w.Time.Time:0}s {shown._id} in '{where}'");
                var spot = desk.Transform.Find(Bakery.Scenes.DeskBuilder.SellerSpotName)!.SceneObject;
                // The painted seller spot comes with the open desk.
                Assert.Equal(SaveManager.Instance.gameData!.ObjectDatas[0].isOpened, spot.ActiveInHierarchy);
                if (shown._id == FirstTutorial.SellId)
                {
                    Assert.Equal(spot.Transform.Position, place);
                    // Where the seller stands, not where the customers queue.
                    var b = sellArea.Bounds;
                    // Strict comparisons here: a target on the very edge of the sell area fails,
                    // although InsideATrigger would accept it.
                    Assert.True(place.X > b.Min.X && place.X < b.Max.X && place.Z > b.Min.Z && place.Z < b.Max.Z, $"the sell target {place} is outside the sell area {b.Min}..{b.Max}");
                    // Heights are zeroed so that only the ground distance to each queue place
                    // counts, which must be more than one unit.
                    Assert.All(desk.transforms, q => Assert.True(Vector3.Distance(q.Position with { Y = 0 }, place with { Y = 0 }) > 1f));
                }
            }
            return false;
        }

        // Counted from the moment the scene is up, with five seconds to spare: a 90 s day gives a
        // limit of 95 s.
        var firstDayEnds = w.Time.TimeAsDouble + NightDayCycle.DayDuration + 5;
        // Both signs are needed: the save must record the first task as done and a happy customer
        // must have been counted.
        Assert.True(run.Host.RunUntil(() => Watch() || (SaveManager.Instance.gameData!.IsFirstTaskCompleted && happy > 0), NightDayCycle.DayDuration + 5),
            $"no first sale on the first day (step {walk.CurrentStep}, target {guidance.ActiveTarget}); seen: {string.Join(", ", seen)}");
        Assert.True(w.Time.TimeAsDouble < firstDayEnds);
        output.WriteLine($"first sale after {walk.FirstSaleSeconds:0.0} s of game time; targets: {string.Join(", ", seen)}");
        Assert.Contains(run.Log.Messages(LogLevel.Information), m => m.StartsWith("First sale after ", StringComparison.Ordinal));
        Assert.Contains(seen, s => s.Contains(FirstTutorial.SellId, StringComparison.Ordinal));

        // Nightfall: the card holds the stick until the follower presses Enter, then the marker leads to the day pad.
        Assert.True(run.Host.RunUntil(() => Watch() || cycle.PopupOpen, NightDayCycle.DayDuration + 5), "night did not fall");
        // Taken while the card is open, so the comparison after the next day starts shows that a
        // key was pressed in between.
        var presses = follower.EnterPresses;
        Assert.True(run.Host.RunUntil(() => Watch() || cycle.DaysStarted == 2, 60),
            $"the next day did not start (pop-up open {cycle.PopupOpen}, target {guidance.ActiveTarget}); seen: {string.Join(", ", seen)}");
        Assert.True(follower.EnterPresses > presses, "the card was closed without a key");
        Assert.Contains(seen, s => s.Contains(DayNightArea.TutorialId, StringComparison.Ordinal));
        output.WriteLine($"the second day started at {w.Time.Time:0} s; targets: {string.Join(", ", seen)}");
        // Two more seconds of play, so that errors logged just after the day changes are caught as
        // well.
        run.Host.StepSeconds(2);
        Assert.True(SaveManager.Instance.gameData!.isDayNightTutorialFinished);
        Assert.True(SaveManager.Instance.gameData!.IsFirstTaskCompleted);
        Assert.Empty(run.Log.Messages(LogLevel.Error));
    }

    /// <summary>The world objects a newcomer opens first: the desk, the wheat stand, the wheat field, the sponge cake stand and station, the first stand helper.</summary>
    private const int FirstOpened = 6;

    [Fact]
    public void Following_only_the_marker_for_ten_minutes_a_new_game_opens_the_first_lines_gets_through_every_night_and_sells_on_most_days()
    {
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path, followGuidance: true);
        Assert.True(run.Host.RunUntil(() => run.Game.World.Scenes.ActiveScene.BuildIndex == GameScenes.Game, 15), "the game scene did not load");
        var w = run.Game.World;
        var cycle = w.Services.Get<Bakery.Scenes.DayNight>()!.Cycle;
        var guidance = TutorialManager.Instance;
        var data = SaveManager.Instance.gameData!;
        var desk = w.FindObjectsOfType<Desk>(includeInactive: true).Single();
        var pile = w.FindObjectsOfType<MoneySystem.MoneyAnimator>(includeInactive: true).Single();

        var seen = new List<string>();
        var ids = new HashSet<string>();
        var salesByDay = new Dictionary<int, int>();
        var sales = 0;
        var longestNight = 0.0;
        double? nightFell = null;
        FTUETarget? shown = null;
        var end = w.Time.TimeAsDouble + 600;
        run.Host.RunUntil(() =>
        {
            var now = w.Time.TimeAsDouble;
            // Each rise adds one to the day last started, so a sale made after nightfall still
            // belongs to that day. Only whether a day has any sales matters below.
            if (desk.SalesMade != sales)
            {
                sales = desk.SalesMade;
                salesByDay[cycle.DaysStarted] = salesByDay.GetValueOrDefault(cycle.DaysStarted) + 1;
            }
            // The first check without a running day sets the start, and ??= keeps it until day
            // returns. Night falling at 90 s and day returning at 104 s gives 14 s; a night still
            // going on at the end is not measured.
            if (!cycle.IsDayRunning) nightFell ??= now;
            else if (nightFell is double fell)
            {
                longestNight = Math.Max(longestNight, now - fell);
                nightFell = null;
            }
            if (guidance.MarkedPlace is Vector3 place && !ReferenceEquals(guidance.ActiveTarget, shown))
            {
                shown = guidance.ActiveTarget!;
                // The follower only stands still where the marker is: every place must do its job there.
                Assert.True(InsideATrigger(w, place, out var where), $"{shown} marks {place} at {now:0.0} s, where no trigger reaches; seen: {string.Join(", ", seen)}");
                if (shown._id == GuidanceHints.MoneyId) Assert.Equal(pile.Transform.Position, place);
                ids.Add(shown._id);
                seen.Add($"{now:0}s day {cycle.DaysStarted} wallet {MoneySystem.MoneyManager.coin:0}: {shown._id} in '{where}'");
            }
            // Only the clock ends this run. The limit of 610 s lies beyond the 600 s played, so
            // this condition is what stops it.
            return now >= end;
        }, 610);
        var opened = data.ObjectDatas.Where(o => o.isOpened).Select(o => o.name).ToList();
        var summary = $"opened {opened.Count}: {string.Join(", ", opened)}; {cycle.DaysStarted} days; sales by day {string.Join(", ", salesByDay.OrderBy(p => p.Key).Select(p => $"{p.Key}: {p.Value}"))}; longest night {longestNight:0} s";
        output.WriteLine(summary);
        output.WriteLine(string.Join("\n", seen));

        // Relies on the save listing these objects first; reordering ObjectDatas changes what is
        // checked here.
        Assert.True(data.ObjectDatas.Take(FirstOpened).All(o => o.isOpened), summary);
        // A day lasts 90 s; a night takes the card, its close and three seconds on the day pad.
        Assert.True(cycle.DaysStarted >= 6, summary);
        Assert.True(longestNight < 20, summary);
        Assert.True(salesByDay.Count(p => p.Value > 0) >= 4, summary);
        // The first set is the required part: each of these hints must have been shown, and others
        // may appear too.
        Assert.Superset(new HashSet<string> { GuidanceHints.NextDayId, GuidanceHints.SellId, GuidanceHints.MoneyId, GuidanceHints.TakeId, GuidanceHints.BringId }, ids);
        Assert.Empty(run.Log.Messages(LogLevel.Error));
    }
}
