using Areas;
using Bakery.Layout;
using DataModels;
using Hearth;
using Hearth.Physics;
using Hearth.Scenes;
using MoneySystem;
using NPCSystem;
using ObjectSpawnSystem;
using StackSystem;
using TransformationSystem;

namespace Bakery.Scenes;

/// <summary>
/// The guidance of the bakery: the first walk-through (the wheat field's first plot, the wheat stand
/// and the seller's spot behind the desk) and the hints that carry a newcomer on from there.
/// </summary>
public static class TutorialBuilder
{
    public const int WheatField = Bakery.Layout.WorldObjectId.WheatField;
    public const int WheatStand = Bakery.Layout.WorldObjectId.WheatStand;
    public const int Desk = Bakery.Layout.WorldObjectId.Desk;

    /// <summary>Where a hint stands in an area whose trigger is off its object's origin.</summary>
    public const string GuideSpotName = "Guide Spot";

    public static FirstTutorial First(World world, SceneObject root, IReadOnlyList<SceneObject> worldObjects)
    {
        var plot = worldObjects[WheatField].GetComponent<SpawnerChecker>()!.spawners[0];
        var stand = worldObjects[WheatStand].GetComponentInChildren<Stand>(includeInactive: true)!;
        var standOpen = stand.Transform.Find(WorldObjectBuilder.DropAreaName)!.SceneObject;
        var desk = worldObjects[Desk].GetComponentInChildren<Desk>(includeInactive: true)!;
        var o = world.CreateObject("First Walk-through", root);
        return o.AddComponent(new FirstTutorial
        {
            spawnerTutorial = new FirstTutorial.FirstTutorialData { RepositoryObject = plot, FtueArrowPos = plot.Transform },
            standTutorial = new FirstTutorial.FirstTutorialData { RepositoryObject = stand.SceneObject, FtueArrowPos = stand.Transform.Parent! },
            desk = desk,
            sellArrowPos = SellerSpot(desk),
            // Once the player owns all three places the walk-through needs.
            isReady = () => plot.ActiveInHierarchy && standOpen.ActiveInHierarchy && desk.SceneObject.ActiveInHierarchy,
        });
    }

    private static Transform SellerSpot(Desk desk) =>
        desk.Transform.Find(DeskBuilder.SellerSpotName) ?? throw new InvalidOperationException("The desk has no seller spot.");

    /// <summary>
    /// The hints after the walk-through, over every stand, field and station of the layout: each
    /// target stands in the middle of the trigger that does its job.
    /// </summary>
    public static GuidanceHints Hints(World world, SceneObject root, IReadOnlyList<SceneObject> worldObjects, TutorialManager guidance,
        GameData data, MoneyManager money, MoneyAnimator pile, DayNightArea dayArea, PlayerStack baker)
    {
        var desk = worldObjects[Desk].GetComponentInChildren<Desk>(includeInactive: true)!;
        var hints = new GuidanceHints
        {
            guidance = guidance,
            data = data,
            money = money,
            pile = pile,
            desk = desk,
            sellerSpot = SellerSpot(desk),
            dayArea = dayArea,
            baker = baker,
        };
        foreach (var place in GameLayout.Objects)
        {
            var o = worldObjects[place.Id];
            switch (place.Kind)
            {
                case WorldObjectKind.Stand:
                {
                    var stand = o.GetComponentInChildren<Stand>(includeInactive: true)!;
                    var drop = stand.Transform.Find(WorldObjectBuilder.DropAreaName)!.SceneObject;
                    hints.stands.Add(new GuidanceHints.StandLine { stand = stand, dropArea = drop, dropSpot = Spot(world, drop) });
                    break;
                }
                case WorldObjectKind.Field:
                    foreach (var plot in o.GetComponent<SpawnerChecker>()!.spawners)
                        hints.sources.Add(new GuidanceHints.Source { kind = place.Item, source = plot.GetComponent<ICollectSource>()!, area = plot, spot = Spot(world, plot) });
                    break;
                case WorldObjectKind.Station:
                {
                    var station = o.GetComponentInChildren<TransformationService>(includeInactive: true)!;
                    var product = place.Item;
                    var drop = station.Transform.Find(WorldObjectBuilder.DropAreaName)!.SceneObject;
                    var output = o.GetComponentInChildren<Transformation>(includeInactive: true)!;
                    var wear = o.GetComponentInChildren<RepairAreaController>(includeInactive: true);
                    hints.makers.Add(new GuidanceHints.Maker
                    {
                        station = station,
                        product = product,
                        dropArea = drop,
                        dropSpot = Spot(world, drop),
                        wear = wear,
                        repair = wear?._repairArea?.GetComponent<ISpendArea>(),
                    });
                    hints.sources.Add(new GuidanceHints.Source { kind = product, source = output, area = output.SceneObject, spot = Spot(world, output.SceneObject) });
                    break;
                }
            }
        }
        return world.CreateObject("Guidance Hints", root).AddComponent(hints);
    }

    /// <summary>
    /// The middle of <paramref name="area"/>'s trigger on the ground: the area itself when its trigger
    /// is centred on it, else a child made there.
    /// </summary>
    private static Transform Spot(World world, SceneObject area)
    {
        var box = area.GetComponent<BoxCollider>() ?? throw new InvalidOperationException($"'{area.Name}' has no trigger.");
        if (box.Center.X == 0f && box.Center.Z == 0f) return area.Transform;
        var spot = world.CreateObject(GuideSpotName, area);
        spot.Transform.LocalPosition = box.Center with { Y = 0f };
        return spot.Transform;
    }
}
