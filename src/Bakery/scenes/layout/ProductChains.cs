using DataModels;

namespace Bakery.Layout;

/// <summary>
/// Where each item kind comes from, read from the world table and the recipes: a field grows it or a
/// station makes it. A product's chain is the object that makes it and, through the recipes, every
/// object that makes one of its inputs. Customers are sent to a stand only once the last object of
/// its chain has opened, so nobody queues for a product that cannot be made yet.
/// </summary>
public static class ProductChains
{
    /// <summary>The world objects that make or grow <paramref name="kind"/>, in id order.</summary>
    public static List<int> Sources(ItemType kind)
    {
        var found = new List<int>();
        foreach (var o in GameLayout.Objects)
        {
            ItemType? makes = o.Kind switch
            {
                WorldObjectKind.Field => o.Item,
                WorldObjectKind.Station => o.Item,
                _ => null,
            };
            if (makes == kind) found.Add(o.Id);
        }
        return found;
    }

    /// <summary>Every object needed to make <paramref name="kind"/>: its sources and, for a station, its inputs' chains.</summary>
    public static SortedSet<int> Chain(ItemType kind)
    {
        var chain = new SortedSet<int>();
        Add(kind, chain, new HashSet<ItemType>());
        return chain;
    }

    private static void Add(ItemType kind, SortedSet<int> chain, HashSet<ItemType> seen)
    {
        if (!seen.Add(kind)) return;
        foreach (var id in Sources(kind))
        {
            chain.Add(id);
            if (GameLayout.Place(id).Inputs is { } inputs)
                foreach (var input in inputs) Add(input, chain, seen);
        }
    }

    /// <summary>
    /// The object a stand is paired with for customers: the last of its product's chain to open (the
    /// world opens in id order), or the stand itself when that opens later still.
    /// </summary>
    public static int PairedWith(int standId)
    {
        var stand = GameLayout.Place(standId);
        var last = standId;
        foreach (var id in Chain(stand.Item)) last = Math.Max(last, id);
        return last;
    }
}
