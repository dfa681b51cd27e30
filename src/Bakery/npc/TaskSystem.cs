using System.Runtime.CompilerServices;
using Hearth.Async;
using Hearth.Diagnostics;
using NPCSystem;

namespace Core;

/// <summary>
/// A character's task runner: one task at a time, in the order they were given, each caller
/// waiting until its own task has run. Night cancels the whole run; <see cref="ReNewTaskSystem"/>
/// opens it again.
/// </summary>
public sealed class TaskSystem
{
    public const string ErrorLine = "Error: while executing 'NPC' task: {0}";

    private readonly AsyncLock _lock = new();
    // A character queues a task or two at a time: room for them from the start.
    private readonly Queue<ITask> _taskQueue = new(4);
    private readonly EngineLog? _log;
    private CancellationTokenSource _cts = new();

    // Callers between the start of AddTaskAsync and its end: only they can hold the run's token.
    private int _inFlight;

    // Cancelled while nobody held the token: nothing to wake, so the source itself is kept for the
    // next run instead of being cancelled and replaced (a character renews its run every cycle).
    private bool _cancelledIdle;

    public TaskSystem(EngineLog? log = null) => _log = log;

    /// <summary>Whether the current run was cancelled (until renewed).</summary>
    public bool IsCancelled => _cancelledIdle || _cts.IsCancellationRequested;

    /// <summary>
    /// Runs <paramref name="task"/> after every task given before it. A cancelled run refuses the task
    /// with a cancellation error; a cancellation inside the task ends it quietly.
    /// </summary>
    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    public async ValueTask AddTaskAsync(ITask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (_cancelledIdle) throw new OperationCanceledException(new CancellationToken(true));
        var cts = _cts;
        _inFlight++;
        try
        {
            await _lock.WaitAsync(cts.Token);
            try
            {
                _taskQueue.Enqueue(task);
                if (_taskQueue.Count == 1) await RunTaskAsync(cts);
            }
            finally
            {
                _lock.Release();
            }
        }
        finally
        {
            _inFlight--;
        }
    }

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    private async ValueTask RunTaskAsync(CancellationTokenSource cts)
    {
        while (_taskQueue.Count > 0)
        {
            var task = _taskQueue.Dequeue();
            try
            {
                await task.Execute(cts);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e)
            {
                _log?.Info(string.Format(ErrorLine, e));
                throw;
            }
        }
    }

    /// <summary>Stops the running task at its next wait and drops the queue.</summary>
    public void CancelTasks()
    {
        if (_inFlight > 0) _cts.Cancel();
        else _cancelledIdle = true;
        _taskQueue.Clear();
    }

    /// <summary>A fresh run for the next cycle of work.</summary>
    public void ReNewTaskSystem()
    {
        _cancelledIdle = false;
        // A source nobody cancelled and nobody holds serves again as it is.
        if (_cts.IsCancellationRequested || _inFlight > 0) _cts = new CancellationTokenSource();
    }

    public int TaskCount() => _taskQueue.Count;
}
