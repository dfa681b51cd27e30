using System.Text.Json;
using Hearth.Platform;

namespace Core;

/// <summary>
/// What this data folder last agreed with the backend: for which account, the server's version of the
/// save then, and a hash of the local save's bytes then. Whatever differs from it now has progress since
/// the last sync. Kept in its own small file beside the save; it holds no secret and no save data.
/// </summary>
public sealed record CloudSyncState(string User, string Version, string Hash)
{
    public const string FileName = "cloudsave.json";

    public static readonly CloudSyncState None = new("", "", "");

    /// <summary>The state in <paramref name="path"/>, or <see cref="None"/> when there is none or it does not read.</summary>
    public static CloudSyncState Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return None;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            return new CloudSyncState(Text(root, "user"), Text(root, "version"), Text(root, "hash"));
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Forgetting the last sync costs at most a conflict file: both sides then count as changed.
            return None;
        }
    }

    public void Save(string path)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["user"] = User, ["version"] = Version, ["hash"] = Hash });
        AtomicFile.WriteAllBytesAtomic(path, bytes);
    }

    public static string HashOf(ReadOnlySpan<byte> save) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(save));

    private static string Text(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
}
