using DataModels;
using ObjectPools;
using Tinlark.Scripts.Helper;

namespace Core;

/// <summary>Finds the pool of an item kind, so whoever holds an item can send it home.</summary>
public sealed class PoolManager : Singleton<PoolManager>
{
    /// <summary>Set in the scene: which pool serves which kind (each kind at most once).</summary>
    public List<PoolTypeHolder> typeHolder = new();

    private Dictionary<ItemType, Poolable> _poolsWithType = new();

    protected override void AwakeSingleton()
    {
        Persist = false;
        DestroyOthers = true;
        _poolsWithType = new Dictionary<ItemType, Poolable>();
        foreach (var h in typeHolder) _poolsWithType.Add(h.type, h.holder);
    }

    public Poolable AccessPoolWithType(ItemType type) =>
        _poolsWithType.TryGetValue(type, out var pool) ? pool : throw new ArgumentException("Error: Missing Poolable item");

    public sealed record PoolTypeHolder(ItemType type, Poolable holder);
}
