/*
 * Checks the positions in GameLayout against a new game's object table and the size of the
 * customer pool, without starting a game. GameLayout.Objects and ObjectDatas are separate lists
 * joined by index, so an entry added or moved in one needs the same change in the other. Layout
 * positions are multiplied by WorldScale before they are held against distances in the world.
 */
using Bakery.Layout;
using Core;

namespace Bakery.Tests.Scenes;

public class GameLayoutTests
{
    [Fact]
    public void The_layout_places_every_world_object_of_the_table_in_id_order_with_a_kind_that_fits_its_name()
    {
        var table = DefaultGameDataCreator.Create().ObjectDatas;
        Assert.Equal(table.Count, GameLayout.Objects.Length);
        for (var i = 0; i < table.Count; i++)
        {
            var place = GameLayout.Objects[i];
            Assert.Equal(i, place.Id);
            var name = table[i].name!;
            // The order of the arms matters: the three fields have "Station" in their names too,
            // so they must be matched in full before the general station arm. A name that fits no
            // arm is expected to be a worker.
            var expected = name switch
            {
                "Desk" => WorldObjectKind.Desk,
                _ when name.Contains("Stand", StringComparison.Ordinal) => WorldObjectKind.Stand,
                "Wheat Station" or "Beet Station" or "Lemon Station" => WorldObjectKind.Field,
                _ when name.Contains("Station", StringComparison.Ordinal) => WorldObjectKind.Station,
                "Open Zone2" => WorldObjectKind.ZoneOpener,
                _ => WorldObjectKind.Worker,
            };
            Assert.True(expected == place.Kind, $"{i} '{name}' is laid out as {place.Kind}");
            // An object exactly at WallX counts as zone 2.
            Assert.Equal(place.X >= GameLayout.WallX ? 2 : 1, place.Zone);
        }
    }

    [Fact]
    public void Fields_have_as_many_plots_as_they_can_offer()
    {
        var table = DefaultGameDataCreator.Create().ObjectDatas;
        foreach (var id in new[] { 2, 16, 26 })
        {
            var item = GameLayout.Objects[id].Item;
            // One plot more than the field has targets: two target ids call for three plots.
            Assert.Equal(table[id].TargetIDs.Count + 1, GameLayout.FieldPlots[item].Length);
        }
    }

    [Fact]
    public void Every_customer_the_pool_can_send_out_at_once_has_its_own_place_on_the_way_out_a_body_apart_from_the_others_and_off_the_queue()
    {
        var spots = GameLayout.CustomerLeaveSpots;
        Assert.True(spots.Length >= Bakery.Scenes.CustomerBuilder.PoolSize, $"{spots.Length} places for {Bakery.Scenes.CustomerBuilder.PoolSize} customers");
        for (var i = 0; i < spots.Length; i++)
        {
            // Clear of the queue, where those still waiting stand.
            foreach (var q in GameLayout.DeskQueue)
                Assert.True(System.Numerics.Vector3.Distance(spots[i], q) * Bakery.GameSceneBuilder.WorldScale >= 2f, $"place {i} at {spots[i]} is in the queue");
            // Starting at i + 1 measures each pair once and never a place against itself, where
            // the distance of 0 would fail.
            for (var j = i + 1; j < spots.Length; j++)
                Assert.True(System.Numerics.Vector3.Distance(spots[i], spots[j]) * Bakery.GameSceneBuilder.WorldScale >= 1.2f, $"places {i} and {j} overlap");
        }
    }
}
