/*
 * Creates a uniquely named temporary folder and points the static PathResolver.PersistentDataPath
 * at it until Dispose. The whole process shares that setting, so two instances alive at once would
 * overwrite each other's path.
 */
using Tinlark.Scripts.Core.Files;

namespace Bakery.Tests.State;

/// <summary>A fresh persistent data folder for one test, removed afterwards.</summary>
public sealed class TempDataFolder : IDisposable
{
    public const string SaveName = "gamedataHwbV25_1if1beTH4EKsAk1EEtG9mA.json";

    public TempDataFolder()
    {
        Path = Directory.CreateTempSubdirectory("bakery-state-").FullName;
        PathResolver.PersistentDataPath = Path;
    }

    public string Path { get; }

    public string SavePath => System.IO.Path.Join(Path, SaveName);

    public string[] Files() =>
        Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // Reset before the delete, so the resolver does not point at a folder that is gone.
        PathResolver.PersistentDataPath = null;
        Directory.Delete(Path, recursive: true);
    }
}
