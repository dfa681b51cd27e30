using Hearth.Diagnostics;

namespace Hearth.Async;

public static class TaskExtensions
{
    /// <summary>
    /// Lets a task run without awaiting it. A fault other than cancellation is written to the
    /// engine log, so a routine that dies never dies silently.
    /// </summary>
    public static async void Forget(this Task task, EngineLog log, string? what = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        try
        {
            await task.ConfigureAwait(true);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            log.Error(what == null ? e.ToString() : $"{what}: {e}");
        }
    }

    /// <summary>
    /// The same for a value task (such as a pooled one), without allocating: the watcher that
    /// takes its result is reused. Call it on the game thread.
    /// </summary>
    public static void Forget(this ValueTask task, EngineLog log, string? what = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (task.IsCompleted)
        {
            Watcher.Finish(task, log, what);
            return;
        }
        Watcher.Rent(task, log, what).Watch();
    }

    /// <summary>
    /// Makes room, on the calling thread, for <paramref name="count"/> value tasks forgotten at once
    /// (see <see cref="Forget(ValueTask, EngineLog, string?)"/>) without making a watcher in play.
    /// </summary>
    public static void ReserveForgotten(int count) => Watcher.Reserve(count);

    private sealed class Watcher
    {
        [ThreadStatic] private static Stack<Watcher>? _pool;

        public static void Reserve(int count)
        {
            var pool = _pool ??= new Stack<Watcher>(count);
            pool.EnsureCapacity(count);
            while (pool.Count < count) pool.Push(new Watcher());
        }

        private readonly Action _onDone;
        private ValueTask _task;
        private EngineLog? _log;
        private string? _what;

        private Watcher() => _onDone = OnDone;

        public static Watcher Rent(ValueTask task, EngineLog log, string? what)
        {
            var pool = _pool ??= new Stack<Watcher>();
            var w = pool.Count > 0 ? pool.Pop() : new Watcher();
            w._task = task;
            w._log = log;
            w._what = what;
            return w;
        }

        public void Watch() => _task.ConfigureAwait(true).GetAwaiter().UnsafeOnCompleted(_onDone);

        private void OnDone()
        {
            var task = _task;
            var log = _log!;
            var what = _what;
            _task = default;
            _log = null;
            _what = null;
            (_pool ??= new Stack<Watcher>()).Push(this);
            Finish(task, log, what);
        }

        public static void Finish(ValueTask task, EngineLog log, string? what)
        {
            try
            {
                task.GetAwaiter().GetResult();
            }
            catch (OperationCanceledException)
            {
            }
            catch (Exception e)
            {
                log.Error(what == null ? e.ToString() : $"{what}: {e}");
            }
        }
    }
}
