/*
 * Plays the real bakery from a prepared save and checks which hint the guidance marks, and that
 * the marked spot lies inside the trigger that does the job. TwoLinesOpen gives the common
 * starting state, the nested Bakery changes it, writes it, starts the game and finds the objects
 * the tests need. Its AssertMarks and AssertMarksThePad step the game until the guidance agrees or
 * time runs out. The theory runs the table of cases one at a time; the two facts follow a longer
 * chain, sending the pilot to each marked place so that the next hint can appear. Guidance and
 * wallet are reached through static members, while each test builds its own Bakery.
 */
using System.Numerics;
using Core;
using DataModels;
using Hearth.Physics;
using Hearth.Scenes;
using MoneySystem;
using NPCSystem;
using ObjectSpawnSystem;
using StackSystem;
using TransformationSystem;
using Xunit.Abstractions;

namespace Bakery.Tests.Tutorial;

/// <summary>The hints after the first walk-through, in the real bakery: which one shows when, and where.</summary>
public class GuidanceHintsSceneTests(ITestOutputHelper output)
{
    /// <summary>
    /// These numbers serve both as indexes into ObjectDatas in the save and as the Id by which the
    /// stand and station are found in the scene.
    /// </summary>
    private const int WheatStand = 1;
    private const int SpongeStand = 3;
    private const int SpongeStation = 4;

    /// <summary>Shown round already, the wheat and sponge cake lines bought, both stands full; next on offer: the stand helper (30).</summary>
    private static GameData TwoLinesOpen()
    {
        var data = DefaultGameDataCreator.Create();
        // Opens entries 0 to 4, so everything up to and including the sponge station is bought and
        // the next entry is the one on offer.
        for (var i = 0; i <= SpongeStation; i++) data.ObjectDatas[i].isOpened = true;
        data.WheatSpawnerCount = 1;
        data.IsFirstTaskCompleted = true;
        data.isDayNightTutorialFinished = true;
        data.ObjectDatas[WheatStand].ProducedItemCount = 9;
        data.ObjectDatas[SpongeStand].ProducedItemCount = 9;
        return data;
    }

    public sealed class Bakery : IDisposable
    {
        private readonly TempDir _dir = new();

        /// <summary>
        /// The order is fixed: prepare changes the data, the data is written, and only then does
        /// the run start and read it. Objects are looked up after the scene wait, because Single
        /// throws when it finds none or more than one.
        /// </summary>
        public Bakery(Action<GameData>? prepare = null, bool customers = false)
        {
            var data = TwoLinesOpen();
            prepare?.Invoke(data);
            GameRun.WriteSave(_dir.Path, data);
            Run = new GameRun(_dir.Path);
            // Customers take goods and bring money, which would disturb the hint cases, so they
            // are left out unless a test asks for them.
            if (customers) Run.WaitForGameScene();
            else Run.WaitForGameSceneWithoutCustomers();
            var w = Run.Game.World;
            Hints = w.FindObjectsOfType<GuidanceHints>().Single();
            Pilot = w.FindObjectsOfType<Pilot>().Single();
            Baker = Pilot.GetComponent<PlayerStack>()!;
            Desk = w.FindObjectsOfType<Desk>().Single();
            Station = w.FindObjectsOfType<TransformationService>().Single(s => s.Id == SpongeStation);
        }

        public GameRun Run { get; }
        public Hearth.World W => Run.Game.World;
        public GuidanceHints Hints { get; }
        public Pilot Pilot { get; }
        public PlayerStack Baker { get; }
        public Desk Desk { get; }
        public TransformationService Station { get; }
        /// <summary>
        /// The output and the repair area are searched from the station's parent, not from the
        /// service's own object.
        /// </summary>
        public SceneObject StationRoot => Station.Transform.Parent!.SceneObject;

        /// <summary>
        /// An object may carry several box colliders; exactly one must be a trigger, or Single
        /// throws and the test stops here.
        /// </summary>
        public static BoxCollider Trigger(SceneObject o) => o.GetComponents<BoxCollider>().Single(c => c.IsTrigger);

        /// <summary>
        /// These properties search the scene anew at each read, so they give the objects as they
        /// are at that moment.
        /// </summary>
        public BoxCollider Plot => Trigger(W.FindObjectsOfType<WheatSpawner>().First().SceneObject);
        public BoxCollider Pile => Trigger(W.FindObjectsOfType<MoneyAnimator>().Single().SceneObject);
        public BoxCollider SellArea => Trigger(Desk.SceneObject);
        public BoxCollider StationOutput => Trigger(StationRoot.GetComponentInChildren<Transformation>()!.SceneObject);
        public BoxCollider StationInput => Trigger(Station.Transform.Find(global::Bakery.Scenes.WorldObjectBuilder.DropAreaName)!.SceneObject);
        public BoxCollider RepairPad => Trigger(StationRoot.GetComponentInChildren<RepairAreaController>()!._repairArea!);
        /// <summary>
        /// The pad may be inactive when it is looked up, so the search includes inactive objects.
        /// </summary>
        public BoxCollider DayPad => Trigger(W.FindObjectsOfType<DayNightArea>(includeInactive: true).Single().SceneObject);

