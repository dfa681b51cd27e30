using System.Numerics;
using System.Runtime.CompilerServices;
using Core;
using DataModels;
using Extensions;
using Hearth.Async;
using Hearth.Scenes;
using Hearth.Tweening;
using TransformationSystem;

namespace StackSystem;

/// <summary>
/// The items the player carries as a visible stack, bottom first, and the three routines that fill and
/// empty it: collecting in a collect area, dropping into a stand or station, and throwing everything in
/// a bin. Routines run on the main thread and move at most one item per interval each.
/// </summary>
public class PlayerStack : Behaviour
{
    public const int CollectIntervalMs = 50;
    public const int DropIntervalMs = 50;
    public const int BinIntervalMs = 50;

    /// <summary>How often a collect that arrives during a drop looks again.</summary>
    public const int DropWaitMs = 250;

    public const float DropJumpPower = 1.5f;
    public const float DropTime = 0.25f;
    public const float BinJumpPower = 2.5f;
    public const float BinTime = 0.3f;
    public const float BinScale = 0.5f;

    /// <summary>Gap between the top item and the full label.</summary>
    public const float FullLabelGap = 0.5f;

    public const string CollectSound = "Collect";
    public const string DropSound = "Drop";
    public const string BinSound = "Bin";

    /// <summary>Set in the scene: the anchor on the character under which carried items hang.</summary>
    public Transform? parentObj;

    /// <summary>Set in the scene: shown above the stack while it is full; a child of <see cref="parentObj"/>.</summary>
    public SceneObject? maxText;

    public float jumpPower = 1f;
    public float duration = 0.3f;
    public int numJumps = 1;

    private readonly List<SceneObject> _collectedObjects = new();
    private readonly HashSet<ICollectSource> _collecting = new();

    // A drop waiting its turn keeps its own list of inputs; the lists go round.
    private readonly Stack<List<(ItemType Kind, IObjectRepository Repo)>> _spareInputs = new();
    private readonly CancellationTokenSource _cts = new();
    private int _maxStack;
    private CharacterUpgrade _characterUpgrade = null!;
    private CollisionHandler _collisionHandler = null!;
    private bool _isDropping;

    /// <summary>Raised when the stack becomes full (true) or stops being full (false).</summary>
    public event Action<bool>? OnFullChanged;

    /// <summary>Raised with the name of each sound the stack wants played.</summary>
    public event Action<string>? OnSound;

    /// <summary>The carried items, bottom first.</summary>
    public IReadOnlyList<SceneObject> CollectedObjects => _collectedObjects;

    public CollisionHandler CollisionHandler => _collisionHandler;
    public int MaxStack => _maxStack;
    /// <summary>The stack holds its capacity; the full label ("FULL") shows while this is true.</summary>
    public bool IsFull { get; private set; }
    public bool IsDropping => _isDropping;
    public bool HasObject => _collectedObjects.Count > 0;
    public bool CanCollect => _collectedObjects.Count < _maxStack;
    public float DistanceBetweenObjects => HasObject ? ItemOf(_collectedObjects[^1]).distanceValue : 0f;

    protected override void Awake()
    {
        _characterUpgrade = GetComponent<CharacterUpgrade>()
            ?? throw new InvalidOperationException($"PlayerStack on '{Name}' needs a CharacterUpgrade on the same object.");
        _collisionHandler = GetComponent<CollisionHandler>() ?? SceneObject.AddComponent<CollisionHandler>();
        _collisionHandler.OnCollect += Collect;
        _collisionHandler.OnBin += DropToBin;
        _collisionHandler._DropNew += Drop;
        _characterUpgrade.OnUpgradeStack += SetStack;
    }

    protected override void Start() => SetStack();

    protected override void OnDestroy()
    {
        _cts.Cancel();
        _cts.Dispose();
        // Null when start-up failed for want of an upgrade component.
        if (_collisionHandler != null)
        {
            _collisionHandler.OnCollect -= Collect;
            _collisionHandler.OnBin -= DropToBin;
            _collisionHandler._DropNew -= Drop;
        }
        if (_characterUpgrade != null) _characterUpgrade.OnUpgradeStack -= SetStack;
    }

    public void SetStack()
    {
        _maxStack = _characterUpgrade.StackCount;
        UpdateFull();
    }

