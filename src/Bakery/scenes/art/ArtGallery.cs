/*
 * Lays out the art models for viewing in five rows, using a flat grid turned to the camera: u runs
 * across the screen and v away from the viewer, and At turns the pair into a world position. Build
 * makes the lighting and ground, then all five rows, and last the camera; the view it is given
 * moves and zooms that camera but leaves out no row. The row methods put models down through
 * Place, add tinted parts with Band and pile up goods with Stack. One plain material is passed to
 * all of them, while tinted or see-through parts get their own.
 */
using System.Numerics;
using DataModels;
using Hearth;
using Hearth.Animation;
using Hearth.Mathematics;
using Hearth.Rendering;
using Hearth.Scenes;

namespace Bakery.Art;

/// <summary>
/// Every model of the art library laid out in rows on a pastel ground, lit and framed by the game's
/// camera angle, so that one screenshot shows them all (or one group up close). Rows run across the
/// screen; everything is turned to face the camera, a little to the side so it reads as 3D.
/// </summary>
public static class ArtGallery
{
    // Across the screen and into it, for a camera turned 45 degrees.
    private static readonly Vector3 Across = Vector3.Normalize(new Vector3(1, 0, -1));
    /// <summary>
    /// At right angles to Across and also of length one, so distances in u and v are true world
    /// distances.
    /// </summary>
    private static readonly Vector3 Into = Vector3.Normalize(new Vector3(1, 0, 1));
    /// <summary>
    /// Squarely facing the camera would be 225, the opposite of its 45-degree heading; 205 turns a
    /// model 20 degrees aside.
    /// </summary>
    private const float FacingYaw = 205f;

    /// <summary>
    /// Each row's distance from the front, in v. The camera targets in Build are written relative
    /// to these, so a moved row stays framed in its own view, but the view of everything uses fixed
    /// numbers and would need changing by hand.
    /// </summary>
    private const float ItemsRow = 0f;
    private const float CharactersRow = 3.2f;
    private const float ShopRow = 7f;
    private const float StationsRow = 11.5f;
    private const float SceneryRow = 16.5f;

