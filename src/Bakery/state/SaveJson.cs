using System.Text.Json;
using Hearth.Platform;

namespace Tinlark.Scripts.Core.Files;

/// <summary>
/// The save file's JSON form: a record's public instance fields, in declaration order, compact, UTF-8
/// without a byte-order mark (the engine's field serializer).
/// </summary>
public static class SaveJson
{
    public static JsonSerializerOptions Options => JsonFields.Options;

    public static byte[] SerializeToUtf8Bytes<T>(T value) => JsonFields.SerializeToUtf8(value);

    public static string Serialize<T>(T value) => JsonFields.Serialize(value);

    /// <summary>Parses one T; empty text or a literal null is rejected, as no save is ever written that way.</summary>
    public static T Deserialize<T>(string json)
    {
        if (string.IsNullOrWhiteSpace(json))
            throw new InvalidDataException("The JSON text is empty.");
        return JsonFields.Deserialize<T>(json);
    }
}
