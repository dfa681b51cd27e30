using System.Numerics;
using Bakery.Layout;
using Hearth;
using Bakery.Art;
using Hearth.Animation;
using Hearth.Navigation;
using Hearth.Physics;
using Hearth.Rendering;
using Hearth.Scenes;
using NPCSystem;

namespace Bakery.Scenes;

/// <summary>The desk's working parts: the sell area behind the counter, the queue places and the cashier's spot.</summary>
public static class DeskBuilder
{
    /// <summary>The sell area, local to the desk: behind the counter, where the player or the cashier stands.</summary>
    public static readonly Vector3 SellAreaCentre = new(0, 1f, 1.8f);
    public static readonly Vector3 SellAreaSize = new(2.6f, 2f, 1.6f);

    public const string CashierSpotName = "Cashier Spot";

    /// <summary>The painted spot in the middle of the sell area: where a seller stands, and where the guidance points to sell.</summary>
    public const string SellerSpotName = "Seller Spot";

    /// <summary>Builds the sell area (returned: it works only once the desk is bought) with its <see cref="Desk"/>.</summary>
    public static SceneObject Build(World world, SceneObject root, WorldObjectPlace place, Transform body)
    {
        var area = world.CreateObject("Sell Area", root);
        area.AddComponent(new BoxCollider { IsTrigger = true, Center = SellAreaCentre, Size = SellAreaSize });
        // Shown with the sell area, once the desk is bought; lifted clear of the ground's paint.
        var spot = world.CreateObject(SellerSpotName, area);
        spot.Transform.LocalPosition = SellAreaCentre with { Y = 0.02f };
        spot.AddComponent(new MeshRenderer(MarkerModels.SellerSpot(), SceneMaterials.Of(world).Plain));
        var desk = new Desk
        {
            body = body,
            createMoney = (amount, from) => MoneySystem.MoneyManager.Instance.CreateMoney(amount, from),
            priceOf = Extensions.DefaultItemPriceProvider.GetPrice,
        };
        var queue = world.CreateObject("Queue", root);
        for (var i = 0; i < GameLayout.DeskQueue.Length; i++)
        {
            var p = world.CreateObject($"Queue Place {i}", queue);
            p.Transform.LocalPosition = GameLayout.DeskQueue[i] - place.Position;
            desk.transforms.Add(p.Transform);
        }
        var cashier = world.CreateObject(CashierSpotName, root);
        cashier.Transform.LocalPosition = GameLayout.DeskSellSpot - place.Position;
        area.AddComponent(desk);
        return area;
    }

    /// <summary>
    /// The cashier at <paramref name="start"/> (local to <paramref name="parent"/>): it walks to the desk's
    /// cashier spot once and stays, its collider keeping the desk selling. Built by whoever hires it.
    /// </summary>
    public static SceneObject Cashier(World world, SceneObject parent, Vector3 start, SceneObject deskRoot, Material? material = null)
    {
        var spot = deskRoot.Transform.Find(CashierSpotName) ?? throw new InvalidOperationException("The desk has no cashier spot.");
        var o = world.CreateObject("Cashier", parent, active: false);
        o.Tag = Desk.WorkerTag;
        o.Transform.LocalPosition = start;
        o.AddComponent(new NavAgent { Speed = CustomerBuilder.WalkSpeed, Acceleration = 14f, Radius = 0.6f, StoppingDistance = 0.05f });
        var animator = o.AddComponent<Animator>();
        o.AddComponent(new Rigidbody { IsKinematic = true });
        o.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        o.AddComponent<NPCMovement>();
        o.AddComponent<NPC>();
        var look = CharacterModels.Create(world, CharacterKind.Cashier, o.Transform, material);
        var visual = look.GetComponent<CharacterVisual>()!;
        visual.Animator = animator;
        visual.SpeedParameter = Animator.StringToHash("Velocity");
        visual.CarryParameter = Animator.StringToHash("isCarry");
        visual.FullSpeed = CustomerBuilder.WalkSpeed;
        o.AddComponent(new DeskWorker { deskTarget = spot });
        o.SetActive(true);
        return o;
    }
}
