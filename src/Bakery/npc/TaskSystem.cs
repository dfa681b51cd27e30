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
    private readonly Queue<ITask> _taskQueue = new();
    private readonly EngineLog? _log;
    private CancellationTokenSource _cts = new();

    public TaskSystem(EngineLog? log = null) => _log = log;

    /// <summary>Whether the current run was cancelled (until renewed).</summary>
    public bool IsCancelled => _cts.IsCancellationRequested;

    /// <summary>
    /// Runs <paramref name="task"/> after every task given before it. A cancelled run refuses the task
    /// with a cancellation error; a cancellation inside the task ends it quietly.
    /// </summary>
    public async Task AddTaskAsync(ITask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        var cts = _cts;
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

    private async Task RunTaskAsync(CancellationTokenSource cts)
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
        _cts.Cancel();
        _taskQueue.Clear();
    }

    /// <summary>A fresh run for the next cycle of work.</summary>
    public void ReNewTaskSystem() => _cts = new CancellationTokenSource();

    public int TaskCount() => _taskQueue.Count;
}
