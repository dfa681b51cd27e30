using System.Runtime.CompilerServices;
using Hearth.Async;
using Hearth.Diagnostics;
using NPCSystem;

namespace Core;

/// <summary>
/// A character's task runner: one task at a time, in the order they were given, each caller
/// waiting until its own task has run. Night cancels the whole run; <see cref="ReNewTaskSystem"/>
/// opens it again. The run is renewed in place, so a character cancelled every night and renewed
/// every morning makes no new token source, and its tasks end at their next wait without an error.
/// </summary>
public sealed class TaskSystem
{
    public const string ErrorLine = "Error: while executing 'NPC' task: {0}";

    private readonly AsyncLock _lock = new();
    // A character queues a task or two at a time: room for them from the start.
    private readonly Queue<ITask> _taskQueue = new(4);
    private readonly EngineLog? _log;
    private readonly RunCancellation _run = new();

    public TaskSystem(EngineLog? log = null) => _log = log;

    /// <summary>Whether the current run was cancelled (until renewed).</summary>
    public bool IsCancelled => _run.IsCancellationRequested;

    /// <summary>
    /// Runs <paramref name="task"/> after every task given before it. A cancelled run refuses the task
    /// with a cancellation error; a cancellation inside the task ends it quietly.
    /// </summary>
    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    public async ValueTask AddTaskAsync(ITask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        // The caller keeps the run it came in on: a renewal while it waits for the lock is not its run.
        var run = _run.Token;
        if (run.IsCancellationRequested) throw new OperationCanceledException(new CancellationToken(true));
        await _lock.WaitAsync();
        try
        {
            if (run.IsCancellationRequested) throw new OperationCanceledException(new CancellationToken(true));
            _taskQueue.Enqueue(task);
            if (_taskQueue.Count == 1) await RunTaskAsync(run);
        }
        finally
        {
            _lock.Release();
        }
    }

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    private async ValueTask RunTaskAsync(RunToken run)
    {
        while (_taskQueue.Count > 0 && !run.IsCancellationRequested)
        {
            var task = _taskQueue.Dequeue();
            try
            {
                await task.Execute(run);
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
        _run.Cancel();
        _taskQueue.Clear();
    }

    /// <summary>A fresh run for the next cycle of work; a run nobody cancelled goes on as it is.</summary>
    public void ReNewTaskSystem() => _run.Renew();

    public int TaskCount() => _taskQueue.Count;
}
