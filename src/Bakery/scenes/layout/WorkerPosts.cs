using DataModels;

namespace Bakery.Layout;

/// <summary>What a hired helper does.</summary>
public enum WorkerRole
{
    StandWorker,
    Cook,
    Farmer,
    Cashier,
}

/// <summary>
/// One carry route of a helper, by world-object id: a stand worker's station to its stand (its wheat
/// route is the wheat field to the wheat stand), a cook's station to the stations that use its
/// product, a farmer's field to the stations that use its produce.
/// </summary>
public sealed record WorkerRoute(ItemType Item, int From, params int[] To);

/// <summary>
/// A hiring point, the helper it brings, what a player calls that helper (its panel's title), the
/// saved character it is (-1: none), where its upgrade pad lies (local to the hiring point, X and Z)
/// and its routes.
/// </summary>
public sealed record WorkerPost(int HiringPoint, WorkerRole Role, string Title, int Character, float PadX, float PadZ, params WorkerRoute[] Routes)
{
    public System.Numerics.Vector3 Pad => new(PadX, 0f, PadZ);
}

/// <summary>Who works where, read beside <see cref="GameLayout.Objects"/>. Checked at start-up against the world table.</summary>
public static class WorkerPosts
{
    // Pads lie beside the point, or in front of it where a field lies behind.
    // Each post: hiring point, role, title, character, pad x and z; then its routes: item, from, to...
    public static readonly WorkerPost[] Posts =
    [
        new(WorldObjectId.StandWorker1, WorkerRole.StandWorker, "Stand worker", 1, 2.4f, 0f,
            new(ItemType.Wheat, WorldObjectId.WheatField, WorldObjectId.WheatStand),
            new(ItemType.SpongeCake, WorldObjectId.SpongeCakeStation, WorldObjectId.SpongeCakeStand),
            new(ItemType.Eclair, WorldObjectId.EclairStation, WorldObjectId.EclairStand),
            new(ItemType.Cake, WorldObjectId.CakeStation, WorldObjectId.CakeStand)),
        new(WorldObjectId.Cook1, WorkerRole.Cook, "Cook", 2, 2.4f, 0f,
            new(ItemType.Cream, WorldObjectId.CreamStation, WorldObjectId.EclairStation, WorldObjectId.CakeStation),
            new(ItemType.SpongeCake, WorldObjectId.SpongeCakeStation, WorldObjectId.CakeStation)),
        new(WorldObjectId.Cashier, WorkerRole.Cashier, "Cashier", -1, 0f, 0f),
        new(WorldObjectId.Farmer1, WorkerRole.Farmer, "Farmer", 5, 1.6f, -1.4f,
            // One route per station: the farmer weighs each station's need on its own (a route with several
            // stations is judged by its first one, so the later ones starve while the first is half full).
            new(ItemType.Wheat, WorldObjectId.WheatField, WorldObjectId.SpongeCakeStation),
            new(ItemType.Wheat, WorldObjectId.WheatField, WorldObjectId.EclairStation),
            new(ItemType.Wheat, WorldObjectId.WheatField, WorldObjectId.CreamStation),
            new(ItemType.Wheat, WorldObjectId.WheatField, WorldObjectId.DonutStation),
            new(ItemType.Wheat, WorldObjectId.WheatField, WorldObjectId.MilkStation),
            new(ItemType.Beet, WorldObjectId.BeetField, WorldObjectId.DonutStation),
            new(ItemType.Beet, WorldObjectId.BeetField, WorldObjectId.LemonadeStation),
            new(ItemType.Lemon, WorldObjectId.LemonField, WorldObjectId.LemonadeStation)),
        new(WorldObjectId.StandWorker2, WorkerRole.StandWorker, "Stand worker", 3, 2.4f, 0f,
            new(ItemType.Wheat, WorldObjectId.WheatField, WorldObjectId.WheatStand),
            new(ItemType.Donut, WorldObjectId.DonutStation, WorldObjectId.DonutStand),
            new(ItemType.MilkyDessert, WorldObjectId.MilkyDessertStation, WorldObjectId.MilkyDessertStand),
            new(ItemType.CheeseCake, WorldObjectId.CheeseCakeStation, WorldObjectId.CheeseCakeStand),
            new(ItemType.Lemonade, WorldObjectId.LemonadeStation, WorldObjectId.LemonadeStand)),
        new(WorldObjectId.Cook2, WorkerRole.Cook, "Cook", 4, 1.6f, -1.4f,
            new(ItemType.Milk, WorldObjectId.MilkStation, WorldObjectId.MilkyDessertStation, WorldObjectId.CheeseCakeStation),
            new(ItemType.Cream, WorldObjectId.CreamStation, WorldObjectId.MilkyDessertStation),
            new(ItemType.SpongeCake, WorldObjectId.SpongeCakeStation, WorldObjectId.CheeseCakeStation)),
    ];

