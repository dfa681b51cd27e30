using System.Globalization;
using System.Text.Json;
using Hearth.Diagnostics;

namespace Hearth.Platform;

/// <summary>
/// Small key-value preferences (volumes, flags, ids) kept as one JSON object in a file, by default
/// <c>prefs.json</c> in the data folder. The file is read once at construction and written
/// atomically on <see cref="Save"/> (and on every set when <see cref="AutoSave"/> is on). A damaged
/// file is moved aside, a warning is logged, and the store starts empty rather than refusing to run.
/// A getter whose key holds a value of another kind returns its default; an int reads as a float.
/// Used from the game thread only.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "prefs.json";

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly EngineLog? _log;

    public PreferenceStore(DataFolder folder, EngineLog? log = null)
        : this((folder ?? throw new ArgumentNullException(nameof(folder))).Combine(DefaultFileName), log) { }

    public PreferenceStore(string filePath, EngineLog? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        Load();
    }

    public string FilePath { get; }

    /// <summary>When true, every set and delete writes the file at once.</summary>
    public bool AutoSave { get; set; }

    public IReadOnlyCollection<string> Keys => _entries.Keys;

    public string GetString(string key, string defaultValue = "") =>
        Find(key, Kind.String) is { } e ? e.Text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        Find(key, Kind.Number) is { } e && int.TryParse(e.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Find(key, Kind.Number) is { } e && float.TryParse(e.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v : defaultValue;

    public bool GetBool(string key, bool defaultValue = false) =>
        Find(key, Kind.Bool) is { } e ? e.Text == "true" : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, value));
    }

    public void SetInt(string key, int value) =>
        Set(key, new Entry(Kind.Number, value.ToString(CultureInfo.InvariantCulture)));

    /// <exception cref="ArgumentOutOfRangeException">The value is NaN or infinite (JSON has no such numbers).</exception>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Preferences hold finite numbers only.");
        // "R" is the shortest text that reads back to the same float.
        Set(key, new Entry(Kind.Number, value.ToString("R", CultureInfo.InvariantCulture)));
    }

    public void SetBool(string key, bool value) => Set(key, new Entry(Kind.Bool, value ? "true" : "false"));

    public bool HasKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (_entries.Remove(key) && AutoSave) Save();
    }

    /// <summary>Writes every preference to the file, replacing it atomically.</summary>
    public void Save()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            // Sorted so the file is stable from one save to the next.
            var keys = new List<string>(_entries.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var key in keys)
            {
                var e = _entries[key];
                writer.WritePropertyName(key);
                switch (e.Kind)
                {
                    case Kind.String: writer.WriteStringValue(e.Text); break;
                    case Kind.Bool: writer.WriteBooleanValue(e.Text == "true"); break;
                    default: writer.WriteRawValue(e.Text); break;
                }
            }
            writer.WriteEndObject();
        }
        AtomicFile.WriteAllBytesAtomic(FilePath, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    /// <summary>
    /// <see cref="Save"/>, but a file that cannot be written (a read-only folder, a folder in the file's
    /// place) is logged as a warning and the values stay in memory. False when it was not written.
    /// </summary>
    public bool TrySave()
    {
        try
        {
            Save();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Preferences could not be written to {FilePath} ({e.Message}); keeping them for this run only.");
            return false;
        }
    }

    private Entry? Find(string key, Kind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return _entries.TryGetValue(key, out var e) && e.Kind == kind ? e : null;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _entries[key] = entry;
        if (AutoSave) Save();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Preferences at {FilePath} could not be read ({e.Message}); starting empty.");
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("The root is not an object.");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: _entries[p.Name] = new Entry(Kind.String, p.Value.GetString()!); break;
                    case JsonValueKind.Number: _entries[p.Name] = new Entry(Kind.Number, p.Value.GetRawText()); break;
                    case JsonValueKind.True: _entries[p.Name] = new Entry(Kind.Bool, "true"); break;
                    case JsonValueKind.False: _entries[p.Name] = new Entry(Kind.Bool, "false"); break;
                    // Nulls, arrays and objects are not preferences we wrote; skip them.
                }
            }
        }
        catch (JsonException e)
        {
            _entries.Clear();
            var aside = AtomicFile.MoveAside(FilePath);
            _log?.Warning($"Preferences at {FilePath} were damaged ({e.Message}); moved to {aside ?? "nowhere (move failed)"} and starting empty.");
        }
    }

    private enum Kind { String, Number, Bool }

    private readonly record struct Entry(Kind Kind, string Text);
}
