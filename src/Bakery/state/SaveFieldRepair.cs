using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using DataModels;

namespace Core;

/// <summary>
/// Mends single values of a save that would otherwise make the whole file unreadable (money as "lots", a
/// world object's flag as 7, a NaN or 01 no JSON writer makes, a torn \ud800 escape), at every level of the
/// tree, and values no game could have written (negative money), so one bad field never costs the player the
/// rest of their progress. A mended field takes the value a new game starts with (list prices and names are
/// then filled from the world table by the reconciler).
/// </summary>
public static class SaveFieldRepair
{
    /// <summary>How deep the save's reader follows nesting; anything deeper under a key we do not know is dropped.</summary>
    private const int ReaderDepth = 64;

    /// <summary>How deep the mending pass itself reads; a file nested deeper than this stays unreadable.</summary>
    private const int MendingDepth = 1024;

    /// <summary>
    /// The text with every value of the wrong kind removed (so it reads as the new-game value), or null when
    /// nothing was wrong that this can mend, or the text is not a JSON object at all.
    /// </summary>
    public static string? MendText(string json, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(warn);
        var warnings = new List<string>();
        string cleaned = MendTokens(json, warnings.Add);
        bool mended = warnings.Count > 0;
        try
        {
            if (JsonNode.Parse(cleaned, documentOptions: new JsonDocumentOptions { MaxDepth = MendingDepth }) is not JsonObject root)
                return null;
            mended |= MendObject(root, typeof(GameData), "", 1, warnings.Add);
            if (!mended)
                return null;
            string text = root.ToJsonString();
            foreach (var w in warnings)
                warn(w);
            return text;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // Not a tree we can walk (cut off, or the same key twice): the file stays unreadable, as it was.
            return null;
        }
    }

    /// <summary>Puts values no game writes back to the new-game value; true if anything changed.</summary>
    public static bool MendValues(GameData data, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(warn);
        bool mended = false;
        if (data.money < 0)
        {
            warn($"save: money was {data.money.ToString(CultureInfo.InvariantCulture)}, below zero; set to 0");
            data.money = 0;
            mended = true;
        }
        // What is still owed on an area: a number past a float's range reads as infinity, and nothing owes less than nothing.
        for (int i = 0; i < (data.ObjectDatas?.Count ?? 0); i++)
        {
            var record = data.ObjectDatas![i];
            if (record == null || (float.IsFinite(record.remainingValue) && record.remainingValue >= 0))
                continue;
            warn($"save: ObjectDatas[{i.ToString(CultureInfo.InvariantCulture)}].remainingValue was {record.remainingValue.ToString(CultureInfo.InvariantCulture)}; set to 0");
            record.remainingValue = 0;
            mended = true;
        }
        return mended;
    }

    // ---- values of the wrong kind, field by field against the records' own fields ----

    private static bool MendObject(JsonObject node, Type type, string path, int depth, Action<string> warn)
    {
        bool mended = false;
        object fresh = Activator.CreateInstance(type)!;
        foreach (var (name, value) in node.ToList())
        {
            string at = path.Length == 0 ? name : path + "." + name;
            var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (field == null)
            {
                // Unknown keys are skipped by the reader, unless they nest deeper than it will follow.
                if (depth + DepthOf(value) > ReaderDepth)
                {
                    node.Remove(name);
                    warn($"save: {at} nested too deep to read; dropped");
                    mended = true;
                }
                continue;
            }
            if (Fits(value, field.FieldType, at, depth, warn, ref mended))
                continue;
            if (IsIdOf(type, name) && IndexIn(path) is { } index)
            {
                // A record's id is its place in the list.
                node[name] = index;
                warn($"save: {at} was {Shown(value)}; set to {index.ToString(CultureInfo.InvariantCulture)}, its place in the list");
            }
            else
            {
                node.Remove(name);
                warn($"save: {at} was {Shown(value)}, not {KindName(field.FieldType)}; set to {DefaultText(field.GetValue(fresh))}");
            }
            mended = true;
        }
        return mended;
    }

