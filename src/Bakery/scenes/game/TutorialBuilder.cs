using Hearth;
using Hearth.Scenes;
using NPCSystem;
using ObjectSpawnSystem;
using StackSystem;

namespace Bakery.Scenes;

/// <summary>The first walk-through: the wheat field's first plot, the wheat stand and the seller's spot behind the desk.</summary>
public static class TutorialBuilder
{
    public const int WheatField = Bakery.Layout.WorldObjectId.WheatField;
    public const int WheatStand = Bakery.Layout.WorldObjectId.WheatStand;
    public const int Desk = Bakery.Layout.WorldObjectId.Desk;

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
            sellArrowPos = desk.Transform.Find(DeskBuilder.SellerSpotName) ?? throw new InvalidOperationException("The desk has no seller spot."),
            // Once the player owns all three places the walk-through needs.
            isReady = () => plot.ActiveInHierarchy && standOpen.ActiveInHierarchy && desk.SceneObject.ActiveInHierarchy,
        });
    }
}
