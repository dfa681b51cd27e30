/*
 * Checks how a field sells its plots one by one inside the unlock chain. World builds the save,
 * pools, bare unlocks and three fields, then activates them together; the tests buy with BuyPlot
 * and open other objects through the opener. Whether the next plot is offered depends on the count
 * already bought and on whether the target id for that plot is open, so tests move the chain to
 * just before a target and then past it. Results are read from the active plots, the saved counts
 * and the position of the buy-area marker.
 */
using System.Numerics;
using Core;
using DataModels;
using Hearth.Scenes;
using static Bakery.Tests.Production.ProductionFixture;

namespace Bakery.Tests.Production;

public class SpawnerCheckerTests
{
    /// <summary>
    /// These are object ids and also indexes into ObjectDatas. Being constants, they can serve as
    /// switch patterns and as InlineData arguments.
    /// </summary>
    private const int Wheat = 2, Beet = 16, Lemon = 26;

    /// <summary>
    /// Machines is indexed by object id and holds null at the three field ids; Fields is keyed by
    /// those same ids.
    /// </summary>
    private sealed record Scene(MachineOpener Opener, List<OpenMachine?> Machines, Dictionary<int, SpawnerChecker> Fields);

    /// <summary>
    /// The unlock chain of the built-in world: bare unlocks, and the three fields with as many plots
    /// as their data sells, each plot with two slots. Plots and buy-area markers start inactive.
    /// </summary>
    private static Scene World(GameTestWorld t, params int[] openUpTo)
    {
        var data = DefaultGameDataCreator.Create();
        // Only the first value is read, and it is inclusive: 1 opens objects 0 and 1, which makes
        // the wheat field next. With no value the default data is used unchanged.
        if (openUpTo.Length > 0) for (var i = 0; i <= openUpTo[0]; i++) data.ObjectDatas[i].isOpened = true;
        return World(t, data);
    }

    private static Scene World(GameTestWorld t, GameData data)
    {
        // The save manager comes first because the loop below already takes its length and plot
        // counts from t.Data.
        LiveSave(t, data);
        t.World.CreateObject("Tutorial").AddComponent<TutorialManager>();
        var pools = Pools(t, ItemType.Wheat, ItemType.Beet, ItemType.Lemon);
        var root = t.World.CreateObject("world", (SceneObject?)null, active: false);
        var machines = new List<OpenMachine?>();
        var fields = new Dictionary<int, SpawnerChecker>();
        var saves = new List<SceneObject>();
        for (var i = 0; i < t.Data.ObjectDatas.Count; i++)
        {
            var o = t.World.CreateObject($"object {i}", root);
            o.Transform.Position = new Vector3(i * 10, 0, 0);
            saves.Add(o);
            if (i is Wheat or Beet or Lemon)
            {
                var kind = i switch { Wheat => ItemType.Wheat, Beet => ItemType.Beet, _ => ItemType.Lemon };
                SpawnerChecker field = i switch { Wheat => new WheatSpawnerChecker(), Beet => new BeetSpawnerChecker(), _ => new LemonSpawnerChecker() };
                field.id = i;
                field.buyAreaMarker = t.World.CreateObject("buy area", o, active: false);
                // Objects stand 10 apart on x and plots 3 apart on z, so a position identifies one
                // plot: beet plot 2 is at (160, 0, 6).
                for (var p = 0; p < SpawnerChecker.PlotsOffered(t.Data.ObjectDatas[i]); p++)
                    field.spawners.Add(Plot(t, kind, pools[kind], 2, 2, o, o.Transform.Position + new Vector3(0, 0, p * 3), active: false));
                o.AddComponent(field);
                fields[i] = field;
                // The empty entry keeps later machines at the index equal to their id.
                machines.Add(null);
            }
            else
            {
                var area = t.World.CreateObject("area", o, active: false);
                machines.Add(o.AddComponent(new OpenMachine { id = i, openArea = area }));
            }
        }
        var opener = new MachineOpener { saveObjects = saves };
        t.World.CreateObject("MachineOpener", root).AddComponent(opener);
        root.SetActive(true);
        AssertNoErrors(t);
        return new Scene(opener, machines, fields);
    }

    private static IObjectRepository PlotRepo(SpawnerChecker field, int plot) => Spawner(field.spawners[plot]).Repo;

    private static int ActivePlots(SpawnerChecker f) => f.spawners.Count(p => p.ActiveSelf);

    /// <summary>
    /// Null stands for a hidden marker, so one comparison checks both that the area is shown and
    /// where it is.
    /// </summary>
    private static Vector3? BuyAreaAt(SpawnerChecker f) => f.IsBuyAreaShown ? f.buyAreaMarker!.Transform.Position : null;

