namespace Tinlark.Scripts.Core.Files;

/// <summary>A store for one T.</summary>
public abstract class FileOperations<T>
{
    /// <summary>Reads and parses the stored T; faults if it cannot be read or parsed.</summary>
    public abstract Task<T> LoadFileAsync();

    public abstract bool FileExists();

    /// <summary>Stores a snapshot of <paramref name="obj"/> as it is at the moment of the call.</summary>
    public abstract Task WriteToFileAsync(T obj);
}