        /// <summary>Waits for the marker to show hint <paramref name="id"/> inside <paramref name="area"/>.</summary>
        public void AssertMarks(string id, BoxCollider area, double within = 5)
        {
            var guidance = TutorialManager.Instance;
            var b = area.Bounds;
            // Only X and Z count, and a point on the edge is outside: for an area from (0, 0) to
            // (2, 2), (1, 1) passes at any height and (2, 1) fails.
            bool Inside(Vector3 p) => p.X > b.Min.X && p.X < b.Max.X && p.Z > b.Min.Z && p.Z < b.Max.Z;
            // Id and place are tested in the same frame, and a missing target or place counts as
            // not shown. The message text is built from the state after the wait, so it tells what
            // was shown instead.
            Assert.True(Run.Host.RunUntil(() => guidance.ActiveTarget?._id == id && guidance.MarkedPlace is { } p && Inside(p), within),
                $"{id} was not shown inside '{area.SceneObject.Name}' ({b.Min}..{b.Max}); shown {guidance.ActiveTarget} at {guidance.MarkedPlace}, hint {Hints.ShownId}, wallet {MoneyManager.coin}, carrying {Baker.CollectedObjects.Count}");
        }

        /// <summary>Waits until none of the hints shows and the guidance marks the pad on offer instead.</summary>
        public void AssertMarksThePad(string padId)
        {
            var guidance = TutorialManager.Instance;
            // Both halves are needed: the hint must be gone and the guidance must have moved to
            // the pad, which may take some frames.
            Assert.True(Run.Host.RunUntil(() => Hints.ShownId == null && guidance.ActiveTarget?._id == padId, 5),
                $"the pad was not shown (shown {guidance.ActiveTarget}, hint {Hints.ShownId}, wallet {MoneyManager.coin})");
        }

        public void Dispose()
        {
            // The run ends before its folder is removed, since the game may still be using the
            // save there.
            Run.Dispose();
            _dir.Dispose();
        }
    }

    /// <summary>
    /// One row of the theory. Save changes the data before the start, Act changes the running game.
    /// Hint and Where are set together; a null Hint means that the pad on offer must be marked
    /// instead.
    /// </summary>
    public sealed record Case(string Name, Action<GameData>? Save, Action<Bakery> Act, string? Hint, Func<Bakery, BoxCollider>? Where)
    {
        /// <summary>
        /// The test name shows the case's own words instead of the record's printed members.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each row starts from TwoLinesOpen and the pad costs 30, so money of 30 or 40 can pay it and
    /// 5 or nothing cannot. Rows with the same stock but a different wallet show that buying takes
    /// precedence over the hints.
    /// </summary>
    public static readonly TheoryData<Case> Cases = new()
    {
        new("money on the pile, the wallet short of the pad", null, b => MoneyManager.Instance.CreateMoney(5, b.Pile.Transform.Position),
            GuidanceHints.MoneyId, b => b.Pile),
        // Buying comes first: the pile waits.
        new("money on the pile, the wallet able to pay the pad", d => d.money = 40, b => MoneyManager.Instance.CreateMoney(5, b.Pile.Transform.Position),
            null, null),
        new("the wheat stand empty, wheat on the field", d => d.ObjectDatas[WheatStand].ProducedItemCount = 0, _ => { },
            GuidanceHints.TakeId, b => b.Plot),
        new("the sponge cake stand empty, sponge cakes waiting at the station", d => { d.ObjectDatas[SpongeStand].ProducedItemCount = 0; d.ObjectDatas[SpongeStation].ProducedItemCount = 3; }, _ => { },
            GuidanceHints.TakeId, b => b.StationOutput),
        // The station makes them from wheat: the field first.
        new("the sponge cake stand empty, nothing at the station", d => d.ObjectDatas[SpongeStand].ProducedItemCount = 0, _ => { },
            GuidanceHints.TakeId, b => b.Plot),
        new("the sponge cake stand empty, the station broken", d => { d.ObjectDatas[SpongeStand].ProducedItemCount = 0; d.money = 5; }, b =>
            {
                // Damage is dealt until the station reports itself broken, so the case does not
                // depend on how many hits that takes.
                var wear = b.StationRoot.GetComponentInChildren<RepairAreaController>()!;
                while (!wear.IsBroke) wear.TakeDamage();
            },
            GuidanceHints.RepairId, b => b.RepairPad),
        new("the sponge cake stand empty, the wallet able to pay the pad", d => { d.ObjectDatas[SpongeStand].ProducedItemCount = 0; d.money = 30; }, _ => { },
            null, null),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_hint_shows_in_its_case_inside_the_trigger_that_does_the_job_and_none_while_the_wallet_pays_the_pad(Case c)
    {
        using var b = new Bakery(c.Save);
        // Act runs once the scene is up and the objects are found, as it needs the pile or the
        // repair controller.
        c.Act(b);
        if (c.Hint != null) b.AssertMarks(c.Hint, c.Where!(b));
        else b.AssertMarksThePad(OpenWorker.TutorialId);
        Assert.Empty(b.Run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error));
    }