    private static Vector3 PlotSpot(SpawnerChecker f, int plot) => f.spawners[plot].Transform.Position + f.GetOffset();

    /// <summary>Opens world objects in order, as their areas would.</summary>
    private static void OpenThrough(Scene s, GameTestWorld t, int last)
    {
        // Ids already open are skipped, so a test can carry on from wherever the chain stands.
        // After a start at 15 and a beet purchase, a last of 19 opens only 17, 18 and 19.
        for (var i = 0; i <= last; i++)
            if (!t.Data.ObjectDatas[i].isOpened) s.Opener.ActiveNextMachine(i);
    }

    /// <summary>
    /// The first plot needs no target id, and each later plot uses one: five ids for beet give six
    /// plots, one for wheat gives two.
    /// </summary>
    [Theory]
    [InlineData(Wheat, 2)]
    [InlineData(Beet, 6)]
    [InlineData(Lemon, 2)]
    public void A_field_sells_one_plot_more_than_its_target_ids(int id, int plots) =>
        Assert.Equal(plots, SpawnerChecker.PlotsOffered(DefaultGameDataCreator.Create().ObjectDatas[id]));

    [Theory]
    [InlineData(Wheat, 3, 10, false)]
    [InlineData(Beet, 65, 75, true)] // its first target is itself
    [InlineData(Lemon, 185, 205, true)]
    public void Buying_the_first_plot_opens_the_field_and_offers_the_second_when_its_target_is_open(int id, int firstCost, int secondCost, bool offeredAtOnce)
    {
        using var t = new GameTestWorld();
        // Everything before the field is open, so the field itself is the next thing the chain
        // offers.
        var s = World(t, id - 1);
        var field = s.Fields[id];
        Assert.Equal(0, ActivePlots(field));
        Assert.Equal(PlotSpot(field, 0), BuyAreaAt(field));
        Assert.Equal(firstCost, field.GetCostAmount());
        t.Host.StepSeconds(0.3);
        Assert.Equal(SpawnerChecker.TutorialId, TutorialManager.Instance.ActiveTarget?._id);

        // BuyPlot returns the price of the following plot even while that plot is not on offer:
        // wheat returns 10 although its area stays hidden until object 9 opens.
        Assert.Equal(secondCost, field.BuyPlot());
        Assert.Equal(1, field.GetCount());
        Assert.True(t.Data.ObjectDatas[id].isOpened);
        Assert.True(t.Log.Contains("Invoking"));
        Assert.True(s.Machines[id + 1]?.openArea!.ActiveSelf ?? true);
        Assert.DoesNotContain(TutorialManager.Instance.targets, x => x._id == SpawnerChecker.TutorialId);
        Assert.Equal(1, ActivePlots(field));
        Assert.Equal(offeredAtOnce ? PlotSpot(field, 1) : null, BuyAreaAt(field));

        // The plot bought starts filling with the field's kind.
        t.Host.StepSeconds(1.1);
        Assert.True(PlotRepo(field, 0).HasItem());
    }

    [Fact]
    public void The_wheat_field_offers_its_second_plot_once_object_9_opens_and_nothing_after_it()
    {
        using var t = new GameTestWorld();
        var s = World(t, 1);
        var field = s.Fields[Wheat];
        Assert.All(new[] { Beet, Lemon }, id => Assert.False(s.Fields[id].IsBuyAreaShown));
        field.BuyPlot();
        // Stops one short of the target, to show that no earlier opening brings the marker back.
        OpenThrough(s, t, 8);
        Assert.False(field.IsBuyAreaShown);
        s.Opener.ActiveNextMachine(9);
        Assert.Equal(PlotSpot(field, 1), BuyAreaAt(field));

        field.BuyPlot();
        Assert.Equal(2, t.Data.WheatSpawnerCount);
        Assert.Equal(2, ActivePlots(field));
        Assert.False(field.IsBuyAreaShown); // four prices, but only one target id
        // A repeated notification must not offer a third plot, since the field has only two.
        field.OnTargetDeviceOpen();
        Assert.False(field.IsBuyAreaShown);

        // A stray completion has nothing to open.
        field.BuyPlot();
        Assert.Equal(2, t.Data.WheatSpawnerCount);
        Assert.True(t.Log.Contains("has no plot left to open"));
    }