    /// <summary>Whether the value reads as the field's type; records and lists of records are mended inside.</summary>
    private static bool Fits(JsonNode? value, Type type, string at, int depth, Action<string> warn, ref bool mended)
    {
        if (value == null)
            return !type.IsValueType;
        if (type == typeof(int))
            return value is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out _);
        if (type == typeof(float))
            return IsFloat(value);
        if (type == typeof(bool))
            return value.GetValueKind() is JsonValueKind.True or JsonValueKind.False;
        if (type == typeof(string))
            return value.GetValueKind() == JsonValueKind.String;
        if (ElementOf(type) is { } element)
        {
            if (value is not JsonArray array)
                return false;
            if (IsRecord(element))
            {
                for (int i = array.Count - 1; i >= 0; i--)
                {
                    string item = $"{at}[{i.ToString(CultureInfo.InvariantCulture)}]";
                    if (array[i] is JsonObject record)
                        mended |= MendObject(record, element, item, depth + 2, warn);
                    else if (array[i] != null)
                    {
                        warn($"save: {item} was {Shown(array[i])}, not a record; dropped");
                        array.RemoveAt(i);
                        mended = true;
                    }
                }
                return true;
            }
            // A list of numbers with one bad number is replaced whole: its meaning is in its positions.
            bool unused = false;
            foreach (var item in array)
            {
                if (!Fits(item, element, at, depth + 1, warn, ref unused))
                    return false;
            }
            return true;
        }
        if (IsRecord(type))
        {
            if (value is not JsonObject record)
                return false;
            mended |= MendObject(record, type, at, depth + 1, warn);
            return true;
        }
        return true;
    }

    // The reader takes "NaN" and "Infinity" in quotes for a float; those are out-of-range values for the
    // reconciler to mend. Numbers beyond a float's range are not.
    private static bool IsFloat(JsonNode value)
    {
        if (value is not JsonValue v)
            return false;
        if (v.GetValueKind() == JsonValueKind.String)
            return v.GetValue<string>() is "NaN" or "Infinity" or "-Infinity";
        return v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out var d)
            && Math.Abs(d) <= float.MaxValue;
    }

    private static Type? ElementOf(Type type)
    {
        if (type.IsArray)
            return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return type.GetGenericArguments()[0];
        return null;
    }

    private static bool IsRecord(Type type) => type == typeof(ObjectData) || type == typeof(CharacterData) || type == typeof(GameData);

    private static bool IsIdOf(Type type, string name) =>
        (type == typeof(ObjectData) && name == nameof(ObjectData.id)) || (type == typeof(CharacterData) && name == nameof(CharacterData.Id));

    private static int? IndexIn(string path)
    {
        if (!path.EndsWith(']'))
            return null;
        int open = path.LastIndexOf('[');
        return int.TryParse(path.AsSpan(open + 1, path.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out int i) ? i : null;
    }

    private static int DepthOf(JsonNode? node) => node switch
    {
        JsonObject o => 1 + o.Select(p => DepthOf(p.Value)).DefaultIfEmpty(0).Max(),
        JsonArray a => 1 + a.Select(DepthOf).DefaultIfEmpty(0).Max(),
        _ => 0,
    };

    private static string KindName(Type type)
    {
        if (type == typeof(int)) return "a whole number";
        if (type == typeof(float)) return "a number";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(string)) return "text";
        if (ElementOf(type) is { } element) return IsRecord(element) ? "a list of records" : "a list of " + KindName(element).Replace("a ", "", StringComparison.Ordinal) + "s";
        return "a record";
    }

    private static string DefaultText(object? value) => value switch
    {
        null => "none",
        bool b => b ? "true" : "false",
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString(CultureInfo.InvariantCulture),
        string s => s.Length == 0 ? "empty" : s,
        ICollection c when c.Count == 0 => "empty",
        _ => "its new-game value",
    };

    private static string Shown(JsonNode? node)
    {
        string text = node?.ToJsonString() ?? "null";
        return text.Length <= 40 ? text : text[..40] + "…";
    }

    // ---- text no JSON writer makes: bare words and malformed numbers, torn surrogate escapes ----

    /// <summary>
    /// Replaces each bare token that is not a JSON number or literal (NaN, Infinity, 01, +1, .5) with null, and
    /// each escape of half a surrogate pair with U+FFFD; everything else is kept byte for byte.
    /// </summary>
    private static string MendTokens(string json, Action<string> warn)
    {
        StringBuilder? output = null;
        int copied = 0;
        int i = 0;
        while (i < json.Length)
        {
            char c = json[i];
            if (c == '"')
            {
                i = MendString(json, i, ref output, ref copied, warn);
                continue;
            }
            if (char.IsWhiteSpace(c) || c is '{' or '}' or '[' or ']' or ':' or ',')
            {
                i++;
                continue;
            }
            int start = i;
            while (i < json.Length && !char.IsWhiteSpace(json[i]) && json[i] is not ('{' or '}' or '[' or ']' or ':' or ',' or '"'))
                i++;
            var token = json.AsSpan(start, i - start);
            if (IsJsonToken(token))
                continue;
            output ??= new StringBuilder(json.Length);
            output.Append(json, copied, start - copied).Append("null");
            copied = i;
            warn($"save: {Cut(token.ToString())} is not a value a save holds; read as empty");
        }
        if (output == null)
            return json;
        return output.Append(json, copied, json.Length - copied).ToString();
    }

    private static int MendString(string json, int open, ref StringBuilder? output, ref int copied, Action<string> warn)
    {
        int i = open + 1;
        while (i < json.Length)
        {
            char c = json[i];
            if (c == '"')
                return i + 1;
            if (c != '\\')
            {
                i++;
                continue;
            }
            if (i + 5 < json.Length && json[i + 1] == 'u' && ushort.TryParse(json.AsSpan(i + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort unit))
            {
                char high = (char)unit;
                if (char.IsHighSurrogate(high) && NextEscapedUnit(json, i + 6) is { } low && char.IsLowSurrogate(low))
                {
                    i += 12;
                    continue;
                }
                if (char.IsSurrogate(high))
                {
                    output ??= new StringBuilder(json.Length);
                    output.Append(json, copied, i - copied).Append("\\ufffd");
                    copied = i + 6;
                    warn($"save: a text held half a character ({json.Substring(i, 6)}); replaced");
                }
                i += 6;
                continue;
            }
            i += 2;
        }
        return i;
    }

    private static char? NextEscapedUnit(string json, int at) =>
        at + 5 < json.Length && json[at] == '\\' && json[at + 1] == 'u'
        && ushort.TryParse(json.AsSpan(at + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort unit)
            ? (char)unit
            : null;

    /// <summary>true, false, null or a number in JSON's own form: -?(0|[1-9]d*)(.d+)?([eE][+-]?d+)?</summary>
    private static bool IsJsonToken(ReadOnlySpan<char> t)
    {
        if (t is "true" or "false" or "null")
            return true;
        int i = 0;
        if (i < t.Length && t[i] == '-') i++;
        if (i >= t.Length || !char.IsAsciiDigit(t[i])) return false;
        if (t[i] == '0') i++;
        else while (i < t.Length && char.IsAsciiDigit(t[i])) i++;
        if (i < t.Length && t[i] == '.')
        {
            i++;
            if (i >= t.Length || !char.IsAsciiDigit(t[i])) return false;
            while (i < t.Length && char.IsAsciiDigit(t[i])) i++;
        }
        if (i < t.Length && t[i] is 'e' or 'E')
        {
            i++;
            if (i < t.Length && t[i] is '+' or '-') i++;
            if (i >= t.Length || !char.IsAsciiDigit(t[i])) return false;
            while (i < t.Length && char.IsAsciiDigit(t[i])) i++;
        }
        return i == t.Length;
    }

    private static string Cut(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