    public static void Build(World world, GalleryView view = GalleryView.All)
    {
        ArgumentNullException.ThrowIfNull(world);
        SceneLighting.Apply(world);

        // Shared by the models that carry their own vertex colours, so a change to it shows on all
        // of them.
        var plain = new Material { Name = "art" };
        var ground = world.CreateObject("Ground");
        // Centred at v = 8, the 40-deep plane reaches from -12 to 28, well past the first and last
        // rows. The turn of 45 degrees lines its edges up with the rows.
        ground.Transform.Position = At(0, 8f);
        ground.Transform.EulerAngles = new Vector3(0, 45, 0);
        ground.AddComponent(new MeshRenderer(MeshBuilder.Plane(60f, 40f), new Material(Palette.Ground) { Name = "ground" }));
        var path = world.CreateObject("Path");
        // Lifted by 0.005 so that it does not flicker against the ground in the same plane.
        // Centred at v = 0.5 and 2.6 deep, it runs from -0.8 to 1.8, under both the single items
        // and the stacks at v = 1.
        path.Transform.Position = At(0, ItemsRow + 0.5f) + new Vector3(0, 0.005f, 0);
        path.Transform.EulerAngles = new Vector3(0, 45, 0);
        path.AddComponent(new MeshRenderer(MeshBuilder.Plane(30f, 2.6f), new Material(Palette.Path) { Name = "path" }));

        Items(world, plain);
        Characters(world, plain);
        Shop(world, plain);
        Stations(world, plain);
        Scenery(world, plain);

        // Picks how far back the camera looks and its orthographic size, where a smaller size
        // means closer. The shop view, for example, aims at v = 7.2 with size 6.3. The last arm
        // serves the view of everything and any value not listed: 8.6 is close to the middle of
        // the rows, which run from 0 to 16.5.
        var (focusV, size) = view switch
        {
            GalleryView.Items => (ItemsRow + 0.6f, 3.9f),
            GalleryView.Characters => (CharactersRow + 0.3f, 3.4f),
            GalleryView.Shop => (ShopRow + 0.2f, 6.3f),
            GalleryView.Stations => (StationsRow + 0.3f, 7.4f),
            GalleryView.Scenery => (SceneryRow + 0.4f, 6.4f),
            _ => (8.6f, 10.5f),
        };
        // The shop and scenery rows are laid out from a left-hand start instead of round zero. The
        // shop's models run from u = -11.5 to 9.1, so its view looks left of centre.
        var focusU = view switch
        {
            GalleryView.Shop => -1.8f,
            GalleryView.Scenery => -1.8f,
            _ => 0f,
        };
        var focus = world.CreateObject("Gallery Focus");
        // Raised to about the middle of a person for the characters, and kept near the ground for
        // the low models.
        focus.Transform.Position = At(focusU, focusV) + new Vector3(0, view == GalleryView.Characters ? 0.9f : 0.3f, 0);
        var camera = world.CreateObject("Main Camera");
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = size, NearClip = 0.5f, FarClip = 150f });
        // The main camera is given no position here; this rig follows the focus object to supply
        // the framing. Zero damping means no easing towards the target, so a screenshot need not
        // wait for it to settle. Both cameras get the same size so that they agree.
        var rig = world.CreateObject("Gallery Camera");
        rig.AddComponent(new VirtualCamera { Follow = focus.Transform, OrthographicSize = size, Distance = 30f, Damping = 0f });
    }

    /// <summary>
    /// For example, At(0, 8) is about (5.66, 0, 5.66). The height is always zero, so callers add
    /// their own lift.
    /// </summary>
    private static Vector3 At(float across, float into) => Across * across + Into * into;

    /// <summary>
    /// Stands one mesh on the ground at grid position u, v and returns its object, so that callers
    /// can hang bands, goods or crops on it; these then take over its position and turn.
    /// </summary>
    private static SceneObject Place(World world, string name, Mesh mesh, Material material, float u, float v, float yaw = FacingYaw, bool shadow = false)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = At(u, v);
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        o.AddComponent(new MeshRenderer(mesh, material) { CastBlobShadow = shadow });
        return o;
    }

    /// <summary>
    /// Adds the tinted part of a model, or nothing if the model has none. It sits at the owner's
    /// own origin, so body and band meshes must be modelled round the same point. Each call makes a
    /// new material, so tinting one band leaves the others alone.
    /// </summary>
    private static void Band(World world, SceneObject owner, Mesh? band, Color colour)
    {
        if (band == null) return;
        var o = world.CreateObject("Band", owner);
        o.AddComponent(new MeshRenderer(band, new Material(colour) { Name = "band" }));
    }

    /// <summary>
    /// The order here is the order across the screen, and a kind missing from the list does not
    /// appear in the row.
    /// </summary>
    private static readonly ItemType[] ItemKinds =
    [
        ItemType.Wheat, ItemType.Beet, ItemType.Lemon, ItemType.Milk, ItemType.Egg, ItemType.Cream, ItemType.SpongeCake,
        ItemType.Cake, ItemType.CheeseCake, ItemType.Eclair, ItemType.Donut, ItemType.Lemonade, ItemType.MilkyDessert, ItemType.Money,
    ];

    private static void Items(World world, Material material)
    {
        // Each kind alone at the front, and as a carried stack of five behind it.
        for (var i = 0; i < ItemKinds.Length; i++)
        {
            var kind = ItemKinds[i];
            // Centres the row on zero whatever its length: with 14 kinds, u runs from -6.5 * 0.95
            // = -6.175 to 6.175.
            var u = (i - (ItemKinds.Length - 1) * 0.5f) * 0.95f;
            Place(world, kind.ToString(), ItemModels.Get(kind), material, u, ItemsRow);
            var stack = world.CreateObject($"{kind} stack");
            stack.Transform.Position = At(u, ItemsRow + 1f);
            stack.Transform.EulerAngles = new Vector3(0, FacingYaw, 0);
            Stack(world, stack.Transform, kind, 5, Vector3.Zero, material);
        }
    }

    /// <summary>
    /// Piles count items straight up from a point given in the parent's own space, so the pile
    /// turns and moves with the parent. A count of zero makes nothing.
    /// </summary>
    private static void Stack(World world, Transform parent, ItemType kind, int count, Vector3 at, Material material)
    {
        var h = ItemModels.StackHeight(kind);
        for (var n = 0; n < count; n++)
        {
            var o = world.CreateObject($"{kind} {n}", parent);
            // The first item rests at the start point and each next one is a stack height higher,
            // so five items sit at 0 to 4 times h.
            o.Transform.LocalPosition = at + new Vector3(0, n * h, 0);
            o.AddComponent(new MeshRenderer(ItemModels.Get(kind), material));
        }
    }

    private static void Characters(World world, Material material)
    {
        var kinds = Enum.GetValues<CharacterKind>();
        // Indexed by position among the character kinds, but read only for those that carry: 0, 1,
        // 4, 7 and 10. When kinds are added, the list must reach every index that carries, or the
        // lookup throws.
        ItemType[] carried = [ItemType.Wheat, ItemType.Money, ItemType.Donut, ItemType.Cake, ItemType.Beet, ItemType.Lemon, ItemType.SpongeCake, ItemType.Lemonade, ItemType.Money, ItemType.Eclair, ItemType.Cream];
        for (var i = 0; i < kinds.Length; i++)
        {
            var c = CharacterModels.Create(world, kinds[i], null, material);
            c.Transform.Position = At((i - (kinds.Length - 1) * 0.5f) * 1.35f, CharactersRow);
            c.Transform.EulerAngles = new Vector3(0, FacingYaw, 0);
            var animator = c.AddComponent(new Animator());
            // Alternate: walking, carrying a stack while walking, standing still.
            animator.SetFloat("Speed", i % 3 == 2 ? 0f : 1f);
            // Of each three, the second carries while walking and the third stands still with
            // empty hands. The first just walks, except that the very first character carries too.
            var carry = i % 3 == 1 || i == 0;
            animator.SetBool("Carry", carry);
            if (carry)
            {
                // The name must match the child that CharacterModels.Create makes. The stack hangs
                // on the body rather than the root, so it follows the body's movement, and the
                // rig's carry anchor is used as a point in the body's space.
                var body = c.Transform.Find("Body")!;
                Stack(world, body, carried[i], 4, CharacterModels.Rig(kinds[i]).CarryAnchor, material);
            }
        }
    }

    private static void Shop(World world, Material material)
    {
        // A running position: each model is placed at u, then u moves on by the room needed before
        // the next. Changing one step shifts everything after it, and the shop view's aim may then
        // need changing too.
        var u = -11.5f;
        var desk = WorldModels.CashDesk();
        var deskObj = Place(world, "Cash Desk", desk.Body, material, u, ShopRow);
        Band(world, deskObj, desk.Band, Palette.Money);
        u += 2.6f;
        var spot = Place(world, "Money Pile", WorldModels.MoneyPileSpot(), material, u, ShopRow);
        // Four piles in a two by two grid: i % 2 picks the side (-0.275 or 0.275) and the
        // whole-number division i / 2 picks the row (-0.17 or 0.17). The piles are 3, 2, 3 and 2
        // notes high.
        for (var i = 0; i < 4; i++)
            Stack(world, spot.Transform, ItemType.Money, 3 - i % 2, new Vector3((i % 2 - 0.5f) * 0.55f, 0.03f, (i / 2 - 0.5f) * 0.34f), material);
        u += 2.2f;
        // Pairs by index with the counts below: cakes on the stand for 4, donuts on the one for 6,
        // lemonade on the one for 9.
        ItemType[] goods = [ItemType.Cake, ItemType.Donut, ItemType.Lemonade];
        int[] counts = [4, 6, 9];
        for (var s = 0; s < 3; s++)
        {
            var stand = WorldModels.DisplayStand(counts[s]);
            var o = Place(world, $"Stand {counts[s]}", stand.Body, material, u, ShopRow, shadow: true);
            Band(world, o, stand.Band, Palette.Band(goods[s]));
            // Slots are in the stand's own space, so the goods are made its children and need no
            // turning of their own.
            foreach (var slot in stand.Slots)
            {
                var item = world.CreateObject("Goods", o);
                item.Transform.LocalPosition = slot;
                item.AddComponent(new MeshRenderer(ItemModels.Get(goods[s]), material));
            }
            u += 2.4f;
        }
        Place(world, "Bin", WorldModels.Bin(), material, u, ShopRow, shadow: true);
        u += 1.8f;
        var hire = WorldModels.HiringPoint();
        var h = Place(world, "Hiring Point", hire.Body, material, u, ShopRow);
        Band(world, h, hire.Band, Palette.HirePad);
        u += 2.2f;
        // A locked station: a see-through preview over its unlock area.
        Place(world, "Locked Preview", WorldModels.Station(ItemType.Cake).Body, new Material(Palette.LockedPreview, transparent: true), u, ShopRow + 0.6f);
        var area = world.CreateObject("Unlock Area");
        // The area lies 1.7 in front of the preview (0.6 + 1.1) and 0.02 above the ground, so the
        // two flat surfaces do not fight for the same depth.
        area.Transform.Position = At(u, ShopRow - 1.1f) + new Vector3(0, 0.02f, 0);
        area.Transform.EulerAngles = new Vector3(0, 45, 0);
        area.AddComponent(new MeshRenderer(WorldModels.UnlockArea(1.8f), new Material(Palette.UnlockArea, transparent: true) { Unlit = true }));
        u += 2.6f;
        var arrow = Place(world, "Guidance Arrow", MarkerModels.GuidanceArrow(), material, u, ShopRow, yaw: 225f);
        // Place puts everything at ground level, so the arrow is lifted afterwards to float.
        arrow.Transform.Position += new Vector3(0, 0.5f, 0);
        Place(world, "Direction Arrow", MarkerModels.DirectionArrow(), material, u, ShopRow - 1.3f, yaw: 225f);
        u += 2f;
        Place(world, "Zone Opener", WorldModels.ZoneOpenerSign(), material, u, ShopRow, shadow: true);
    }

    private static readonly ItemType[] StationKinds =
    [
        ItemType.SpongeCake, ItemType.Cake, ItemType.CheeseCake, ItemType.Cream, ItemType.MilkyDessert,
        ItemType.Donut, ItemType.Lemonade, ItemType.Milk, ItemType.Eclair,
    ];

    private static void Stations(World world, Material material)
    {
        for (var i = 0; i < StationKinds.Length; i++)
        {
            var kind = StationKinds[i];
            var model = WorldModels.Station(kind);
            // Nine stations 2.9 apart, centred on zero, run from u = -11.6 to 11.6. The body uses
            // the shared material; the colour that tells the kinds apart comes from the band added
            // next.
            var o = Place(world, $"Station {kind}", model.Body, material, (i - (StationKinds.Length - 1) * 0.5f) * 2.9f, StationsRow);
            Band(world, o, model.Band, Palette.Band(kind));
        }
    }

    private static void Scenery(World world, Material material)
    {
        ItemType[] crops = [ItemType.Wheat, ItemType.Beet, ItemType.Lemon];
        // Another running position, as in the shop row, though the loops over trees, bushes and
        // flowers place their models without moving it. The step after such a loop must therefore
        // clear the whole group.
        var u = -12f;
        // One plot mesh serves all three crops.
        var plot = WorldModels.FieldPlot(2.4f, 2.4f);
        foreach (var crop in crops)
        {
            var p = Place(world, $"Plot {crop}", plot, material, u, SceneryRow, yaw: 225f);
            var ripe = WorldModels.CropRipe(crop);
            var sprout = WorldModels.CropSprout(crop);
            for (var j = 0; j < 3; j++)
                for (var i = 0; i < 3; i++)
                {
                    var c = world.CreateObject("Crop", p);
                    // Nine plants 0.72 apart round the plot's middle, leaving 1.2 - 0.72 = 0.48
                    // from the outer ones to the edge.
                    c.Transform.LocalPosition = new Vector3((i - 1) * 0.72f, 0.2f, (j - 1) * 0.72f);
                    // One corner of the back row shows the sprout and the other eight plants are
                    // ripe, so both stages can be compared in one plot.
                    c.AddComponent(new MeshRenderer(j == 0 && i == 2 ? sprout : ripe, material));
                }
            u += 2.9f;
        }
        // The loop number is passed on to the model as well as setting the place. The last tree
        // stands at u + 3.4, inside the step of 5 that follows.
        for (var t = 0; t < 3; t++) Place(world, "Tree", WorldModels.Tree(t), material, u + t * 1.7f, SceneryRow + 0.4f, shadow: true);
        u += 5f;
        // Bushes and flowers share the same stretch of u and are kept apart by depth, 0.6 in front
        // of the row and 0.9 behind it.
        for (var t = 0; t < 2; t++) Place(world, "Bush", WorldModels.Bush(t), material, u + t * 1.2f, SceneryRow - 0.6f);
        for (var t = 0; t < 3; t++) Place(world, "Flowers", WorldModels.FlowerPatch(t), material, u + t * 1.0f, SceneryRow + 0.9f);
        u += 3.4f;
        // At 180 degrees the fence and the wall stand 45 degrees off the camera's line, so they
        // run slantwise on screen, one in front of the other.
        Place(world, "Fence", WorldModels.Fence(2.6f), material, u, SceneryRow - 0.8f, yaw: 180f);
        Place(world, "Zone Wall", WorldModels.ZoneWall(2.6f), material, u, SceneryRow + 0.8f, yaw: 180f);
        u += 3.2f;
        Place(world, "Path Tile", WorldModels.PathTile(2f), material, u, SceneryRow, yaw: 225f);
        u += 3f;
        Place(world, "Entrance", WorldModels.ShopEntrance(), material, u, SceneryRow);
    }
}
