/*
 * Holds the WorldObjectId constants, the layout's rows and a default save's objects to one shared
 * numbering from 0.
 */
using Core;
using Bakery.Layout;

namespace Bakery.Tests.Scenes;

public class WorldObjectIdTests
{
    [Fact]
    public void Every_world_object_has_one_name_and_each_layout_row_stands_at_its_id()
    {
        var ids = typeof(WorldObjectId).GetFields().Select(f => (int)f.GetRawConstantValue()!).Order().ToList();
        // Sorted ids must match 0, 1, 2 and on, so a duplicate (0, 1, 1) or a gap fails.
        Assert.Equal(Enumerable.Range(0, GameLayout.Objects.Length), ids);
        Assert.Equal(DefaultGameDataCreator.Create().ObjectDatas.Count, ids.Count);
        for (var i = 0; i < GameLayout.Objects.Length; i++) Assert.Equal(i, GameLayout.Objects[i].Id);
    }
}
