using System.Text;

namespace Hearth.Platform;

/// <summary>
/// Writes that never leave a half-written file behind: the content goes to a temp file in the same
/// folder, is flushed to disk, then renamed over the target in one step. A crash or an exception at
/// any point leaves either the old file or the new one, never a mix. With a <c>backupPath</c>, the
/// previous good content is copied there first (only when it exists and is non-empty, so a torn
/// zero-length file never replaces a good backup).
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        var temp = CreateTemp(path);
        try
        {
            using (var stream = OpenTemp(temp, useAsync: false))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            Commit(temp, path, backupPath);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllTextAtomic(string path, string text, string? backupPath = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytesAtomic(path, Utf8NoBom.GetBytes(text), backupPath);
    }

    /// <summary>
    /// Streams the content through <paramref name="write"/> (for a serializer that writes to a
    /// stream). If it throws, the target is untouched and the temp file is removed.
    /// </summary>
    public static void WriteAtomic(string path, Action<Stream> write, string? backupPath = null)
    {
        ArgumentNullException.ThrowIfNull(write);
        var temp = CreateTemp(path);
        try
        {
            using (var stream = OpenTemp(temp, useAsync: false))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            Commit(temp, path, backupPath);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static Task WriteAllBytesAtomicAsync(string path, ReadOnlyMemory<byte> bytes, string? backupPath = null,
        CancellationToken cancellationToken = default) =>
        WriteAtomicAsync(path, (s, ct) => s.WriteAsync(bytes, ct), backupPath, cancellationToken);

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
    public static Task WriteAllTextAtomicAsync(string path, string text, string? backupPath = null,
        CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(text);
        return WriteAllBytesAtomicAsync(path, Utf8NoBom.GetBytes(text), backupPath, cancellationToken);
    }

    /// <summary>The async form of <see cref="WriteAtomic"/>; cancellation also leaves the target untouched.</summary>
    public static async Task WriteAtomicAsync(string path, Func<Stream, CancellationToken, ValueTask> write,
        string? backupPath = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(write);
        cancellationToken.ThrowIfCancellationRequested();
        var temp = CreateTemp(path);
        try
        {
            var stream = OpenTemp(temp, useAsync: true);
            await using (stream.ConfigureAwait(false))
            {
                await write(stream, cancellationToken).ConfigureAwait(false);
                await stream.FlushAsync(cancellationToken).ConfigureAwait(false);
                // There is no async fsync; this runs on the pool thread the I/O finished on.
                stream.Flush(flushToDisk: true);
            }
            cancellationToken.ThrowIfCancellationRequested();
            Commit(temp, path, backupPath);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Picks a fresh temp name beside the target, creating the folder if needed.</summary>
    private static string CreateTemp(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full) ?? throw new ArgumentException($"'{path}' has no folder.", nameof(path));
        Directory.CreateDirectory(dir);
        // Same folder, so the final rename never crosses file systems.
        return Path.Combine(dir, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
    }

    private static FileStream OpenTemp(string temp, bool useAsync) =>
        new(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 4096, useAsync);

    private static void Commit(string temp, string path, string? backupPath)
    {
        if (backupPath != null)
        {
            var current = new FileInfo(path);
            // Copy rather than move: the target keeps existing until the rename replaces it.
            if (current.Exists && current.Length > 0)
                File.Copy(path, backupPath, overwrite: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    private static void TryDelete(string temp)
    {
        try { File.Delete(temp); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
