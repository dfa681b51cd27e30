using System.Numerics;
using Hearth.Scenes;
using Tinlark.Scripts.Optimization;

namespace ObjectPools;

/// <summary>
/// A pool of copies of one template, made when the scene starts and lent out; items are recycled,
/// never destroyed during play.
/// </summary>
public abstract class Poolable : Behaviour
{
    public const int InitialSize = 10;
    public const uint MaxIdle = 1000;

    /// <summary>Set in the scene: what the pool copies.</summary>
    public Prefab? poolObject;

    /// <summary>Copies created at start-up.</summary>
    public int maxCount = 20;

    public IObjectPool<SceneObject> Pool { get; private set; } = null!;

    /// <summary>Where copies live while idle.</summary>
    protected virtual Transform Home => Transform;

    protected override void Awake()
    {
        var copies = new List<SceneObject>(maxCount);
        for (var i = 0; i < maxCount; i++) copies.Add(Woken(Creator()));
        Pool = new ObjectPooling<SceneObject>(Creator, OnObjectAcquired, OnObjectReleased, copies, InitialSize, MaxIdle);
        if (_reserved > 0) Pool.Prewarm(_reserved, static (pool, copy) => ((Poolable)pool!).Woken(copy), this);
    }

    private int _reserved;

    /// <summary>
    /// Keeps <paramref name="count"/> more copies ready from the start, for a place in the scene that
    /// holds that many at once (a field plot's slots): play then takes them instead of making them.
    /// </summary>
    public void Reserve(int count)
    {
        if (count <= 0) return;
        if (Pool != null) Pool.Prewarm(count, static (pool, copy) => ((Poolable)pool!).Woken(copy), this);
        else _reserved += count;
    }

    // Switched on once and off again while the scene loads, so the copy's first Awake (its lists,
    // labels and handlers) is paid here and not at its first use in play.
    private SceneObject Woken(SceneObject copy)
    {
        copy.SetActive(true);
        copy.SetActive(false);
        return copy;
    }

    public virtual void OnObjectAcquired(SceneObject obj) => obj.SetActive(true);

    public virtual void OnObjectReleased(SceneObject obj)
    {
        obj.SetActive(false);
        obj.Transform.SetParent(Home, keepWorld: false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>A new copy of the template under the pool, inactive.</summary>
    public virtual SceneObject Creator()
    {
        if (poolObject == null) throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}' has no template.");
        return World.Instantiate(poolObject, Home, active: false);
    }
}
