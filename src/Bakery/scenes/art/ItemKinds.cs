using DataModels;
using Hearth.Mathematics;
using Hearth.Rendering;
using ObjectPools;

namespace Bakery.Art;

/// <summary>
/// One item kind: its mesh, its colour, the band of the station and stand sign that make or sell
/// it, the height one item adds to a carried stack, the pool its items come from and how many money
/// bundles one sells for (0: never sold).
/// </summary>
public sealed record ItemKind(ItemType Type, Func<Mesh> Mesh, Color Color, Color Band, float StackHeight, Func<Poolable> Pool, int Price = 0);

/// <summary>Every item kind of the game, a row each: a new product is a new row here.</summary>
public static class ItemKinds
{
    public static readonly ItemKind[] All =
    [
        //  kind                   mesh                       colour                 band                            stack  pool                                price
        new(ItemType.Wheat,        ItemModels.Wheat,          Palette.Wheat,         Palette.Wheat,                  0.24f, static () => new WheatPool(),        1),
        new(ItemType.Beet,         ItemModels.Beet,           Palette.Beet,          Palette.Beet,                   0.27f, static () => new BeetPool()),
        new(ItemType.Lemon,        ItemModels.Lemon,          Palette.Lemon,         Palette.Lemon,                  0.24f, static () => new LemonPool()),
        new(ItemType.Milk,         ItemModels.Milk,           Palette.MilkBlue,      Color.FromHex("#5C9EF0"),       0.46f, static () => new MilkPool()),
        new(ItemType.Egg,          ItemModels.Egg,            Palette.Egg,           Palette.OtherBand,              0.3f,  static () => new EggPool()),
        new(ItemType.Cream,        ItemModels.Cream,          Palette.Cream,         Color.FromHex("#7CC8F2"),       0.36f, static () => new CreamPool()),
        new(ItemType.SpongeCake,   ItemModels.SpongeCake,     Palette.Sponge,        Color.FromHex("#FFB547"),       0.25f, static () => new SpongePool(),       3),
        new(ItemType.Cake,         ItemModels.Cake,           Palette.Frosting,      Color.FromHex("#FF86B3"),       0.3f,  static () => new CakePool(),         6),
        new(ItemType.CheeseCake,   ItemModels.CheeseCake,     Palette.CheeseCream,   Color.FromHex("#F2616F"),       0.24f, static () => new CheeseCakePool(),   4),
        new(ItemType.Eclair,       ItemModels.Eclair,         Palette.Chocolate,     Color.FromHex("#B07A52"),       0.18f, static () => new EclairPool(),       4),
        new(ItemType.Donut,        ItemModels.Donut,          Palette.Frosting,      Color.FromHex("#FF9E80"),       0.16f, static () => new DonutPool(),        5),
        new(ItemType.Lemonade,     ItemModels.Lemonade,       Palette.Drink,         Color.FromHex("#F5D130"),       0.4f,  static () => new LemonadePool(),     4),
        new(ItemType.MilkyDessert, ItemModels.MilkyDessert,   Color.FromHex("#C9A7F0"), Color.FromHex("#B592F0"),    0.4f,  static () => new MilkyDessertPool(), 4),
        new(ItemType.Money,        ItemModels.Money,          Palette.Money,         Palette.Money,                  0.13f, static () => new MoneyPool()),
    ];

    private static readonly ItemKind?[] ByType = Index();

    private static ItemKind?[] Index()
    {
        var max = 0;
        foreach (var k in All) max = Math.Max(max, (int)k.Type);
        var byType = new ItemKind?[max + 1];
        foreach (var k in All) byType[(int)k.Type] = k;
        return byType;
    }

    /// <summary>The row of <paramref name="type"/>, or null for a kind that is not an item (a customer, a cash label).</summary>
    public static ItemKind? Find(ItemType type) => (uint)type < (uint)ByType.Length ? ByType[(int)type] : null;

    /// <summary>The row of <paramref name="type"/>; a kind that is not an item has none.</summary>
    public static ItemKind Of(ItemType type) => Find(type) ?? throw new ArgumentException($"{type} has no item model.", nameof(type));
}
