/*
 * Checks that PoolHelper returns carried items to the pool of their kind, given either a list,
 * which it also empties, or a transform, whose active descendants it searches.
 */
using Assets.Scripts.Extensions;
using DataModels;
using Hearth.Scenes;

namespace Bakery.Tests.Player;

public class PoolHelperTests
{
    [Fact]
    public void A_list_sends_its_items_home_and_is_emptied_with_its_other_elements()
    {
        using var rig = new PlayerRig();
        var wheat = rig.Item(ItemType.Wheat);
        var cake = rig.Item(ItemType.Cake);
        // A plain object without an item's component: it leaves the list with the rest but stays
        // active instead of being pooled.
        var other = rig.World.CreateObject("not an item");
        var list = new List<SceneObject> { wheat, other, cake };

        PoolHelper.RemoveElementFromNPC(list);

        Assert.Empty(list);
        Assert.Same(rig.Pools[ItemType.Wheat].Transform, wheat.Transform.Parent);
        Assert.Same(rig.Pools[ItemType.Cake].Transform, cake.Transform.Parent);
        Assert.False(wheat.ActiveSelf || cake.ActiveSelf);
        Assert.True(other.ActiveSelf);
    }

    [Fact]
    public void A_transform_sends_home_the_items_on_it_and_its_active_descendants()
    {
        using var rig = new PlayerRig();
        var back = rig.World.CreateObject("back");
        var held = rig.Item(ItemType.Wheat);
        held.Transform.SetParent(back.Transform);
        // The cake below this inactive object must be left where it is.
        var hidden = rig.World.CreateObject("hidden", back, active: false);
        var tucked = rig.Item(ItemType.Cake);
        tucked.Transform.SetParent(hidden.Transform);
        // A cake parented to the wheat must not travel along into the wheat's pool; it has to
        // reach its own.
        var nested = rig.Item(ItemType.Cake);
        nested.Transform.SetParent(held.Transform);

        PoolHelper.RemoveElementFromNPC(back.Transform);

        Assert.Same(rig.Pools[ItemType.Wheat].Transform, held.Transform.Parent);
        Assert.Same(rig.Pools[ItemType.Cake].Transform, nested.Transform.Parent);
        Assert.Same(hidden.Transform, tucked.Transform.Parent);
        Assert.Equal([hidden.Transform], back.Transform.Children);
    }
}
