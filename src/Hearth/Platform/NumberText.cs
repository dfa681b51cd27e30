using System.Globalization;

namespace Hearth.Platform;

/// <summary>
/// Whole numbers as invariant decimal text, the same string each time for 0 to
/// <see cref="CachedBelow"/> - 1: a wallet or a counter that keeps changing reuses the strings it
/// has shown before instead of making one per change. Strings are made on first use, in blocks.
/// </summary>
public static class NumberText
{
    public const int CachedBelow = 100_000;
    private const int BlockSize = 256;
    private static readonly string?[]?[] Blocks = new string?[]?[(CachedBelow + BlockSize - 1) / BlockSize];

    public static string Of(int value) => value is >= 0 and < CachedBelow ? Cached(value) : value.ToString(CultureInfo.InvariantCulture);

    public static string Of(long value) => value is >= 0 and < CachedBelow ? Cached((int)value) : value.ToString(CultureInfo.InvariantCulture);

    private static string Cached(int value)
    {
        // Races between threads only ever make a duplicate string or block, never a wrong one.
        var block = Blocks[value / BlockSize];
        if (block == null)
        {
            block = new string?[BlockSize];
            block = Interlocked.CompareExchange(ref Blocks[value / BlockSize], block, null) ?? block;
        }
        ref var slot = ref block[value % BlockSize];
        return slot ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
