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
        var coarse = Facets.Coarse(() => WorldModels.Station(product), 2f / 3f);
        WithLowDetail(model.Body, coarse.Body, StationLowDetailBelowPixels);
        // A family's shared band gets its stand-in once.
        if (model.Band is { LowDetail: null } band && coarse.Band != null) WithLowDetail(band, coarse.Band, StationBandLowDetailBelowPixels);
        return model;
    });

    public static ArtModel CashDesk() => Get(("desk", 0, 0f), () =>
    {
        var model = WorldModels.CashDesk();
        var coarse = Facets.Coarse(WorldModels.CashDesk);
        WithLowDetail(model.Body, coarse.Body, DeskLowDetailBelowPixels);
        return model;
    });

    public static StandModel DisplayStand(int slotCount) => Get(("stand", slotCount, 0f), () =>
    {
        var model = WorldModels.DisplayStand(slotCount);
        var coarse = Facets.Coarse(() => WorldModels.DisplayStand(slotCount));
        WithLowDetail(model.Body, coarse.Body, StandLowDetailBelowPixels);
        WithLowDetail(model.Band, coarse.Band, StandSignLowDetailBelowPixels);
        return model;
    });

    public static ArtModel HiringPoint() => Get(("hiring point", 0, 0f), () =>
    {
        var model = WorldModels.HiringPoint();
        WithLowDetail(model.Body, Facets.Coarse(WorldModels.HiringPoint).Body, HiringPointLowDetailBelowPixels);
        return model;
    });

    public static Mesh ZoneOpenerSign() => Get(("zone opener sign", 0, 0f), WorldModels.ZoneOpenerSign);

    /// <summary>An unlock pad's ring, one per size.</summary>
    public static Mesh UnlockArea(float size) => Get(("unlock area", 0, size), () => WorldModels.UnlockArea(size));

    /// <summary>An upgrade pad, one per size and icon turn.</summary>
    public static Mesh UpgradePad(float size, float iconYaw) => Get(("upgrade pad", BitConverter.SingleToInt32Bits(iconYaw), size), () => PadModels.UpgradePad(size, iconYaw));

    public static Mesh MoneyPileSpot() => Get(("money pile spot", 0, 0f), () =>
        WithLowDetail(WorldModels.MoneyPileSpot(), Facets.Coarse(() => WorldModels.MoneyPileSpot()), PileSpotLowDetailBelowPixels));

    public static Mesh FieldPlot(float width, float depth) => Get(("field plot", BitConverter.SingleToInt32Bits(width), depth), () =>
        WithLowDetail(WorldModels.FieldPlot(width, depth), Facets.Coarse(() => WorldModels.FieldPlot(width, depth)), FieldPlotLowDetailBelowPixels));

    public static Mesh CropSprout(ItemType crop) => Get(("sprout", (int)crop, 0f), () =>
        WithLowDetail(WorldModels.CropSprout(crop), Facets.Coarse(() => WorldModels.CropSprout(crop)), SproutLowDetailBelowPixels));

    public static Mesh CropRipe(ItemType crop) => Get(("ripe", (int)crop, 0f), () => WorldModels.CropRipe(crop));

    public static Mesh Fence(float length) => Get(("fence", 0, length), () =>
        WithLowDetail(WorldModels.Fence(length), Facets.Coarse(() => WorldModels.Fence(length)), FenceLowDetailBelowPixels * length / 3f));

    public static Mesh Tree(int variant) => Get(("tree", variant, 0f), () =>
        WithLowDetail(WorldModels.Tree(variant), Facets.Coarse(() => WorldModels.Tree(variant)), TreeLowDetailBelowPixels));

    public static Mesh Bush(int variant) => Get(("bush", variant, 0f), () =>
        WithLowDetail(WorldModels.Bush(variant), Facets.Coarse(() => WorldModels.Bush(variant)), BushLowDetailBelowPixels));

    public static Mesh FlowerPatch(int variant) => Get(("flowers", variant, 0f), () =>
        WithLowDetail(WorldModels.FlowerPatch(variant), Facets.Coarse(() => WorldModels.FlowerPatch(variant)), FlowerLowDetailBelowPixels));

    // Sizes on screen (the bounding sphere's diameter in pixels) under which the coarse stand-ins
    // show. The overview at 1920x1080 draws everything about 0.6 times as big as the playing camera
    // at 1280x720 does, so each size sits between the two: coarse in the overview, full while playing.
    private const float StandLowDetailBelowPixels = 120f, StationLowDetailBelowPixels = 160f;

    // The stand's sign: 65 pixels in the overview, 111 while playing.
    private const float StandSignLowDetailBelowPixels = 88f;

    // A station's band: 77 pixels in the overview, 132 while playing.
    private const float StationBandLowDetailBelowPixels = 100f;

    // The entrance: about 175 pixels in the overview at 1920x1080, 300 while playing at 1280x720.
    private const float EntranceLowDetailBelowPixels = 230f;

    // A flower patch: about 38 pixels in the overview, 66 while playing.
    private const float FlowerLowDetailBelowPixels = 50f;

    // A fence three units long (106 and 182 pixels): its length sets its size on screen, not its posts'.
    private const float FenceLowDetailBelowPixels = 140f;

    // A zone wall four units long (about 135 and 230 pixels).
    private const float ZoneWallLowDetailBelowPixels = 180f;

    // Trees are scaled 0.9 to 1.4: 92 to 141 pixels in the overview, 142 to 242 while playing, so
    // the biggest few keep their detail in the overview rather than the smallest losing it in play.
    // Bushes are 50 and 86.
    private const float TreeLowDetailBelowPixels = 138f, BushLowDetailBelowPixels = 68f;

    // The desk (114 and 169), a hiring point (69 and 117), the bin (59 and 101), the money pile's
    // spot (64 and 110), a field plot (152 and 260) and a sprout (12 and 19).
    private const float DeskLowDetailBelowPixels = 140f, HiringPointLowDetailBelowPixels = 90f, BinLowDetailBelowPixels = 80f;
    private const float PileSpotLowDetailBelowPixels = 85f, FieldPlotLowDetailBelowPixels = 200f, SproutLowDetailBelowPixels = 15f;

    private static Mesh WithLowDetail(Mesh mesh, Mesh coarse, float belowPixels)
    {
        if (coarse.TriangleCount < mesh.TriangleCount) mesh.SetLowDetail(coarse, belowPixels);
        return mesh;
    }

    public static Mesh ShopEntrance(float width) => Get(("shop entrance", 0, width), () =>
        WithLowDetail(WorldModels.ShopEntrance(width), Facets.Coarse(() => WorldModels.ShopEntrance(width)), EntranceLowDetailBelowPixels));

    public static Mesh ZoneWall(float length) => Get(("zone wall", 0, length), () =>
        WithLowDetail(WorldModels.ZoneWall(length), Facets.Coarse(() => WorldModels.ZoneWall(length)), ZoneWallLowDetailBelowPixels * length / 4f));

    public static Mesh Bin() => Get(("bin", 0, 0f), () => WithLowDetail(WorldModels.Bin(), Facets.Coarse(WorldModels.Bin), BinLowDetailBelowPixels));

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
                    case ArtModel a: AddWithLowDetail(into, a.Body); if (a.Band != null) AddWithLowDetail(into, a.Band); break;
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