    /// <summary>Starts collecting from <paramref name="source"/> while the player stays in one of its areas.</summary>
    public virtual void Collect(ICollectSource? source)
    {
        // One routine per source: walking out and back in within an interval must not double the rate.
        if (source == null || !_collecting.Add(source)) return;
        CollectAsync(source, _cts.Token).Forget(World.Log, "Collect");
    }

    /// <summary>Starts dropping the matching carried items into <paramref name="repo"/>.</summary>
    public void Drop(IItemService repo)
    {
        ArgumentNullException.ThrowIfNull(repo);
        DropAsync(repo, _cts.Token).Forget(World.Log, "Drop");
    }

    /// <summary>Starts throwing the whole stack into the bin at <paramref name="pos"/>.</summary>
    public virtual void DropToBin(Transform pos)
    {
        ArgumentNullException.ThrowIfNull(pos);
        BinAsync(pos, _cts.Token).Forget(World.Log, "Bin");
    }

    /// <summary>Re-lays the carried items by the stacking rule.</summary>
    public void ReplaceStack() => _collectedObjects.ReplaceStack();

    /// <summary>Moves one carried item into <paramref name="repo"/>; it ends up a child of <paramref name="parent"/>.</summary>
    public void DropObject(SceneObject item, IObjectRepository repo, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(repo);
        if (!_collectedObjects.Remove(item)) throw new InvalidOperationException($"'{item.Name}' is not carried.");
        UpdateFull();
        OnSound?.Invoke(DropSound);
        var co = ItemOf(item);
        co.Release();
        ReplaceStack();

        repo.AddObject(item);
        var slot = repo.GetFirstAvailableTransform();
        var tf = item.Transform;
        var tweens = World.Tweens();
        co.AddElementToTweens(tweens.Rotate(tf, Normalized(slot.EulerAngles), DropTime, RotateMode.FastBeyond360).SetOwner(item));
        co.AddElementToTweens(tweens.Jump(tf, slot.Position, DropJumpPower, 1, DropTime).SetOwner(item)
            .OnComplete(co.ParentOnLanding(parent)));
    }

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    private async ValueTask CollectAsync(ICollectSource source, CancellationToken ct)
    {
        try
        {
            while (_isDropping) await World.Async.Delay(DropWaitMs, ct);
            while (_collisionHandler.IsInRangeOf(source))
            {
                TryCollectFrom(source);
                await World.Async.Delay(CollectIntervalMs, ct);
                ReplaceStack();
            }
        }
        finally
        {
            _collecting.Remove(source);
        }
    }

    private void TryCollectFrom(ICollectSource source)
    {
        if (!CanCollect) return;
        var repo = source.Repo;
        if (repo == null || !repo.HasItem()) return;
        var obj = repo.RemoveAndGetObject();
        source.OnTake();
        var item = ItemOf(obj);
        item.targetY = HasObject ? TopHeight() : 0f;
        _collectedObjects.Add(obj);
        OnSound?.Invoke(CollectSound);
        UpdateFull();
        GameManager.Instance.SetAnimationState(AnimationStates.CarryIdle);
        AnimatedCollectable.Collect(item, parentObj ?? Transform, item.targetY, jumpPower, numJumps, duration, item.rotation);
    }

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    private async ValueTask DropAsync(IItemService target, CancellationToken ct)
    {
        var obj = (target as Behaviour)?.SceneObject;
        var inputs = _spareInputs.Count > 0 ? _spareInputs.Pop() : new List<(ItemType Kind, IObjectRepository Repo)>();
        try
        {
            InputsOf(target, obj, inputs);
            if (!HasObject || inputs.Count == 0) return;
            await DropInto(target, obj, inputs, ct);
        }
        finally
        {
            inputs.Clear();
            _spareInputs.Push(inputs);
        }
    }

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    private async ValueTask DropInto(IItemService target, SceneObject? obj, List<(ItemType Kind, IObjectRepository Repo)> inputs, CancellationToken ct)
    {

        // One drop at a time keeps to one item per interval; a target touched meanwhile waits its turn,
        // then offers only what is still carried, and only if the player is still there.
        while (_isDropping)
        {
            await World.Async.Delay(DropIntervalMs, ct);
            if (!_collisionHandler.IsTouching(target) || !HasObject) return;
        }

        _isDropping = true;
        try
        {
            var parent = obj?.Transform.Parent;
            foreach (var (kind, repo) in inputs)
            {
                // Picked live each time: an item that left the stack (dropped, binned) is never offered again,
                // and a target filled from elsewhere meanwhile just stops taking.
                while (repo.HasSpace() && LowestOfKind(kind) is { } item)
                {
                    DropObject(item, repo, parent);
                    await World.Async.Delay(DropIntervalMs, ct);
                }
            }
        }
        finally
        {
            _isDropping = false;
            if (!ct.IsCancellationRequested && !HasObject) GameManager.Instance.SetAnimationState(AnimationStates.Idle);
        }
    }

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    private async ValueTask BinAsync(Transform pos, CancellationToken ct)
    {
        var snapshot = _spareSnapshots.Count > 0 ? _spareSnapshots.Pop() : new List<SceneObject>(_maxStack);
        try
        {
            snapshot.AddRange(_collectedObjects);
            for (var i = snapshot.Count - 1; i >= 0; i--)
            {
                var obj = snapshot[i];
                if (!_collectedObjects.Remove(obj)) continue;
                OnSound?.Invoke(BinSound);
                UpdateFull();
                ThrowAway(obj, pos.Position);
                ReplaceStack();
                await World.Async.Delay(BinIntervalMs, ct);
            }
        }
        finally
        {
            snapshot.Clear();
            _spareSnapshots.Push(snapshot);
        }
        if (!HasObject) GameManager.Instance.SetAnimationState(AnimationStates.Idle);
    }