    /// <summary>
    /// The steps form one chain: each wait brings about the state that the next hint depends on, so
    /// they cannot be reordered. The save empties only the sponge stand, which leaves the station
    /// without products and makes wheat the first thing to fetch.
    /// </summary>
    [Fact]
    public void Fetching_for_a_station_the_hint_leads_to_the_field_until_the_hands_are_full_then_to_the_station_and_on_to_its_products_and_the_stand()
    {
        using var b = new Bakery(d => d.ObjectDatas[SpongeStand].ProducedItemCount = 0);
        b.AssertMarks(GuidanceHints.TakeId, b.Plot);
        // MarkedPlace is read afresh before each walk; AssertMarks has just proved that it is set
        // and lies inside the right trigger.
        b.Pilot.GoTo(TutorialManager.Instance.MarkedPlace!.Value);
        Assert.True(b.Run.Host.RunUntil(() => b.Baker.IsFull, 30), "the baker did not fill its hands on the field");
        b.AssertMarks(GuidanceHints.BringId, b.StationInput);
        b.Pilot.GoTo(TutorialManager.Instance.MarkedPlace!.Value);
        Assert.True(b.Run.Host.RunUntil(() => !b.Baker.HasObject, 30), "the wheat did not go into the station");
        // The station turns it into sponge cakes: they go to the stand.
        b.AssertMarks(GuidanceHints.TakeId, b.StationOutput, within: 30);
        b.Pilot.GoTo(TutorialManager.Instance.MarkedPlace!.Value);
        Assert.True(b.Run.Host.RunUntil(() => b.Baker.HasObject, 30), "the baker took nothing at the station");
        var stand = b.W.FindObjectsOfType<Stand>().Single(s => s.Id == SpongeStand);
        b.AssertMarks(GuidanceHints.BringId, Bakery.Trigger(stand.Transform.Find(global::Bakery.Scenes.WorldObjectBuilder.DropAreaName)!.SceneObject), within: 30);
        b.Pilot.GoTo(TutorialManager.Instance.MarkedPlace!.Value);
        // Arriving is not enough: the walk counts as finished when the stand really holds an item.
        Assert.True(b.Run.Host.RunUntil(() => stand.Repo.HasItem(), 30), "the stand got nothing");
        Assert.Empty(b.Run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error));
    }

    /// <summary>
    /// Follows one game from the first customer through the night into the next day, so the checks
    /// have to stay in this order.
    /// </summary>
    [Fact]
    public void Customers_at_the_desk_are_pointed_at_until_served_and_at_night_the_day_pad_once_the_card_is_closed_until_dawn()
    {
        using var b = new Bakery(customers: true);
        var guidance = TutorialManager.Instance;
        var cycle = b.W.Services.Get<global::Bakery.Scenes.DayNight>()!;
        Assert.True(b.Run.Host.RunUntil(() => b.Desk.GetNpcQueue().Count > 0, 60), "nobody queued at the desk");
        b.AssertMarks(GuidanceHints.SellId, b.SellArea);
        b.Pilot.GoTo(guidance.MarkedPlace!.Value);
        // A sale alone does not end the wait; the sell hint must have gone as well, which it does
        // once nobody is left to point at.
        Assert.True(b.Run.Host.RunUntil(() => b.Desk.SalesMade > 0 && b.Hints.ShownId != GuidanceHints.SellId, 30), "the queue was not served");

        // Night: nothing while the card is up; the day pad once it is closed; nothing of ours at dawn.
        Assert.True(b.Run.Host.RunUntil(() => cycle.Cycle.PopupOpen, 2 * NightDayCycle.DayDuration), "night did not fall");
        // Two seconds give a wrong hint time to appear while the card is still open.
        b.Run.Host.StepSeconds(2);
        Assert.Null(b.Hints.ShownId);
        cycle.CloseButton.Click();
        b.AssertMarks(GuidanceHints.NextDayId, b.DayPad);
        b.Pilot.GoTo(guidance.MarkedPlace!.Value);
        Assert.True(b.Run.Host.RunUntil(() => cycle.Cycle.IsDayRunning, 30), "the next day did not start");
        b.Run.Host.StepSeconds(1);
        // Another hint may show after dawn, so this only rules out the day pad, both in the hints
        // and in the guidance that marks the target.
        Assert.NotEqual(GuidanceHints.NextDayId, b.Hints.ShownId);
        Assert.NotEqual(GuidanceHints.NextDayId, guidance.ActiveTarget?._id);
        output.WriteLine($"after dawn: {guidance.ActiveTarget}");
        Assert.Empty(b.Run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error));
    }
}
