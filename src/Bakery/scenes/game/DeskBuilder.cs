using System.Numerics;
using Bakery.Layout;
using Hearth;
using Hearth.Physics;
using Hearth.Scenes;
using NPCSystem;

namespace Bakery.Scenes;

/// <summary>The desk's working parts: the sell area behind the counter, the queue places and the cashier's spot.</summary>
public static class DeskBuilder
{
    /// <summary>The sell area, local to the desk: behind the counter, where the player or the cashier stands.</summary>
    public static readonly Vector3 SellAreaCentre = new(0, 1f, 1.8f);
    public static readonly Vector3 SellAreaSize = new(2.6f, 2f, 1.6f);

    /// <summary>Builds the sell area (returned: it works only once the desk is bought) with its <see cref="Desk"/>.</summary>
    public static SceneObject Build(World world, SceneObject root, WorldObjectPlace place, Transform body)
    {
        var area = world.CreateObject("Sell Area", root);
        area.AddComponent(new BoxCollider { IsTrigger = true, Center = SellAreaCentre, Size = SellAreaSize });
        var desk = new Desk
        {
            body = body,
            createMoney = (amount, from) => MoneySystem.MoneyManager.Instance.CreateMoney(amount, from),
            priceOf = Extensions.DefaultItemPriceProvider.GetPrice,
            playSound = name =>
            {
                if (Tinlark.Scripts.SoundManager.HasInstance) Tinlark.Scripts.SoundManager.Instance.PlaySound(name);
            },
        };
        var queue = world.CreateObject("Queue", root);
        for (var i = 0; i < GameLayout.DeskQueue.Length; i++)
        {
            var p = world.CreateObject($"Queue Place {i}", queue);
            p.Transform.LocalPosition = GameLayout.DeskQueue[i] - place.Position;
            desk.transforms.Add(p.Transform);
        }
        var cashier = world.CreateObject("Cashier Spot", root);
        cashier.Transform.LocalPosition = GameLayout.DeskSellSpot - place.Position;
        area.AddComponent(desk);
        return area;
    }
}
