namespace Extensions;

public static class EnumerableExtensions
{
    private static readonly Random Fallback = new();

    // One source for every caller: the running world's, so a seeded world (a test) draws the same each time.
    private static Random Shared => Core.GameWorld.HasWorld ? Core.GameWorld.Current.Random : Fallback;

    /// <summary>
    /// One of the elements of <paramref name="source"/> that satisfy <paramref name="condition"/>, each
    /// equally likely; each element is tested once. Reservoir sampling keeps it free of allocations.
    /// </summary>
    public static T RandomElement<T>(this IEnumerable<T> source, Func<T, bool> condition)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(condition);
        if (source is List<T> list) return RandomElement(list, condition);
        var seen = 0;
        T chosen = default!;
        foreach (var item in source) Offer(item, condition, ref seen, ref chosen);
        return seen == 0 ? throw new InvalidOperationException(NoneMessage) : chosen;
    }

    /// <summary>The same over a list, without boxing its enumerator.</summary>
    public static T RandomElement<T>(this List<T> source, Func<T, bool> condition)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(condition);
        var seen = 0;
        T chosen = default!;
        foreach (var item in source) Offer(item, condition, ref seen, ref chosen);
        return seen == 0 ? throw new InvalidOperationException(NoneMessage) : chosen;
    }

    public const string NoneMessage = "No elements satisfy the given condition.";

    private static void Offer<T>(T item, Func<T, bool> condition, ref int seen, ref T chosen)
    {
        if (!condition(item)) return;
        seen++;
        if (Shared.Next(seen) == 0) chosen = item;
    }
}
