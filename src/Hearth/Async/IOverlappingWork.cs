namespace Hearth.Async;

/// <summary>
/// Outside work that runs on its own beside play (a file written on a pool thread) and that a host
/// may wait for: see <see cref="AsyncScheduler.TrackIo(IOverlappingWork, double)"/>.
/// </summary>
public interface IOverlappingWork
{
    /// <summary>Whether the work is still going (or has more queued).</summary>
    bool IsBusy { get; }

    /// <summary>Blocks until the work has nothing left to do, or <paramref name="timeout"/> has passed; false on time-out.</summary>
    bool WaitForIdle(TimeSpan timeout);
}
