using System.Numerics;
using DataModels;

namespace Bakery.Layout;

/// <summary>What a world object is, which decides the builder that makes it.</summary>
public enum WorldObjectKind
{
    Desk,
    Stand,
    Station,
    Field,
    Worker,
    ZoneOpener,
}

/// <summary>
/// One world object of the bakery: where it stands (ground X/Z), which way it faces (degrees about
/// Y; 0 faces -Z, towards the shop front) and what it shows or makes; a station also what it takes,
/// one input per kind in input order.
/// </summary>
public sealed record WorldObjectPlace(int Id, WorldObjectKind Kind, float X, float Z, float Yaw = 0f, ItemType Item = ItemType.Wheat, int Zone = 1, IReadOnlyList<ItemType>? Inputs = null)
{
    public Vector3 Position => new(X, 0f, Z);
}

/// <summary>
/// The bakery, read like a map. The camera looks from the shop front (-X, -Z) towards the fields
/// (+X, +Z). Zone 1 lies west of the wall at x = 10, zone 2 east of it.
///   z = -13 .. -8   the shop front: the door, the customers' path and the queue at the desk
///   z = -6          the display stands, 4 apart, customers wait in front of them (z = -8)
///   z = -1.85       the walk between the stands' unlock areas (behind the stands) and the stations' (in front)
///   z = 2.7         the stations, 5.2 apart or more, input tray on their west side (towards the camera), output
///                   tray on their east side; their areas reach out sideways, so neighbours keep a gap
///                   wider than the player between them
///   z = 7.5         the hiring points of the kitchen helpers, behind the stations
///   z = 8 .. 12     the fields
/// </summary>
public static class GameLayout
{
    public const float WallX = 10f;

    //  id                                  kind                          x      z    yaw  shows/makes               zone  takes
    public static readonly WorldObjectPlace[] Objects =
    [
        new(WorldObjectId.Desk,                WorldObjectKind.Desk,       -10f,  -6f),
        new(WorldObjectId.WheatStand,          WorldObjectKind.Stand,     -4.5f,  -6f, 0, ItemType.Wheat),
        new(WorldObjectId.WheatField,          WorldObjectKind.Field,      -10f,   9f, 0, ItemType.Wheat),
        new(WorldObjectId.SpongeCakeStand,     WorldObjectKind.Stand,     -0.5f,  -6f, 0, ItemType.SpongeCake),
        new(WorldObjectId.SpongeCakeStation,   WorldObjectKind.Station,  -12.5f, 2.7f, 0, ItemType.SpongeCake, 1, [ItemType.Wheat]),
        new(WorldObjectId.StandWorker1,        WorldObjectKind.Worker,       5f,  -9f),
        new(WorldObjectId.EclairStand,         WorldObjectKind.Stand,      3.5f,  -6f, 0, ItemType.Eclair),
        new(WorldObjectId.EclairStation,       WorldObjectKind.Station,   -5.6f, 2.7f, 0, ItemType.Eclair, 1, [ItemType.Wheat, ItemType.Cream]),
        new(WorldObjectId.CreamStation,        WorldObjectKind.Station,   -0.4f, 2.7f, 0, ItemType.Cream, 1, [ItemType.Wheat]),
        new(WorldObjectId.Cook1,               WorldObjectKind.Worker,       0f, 7.5f),
        new(WorldObjectId.CakeStand,           WorldObjectKind.Stand,      7.5f,  -6f, 0, ItemType.Cake),
        new(WorldObjectId.CakeStation,         WorldObjectKind.Station,    4.8f, 2.7f, 0, ItemType.Cake, 1, [ItemType.SpongeCake, ItemType.Cream]),
        new(WorldObjectId.Cashier,             WorldObjectKind.Worker,     -13f, -2.5f),
        new(WorldObjectId.Zone2Opener,         WorldObjectKind.ZoneOpener,   8f,   9f),
        new(WorldObjectId.DonutStand,          WorldObjectKind.Stand,       13f,  -6f, 0, ItemType.Donut, 2),
        new(WorldObjectId.DonutStation,        WorldObjectKind.Station,   12.6f, 2.7f, 0, ItemType.Donut, 2, [ItemType.Wheat, ItemType.Beet]),
        new(WorldObjectId.BeetField,           WorldObjectKind.Field,       16f,  10f, 0, ItemType.Beet, 2),
        new(WorldObjectId.Farmer1,             WorldObjectKind.Worker,      24f, 7.5f, 0, ItemType.Beet, 2),
        new(WorldObjectId.MilkyDessertStand,   WorldObjectKind.Stand,       17f,  -6f, 0, ItemType.MilkyDessert, 2),
        new(WorldObjectId.MilkyDessertStation, WorldObjectKind.Station,   17.8f, 2.7f, 0, ItemType.MilkyDessert, 2, [ItemType.Milk, ItemType.Cream]),
        new(WorldObjectId.MilkStation,         WorldObjectKind.Station,     23f, 2.7f, 0, ItemType.Milk, 2, [ItemType.Wheat]),
        new(WorldObjectId.StandWorker2,        WorldObjectKind.Worker,      26f,  -9f, 0, ItemType.Wheat, 2),
        new(WorldObjectId.CheeseCakeStand,     WorldObjectKind.Stand,       21f,  -6f, 0, ItemType.CheeseCake, 2),
        new(WorldObjectId.CheeseCakeStation,   WorldObjectKind.Station,   28.2f, 2.7f, 0, ItemType.CheeseCake, 2, [ItemType.SpongeCake, ItemType.Milk]),
        new(WorldObjectId.LemonadeStand,       WorldObjectKind.Stand,       25f,  -6f, 0, ItemType.Lemonade, 2),
        new(WorldObjectId.LemonadeStation,     WorldObjectKind.Station,   33.4f, 2.7f, 0, ItemType.Lemonade, 2, [ItemType.Lemon, ItemType.Beet]),
        new(WorldObjectId.LemonField,          WorldObjectKind.Field,       29f,  10f, 0, ItemType.Lemon, 2),
        new(WorldObjectId.Cook2,               WorldObjectKind.Worker,      29f, 7.5f, 0, ItemType.Wheat, 2),
    ];

