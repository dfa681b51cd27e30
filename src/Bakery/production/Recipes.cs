using DataModels;

/// <summary>What each station of the world consumes and makes, by world-object id.</summary>
public static class Recipes
{
    /// <summary>One station's recipe: one input per kind, in input order, and its product.</summary>
    public sealed record Recipe(int Id, string Station, IReadOnlyList<ItemType> Inputs, ItemType Output);

    public static IReadOnlyList<Recipe> All { get; } =
    [
        new(4, "SpongeCake Station", [ItemType.Wheat], ItemType.SpongeCake),
        new(7, "Eclair Station", [ItemType.Wheat, ItemType.Cream], ItemType.Eclair),
        new(8, "Cream Station", [ItemType.Wheat], ItemType.Cream),
        new(11, "Cake Station", [ItemType.SpongeCake, ItemType.Cream], ItemType.Cake),
        new(15, "Donut Station", [ItemType.Wheat, ItemType.Beet], ItemType.Donut),
        new(19, "Milky Dessert Station", [ItemType.Milk, ItemType.Cream], ItemType.MilkyDessert),
        new(20, "Milk Station", [ItemType.Wheat], ItemType.Milk),
        new(23, "Cheese Cake Station", [ItemType.SpongeCake, ItemType.Milk], ItemType.CheeseCake),
        new(25, "Lemonade Station", [ItemType.Lemon, ItemType.Beet], ItemType.Lemonade),
    ];

    /// <summary>The recipe of station <paramref name="id"/>, or null when that world object is not a station.</summary>
    public static Recipe? For(int id)
    {
        foreach (var r in All) if (r.Id == id) return r;
        return null;
    }
}