    // What a bin run throws, taken when it starts; kept for the next run.
    private readonly Stack<List<SceneObject>> _spareSnapshots = new();

    private static readonly Action<CollectObject> Binned = static item =>
    {
        item.Release();
        PoolManager.Instance.AccessPoolWithType(item.type).Pool.Release(item.SceneObject);
    };

    private void ThrowAway(SceneObject obj, Vector3 to)
    {
        var item = ItemOf(obj);
        // A collect jump still in flight would fight the throw.
        item.KillAllTweens();
        var tf = obj.Transform;
        tf.SetParent(null, keepWorld: true);
        var tweens = World.Tweens();
        item.AddElementToTweens(tweens.Scale(tf, tf.LocalScale * BinScale, BinTime).SetOwner(obj));
        item.AddElementToTweens(tweens.Jump(tf, to, BinJumpPower, 1, BinTime).SetOwner(obj).OnComplete(item.Then(Binned)));
    }

    private static void InputsOf(IItemService target, SceneObject? obj, List<(ItemType Kind, IObjectRepository Repo)> inputs)
    {
        var station = target as IItemInputs ?? obj?.GetComponent<IItemInputs>();
        if (station != null)
        {
            var n = Math.Min(station.InputTypes.Count, station.InputRepositories.Count);
            for (var i = 0; i < n; i++) inputs.Add((station.InputTypes[i], station.InputRepositories[i]));
            return;
        }
        var stand = target as Stand ?? obj?.GetComponent<Stand>();
        if (stand?.Repo != null) inputs.Add((stand.type, stand.Repo));
    }

    private SceneObject? LowestOfKind(ItemType kind)
    {
        foreach (var obj in _collectedObjects)
            if (ItemOf(obj).type == kind) return obj;
        return null;
    }

    private float TopHeight()
    {
        var top = ItemOf(_collectedObjects[^1]);
        return top.targetY + top.distanceValue;
    }

    private void UpdateFull()
    {
        var full = _maxStack > 0 && _collectedObjects.Count >= _maxStack;
        if (maxText != null)
        {
            if (full) maxText.Transform.LocalPosition = new Vector3(0, TopHeight() + FullLabelGap, 0);
            maxText.SetActive(full);
        }
        if (full == IsFull) return;
        IsFull = full;
        OnFullChanged?.Invoke(full);
    }

    private static CollectObject ItemOf(SceneObject obj) =>
        obj.GetComponent<CollectObject>() ?? throw new InvalidOperationException($"'{obj.Name}' is not an item.");

    private static Vector3 Normalized(Vector3 euler) => new(Wrap(euler.X), Wrap(euler.Y), Wrap(euler.Z));

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }
}
