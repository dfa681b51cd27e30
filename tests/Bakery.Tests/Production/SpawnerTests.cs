/*
 * Drives a plot's spawner through measured stretches of game time and checks when items appear,
 * when filling stops and what makes it start again. A test builds a fresh GameTestWorld, then the
 * pools, then a plot fed from those pools, and takes the spawner from that plot, so the order of
 * these calls matters. From there it steps t.Host and reads the spawner's Repo. The step lengths
 * sit just before or just after a due moment, so a changed spawn period or growth time shows up as
 * a failure.
 */
using System.Numerics;
using DataModels;
using static Bakery.Tests.Production.ProductionFixture;

namespace Bakery.Tests.Production;

public class SpawnerTests
{
    [Theory]
    [InlineData(ItemType.Wheat, 4, 10, 4)]
    [InlineData(ItemType.Lemon, 3, 3, 3)]
    [InlineData(ItemType.Beet, 4, 2, 2)] // more slots than the cap: the last slots stay empty
    public void A_plot_fills_one_item_a_second_up_to_its_slots_or_cap_then_stops(ItemType kind, int slots, int cap, int full)
    {
        using var t = new GameTestWorld();
        var pools = Pools(t, kind);
        var plot = Plot(t, kind, pools[kind], slots, cap, null, new Vector3(3, 0, 3));
        var spawner = Spawner(plot);

        // The steps bracket the one-second mark: nothing yet at 0.9 s, one item at 1.1 s.
        t.Host.StepSeconds(0.9);
        Assert.False(spawner.Repo.HasItem());
        t.Host.StepSeconds(0.2);
        Assert.Equal(1, Count(spawner.Repo));
        // With full = 4 this reaches 5.1 s, about a second after the fourth item is due.
        t.Host.StepSeconds(full);
        Assert.Equal(full, Count(spawner.Repo));
        Assert.All(spawner.Repo.GetAll(), o => Assert.Equal(kind, o.GetComponent<CollectObject>()!.type));
        // Three more periods would show up as extra items if the spawner had kept running.
        t.Host.StepSeconds(3);
        Assert.Equal(full, Count(spawner.Repo));
    }

    [Fact]
    public void Taking_an_item_restarts_a_full_plot_and_the_replacement_comes_a_period_later()
    {
        using var t = new GameTestWorld();
        var pools = Pools(t, ItemType.Wheat);
        var plot = Plot(t, ItemType.Wheat, pools[ItemType.Wheat], 2, 2, null, Vector3.Zero);
        var spawner = (ObjectSpawnSystem.WheatSpawner)Spawner(plot);
        t.Host.StepSeconds(2.1);
        Assert.Equal(2, Count(spawner.Repo));
        Assert.False(spawner.IsActive);

        // The slot has to be free before OnTake, because the spawner restarts only to fill a gap.
        spawner.Repo.RemoveAndGetObject();
        spawner.OnTake();
        Assert.True(spawner.IsActive);
        spawner.OnTake(); // a second take while it runs starts nothing more
        t.Host.StepSeconds(0.9);
        Assert.Equal(1, Count(spawner.Repo));
        t.Host.StepSeconds(0.2);
        Assert.Equal(2, Count(spawner.Repo));
        Assert.False(spawner.IsActive);
    }

    [Theory]
    [InlineData(ItemType.Wheat, 0.5)]
    [InlineData(ItemType.Lemon, 0.5)]
    [InlineData(ItemType.Beet, 1.0)]
    public void A_new_item_appears_on_its_slot_at_a_quarter_size_and_grows_to_full(ItemType kind, double growSeconds)
    {
        using var t = new GameTestWorld();
        var pools = Pools(t, kind);
        var plot = Plot(t, kind, pools[kind], 2, 2, null, new Vector3(2, 0, 7));
        var spawner = Spawner(plot);
        // Stopping as soon as the item exists catches it early in its growth, while the scale is
        // still below one half.
        Assert.True(t.Host.RunUntil(() => spawner.Repo.HasItem(), 2));
        var item = spawner.Repo.GetAll().Single();
        var slot = spawner.Repo.GetFirstAvailableTransform();
        Assert.Equal(slot.Position, item.Transform.Position);
        Assert.Same(plot.Transform.Find("items"), item.Transform.Parent);
        Assert.True(item.Transform.LocalScale.X < 0.5f);
        Assert.Equal(1, item.GetComponent<CollectObject>()!.GetTweenCoount());

        // These two steps come to 1.1 times the growth time: beet is checked at 0.6 s and at 1.1 s
        // of its 1.0 s.
        t.Host.StepSeconds(growSeconds * 0.6);
        Assert.True(item.Transform.LocalScale.X > 0.3f);
        t.Host.StepSeconds(growSeconds * 0.5);
        Assert.Equal(1f, item.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_plot_hidden_and_shown_again_goes_on_filling()
    {
        using var t = new GameTestWorld();
        var pools = Pools(t, ItemType.Beet);
        var plot = Plot(t, ItemType.Beet, pools[ItemType.Beet], 3, 3, null, Vector3.Zero);
        var spawner = Spawner(plot);
        // One beet is due by 1.5 s, and the 2.1 s after the plot is shown again cover the two
        // periods still missing.
        t.Host.StepSeconds(1.5);
        plot.SetActive(false);
        t.Host.StepSeconds(3);
        plot.SetActive(true);
        t.Host.StepSeconds(2.1);
        Assert.Equal(3, Count(spawner.Repo));
    }
}
