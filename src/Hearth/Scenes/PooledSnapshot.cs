using System.Buffers;

namespace Hearth.Scenes;

/// <summary>
/// A copy of a list in a rented array, for walks whose hooks may change the list as they run.
/// Dispose gives the array back (cleared), so taking a snapshot every frame allocates nothing.
/// </summary>
internal readonly struct PooledSnapshot<T> : IDisposable where T : class
{
    private readonly T[] _items;

    public PooledSnapshot(List<T> list)
    {
        Count = list.Count;
        _items = ArrayPool<T>.Shared.Rent(Math.Max(Count, 1));
        list.CopyTo(_items);
    }

    public int Count { get; }

    public T this[int index] => _items[index];

    public void Dispose() => ArrayPool<T>.Shared.Return(_items, clearArray: true);
}
