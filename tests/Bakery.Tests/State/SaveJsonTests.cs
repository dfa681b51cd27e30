/*
 * Fixes the text format that SaveJson gives a save: key order, compact UTF-8, exact numbers, and
 * fields only. Most tests serialize the default game data and look at the raw bytes or parsed
 * keys, so a renamed, moved or added field in the data classes shows up here.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Core;
using DataModels;
using Tinlark.Scripts.Core.Files;

namespace Bakery.Tests.State;

[Collection("State")]
public partial class SaveJsonTests
{
    [Fact]
    public void Keys_follow_the_field_declaration_order()
    {
        // JsonDocument lists properties in the order they stand in the text, so Keys shows the
        // order written.
        using var doc = JsonDocument.Parse(SaveJson.SerializeToUtf8Bytes(DefaultGameDataCreator.Create()));
        var root = doc.RootElement;

        Assert.Equal(
            ["fileVersion", "money", "ObjectDatas", "charactersDatas", "WheatSpawnerCount", "BeetSpawnerCount",
             "LemonSpawnerCount", "isDayNightTutorialFinished", "IsFirstTaskCompleted", "dayCount", "workerStackCount"],
            Keys(root));
        Assert.Equal(
            ["remainingValue", "id", "name", "openAmounts", "isOpened", "TargetIDs", "health", "repairValue",
             "isZoneOpener", "ProducedItemCount"],
            Keys(root.GetProperty("ObjectDatas")[0]));
        Assert.Equal(
            ["Id", "Name", "StackLevel", "SpeedLevel", "SpeedAmounts", "SpeedCosts", "StackAmounts", "StackCosts"],
            Keys(root.GetProperty("charactersDatas")[0]));
    }

    [Fact]
    public void Text_is_compact_utf8_without_bom()
    {
        byte[] bytes = SaveJson.SerializeToUtf8Bytes(DefaultGameDataCreator.Create());
        string text = Encoding.UTF8.GetString(bytes);

        // 0xEF is the first byte of a UTF-8 byte order mark.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal((byte)'{', bytes[0]);
        // String literals are emptied first, because names such as "Wheat Stand" hold spaces of
        // their own; whitespace left after that would be formatting.
        Assert.DoesNotMatch(@"\s", StringLiteral().Replace(text, "\"\""));
        Assert.StartsWith("{\"fileVersion\":\"0.1\",\"money\":0,\"ObjectDatas\":[{\"remainingValue\":0,\"id\":0,\"name\":\"Desk\",", text);
    }

    [Fact]
    public void Every_value_survives_a_round_trip_byte_for_byte()
    {
        var data = DefaultGameDataCreator.Create();
        data.money = 123456;
        data.WheatSpawnerCount = 2;
        data.BeetSpawnerCount = 5;
        data.LemonSpawnerCount = 1;
        data.isDayNightTutorialFinished = true;
        data.IsFirstTaskCompleted = true;
        data.dayCount = 42;
        data.workerStackCount = 7;
        // 0.1 has no exact binary form and float.Epsilon is the smallest positive float, so a
        // writer that rounds would lose them. 5.5 and 1170 are exact.
        data.ObjectDatas[3].remainingValue = 0.1f;
        data.ObjectDatas[3].isOpened = true;
        data.ObjectDatas[3].ProducedItemCount = 9;
        data.ObjectDatas[4].remainingValue = 5.5f;
        data.ObjectDatas[5].remainingValue = 1170f;
        data.ObjectDatas[6].remainingValue = float.Epsilon;
        data.charactersDatas[1].SpeedLevel = 3;
        data.charactersDatas[1].StackLevel = 2;

        byte[] first = SaveJson.SerializeToUtf8Bytes(data);
        var back = SaveJson.Deserialize<GameData>(Encoding.UTF8.GetString(first));
        byte[] second = SaveJson.SerializeToUtf8Bytes(back);

        // Equal bytes alone would not reveal a field that is never written, since it would be
        // absent from both texts. The checks below therefore read values back.
        Assert.Equal(first, second);
        // Comparing the bits allows no rounding at all, not even in the last digit.
        Assert.Equal(BitConverter.SingleToInt32Bits(0.1f), BitConverter.SingleToInt32Bits(back.ObjectDatas[3].remainingValue));
        Assert.Equal(BitConverter.SingleToInt32Bits(5.5f), BitConverter.SingleToInt32Bits(back.ObjectDatas[4].remainingValue));
        Assert.Equal(BitConverter.SingleToInt32Bits(1170f), BitConverter.SingleToInt32Bits(back.ObjectDatas[5].remainingValue));
        Assert.Equal(float.Epsilon, back.ObjectDatas[6].remainingValue);
        Assert.Equal([5f, 5.5f, 6f, 6.5f], back.charactersDatas[1].SpeedAmounts);
        Assert.Equal([16, 16, 16, 20, 23], back.ObjectDatas[16].TargetIDs);
        Assert.Equal(42, back.dayCount);
        Assert.True(back.IsFirstTaskCompleted);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    public void Empty_or_null_text_is_not_a_save(string text)
    {
        var e = Record.Exception(() => SaveJson.Deserialize<GameData>(text));
        // Either exception type will do. If nothing is thrown, e is null, the pattern does not
        // match and the test fails.
        Assert.True(e is InvalidDataException or System.Text.Json.JsonException, e?.ToString());
    }

    [Fact]
    public void Properties_are_not_part_of_the_file()
    {
        Assert.Equal("{\"a\":1}", SaveJson.Serialize(new WithProperty { a = 1 }));
    }

    /// <summary>
    /// Has one field and one property with a non-default value, so the property would be visible in
    /// the text if it were written.
    /// </summary>
    private sealed class WithProperty
    {
        public int a;
        public int Ignored { get; set; } = 5;
    }

    private static List<string> Keys(JsonElement element) => element.EnumerateObject().Select(p => p.Name).ToList();

    /// <summary>
    /// Matches a whole JSON string. A backslash is taken together with the character after it, so
    /// an escaped quote does not end the match: "a\"b" is one string.
    /// </summary>
    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex StringLiteral();
}
