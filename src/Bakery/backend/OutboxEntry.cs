using System.Buffers;
using System.Text.Json;

namespace Core;

/// <summary>
/// One analytics event as the outbox keeps it:
/// <c>{"id":"…","time":"2026-…Z","name":"zone_unlock","params":[["zone_id","Zone 2"],…]}</c>.
/// Parameters are pairs in a list so their order survives any reader. The id is unique per event
/// so a backend can drop a batch it has already taken when an acknowledgement was lost.
/// </summary>
public readonly record struct OutboxEntry(string Id, DateTimeOffset Time, string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters)
{
    public static void Write(IBufferWriter<byte> output, string id, DateTimeOffset time, string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        using var w = new Utf8JsonWriter(output);
        WriteEntry(w, id, time, name, parameters);
    }

    /// <summary>
    /// Writes one entry from values given as characters (the game's events), with a writer the caller
    /// keeps (and flushes): a steady stream of events makes no writers and a number needs no string.
    /// </summary>
    public static void Write(Utf8JsonWriter w, ReadOnlySpan<char> id, DateTimeOffset time, string name, IReadOnlyList<EventParameter> parameters)
    {
        WriteStart(w, id, time, name);
        for (var i = 0; i < parameters.Count; i++)
        {
            w.WriteStartArray();
            w.WriteStringValue(parameters[i].Key);
            w.WriteStringValue(parameters[i].Value.Span);
            w.WriteEndArray();
        }
        WriteEnd(w);
    }

    public void WriteTo(Utf8JsonWriter w) => WriteEntry(w, Id, Time, Name, Parameters);

    private static void WriteEntry(Utf8JsonWriter w, ReadOnlySpan<char> id, DateTimeOffset time, string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        WriteStart(w, id, time, name);
        for (var i = 0; i < parameters.Count; i++)
        {
            w.WriteStartArray();
            w.WriteStringValue(parameters[i].Key);
            w.WriteStringValue(parameters[i].Value);
            w.WriteEndArray();
        }
        WriteEnd(w);
    }

    private static void WriteStart(Utf8JsonWriter w, ReadOnlySpan<char> id, DateTimeOffset time, string name)
    {
        w.WriteStartObject();
        w.WriteString("id", id);
        w.WriteString("time", time.UtcDateTime);
        w.WriteString("name", name);
        w.WriteStartArray("params");
    }

    private static void WriteEnd(Utf8JsonWriter w)
    {
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Reads one line; false for anything that is not a whole entry (a torn or foreign line).</summary>
    public static bool TryParse(ReadOnlySpan<byte> line, out OutboxEntry entry)
    {
        entry = default;
        try
        {
            var reader = new Utf8JsonReader(line);
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("time", out var time) || !time.TryGetDateTimeOffset(out var at)
                || !root.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("params", out var ps) || ps.ValueKind != JsonValueKind.Array)
                return false;
            var list = new List<KeyValuePair<string, string>>(ps.GetArrayLength());
            foreach (var p in ps.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2) return false;
                var k = p[0];
                var v = p[1];
                if (k.ValueKind != JsonValueKind.String || v.ValueKind != JsonValueKind.String) return false;
                list.Add(new(k.GetString()!, v.GetString()!));
            }
            entry = new OutboxEntry(id.GetString()!, at, name.GetString()!, list);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
