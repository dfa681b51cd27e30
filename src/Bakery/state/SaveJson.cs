using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tinlark.Scripts.Core.Files;

/// <summary>
/// The save file's JSON form: a record's public instance fields, in declaration order, compact, UTF-8
/// without a byte-order mark. Properties are left out so the file is exactly the data model.
/// </summary>
public static class SaveJson
{
    /// <summary>The options every save read and write goes through.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static byte[] SerializeToUtf8Bytes<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Parses one T; a literal null or empty text is rejected, as no save is ever written that way.</summary>
    public static T Deserialize<T>(string json)
    {
        if (string.IsNullOrWhiteSpace(json))
            throw new InvalidDataException("The JSON text is empty.");
        return JsonSerializer.Deserialize<T>(json, Options)
            ?? throw new InvalidDataException("The JSON text is a literal null.");
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            // A NaN that slipped into a float must not make every later write fail.
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { KeepPublicFieldsInDeclarationOrder } },
        };
        options.MakeReadOnly();
        return options;
    }

    private static void KeepPublicFieldsInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count == 0)
            return;

        var fields = new List<(JsonPropertyInfo Property, int Depth, int Token)>(info.Properties.Count);
        foreach (var property in info.Properties)
        {
            if (property.AttributeProvider is FieldInfo { IsPublic: true, IsStatic: false } field)
                fields.Add((property, DepthOf(field.DeclaringType), field.MetadataToken));
        }

        // Base-class fields first; within one class the metadata token follows declaration order.
        fields.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Token.CompareTo(b.Token));

        info.Properties.Clear();
        foreach (var (property, _, _) in fields)
            info.Properties.Add(property);
    }

    private static int DepthOf(Type? type)
    {
        int depth = 0;
        for (var t = type?.BaseType; t != null; t = t.BaseType)
            depth++;
        return depth;
    }
}
