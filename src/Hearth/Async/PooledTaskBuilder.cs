using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Threading.Tasks.Sources;

namespace Hearth.Async;

/// <summary>
/// Builds <c>async ValueTask</c> methods from pooled boxes, for game-thread code that starts one
/// every few frames: <c>[AsyncMethodBuilder(typeof(PooledTaskBuilder))]</c>. Unlike the runtime's
/// pooling builder, its pool is not capped (a crowd of characters walking at once reuses its boxes),
/// and a completion resumes the awaiting code at once, on the thread that completed it, as an
/// awaited task completed on the game thread does, with nothing posted and nothing allocated.
/// Await each such task once, on the game thread; a method that finishes without waiting
/// allocates nothing at all. Async locals set inside such a method are not carried past its waits.
/// </summary>
public struct PooledTaskBuilder
{
    private IPooledBox? _box;
    private ExceptionDispatchInfo? _syncFault;

    public static PooledTaskBuilder Create() => default;

    /// <summary>Boxes made on this thread so far, of every kind: flat once a steady game has all it needs.</summary>
    public static int BoxesMade => PooledBoxCount.Made;

    /// <summary>
    /// Makes room, on the calling thread, for <paramref name="count"/> calls at once of every pooled
    /// async method that <paramref name="owner"/> declares, so the first time a crowd that big is
    /// busy its calls find their boxes waiting instead of making them in play (a scene builder
    /// knows how many characters it made). Methods of an open generic type are skipped. Returns how
    /// many methods got room.
    /// </summary>
    public static int Reserve(Type owner, int count)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var methods = 0;
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var method in owner.GetMethods(all))
        {
            if (method.GetCustomAttribute<AsyncMethodBuilderAttribute>()?.BuilderType != typeof(PooledTaskBuilder)) continue;
            if (method.GetCustomAttribute<AsyncStateMachineAttribute>()?.StateMachineType is not { ContainsGenericParameters: false } machine) continue;
            typeof(PooledBox<>).MakeGenericType(machine).GetMethod(nameof(PooledBox<IAsyncStateMachine>.Reserve))!.Invoke(null, [count]);
            methods++;
        }
        return methods;
    }

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine =>
        AsyncTaskMethodBuilder.Create().Start(ref stateMachine);

    public void SetStateMachine(IAsyncStateMachine stateMachine) { }

    public ValueTask Task
    {
        get
        {
            if (_box != null) return new ValueTask(_box, _box.Version);
            if (_syncFault == null) return default;
            return _syncFault.SourceException is OperationCanceledException oce
                ? ValueTask.FromCanceled(oce.CancellationToken.IsCancellationRequested ? oce.CancellationToken : new CancellationToken(true))
                : ValueTask.FromException(_syncFault.SourceException);
        }
    }

    public void SetResult() => _box?.Complete(null);

    public void SetException(Exception exception)
    {
        var fault = ExceptionDispatchInfo.Capture(exception);
        if (_box == null) _syncFault = fault;
        else _box.Complete(fault);
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.OnCompleted(Box(ref stateMachine));

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.UnsafeOnCompleted(Box(ref stateMachine));

    private Action Box<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
    {
        if (_box is PooledBox<TStateMachine> box) return box.MoveNextAction;
        box = PooledBox<TStateMachine>.Rent();
        // The builder lives inside the state machine: note the box first, so the copy knows it too.
        _box = box;
        box.StateMachine = stateMachine;
        return box.MoveNextAction;
    }
}

internal static class PooledBoxCount
{
    [ThreadStatic] public static int Made;
}

internal interface IPooledBox : IValueTaskSource
{
    short Version { get; }
    void Complete(ExceptionDispatchInfo? fault);
}

internal sealed class PooledBox<TStateMachine> : IPooledBox where TStateMachine : IAsyncStateMachine
{
    // One pool per thread and kind of method: the game thread never shares its boxes.
    [ThreadStatic] private static Stack<PooledBox<TStateMachine>>? _pool;

    public TStateMachine StateMachine = default!;
    public readonly Action MoveNextAction;
    private Action<object?>? _continuation;
    private object? _state;
    private ExceptionDispatchInfo? _fault;
    private bool _completed;

    private PooledBox() => MoveNextAction = MoveNext;

    public short Version { get; private set; }

    /// <summary>Fills this thread's pool up to <paramref name="count"/> idle boxes.</summary>
    public static void Reserve(int count)
    {
        var pool = _pool ??= new Stack<PooledBox<TStateMachine>>(count);
        pool.EnsureCapacity(count);
        while (pool.Count < count)
        {
            PooledBoxCount.Made++;
            pool.Push(new PooledBox<TStateMachine>());
        }
    }

    public static PooledBox<TStateMachine> Rent()
    {
        var pool = _pool ??= new Stack<PooledBox<TStateMachine>>();
        if (pool.Count > 0) return pool.Pop();
        PooledBoxCount.Made++;
        return new PooledBox<TStateMachine>();
    }

    private void MoveNext() => StateMachine.MoveNext();

    public void Complete(ExceptionDispatchInfo? fault)
    {
        _fault = fault;
        _completed = true;
        var continuation = _continuation;
        if (continuation == null) return;
        _continuation = null;
        // Resumes the awaiting code now; it may recycle this box before returning, so touch nothing after.
        continuation(_state);
    }

    public ValueTaskSourceStatus GetStatus(short token)
    {
        Check(token);
        if (!_completed) return ValueTaskSourceStatus.Pending;
        if (_fault == null) return ValueTaskSourceStatus.Succeeded;
        return _fault.SourceException is OperationCanceledException ? ValueTaskSourceStatus.Canceled : ValueTaskSourceStatus.Faulted;
    }

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        Check(token);
        if (_continuation != null) throw new InvalidOperationException("A pooled task can be awaited only once.");
        if (_completed)
        {
            continuation(state);
            return;
        }
        _state = state;
        _continuation = continuation;
    }

    public void GetResult(short token)
    {
        Check(token);
        if (!_completed) throw new InvalidOperationException("The task has not completed yet.");
        var fault = _fault;
        // Back to the pool once the awaiting code has its result.
        StateMachine = default!;
        _fault = null;
        _state = null;
        _completed = false;
        Version++;
        (_pool ??= new Stack<PooledBox<TStateMachine>>()).Push(this);
        fault?.Throw();
    }

    private void Check(short token)
    {
        if (token != Version) throw new InvalidOperationException("This pooled task was already awaited; await it once.");
    }
}
