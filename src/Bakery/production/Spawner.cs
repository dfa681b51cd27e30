using System.Collections;
using System.Numerics;
using Core;
using Extensions;
using Hearth.Routines;
using Hearth.Scenes;
using Hearth.Tweening;
using ObjectPools;
using ObjectSpawningSystem;
using TransformationSystem;

namespace ObjectSpawnSystem;

/// <summary>
/// A field plot: fills the slots under <see cref="posParent"/> with items from <see cref="pool"/>,
/// one every <see cref="InterpolationPeriod"/> seconds, until the slots or <see cref="maxSpawnCount"/>
/// are used up; starts again when somebody takes one (<see cref="OnTake"/>).
/// </summary>
public abstract class Spawner<T> : Behaviour, IObjectSpawner, StackSystem.ICollectSource where T : Poolable
{
    /// <summary>Where spawned items are parented.</summary>
    public Transform? parentSpace;

    /// <summary>Most items held at once; slots beyond it stay empty.</summary>
    public int maxSpawnCount;

    /// <summary>Its direct children, in order, are the slots.</summary>
    public Transform? posParent;

    public T? pool;

    /// <summary>Seconds before each new item.</summary>
    public float InterpolationPeriod = 1f;

    public bool IsActive;

    private Routine _routine = null!;
    private WaitForPeriod? _wait; // a plot fills at its pace at any frame rate

    public IObjectRepository Repo { get; set; } = null!;

    protected override void Awake()
    {
        Repo = new ObjectRepository(posParent?.Children ?? []);
        _routine = NewRoutine(ObjectSpawning);
    }

    protected override void Start() => StartSpawning();

    // The routine dies with the plot's object; bring it back if the plot is shown again.
    protected override void OnEnable()
    {
        if (_routine.BodiesMade > 0) StartSpawning();
    }

    /// <summary>
    /// The routine, one run every time the plot starts filling: the test comes before each wait, so a
    /// full plot stops at once.
    /// </summary>
    public virtual IEnumerator ObjectSpawning()
    {
        while (true)
        {
            IsActive = true;
            while (Repo.HasSpace() && RepoHelper.Count(Repo) < maxSpawnCount)
            {
                yield return WaitForPeriod.Cached(ref _wait, InterpolationPeriod);
                SpawnObject();
            }
            IsActive = false;
            yield return Routine.EndOfRun;
        }
    }

    public void SpawnObject()
    {
        if (pool == null) throw new InvalidOperationException($"{GetType().Name} on '{Name}' has no pool.");
        var item = pool.Pool.Get();
        Repo.AddObject(item);
        var slot = Repo.GetFirstAvailableTransform();
        item.Transform.SetParent(parentSpace, keepWorld: true);
        SpawnAnimation(slot, item.Transform);
    }

    public void OnTake()
    {
        // A routine stopped with its object leaves IsActive set; it is not running all the same.
        if (!IsActive || !_routine.IsRunning) StartSpawning();
    }

    /// <summary>Puts the new item <paramref name="tra"/> on its slot <paramref name="targetTra"/> and lets it appear.</summary>
    public abstract void SpawnAnimation(Transform targetTra, Transform tra);

    /// <summary>The appearance all plots share: on the slot at a quarter of its size, growing to full size.</summary>
    protected void Grow(Transform targetTra, Transform tra, float duration, Ease ease)
    {
        tra.SetPositionAndRotation(targetTra.Position, targetTra.Rotation);
        tra.LocalScale = new Vector3(0.25f);
        var tween = World.Tweens().Scale(tra, 1f, duration).SetEase(ease).SetOwner(tra.SceneObject);
        tra.SceneObject.GetComponent<CollectObject>()?.AddElementToTweens(tween);
    }

    private void StartSpawning()
    {
        if (_routine.IsRunning || !SceneObject.ActiveInHierarchy) return;
        _routine.Restart();
        if (!_routine.IsRunning) IsActive = false;
    }
}
