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
}
