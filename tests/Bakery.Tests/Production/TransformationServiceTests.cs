/*
 * Runs TransformationService stations through whole production cycles in simulated time, from
 * inputs dropped in to a product on the output and a saved count. Build puts the save in place
 * first, then the pools, then the station, because the station rebuilds its saved products as it
 * starts. The tests feed inputs, step the host and read the repositories, labels and saved count.
 * Their step lengths rest on one cycle: 0.5 s before pick-up, 0.75 s transition, 1.35 s
 * transformation and a closing placement, about 3.1 s in all.
 */
using Bakery.Layout;
using Core;
using System.Numerics;
using DataModels;
using TransformationSystem;
using static Bakery.Tests.Production.ProductionFixture;

namespace Bakery.Tests.Production;

public class TransformationServiceTests
{
    /// <summary>
    /// Data is the same object the save manager holds, so counts read from it are live.
    /// </summary>
    private sealed record Bench(TransformationService Station, Dictionary<ItemType, ObjectPools.Poolable> Pools, GameData Data);

    private static Bench Build(GameTestWorld t, WorldObjectPlace recipe, int inputSlots = 3, int outputSlots = 4, int saved = 0, bool withTransformation = true)
    {
        var data = DefaultGameDataCreator.Create();
        // Set before the station exists, since the saved count is read when the station starts.
        data.ObjectDatas[recipe.Id].ProducedItemCount = saved;
        LiveSave(t, data);
        // The product needs a pool as well as the inputs; a kind named twice gets one pool only.
        var pools = Pools(t, [.. recipe.Inputs!, recipe.Item]);
        var station = Station(t, recipe.Id, [.. recipe.Inputs!], recipe.Item, inputSlots, outputSlots, withTransformation);
        return new Bench(station, pools, data);
    }

    private static WorldObjectPlace Recipe(int id) => GameLayout.Place(id);

    private static int Saved(Bench b) => b.Data.ObjectDatas[b.Station.Id].ProducedItemCount;

    /// <summary>
    /// Taken from the layout, so each object of kind Station there becomes a case without a list to
    /// keep in step.
    /// </summary>
    public static TheoryData<int> Stations => new(GameLayout.Objects.Where(o => o.Kind == WorldObjectKind.Station).Select(o => o.Id));

    [Theory]
    [MemberData(nameof(Stations))]
    public void A_station_takes_one_of_each_input_after_half_a_second_and_places_its_product(int id)
    {
        using var t = new GameTestWorld();
        var recipe = Recipe(id);
        var b = Build(t, recipe);
        var s = b.Station;
        foreach (var kind in recipe.Inputs!) Feed(s, b.Pools, kind);

        t.Host.StepSeconds(0.45);
        Assert.All(s.ConsumedRepositories, r => Assert.True(r.HasItem()));
        // The two steps stop at 0.45 s and 0.55 s, either side of the half-second pick-up.
        t.Host.StepSeconds(0.1);
        Assert.All(s.ConsumedRepositories, r => Assert.False(r.HasItem()));
        Assert.Equal(recipe.Inputs!.Count, s.activeItem.Count);

        // Transition 0.75 s and transformation 1.35 s, then the product joins the output.
        t.Host.StepSeconds(1.95);
        // The clock is at 2.5 s, and the product is due at 0.5 + 0.75 + 1.35 = 2.6 s; the next
        // step goes to 2.8 s.
        Assert.False(s.ProducedRepository.HasItem());
        t.Host.StepSeconds(0.3);
        var product = Assert.Single(s.ProducedRepository.GetAll());
        Assert.Equal(recipe.Item, product.GetComponent<CollectObject>()!.type);
        Assert.Equal(1, Saved(b));
        Assert.True(s.IsExecuting);

        // The placement's closing wait ends the cycle at about 3.1 s; the inputs went home.
        t.Host.StepSeconds(0.6);
        Assert.False(s.IsExecuting);
        Assert.Equal(s.parentPosForProducer!.GetChild(0).Position, product.Transform.Position);
        // It squashes as it lands on the tray, then settles at its own size.
        t.Host.StepSeconds(0.3);
        Assert.Equal(Vector3.One, product.Transform.LocalScale);
        // Each pool holds 4 copies, so 4 idle means that the consumed input has been returned.
        foreach (var kind in recipe.Inputs!) Assert.Equal(4, ((Tinlark.Scripts.Optimization.ObjectPooling<Hearth.Scenes.SceneObject>)b.Pools[kind].Pool).IdleCount);
        AssertNoErrors(t);
    }

    [Fact]
    public void A_two_input_recipe_waits_for_both_and_the_labels_follow_every_drop_and_cycle()
    {
        using var t = new GameTestWorld();
        var b = Build(t, Recipe(7)); // Wheat + Cream -> Eclair
        var s = b.Station;
        var shown = s.text[1].SceneObject.AddComponent<Hearth.UI.UiLabel>();
        s.text[1].label = shown;
        Assert.Equal(["0/3", "0/3"], Labels(s));
        Feed(s, b.Pools, ItemType.Wheat, 2);
        Assert.Equal(["2/3", "0/3"], Labels(s));
        // Four times the pick-up delay, so the missing cream is what holds the station back and
        // not the time.
        t.Host.StepSeconds(2);
        Assert.False(s.IsExecuting);
        Assert.Equal(2, Count(s.InputFor(ItemType.Wheat)!));

        Feed(s, b.Pools, ItemType.Cream);
        Assert.Equal(["2/3", "1/3"], Labels(s));
        Assert.Equal("1/3", shown.Text);
        t.Host.StepSeconds(0.55);
        // One of each input is taken together, and the labels drop at pick-up, before any product
        // exists.
        Assert.Equal(["1/3", "0/3"], Labels(s));
        t.Host.StepSeconds(3);
        Assert.Equal(1, Count(s.ProducedRepository));
        Assert.False(s.IsExecuting); // out of cream
        Assert.Equal(["1/3", "0/3"], Labels(s));
        Assert.Null(s.InputFor(ItemType.Beet));
    }