    [Fact]
    public void The_beet_field_offers_plots_2_to_4_at_once_then_waits_for_20_and_23()
    {
        using var t = new GameTestWorld();
        var s = World(t, 15);
        var field = s.Fields[Beet];
        int[] costs = [65, 75, 85, 95];
        // With n plots bought, the marker stands at plot index n. The fourth purchase moves on to
        // the target 20, which is still closed, so the marker goes away after the loop.
        for (var n = 0; n < 4; n++)
        {
            Assert.Equal(PlotSpot(field, n), BuyAreaAt(field));
            Assert.Equal(costs[n], field.GetCostAmount());
            field.BuyPlot();
        }
        Assert.Equal(4, t.Data.BeetSpawnerCount);
        Assert.False(field.IsBuyAreaShown);
        OpenThrough(s, t, 19);
        Assert.False(field.IsBuyAreaShown);
        s.Opener.ActiveNextMachine(20);
        Assert.Equal(PlotSpot(field, 4), BuyAreaAt(field));
        Assert.Equal(105, field.GetCostAmount());
        // The price of the last plot, 115, is already returned here, but its area waits for object
        // 23.
        Assert.Equal(115, field.BuyPlot());
        Assert.False(field.IsBuyAreaShown);
        OpenThrough(s, t, 23);
        Assert.Equal(PlotSpot(field, 5), BuyAreaAt(field));
        Assert.Equal(0, field.BuyPlot()); // no price after the last plot
        Assert.Equal(6, ActivePlots(field));
        Assert.False(field.IsBuyAreaShown);
    }

    /// <summary>
    /// Plot indexes count from zero, so the area, when shown, is at the index equal to the plots
    /// rebuilt. The beet rows with 4 saved plots differ only in object 20: closed at 19 there is no
    /// area, open at 20 it stands at plot 4. A count of 9 for beet is cut to its 6 plots.
    /// </summary>
    public static TheoryData<int, int, int, int, int?, bool> Restarts => new()
    {
        // field, open through, saved plots, plots rebuilt, buy area at plot, clamped
        { Wheat, 27, 2, 2, null, false },
        { Wheat, 27, 5, 2, null, true },
        { Beet, 16, 2, 2, 2, false },
        { Beet, 19, 4, 4, null, false },
        { Beet, 20, 4, 4, 4, false },
        { Beet, 27, 9, 6, null, true },
        { Lemon, 26, 1, 1, 1, false },
        { Lemon, 26, 0, 0, 0, false }, // open with no plot: its first plot is sold again
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void A_restart_rebuilds_the_bought_plots_and_clamps_a_count_past_the_field(int id, int openThrough, int saved, int rebuilt, int? buyAreaAt, bool clamped)
    {
        using var t = new GameTestWorld();
        var data = DefaultGameDataCreator.Create();
        for (var i = 0; i <= openThrough; i++) data.ObjectDatas[i].isOpened = true;
        // All three fields get the same saved count, whichever one the row examines.
        data.WheatSpawnerCount = data.BeetSpawnerCount = data.LemonSpawnerCount = saved;
        var s = World(t, data);
        var field = s.Fields[id];

        Assert.Equal(rebuilt, field.GetCount());
        Assert.Equal(rebuilt, ActivePlots(field));
        Assert.All(field.spawners.Take(rebuilt), p => Assert.True(p.ActiveSelf));
        Assert.Equal(buyAreaAt is { } plot ? PlotSpot(field, plot) : null, BuyAreaAt(field));
        // Other fields may log a clamp of their own. The plot count in the text separates them
        // here: with 4 saved, a wheat message says only 2 plots, while the beet text looked for
        // says 6.
        Assert.Equal(clamped, t.Log.Contains($"had {saved} saved plots but only {field.spawners.Count} plots; keeping {rebuilt}"));

        t.Host.StepSeconds(1.1);
        for (var p = 0; p < rebuilt; p++) Assert.True(PlotRepo(field, p).HasItem());
    }

    [Fact]
    public void The_alternative_completion_goes_by_the_plot_count_alone()
    {
        using var t = new GameTestWorld();
        var s = World(t, 1);
        var field = s.Fields[Wheat];
        // The marker is hidden by hand, so if it shows afterwards the call itself must have placed
        // it.
        field.buyAreaMarker!.SetActive(false);
        field.OpenNextSpawner();
        Assert.True(t.Data.ObjectDatas[Wheat].isOpened);
        Assert.Equal(1, field.GetCount());
        Assert.Equal(PlotSpot(field, 1), BuyAreaAt(field)); // object 9 is not open, yet it offers plot 2
        field.buyAreaMarker.SetActive(false);
        field.OpenNextSpawner();
        // Both plots are open by now, so this extra call must leave the count at 2 and the marker
        // hidden.
        field.OpenNextSpawner();
        Assert.Equal(2, field.GetCount());
        Assert.False(field.IsBuyAreaShown);
    }
}
