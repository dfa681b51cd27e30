namespace Hearth.Diagnostics;

/// <summary>
/// The one place a fault nobody handled ends up: the game thread's own (a continuation that threw,
/// a frame that could not finish), background work handed to <see cref="Watch"/>, and, once
/// <see cref="WatchProcess"/> is on, any thread's. The first fault wins; the host stops stepping the
/// world and calls <see cref="Finish"/> on the game thread, which runs the game's
/// <see cref="Respond"/> (save, write a report, say what happened) once. A fault on a thread the
/// runtime is about to end the process for waits for that, and answers itself if the game thread
/// does not come.
/// </summary>
public sealed class CrashHandler
{
    /// <summary>How long a dying thread waits for the game thread to answer its fault.</summary>
    public static readonly TimeSpan TerminatingWait = TimeSpan.FromSeconds(10);

    private readonly EngineLog _log;
    private readonly ManualResetEventSlim _answered = new(false);
    private Fault? _fault;
    private int _responding;

    public CrashHandler(EngineLog log) => _log = log;

    /// <summary>What went wrong first, and where.</summary>
    public sealed record Fault(Exception Exception, string Where);

    public bool HasCrashed => Volatile.Read(ref _fault) != null;

    public Fault? First => Volatile.Read(ref _fault);

    /// <summary>
    /// The game's answer to a crash: keep what can be kept and return the message for the player.
    /// Its flag says whether it runs on the game thread (false: a dying thread answers, and the
    /// game's objects may be mid-frame, so touch only what is safe from any thread).
    /// </summary>
    public Func<Fault, bool, string>? Respond { get; set; }

    /// <summary>The message <see cref="Respond"/> gave, once it has run.</summary>
    public string? Message { get; private set; }

    /// <summary>Records a fault from any thread; only the first counts, the rest are logged.</summary>
    public void Report(Exception exception, string where)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var fault = new Fault(exception, where);
        if (Interlocked.CompareExchange(ref _fault, fault, null) == null)
            _log.Error($"Crash: unhandled fault on {where}: {exception}");
        else
            _log.Error($"Another unhandled fault on {where} after the crash: {exception}");
    }

    /// <summary>Reports the task's fault (not its cancellation), for work nobody awaits.</summary>
    public void Watch(Task task, string where)
    {
        ArgumentNullException.ThrowIfNull(task);
        task.ContinueWith(static (t, state) =>
        {
            var (handler, what) = ((CrashHandler, string))state!;
            var e = t.Exception!.InnerExceptions.Count == 1 ? t.Exception.InnerException! : t.Exception;
            handler.Report(e, what);
        }, (this, where), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Runs <see cref="Respond"/> once, on the game thread, after the host has stopped stepping; null when nothing crashed.</summary>
    public string? Finish() => HasCrashed ? Answer(onGameThread: true) : null;

    private string? Answer(bool onGameThread)
    {
        if (Interlocked.Exchange(ref _responding, 1) != 0)
        {
            // Already answered (or being answered on the other thread).
            _answered.Wait(TerminatingWait);
            return Message;
        }
        try
        {
            Message = Respond?.Invoke(First!, onGameThread) ?? $"The game stopped because of an error: {First!.Exception.Message}";
        }
        catch (Exception e)
        {
            // The answer itself failed: the player still gets told, and the log keeps why.
            _log.Error($"Answering the crash failed: {e}");
            Message = $"The game stopped because of an error: {First!.Exception.Message}";
        }
        finally
        {
            _answered.Set();
        }
        return Message;
    }

    /// <summary>
    /// Sends every thread's unhandled exception and every unobserved task fault here until disposed.
    /// Process-wide, so the program turns it on once, for the world it runs.
    /// </summary>
    public IDisposable WatchProcess()
    {
        UnhandledExceptionEventHandler onUnhandled = (_, args) =>
        {
            var e = args.ExceptionObject as Exception ?? new InvalidOperationException($"Non-exception thrown: {args.ExceptionObject}");
            Report(e, Thread.CurrentThread.Name is { Length: > 0 } name ? $"the thread '{name}'" : "a background thread");
            if (!args.IsTerminating) return;
            // The runtime ends the process when this returns: give the game thread the time to save and report.
            if (!_answered.Wait(TerminatingWait)) Answer(onGameThread: false);
        };
        EventHandler<UnobservedTaskExceptionEventArgs> onUnobserved = (_, args) =>
        {
            args.SetObserved();
            var e = args.Exception.InnerExceptions.Count == 1 ? args.Exception.InnerException! : args.Exception;
            Report(e, "a background task");
        };
        AppDomain.CurrentDomain.UnhandledException += onUnhandled;
        TaskScheduler.UnobservedTaskException += onUnobserved;
        return new Unhook(() =>
        {
            AppDomain.CurrentDomain.UnhandledException -= onUnhandled;
            TaskScheduler.UnobservedTaskException -= onUnobserved;
        });
    }

    private sealed class Unhook(Action undo) : IDisposable
    {
        private Action? _undo = undo;

        public void Dispose() => Interlocked.Exchange(ref _undo, null)?.Invoke();
    }
}