    [Fact]
    public void A_full_output_stops_the_station_and_taking_a_product_restarts_it()
    {
        using var t = new GameTestWorld();
        var b = Build(t, Recipe(4), inputSlots: 4, outputSlots: 2); // Wheat -> SpongeCake
        var s = b.Station;
        Feed(s, b.Pools, ItemType.Wheat, 4);
        // Two cycles take about 6.2 s, so a third would have taken its wheat by 8 s. The two left
        // in the input show that the full output prevented it.
        t.Host.StepSeconds(8);
        Assert.Equal(2, Count(s.ProducedRepository));
        Assert.Equal(2, Count(s.ConsumedRepositories[0]));
        Assert.False(s.IsExecuting);
        Assert.Equal(2, Saved(b));

        s.ProducedRepository.RemoveAndGetObject();
        Assert.Equal(1, Saved(b));
        // Read with no frame stepped: taking a product lowers the saved count and restarts the
        // station within the same call.
        Assert.True(s.IsExecuting);
        t.Host.StepSeconds(3.3);
        Assert.Equal(2, Count(s.ProducedRepository));
        Assert.Equal(1, Count(s.ConsumedRepositories[0]));
        Assert.Equal(2, Saved(b));
    }

    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(4, 4, false)]
    [InlineData(9, 4, true)]
    [InlineData(-2, 0, false)]
    public void A_restart_rebuilds_the_saved_products_in_the_first_slots_clamped_to_the_output(int saved, int rebuilt, bool warned)
    {
        // Of the cases, 9 is cut to the 4 slots with a warning and -2 becomes 0 without one, while
        // 4 exactly fills the output and must not warn.
        using var t = new GameTestWorld();
        var b = Build(t, Recipe(11), outputSlots: 4, saved: saved); // SpongeCake + Cream -> Cake
        var s = b.Station;
        t.Host.StepFrame();
        var items = s.ProducedRepository.GetAll().ToList();
        Assert.Equal(rebuilt, items.Count);
        for (var i = 0; i < rebuilt; i++)
        {
            Assert.Equal(ItemType.Cake, items[i].GetComponent<CollectObject>()!.type);
            Assert.Equal(s.parentPosForProducer!.GetChild(i).Position, items[i].Transform.Position);
        }
        // The save itself is brought into line with what was rebuilt, so 9 is stored as 4 and -2
        // as 0.
        Assert.Equal(rebuilt, Saved(b));
        Assert.Equal(warned, t.Log.Contains($"had {saved} saved products but only 4 slots; keeping 4"));
        AssertNoErrors(t);
    }

    [Fact]
    public void A_station_without_a_transformation_layer_says_so_and_restores_nothing()
    {
        using var t = new GameTestWorld();
        // The transformation layer is what carries the product type, so without it nothing says
        // what the 2 saved items are.
        var b = Build(t, Recipe(8), saved: 2, withTransformation: false);
        t.Host.StepFrame();
        Assert.True(t.Log.Contains("Doesnt found any Tranformation Layer in 8 object ", Microsoft.Extensions.Logging.LogLevel.Error));
        Assert.False(b.Station.ProducedRepository.HasItem());
    }

    [Fact]
    public void A_broken_station_idles_with_full_inputs_and_resumes_by_itself_when_repaired()
    {
        using var t = new GameTestWorld();
        var b = Build(t, Recipe(20)); // Wheat -> Milk
        var s = b.Station;
        var wear = s._repairAreaController!;
        t.Host.StepFrame();
        var hp = wear._hp;
        while (!wear.IsBroke)
        {
            // Guards the loop: a station that is not broken although its points are used up fails
            // here and does not spin on.
            Assert.True(hp > 0);
            wear.TakeDamage();
            Assert.InRange(hp - wear._hp, RepairAreaController.MinDamage, RepairAreaController.MaxDamage);
            hp = wear._hp;
        }
        Assert.True(hp <= 0);
        Assert.True(wear._repairArea!.ActiveSelf);

        Feed(s, b.Pools, ItemType.Wheat, 2);
        t.Host.StepSeconds(2);
        Assert.Equal(2, Count(s.ConsumedRepositories[0]));
        Assert.False(s.IsExecuting);

        wear.Repair();
        Assert.False(wear.IsBroke);
        Assert.Equal(150, wear._hp);
        // Nothing is fed after the repair, so the wheat taken within these 0.6 s shows that the
        // station restarted by itself.
        t.Host.StepSeconds(0.6);
        Assert.Equal(1, Count(s.ConsumedRepositories[0]));
    }

    [Fact]
    public void A_station_hidden_mid_cycle_starts_again_on_the_next_drop()
    {
        using var t = new GameTestWorld();
        var b = Build(t, Recipe(4));
        var s = b.Station;
        Feed(s, b.Pools, ItemType.Wheat);
        // One second is past the pick-up and inside the transition, so the cycle is cut off with
        // its wheat already taken.
        t.Host.StepSeconds(1);
        var root = s.openMachine!.SceneObject;
        root.SetActive(false); // the loop dies with its object
        root.SetActive(true);
        Feed(s, b.Pools, ItemType.Wheat);
        Assert.True(s.IsExecuting);
        // Long enough for one full cycle, so a product proves that the loop really runs again and
        // is not just marked as executing.
        t.Host.StepSeconds(3.3);
        Assert.Equal(1, Count(s.ProducedRepository));
    }
}
