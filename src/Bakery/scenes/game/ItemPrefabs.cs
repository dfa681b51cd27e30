using Bakery.Art;
using DataModels;
using Hearth;
using Hearth.Rendering;
using Hearth.Scenes;

namespace Bakery.Scenes;

/// <summary>The template of each item kind: its model and its <see cref="CollectObject"/>.</summary>
public static class ItemPrefabs
{
    /// <summary>Every kind that is a visible item (not customers or cash labels).</summary>
    public static readonly ItemType[] Kinds = Enum.GetValues<ItemType>().Where(ItemModels.HasModel).ToArray();

    public static Prefab For(World world, ItemType kind)
    {
        var material = SceneMaterials.Of(world).Plain;
        return new Prefab(kind.ToString(), w =>
        {
            var o = w.CreateObject(kind.ToString(), (SceneObject?)null, active: false);
            o.AddComponent(new MeshRenderer(ItemModels.Get(kind), material));
            o.AddComponent(new CollectObject { type = kind, distanceValue = ItemModels.StackHeight(kind) });
            return o;
        });
    }
}
