namespace Hearth.Rendering;

/// <summary>
/// Asks the window host to save the next drawn frame as a PNG. The headless host draws nothing,
/// so requests simply wait there.
/// </summary>
public sealed class ScreenshotRequest
{
    private readonly Queue<string> _pending = new();

    /// <summary>Raised by the host with the file's path once it is written.</summary>
    public event Action<string>? Saved;

    public int PendingCount => _pending.Count;

    public void Request(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _pending.Enqueue(path);
    }

    /// <summary>For hosts: the next path to write, if any.</summary>
    public bool TryTake(out string path) => _pending.TryDequeue(out path!);

    /// <summary>For hosts: reports a written file.</summary>
    public void NotifySaved(string path) => Saved?.Invoke(path);

    public static ScreenshotRequest Of(World world) => world.GetOrAdd(static _ => new ScreenshotRequest());
}
