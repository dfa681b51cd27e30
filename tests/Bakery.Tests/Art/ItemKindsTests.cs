using Bakery.Art;
using Bakery.Layout;
using DataModels;

namespace Bakery.Tests.Art;

public class ItemKindsTests
{
    [Fact]
    public void Every_item_kind_has_one_row_its_own_pool_and_a_price_wherever_it_is_sold()
    {
        var items = Enum.GetValues<ItemType>().Where(k => k is not (ItemType.Customer or ItemType.CashUI)).ToList();
        Assert.Equal(items.Order(), ItemKinds.All.Select(k => k.Type).Order());
        Assert.All(items, k => Assert.Same(ItemKinds.Of(k), ItemKinds.Find(k)));
        Assert.Null(ItemKinds.Find(ItemType.Customer));

        // A pool class per kind: two rows sharing one would hand out each other's items.
        var pools = ItemKinds.All.Select(k => k.Pool().GetType()).ToList();
        Assert.Equal(pools.Count, pools.Distinct().Count());

        // What a stand sells, the desk must be able to price.
        foreach (var stand in GameLayout.Objects.Where(o => o.Kind == WorldObjectKind.Stand))
            Assert.True(ItemKinds.Of(stand.Item).Price > 0, $"{stand.Item} is sold at stand {stand.Id} but has no price");
        Assert.All(ItemKinds.All, k => Assert.True(k.StackHeight > 0f, $"{k.Type} stacks at no height"));
    }
}