    /// <summary>Where a helper rests beside its hiring point, local to it.</summary>
    public static readonly System.Numerics.Vector3 RestSpot = new(0f, 0f, 0f);

    /// <summary>The title of the baker's own upgrade panel.</summary>
    public const string PlayerTitle = "Baker";

    /// <summary>
    /// Where the player stands to open the baker's own upgrade panel: in front of the stations, in the
    /// gap between the sponge cake and eclair stations, a player's width clear of their trays and pads.
    /// </summary>
    public static readonly System.Numerics.Vector3 PlayerUpgradePad = new(-9f, 0f, -0.3f);

    /// <summary>Where a stand worker stands to fill a stand: behind it, local to the stand.</summary>
    public static readonly System.Numerics.Vector3 StandSpot = new(0f, 0f, 1.9f);

    public static WorkerPost? For(int hiringPoint)
    {
        foreach (var p in Posts) if (p.HiringPoint == hiringPoint) return p;
        return null;
    }

    /// <summary>
    /// What is wrong with <paramref name="post"/> against the world and character tables; empty when it
    /// is sound. A helper whose post has faults idles rather than carrying things it cannot deliver.
    /// </summary>
    public static List<string> Check(WorkerPost post, GameData data)
    {
        var faults = new List<string>();
        var objects = GameLayout.Objects;
        WorldObjectPlace? At(int id) => id >= 0 && id < objects.Length ? objects[id] : null;

        if (At(post.HiringPoint) is not { Kind: WorldObjectKind.Worker })
        {
            faults.Add($"{post.HiringPoint} is not a hiring point");
            return faults;
        }
        if (string.IsNullOrWhiteSpace(post.Title)) faults.Add("the helper has no title");
        var hiringName = post.HiringPoint < data.ObjectDatas.Count ? data.ObjectDatas[post.HiringPoint].name : "";
        if (post.Role == WorkerRole.Cashier)
        {
            if (post.Character != -1) faults.Add("the cashier has no saved character");
        }
        else if (post.Character < 1 || post.Character >= data.charactersDatas.Count)
        {
            faults.Add($"character {post.Character} does not exist");
        }
        else if (data.charactersDatas[post.Character].Name != hiringName)
        {
            faults.Add($"character {post.Character} is '{data.charactersDatas[post.Character].Name}', the hiring point is '{hiringName}'");
        }

        for (var r = 0; r < post.Routes.Length; r++)
        {
            var route = post.Routes[r];
            var wheat = post.Role == WorkerRole.StandWorker && r == 0;
            var from = At(route.From);
            var makes = from is { Kind: WorldObjectKind.Station or WorldObjectKind.Field } ? from.Item : (ItemType?)null;
            var wantsField = post.Role == WorkerRole.Farmer || wheat;
            if (from == null || (wantsField ? from.Kind != WorldObjectKind.Field : from.Kind != WorldObjectKind.Station) || makes != route.Item)
                faults.Add($"route {r}: {route.From} is not a {(wantsField ? "field" : "station")} of {route.Item}");
            if (route.To.Length == 0) faults.Add($"route {r}: goes nowhere");
            if (post.Role == WorkerRole.StandWorker && route.To.Length != 1) faults.Add($"route {r}: a stand route fills one stand");
            foreach (var id in route.To)
            {
                var to = At(id);
                var fits = post.Role == WorkerRole.StandWorker
                    ? to is { Kind: WorldObjectKind.Stand } && to.Item == route.Item
                    : to is { Kind: WorldObjectKind.Station, Inputs: { } inputs } && inputs.Contains(route.Item);
                if (!fits) faults.Add($"route {r}: {id} does not take {route.Item}");
            }
        }
        if (post.Role == WorkerRole.StandWorker && (post.Routes.Length == 0 || post.Routes[0].Item != ItemType.Wheat))
            faults.Add("a stand worker's first route is the wheat route");
        if (post.Role == WorkerRole.Cashier && post.Routes.Length != 0) faults.Add("the cashier carries nothing");
        return faults;
    }
}
