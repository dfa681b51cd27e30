using System.Numerics;
using Bakery.Art;
using Bakery.Layout;
using Core;
using Hearth;
using Hearth.Physics;
using Hearth.Platform;
using Hearth.Rendering;
using Hearth.Scenes;

namespace Bakery.Scenes;

/// <summary>The areas that belong to the shop rather than to one world object: the zone's new things, the door and the start-of-day area.</summary>
public static class ShopAreasBuilder
{
    /// <summary>Where the player stands at night to start the next day: in the shop, clear of the desk and the stands.</summary>
    public static readonly Vector3 DayNightPlace = new(-16f, 0f, -6.5f);

    /// <summary>The zone opener's blocking walls, and a few things of zone 2 that pop up when it opens.</summary>
    public static void Zone(World world, SceneObject root, ZoneArea zone, ZoneWalls walls, MachineOpener opener)
    {
        zone.oppener = opener;
        zone.willclose = new List<SceneObject>(walls.segments);
        zone.willOpens = new List<SceneObject>();
        var holder = world.CreateObject("Zone 2 Welcome", root);
        var material = SceneMaterials.Of(world).Plain;
        var flowers = SharedModels.FlowerPatch(1);
        var bush = SharedModels.Bush(0);
        var x = GameLayout.WallX + 1.6f;
        foreach (var z in new[] { -11f, -3.5f, 4.5f, 12f })
        {
            var f = EnvironmentBuilder.Prop(world, holder, "Flowers", flowers, material, new Vector3(x, 0, z), 0f);
            f.SetActive(false);
            zone.willOpens.Add(f);
            var b = EnvironmentBuilder.Prop(world, holder, "Bush", bush, material, new Vector3(x + 0.2f, 0, z + 1.6f), 30f);
            b.SetActive(false);
            zone.willOpens.Add(b);
        }
    }

    /// <summary>Two door leaves in the shop entrance that swing in while anybody walks through.</summary>
    public static DoorOppener Door(World world, SceneObject root)
    {
        var door = world.CreateObject("Shop Doors", root);
        door.Transform.LocalPosition = GameLayout.ShopDoor;
        var mesh = new MeshBuilder().Append(MeshBuilder.Box(new Vector3(0.1f, 1.9f, 1.42f)), new Vector3(0, 0.95f, 0), Palette.WoodLight).Build("door leaf");
        var material = SceneMaterials.Of(world).Plain;
        var opener = new DoorOppener();
        foreach (var side in new[] { -1f, 1f })
        {
            // Hinged on the inner face of each column; closed, the leaves meet in the middle.
            var hinge = world.CreateObject(side < 0 ? "Hinge South" : "Hinge North", door);
            hinge.Transform.LocalPosition = new Vector3(0, 0, side * 1.48f);
            var leaf = world.CreateObject("Leaf", hinge);
            leaf.Transform.LocalPosition = new Vector3(0, 0, -side * 0.73f);
            leaf.AddComponent(new MeshRenderer(mesh, material));
            // Swinging into the shop (+X) from either side.
            opener.doors.Add(new DoorOppener.DoorPieces { Door = hinge.Transform, ClosedRotation = Vector3.Zero, OpenedRotation = new Vector3(0, side * 90f, 0) });
        }
        door.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 1f, 0), Size = new Vector3(3.2f, 2f, 2.8f) });
        return door.AddComponent(opener);
    }

    /// <summary>The start-of-day area, hidden: the day/night cycle shows it at night.</summary>
    public static DayNightArea DayNight(World world, SceneObject root, SceneObject worldCanvas)
    {
        var pad = AreaBuilder.Build(world, root, "Day Night Area", DayNightPlace, 2.4f, worldCanvas);
        pad.CostText.Text = "Day";
        var area = new DayNightArea
        {
            slider = pad.Bar,
            time = 3f,
            interactCount = 30,
            analytics = world.Services.Get<IEventAnalyticsAdapter>(),
            reachability = world.Services.Get<IReachability>(),
        };
        return pad.Object.AddComponent(area);
    }
}
