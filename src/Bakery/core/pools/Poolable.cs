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
        for (var i = 0; i < maxCount; i++) copies.Add(Creator());
        Pool = new ObjectPooling<SceneObject>(Creator, OnObjectAcquired, OnObjectReleased, copies, InitialSize, MaxIdle);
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
