namespace Hearth.Mathematics;

/// <summary>
/// Keys of the cells of a hash grid on the ground plane. A long's own hash folds its halves
/// together (x ^ z), which sends every cell of a diagonal to one bucket; the comparer mixes
/// the bits so that neighbouring cells spread over the buckets.
/// </summary>
internal sealed class GridKey : IEqualityComparer<long>
{
    public static readonly GridKey Comparer = new();

    public static long Of(int x, int z) => ((long)x << 32) | (uint)z;

    public bool Equals(long a, long b) => a == b;

    public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
}
