using System.Numerics;

namespace Hearth.Mathematics;

/// <summary>
/// The first entry of each cell of a hash grid that is filled afresh every step: a map from a
/// <see cref="GridKey"/> to an index. Open addressing with a stamp per slot, so clearing is one
/// increment however many cells the busiest step used, where a dictionary would zero all of them.
/// </summary>
internal sealed class GridHeads
{
    private long[] _keys = new long[16];
    private int[] _values = new int[16];
    private int[] _stamps = new int[16];
    private int _stamp = 1;
    private int _shift = 64 - 4;

    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        if (++_stamp != int.MaxValue) return;
        Array.Clear(_stamps);
        _stamp = 1;
    }

    /// <summary>Room for <paramref name="entries"/> cells without growing.</summary>
    public void Reserve(int entries)
    {
        while (entries * 2 > _keys.Length) Grow();
    }

    public bool TryGetValue(long key, out int value)
    {
        var mask = _keys.Length - 1;
        for (var i = Slot(key); _stamps[i] == _stamp; i = (i + 1) & mask)
        {
            if (_keys[i] != key) continue;
            value = _values[i];
            return true;
        }
        value = 0;
        return false;
    }

    public void Set(long key, int value)
    {
        // At most half full, so probes stay short.
        if ((Count + 1) * 2 > _keys.Length) Grow();
        Put(key, value);
    }

    private void Put(long key, int value)
    {
        var mask = _keys.Length - 1;
        var i = Slot(key);
        for (; _stamps[i] == _stamp; i = (i + 1) & mask)
        {
            if (_keys[i] != key) continue;
            _values[i] = value;
            return;
        }
        _stamps[i] = _stamp;
        _keys[i] = key;
        _values[i] = value;
        Count++;
    }

    private void Grow()
    {
        var keys = _keys;
        var values = _values;
        var stamps = _stamps;
        var live = _stamp;
        var size = keys.Length * 2;
        _keys = new long[size];
        _values = new int[size];
        _stamps = new int[size];
        _shift = 64 - BitOperations.Log2((uint)size);
        _stamp = 1;
        Count = 0;
        for (var i = 0; i < keys.Length; i++)
            if (stamps[i] == live) Put(keys[i], values[i]);
    }

    // Fibonacci hashing: the top bits of the product, so neighbouring cells land far apart.
    private int Slot(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> _shift);
}