    /// <summary>Plots of each field, in buying order, relative to the field's place.</summary>
    public static readonly IReadOnlyDictionary<ItemType, Vector3[]> FieldPlots = new Dictionary<ItemType, Vector3[]>
    {
        [ItemType.Wheat] = [new(-2f, 0, 0), new(2f, 0, 0)],
        [ItemType.Beet] = [new(-4f, 0, -1.5f), new(0f, 0, -1.5f), new(4f, 0, -1.5f), new(-4f, 0, 2.5f), new(0f, 0, 2.5f), new(4f, 0, 2.5f)],
        [ItemType.Lemon] = [new(-2f, 0, 0), new(2f, 0, 0)],
    };

    /// <summary>Slots on one plot: a grid of rows x columns, this far apart.</summary>
    public const int PlotRows = 3;
    public const int PlotColumns = 3;
    public const float PlotSlotSpacing = 0.9f;

    public static readonly Vector3 PlayerStart = new(-6f, 0f, -2f);
    public static readonly Vector3 Bin = new(-16f, 0f, 6f);

    /// <summary>The shop door; customers come in and leave through it.</summary>
    public static readonly Vector3 ShopDoor = new(-15f, 0f, -11f);
    public static readonly Vector3 CustomerEntry = new(-17f, 0f, -11f);
    public static readonly Vector3 CustomerExit = new(-17f, 0f, -13f);

    /// <summary>
    /// Along the way out, the walk in front of the stands and outside the door: where leaving customers
    /// stop and fade, one to a place, so a crowd sent home at once spreads out on its way to the gate.
    /// The walk's places keep clear of the queue, the hiring pads, the lamps and the zone wall; there
    /// are more places than the customer pool holds.
    /// </summary>
    public static readonly Vector3[] CustomerLeaveSpots = LeaveSpots();

    private static Vector3[] LeaveSpots()
    {
        var spots = new List<Vector3>();
        foreach (var x in new[] { -8f, -6f, -4f, -2f, 0f, 2f, 8f, 12f, 14f, 16f, 18f, 20f, 22f })
        foreach (var z in new[] { -11f, -12.4f })
            spots.Add(new Vector3(x, 0f, z));
        foreach (var x in new[] { -15.8f, -16.6f, -17.4f })
        for (var z = -8.4f; z > -13.5f; z -= 1f)
            spots.Add(new Vector3(x, 0f, z));
        return spots.ToArray();
    }

    /// <summary>Places in the desk's queue: as many as customers can wait, four for each stand.</summary>
    public const int DeskQueuePlaces = 32;

    /// <summary>
    /// Where the desk's customers queue, first place first: straight out from the counter, then a line
    /// that bends back and forth across the shop front towards the door, one column after another
    /// (0.7 apart: a customer's width in the world, which is twice the map), and on past the end of the
    /// last column, towards the front fence.
    /// </summary>
    public static readonly Vector3[] DeskQueue = QueueSnake(x: -10f, nearZ: -8.2f, step: 0.7f, columns: 5, rows: 6, DeskQueuePlaces);

    private static Vector3[] QueueSnake(float x, float nearZ, float step, int columns, int rows, int places)
    {
        var at = new List<Vector3>();
        for (var c = 0; c < columns; c++)
            for (var r = 0; r < rows; r++)
                at.Add(new Vector3(x - c * step, 0f, nearZ - (c % 2 == 0 ? r : rows - 1 - r) * step));
        var south = (columns - 1) % 2 == 0;
        for (var extra = 1; at.Count < places; extra++)
            at.Add(new Vector3(x - (columns - 1) * step, 0f, south ? nearZ - (rows - 1 + extra) * step : nearZ + extra * step));
        return at.ToArray();
    }

    /// <summary>Where the player (or the cashier) stands to sell, behind the desk.</summary>
    public static readonly Vector3 DeskSellSpot = new(-10f, 0f, -4.2f);

    /// <summary>Where the money bundles pile up beside the desk.</summary>
    public static readonly Vector3 MoneyPile = new(-7.6f, 0f, -6f);

    /// <summary>The evening lamp posts, just inside the fences and clear of every path (the renderer lights eight at most).</summary>
    public static readonly Vector3[] Lamps =
    [
        new(-8f, 0f, -13.2f), new(0f, 0f, -13.2f), new(7.5f, 0f, -13.2f), new(-17.2f, 0f, 2.5f),
        new(-8f, 0f, 5f), new(5f, 0f, 5f), new(16f, 0f, -13.2f), new(27f, 0f, -13.2f),
    ];

    /// <summary>Ground of each zone (min X, min Z, max X, max Z).</summary>
    public static readonly (float MinX, float MinZ, float MaxX, float MaxZ) Zone1 = (-18f, -14f, WallX, 14f);
    public static readonly (float MinX, float MinZ, float MaxX, float MaxZ) Zone2 = (WallX, -14f, 36f, 14f);

    public static WorldObjectPlace Place(int id) => Objects[id];
}
