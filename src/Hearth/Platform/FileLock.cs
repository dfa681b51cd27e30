namespace Hearth.Platform;

/// <summary>
/// An exclusive lock on a file, held for as long as this object lives: a second process (or a second
/// open in this one) that asks for the same file is refused. The operating system drops the lock when
/// the holder dies, so a killed run never leaves the file locked.
/// </summary>
public sealed class FileLock : IDisposable
{
    private FileStream? _stream;

    private FileLock(string path, FileStream stream)
    {
        Path = path;
        _stream = stream;
    }

    public string Path { get; }

    /// <summary>Takes the lock, or returns null with the reason when someone else holds it or it cannot be made.</summary>
    public static FileLock? TryAcquire(string path, out string? problem)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = System.IO.Path.GetFullPath(path);
        try
        {
            // FileShare.None is an advisory whole-file lock on Unix and a sharing lock on Windows.
            var stream = new FileStream(full, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            problem = null;
            return new FileLock(full, stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
