/*
 * Lends objects out and takes them back: Get dequeues an idle object or creates one, then runs the
 * init callback, while Release queues the object again and runs the recycle callback. The queue
 * holds the order and the set mirrors its contents, so a double release is found without scanning.
 * After construction both change together under one lock; the init and recycle callbacks run
 * outside it.
 */
using Hearth.Scenes;

namespace Tinlark.Scripts.Optimization;

/// <summary>A FIFO of idle objects: hands out the oldest idle one, makes a new one when none is left.</summary>
public sealed class ObjectPooling<T> : IObjectPool<T> where T : class
{
    private readonly Func<T> _createObject;
    private readonly Action<T>? _initObject;
    private readonly Action<T>? _recycleObject;
    private readonly Queue<T> _objectQueue;
    /// <summary>
    /// Compares by reference, so two distinct objects that count as equal are still tracked apart.
    /// </summary>
    private readonly HashSet<T> _idle = new(ReferenceEqualityComparer.Instance);
    private readonly Lock _lock = new();
    private readonly uint _maxSize;

    public ObjectPooling(Func<T> createObject, Action<T>? initObject, Action<T>? recycleObject, IEnumerable<T>? values, int initialSize, uint maxSize)
    {
        _createObject = createObject ?? throw new ArgumentNullException(nameof(createObject), "The createObject cannot be null");
        if (initialSize < 0) throw new ArgumentOutOfRangeException(nameof(initialSize), "The initalSize cannot be negative");
        _initObject = initObject;
        _recycleObject = recycleObject;
        _maxSize = maxSize;
        _objectQueue = new Queue<T>(values ?? []);
        foreach (var v in _objectQueue) _idle.Add(v);
    }

    /// <summary>Objects made because none was idle: flat once the pool has its working size.</summary>
    public int Grown { get; private set; }

    /// <summary>Makes <paramref name="count"/> more idle objects now, while the scene loads, so play does not have to.</summary>
    public void Prewarm(int count, Func<object?, T, T>? prepare = null, object? state = null)
    {
        for (var i = 0; i < count; i++)
        {
            // Prewarmed objects skip the init and recycle callbacks, don't count in Grown and
            // aren't held to _maxSize.
            var obj = _createObject();
            if (prepare != null) obj = prepare(state, obj);
            lock (_lock)
            {
                _objectQueue.Enqueue(obj);
                _idle.Add(obj);
            }
        }
    }

    public int IdleCount
    {
        get { lock (_lock) return _objectQueue.Count; }
    }

    public T Get()
    {
        T obj;
        lock (_lock)
        {
            if (_objectQueue.TryDequeue(out var idle))
            {
                _idle.Remove(idle);
                obj = idle;
            }
            else
            {
                obj = _createObject();
                // Counts misses only: with 20 idle objects, 23 Gets and no Release leave Grown at
                // 3.
                Grown++;
            }
        }
        _initObject?.Invoke(obj);
        return obj;
    }

    public void Release(T obj)
    {
        // A destroyed scene object is refused like null, since queuing it would hand a dead object
        // to a later Get.
        if (obj is null || obj is SceneObject { IsDestroyed: true })
            throw new ArgumentNullException(nameof(obj), "Object cannot be null");
        bool already;
        lock (_lock) already = _idle.Contains(obj);
        if (already)
            throw new InvalidOperationException("Problem while releasing object: Element which you want to release is already released.");
        lock (_lock)
        {
            // With _maxSize 2 and two objects idle, a third isn't kept, though _recycleObject
            // still runs on it.
            if (_objectQueue.Count < _maxSize)
            {
                _objectQueue.Enqueue(obj);
                _idle.Add(obj);
            }
        }
        _recycleObject?.Invoke(obj);
    }
}
