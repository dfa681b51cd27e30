using System.Text;

namespace Hearth.Platform;

/// <summary>
/// Writes that never leave a half-written file behind: the content goes to a temp file in the same
/// folder, is flushed to disk, then renamed over the target in one step. A crash or an exception at
/// any point leaves either the old file or the new one, never a mix. With a <c>backupPath</c>, the
/// previous good content is copied there first (only when it exists and is non-empty, so a torn
/// zero-length file never replaces a good backup), itself through a temp file and a rename, so a
/// complete backup exists at every instant.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <param name="flushToDisk">
    /// Wait for the content to reach the disk before the rename (true), so even a power cut leaves a whole
    /// file. False still never leaves a half-written file after a crash of the process, and suits files
    /// nobody needs after a power cut (a throwaway game played for a report); it saves two flushes a write.
    /// </param>
    public static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes, string? backupPath = null, bool flushToDisk = true)
    {
        var temp = CreateTemp(path);
        try
        {
            using (var stream = OpenTemp(temp, useAsync: false))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk);
            }
            Commit(temp, path, backupPath, flushToDisk);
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
            Commit(temp, path, backupPath, flushToDisk: true);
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
            Commit(temp, path, backupPath, flushToDisk: true);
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

    private static void Commit(string temp, string path, string? backupPath, bool flushToDisk)
    {
        if (backupPath != null)
        {
            var current = new FileInfo(path);
            // Copy rather than move: the target keeps existing until the rename replaces it.
            if (current.Exists && current.Length > 0)
                CopyAtomic(path, backupPath, flushToDisk);
        }
        File.Move(temp, path, overwrite: true);
    }

    // An overwriting copy empties the old backup first; a copy beside it and a rename never does.
    private static void CopyAtomic(string source, string target, bool flushToDisk)
    {
        // The backup's folder must already exist: a backup never creates folders.
        var full = Path.GetFullPath(target);
        var temp = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            File.Copy(source, temp, overwrite: false);
            if (flushToDisk)
            {
                using var stream = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Renames a damaged file to "name.damaged-yyyyMMdd-HHmmss" (with "-2", "-3"... if taken), so it is
    /// kept and never overwritten. The stamp is the file's own last-write time in UTC: it says when the
    /// bad file was made, and Hearth never reads the clock. Returns the new path, or null when the
    /// file could not be moved.
    /// </summary>
    public static string? MoveAside(string path)
    {
        try
        {
            var stamp = File.GetLastWriteTimeUtc(path).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var target = $"{path}.damaged-{stamp}";
            for (var n = 2; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Removes temp files that writes of <paramref name="path"/> (or of its backup <paramref name="backupPath"/>)
    /// left behind when the process died mid-write. Only names this class makes are touched. Call it
    /// only while no other writer of the same file runs. Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemps(string path, string? backupPath = null)
    {
        var removed = RemoveTempsOf(path);
        if (backupPath != null) removed += RemoveTempsOf(backupPath);
        return removed;
    }

    private static int RemoveTempsOf(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (dir == null || !Directory.Exists(dir)) return 0;
        var prefix = $".{Path.GetFileName(full)}.";
        var removed = 0;
        foreach (var candidate in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
        {
            var middle = Path.GetFileName(candidate)[prefix.Length..^".tmp".Length];
            // Exactly the 32 hex digits of a temp name, so "x.json.bak" temps never count as "x.json" temps.
            if (middle.Length != 32 || !Guid.TryParseExact(middle, "N", out _)) continue;
            try
            {
                File.Delete(candidate);
                removed++;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return removed;
    }

    private static void TryDelete(string temp)
    {
        try { File.Delete(temp); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
