using System.Buffers;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Hearth.Platform;

/// <summary>
/// JSON for plain data records: a type's public instance fields (never its properties), in
/// declaration order (base class first), compact, UTF-8 without BOM. Floats are written in their
/// shortest round-trip form, so they read back bit-identical; NaN and infinities are written as
/// the strings "NaN", "Infinity", "-Infinity". Reading needs a parameterless constructor: a key
/// missing from the document keeps the value the constructor gave, an unknown key is ignored.
/// Invalid or truncated JSON, a value of the wrong kind and a "null" document throw a
/// <see cref="JsonException"/>.
/// </summary>
public static class JsonFields
{
    /// <summary>The options used for every call; read-only, so they can be shared with a stream writer.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static byte[] SerializeToUtf8<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);

    /// <summary>
    /// Writes the same bytes as <see cref="SerializeToUtf8{T}"/> into <paramref name="writer"/> (reset onto
    /// <paramref name="buffer"/> first), so a caller that serialises often can keep one buffer and one writer.
    /// </summary>
    public static void SerializeToUtf8<T>(T value, ArrayBufferWriter<byte> buffer, Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(writer);
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        // The same bytes without the serializer's bookkeeping, for the plain data trees it takes.
        if (FieldJsonWriter<T>.For is { } write) write(writer, value);
        else JsonSerializer.Serialize(writer, value, Options);
        writer.Flush();
    }

    /// <summary>
    /// Makes the writer <see cref="SerializeToUtf8{T}(T, ArrayBufferWriter{byte}, Utf8JsonWriter)"/> uses
    /// for <typeparamref name="T"/> now, on any thread (it reads only the type), so the first write does
    /// not pay for making it: tens of milliseconds for a tree such as a save.
    /// </summary>
    public static void PrepareWriter<T>() => _ = FieldJsonWriter<T>.For;

    /// <summary>A writer for <see cref="SerializeToUtf8{T}(T, ArrayBufferWriter{byte}, Utf8JsonWriter)"/>, set like the serializer's own.</summary>
    public static Utf8JsonWriter CreateWriter(ArrayBufferWriter<byte> buffer) =>
        new(buffer, new JsonWriterOptions { Encoder = Options.Encoder, Indented = Options.WriteIndented, MaxDepth = Options.MaxDepth });

    /// <exception cref="JsonException">The text is not a valid document for <typeparamref name="T"/>.</exception>
    public static T Deserialize<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return NotNull(JsonSerializer.Deserialize<T>(json, Options));
    }

    /// <exception cref="JsonException">The bytes are not a valid document for <typeparamref name="T"/>.</exception>
    public static T Deserialize<T>(ReadOnlySpan<byte> utf8) => NotNull(JsonSerializer.Deserialize<T>(utf8, Options));

    private static T NotNull<T>(T? value) =>
        value ?? throw new JsonException($"The document is null, not a {typeof(T).Name}.");

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(KeepFieldsInDeclarationOrder);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }

    private static void KeepFieldsInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;

        var fields = new List<(JsonPropertyInfo Json, FieldInfo Field)>(info.Properties.Count);
        foreach (var p in info.Properties)
            if (p.AttributeProvider is FieldInfo f) fields.Add((p, f));

        // Metadata tokens follow declaration order within one type; across a hierarchy the base goes first.
        fields.Sort(static (a, b) =>
        {
            var depth = Depth(a.Field.DeclaringType).CompareTo(Depth(b.Field.DeclaringType));
            return depth != 0 ? depth : a.Field.MetadataToken.CompareTo(b.Field.MetadataToken);
        });

        info.Properties.Clear();
        for (var i = 0; i < fields.Count; i++)
        {
            fields[i].Json.Order = i;
            info.Properties.Add(fields[i].Json);
        }
    }

    private static int Depth(Type? type)
    {
        var depth = 0;
        for (var t = type?.BaseType; t != null; t = t.BaseType) depth++;
        return depth;
    }
}
