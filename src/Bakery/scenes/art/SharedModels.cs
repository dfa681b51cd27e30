using DataModels;
using Hearth.Rendering;

namespace Bakery.Art;

/// <summary>
/// The world's models built once per kind and shared, so that identical objects (every stand,
/// hiring point, field plot, oven of one kind) draw from one mesh and the renderer instances
/// them. The meshes are shared: never edit one.
/// </summary>
public static class SharedModels
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<(string Kind, int Key, float Size), object> Cache = new();

    public static ArtModel Station(ItemType product) => Get(("station", (int)product, 0f), () =>
    {
        var model = ShareBand(WorldModels.Station(product));
        WithLowDetail(model.Body, Facets.Coarse(() => WorldModels.Station(product).Body, 2f / 3f), StationLowDetailBelowPixels);
        return model;
    });

    public static ArtModel CashDesk() => Get(("desk", 0, 0f), WorldModels.CashDesk);

    public static StandModel DisplayStand(int slotCount) => Get(("stand", slotCount, 0f), () =>
    {
        var model = WorldModels.DisplayStand(slotCount);
        var coarse = Facets.Coarse(() => WorldModels.DisplayStand(slotCount));
        WithLowDetail(model.Body, coarse.Body, StandLowDetailBelowPixels);
        WithLowDetail(model.Band, coarse.Band, StandLowDetailBelowPixels);
        return model;
    });

    public static ArtModel HiringPoint() => Get(("hiring point", 0, 0f), WorldModels.HiringPoint);

    public static Mesh ZoneOpenerSign() => Get(("zone opener sign", 0, 0f), WorldModels.ZoneOpenerSign);

    /// <summary>An unlock pad's ring, one per size.</summary>
    public static Mesh UnlockArea(float size) => Get(("unlock area", 0, size), () => WorldModels.UnlockArea(size));

    /// <summary>An upgrade pad, one per size and icon turn.</summary>
    public static Mesh UpgradePad(float size, float iconYaw) => Get(("upgrade pad", BitConverter.SingleToInt32Bits(iconYaw), size), () => PadModels.UpgradePad(size, iconYaw));

    public static Mesh MoneyPileSpot() => Get(("money pile spot", 0, 0f), () => WorldModels.MoneyPileSpot());

    public static Mesh FieldPlot(float width, float depth) => Get(("field plot", BitConverter.SingleToInt32Bits(width), depth), () => WorldModels.FieldPlot(width, depth));

    public static Mesh CropSprout(ItemType crop) => Get(("sprout", (int)crop, 0f), () => WorldModels.CropSprout(crop));

    public static Mesh CropRipe(ItemType crop) => Get(("ripe", (int)crop, 0f), () => WorldModels.CropRipe(crop));

    public static Mesh Fence(float length) => Get(("fence", 0, length), () =>
        WithLowDetail(WorldModels.Fence(length), Facets.Coarse(() => WorldModels.Fence(length)), FenceLowDetailBelowPixels * length / 3f));

    public static Mesh Tree(int variant) => Get(("tree", variant, 0f), () => WorldModels.Tree(variant));

    public static Mesh Bush(int variant) => Get(("bush", variant, 0f), () => WorldModels.Bush(variant));

    public static Mesh FlowerPatch(int variant) => Get(("flowers", variant, 0f), () =>
        WithLowDetail(WorldModels.FlowerPatch(variant), Facets.Coarse(() => WorldModels.FlowerPatch(variant)), FlowerLowDetailBelowPixels));

    // Sizes on screen (pixels across) under which the coarse stand-ins show: what the zoomed-out
    // overview draws, while the playing camera shows the same things about twice as big.
    private const float StandLowDetailBelowPixels = 120f, StationLowDetailBelowPixels = 160f;

    // The entrance spans about 50 pixels in the overview at 1280x720 and 77 at 1920x1080, twice that while playing.
    private const float EntranceLowDetailBelowPixels = 90f;

    // A flower patch is about eleven pixels across in the overview at 1280x720 and twice that while playing.
    private const float FlowerLowDetailBelowPixels = 20f;

    // A fence three units long: its length sets its size on screen, not its posts'.
    private const float FenceLowDetailBelowPixels = 120f;

    private static Mesh WithLowDetail(Mesh mesh, Mesh coarse, float belowPixels)
    {
        if (coarse.TriangleCount < mesh.TriangleCount) mesh.SetLowDetail(coarse, belowPixels);
        return mesh;
    }

    public static Mesh ShopEntrance(float width) => Get(("shop entrance", 0, width), () =>
        WithLowDetail(WorldModels.ShopEntrance(width), Facets.Coarse(() => WorldModels.ShopEntrance(width)), EntranceLowDetailBelowPixels));

    public static Mesh ZoneWall(float length) => Get(("zone wall", 0, length), () => WorldModels.ZoneWall(length));

    public static Mesh Bin() => Get(("bin", 0, 0f), WorldModels.Bin);

    /// <summary>A flat square metre of ground, scaled to each patch of grass or path, so every patch is a copy of one mesh.</summary>
    public static Mesh GroundPatch() => Get(("ground patch", 0, 0f), () => MeshBuilder.Plane(1f, 1f));

    /// <summary>Every mesh built so far, for uploading ahead of the first frame that draws them.</summary>
    public static void CollectMeshes(List<Mesh> into)
    {
        lock (Gate)
        {
            foreach (var model in Cache.Values)
            {
                switch (model)
                {
                    case Mesh m: AddWithLowDetail(into, m); break;
                    case ArtModel a: AddWithLowDetail(into, a.Body); if (a.Band != null) into.Add(a.Band); break;
                    case StandModel s: AddWithLowDetail(into, s.Body); AddWithLowDetail(into, s.Band); break;
                }
            }
        }
    }

    private static void AddWithLowDetail(List<Mesh> into, Mesh mesh)
    {
        for (Mesh? m = mesh; m != null; m = m.LowDetail) into.Add(m);
    }

    // Machines of one family (the three ovens, say) have the same band at the same height: keep one.
    // Runs inside Get's lock.
    private static ArtModel ShareBand(ArtModel model)
    {
        if (model.Band == null) return model;
        var b = model.Band.Bounds;
        var key = ("band " + model.Band.Name + " " + b.Min + " " + b.Max, model.Band.TriangleCount, 0f);
        if (Cache.TryGetValue(key, out var shared)) return model with { Band = (Mesh)shared };
        Cache[key] = model.Band;
        return model;
    }

    private static T Get<T>((string, int, float) key, Func<T> build) where T : class
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var found)) return (T)found;
            var made = build();
            Cache[key] = made;
            return made;
        }
    }
}
