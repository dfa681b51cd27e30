using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Hearth.Diagnostics;
using Hearth.Platform;

namespace Bakery.Pause;

/// <summary>
/// The player's own settings, <c>settings.json</c> in the data folder. Only the values the player
/// changed are written, over whatever else the file holds, so an environment variable in force today
/// never ends up in the file. Each write goes through a temp file, a flush and a rename, like the save:
/// a crash mid-write leaves the old file or the new one, never half of one.
/// </summary>
public sealed class UserSettingsFile
{
    private readonly Dictionary<string, JsonNode?> _pending = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private bool _warned;

    public UserSettingsFile(string path, EngineLog log)
    {
        Path = path;
        _log = log;
    }

    public string Path { get; }

    /// <summary>Whether changes wait to be written.</summary>
    public bool IsDirty => _pending.Count > 0;

    /// <summary>Records one changed value under its configuration key ("Audio:MasterVolume"); <see cref="Flush"/> writes it.</summary>
    public void Set(string key, float value) => _pending[key] = JsonValue.Create(MathF.Round(value, 3));

    public void Set(string key, bool value) => _pending[key] = JsonValue.Create(value);

    public void Set(string key, string value) => _pending[key] = JsonValue.Create(value);

    /// <summary>Writes the recorded changes; false (and they stay recorded) when the file cannot be written.</summary>
    public bool Flush()
    {
        if (_pending.Count == 0) return true;
        try
        {
            var root = ReadExisting();
            foreach (var (key, value) in _pending)
            {
                var parts = key.Split(':');
                var node = root;
                for (var i = 0; i < parts.Length - 1; i++)
                {
                    if (node[parts[i]] is not JsonObject child)
                    {
                        child = new JsonObject();
                        node[parts[i]] = child;
                    }
                    node = child;
                }
                node[parts[^1]] = value?.DeepClone();
            }
            AtomicFile.WriteAllTextAtomic(Path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            _pending.Clear();
            _warned = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warned) _log.Warning($"Could not write the settings to {Path} ({e.Message}); trying again on the next change.");
            _warned = true;
            return false;
        }
    }

    // A file that is not a JSON object was moved aside at start; anything unreadable now starts afresh.
    private JsonObject ReadExisting()
    {
        if (!File.Exists(Path)) return new JsonObject();
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(Path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return node as JsonObject ?? new JsonObject();
        }
        catch (JsonException)
        {
            return new JsonObject();
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Path} ({_pending.Count} pending)");
}
