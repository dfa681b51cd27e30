/*
 * Spoils one value in an otherwise good save, loads it through SaveLoader and checks what came of
 * that value and of everything around it. Mutate writes the raw text at a path such as
 * "ObjectDatas[6].remainingValue", and after the load Navigate reads the same path back; both rely
 * on Parent to walk the tree. Played supplies progress that differs from a new game, so a value
 * that was kept can be told from one that was reset.
 */
using System.Text.Json.Nodes;
using Core;
using DataModels;
using Tinlark.Scripts.Core.Files;

namespace Bakery.Tests.State;

/// <summary>
/// One bad value anywhere in the tree, with no backup to fall back on: that value takes its new-game value,
/// everything else is kept, the original is copied beside the save and the player is told.
/// </summary>
[Collection("State")]
public sealed class NestedFieldRepairTests : IDisposable
{
    private readonly TempDataFolder _folder = new();
    private readonly List<string> _warn = [];
    /// <summary>
    /// This gets only a file name and no folder, yet it must reach the file the test writes at
    /// _folder.SavePath.
    /// </summary>
    private readonly FileUtils<GameData> _file = new(TempDataFolder.SaveName);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Builds a new game and then moves some values off their defaults. Had they stayed at the
    /// new-game values, a loader that threw the save away would pass unnoticed.
    /// </summary>
    private static GameData Played()
    {
        var data = DefaultGameDataCreator.Create();
        data.money = 12345;
        data.dayCount = 9;
        for (int k = 0; k <= 5; k++) data.ObjectDatas[k].isOpened = true;
        data.ObjectDatas[6].remainingValue = 7.25f;
        data.ObjectDatas[4].ProducedItemCount = 3;
        data.charactersDatas[0].SpeedLevel = 2;
        return data;
    }

    /// <summary>
    /// Arrays nested dozens of levels deep. The text is only spliced into the save as a string, so
    /// the test itself never has to parse it.
    /// </summary>
    private const string Deep = "{\"a\":" + "[" + "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]" + "]}";

    /// <summary>Where the bad value goes, the raw JSON put there, and the value read back (null: as the world table has it).</summary>
    public static TheoryData<string, string, string?> Mutants => new()
    {
        { "fileVersion", "5", "null" },
        { "ObjectDatas", "7", null },
        { "charactersDatas", "\"six\"", null },
        { "ObjectDatas[6].remainingValue", "\"x\"", "0" },
        { "ObjectDatas[6].remainingValue", "Infinity", "0" },
        { "ObjectDatas[6].remainingValue", ".5", "0" },
        { "ObjectDatas[6].remainingValue", "1e40", "0" },
        { "ObjectDatas[6].isOpened", "1", "false" },
        { "ObjectDatas[2].openAmounts", "\"3\"", "[3,10,150,300]" },
        { "ObjectDatas[2].openAmounts", "[3,\"ten\",150,300]", "[3,10,150,300]" },
        { "ObjectDatas[2].openAmounts", "[3,NaN,150,300]", "[3,10,150,300]" },
        { "ObjectDatas[2].TargetIDs", "{}", "[]" },
        { "ObjectDatas[7].id", "\"7\"", "7" },
        { "ObjectDatas[8].name", "8", "\"Cream Station\"" },
        { "ObjectDatas[8].name", "\"Cream\\ud800 Station\"", "\"Cream\\uFFFD Station\"" },
        { "ObjectDatas[9]", "\"cooker\"", null },
        { "ObjectDatas[4].ProducedItemCount", "01", "0" },
        { "ObjectDatas[4].health", "+1", "0" },
        { "ObjectDatas[4].repairValue", "2.5", "0" },
        { "charactersDatas[1].SpeedLevel", "true", "0" },
        { "charactersDatas[1].SpeedAmounts", "[5,\"fast\",6,6.5]", "[5,5.5,6,6.5]" },
        { "charactersDatas[1].SpeedAmounts", "[NaN,5.5,6,6.5]", "[5,5.5,6,6.5]" },
        { "charactersDatas[1].StackCosts", "[0,36,110,-Infinity]", "[0,36,110,332]" },
        { "charactersDatas[1].Name", "[]", "\"Shalver1\"" },
        { "charactersDatas[2]", "[1,2]", null },
        { "extra", Deep, null },
    };

    /// <summary>
    /// The rows mix wrong types, text that is not legal JSON (.5, 01, +1, NaN) and numbers out of
    /// range (1e40). One bad element restores the whole array: [3,"ten",150,300] reads back as
    /// [3,10,150,300].
    /// </summary>
    [Theory]
    [MemberData(nameof(Mutants))]
    public async Task One_bad_value_takes_its_new_game_value_and_the_rest_is_kept(string at, string raw, string? readBack)
    {
        string text = Mutate(SaveJson.Serialize(Played()), at, raw);
        File.WriteAllText(_folder.SavePath, text);

        var result = await SaveLoader.LoadOrCreateAsync(_file, DefaultGameDataCreator.Create, () => new DateTime(2026, 3, 4, 5, 6, 7),
            new SaveLog(_ => { }, _warn.Add, _ => { }));

        Assert.Equal(SaveLoadOutcome.Loaded, result.Outcome);
        var data = result.Data;
        Assert.Equal(12345, data.money);
        Assert.Equal(9, data.dayCount);
        Assert.Equal(28, data.ObjectDatas.Count);
        Assert.Equal(6, data.charactersDatas.Count);
        // When the whole list was replaced by 7, its progress is gone and new-game records stand
        // in its place, so these checks cannot hold for that row.
        if (at != "ObjectDatas")
        {
            Assert.True(data.ObjectDatas[5].isOpened);
            // In the row that spoils this very count it falls back to 0; in the others the 3 from
            // Played must survive.
            Assert.Equal(at == "ObjectDatas[4].ProducedItemCount" ? 0 : 3, data.ObjectDatas[4].ProducedItemCount);
        }
        if (at != "charactersDatas")
            Assert.Equal(2, data.charactersDatas[0].SpeedLevel);

        // Both sides are compared as JSON text, so one assertion serves numbers, strings, arrays
        // and whole records. A JSON null comes back from the node model as a C# null, hence the
        // "null" put in its place below.
        var value = at == "extra" ? null : Navigate(JsonNode.Parse(SaveJson.Serialize(data))!, at);
        var expected = readBack ?? Navigate(JsonNode.Parse(SaveJson.Serialize(DefaultGameDataCreator.Create()))!, at)?.ToJsonString();
        if (at != "extra")
            Assert.Equal(expected, value?.ToJsonString() ?? "null");

        // The player is told and the original is kept as it was.
        Assert.NotNull(result.MendedCopyPath);
        // The copy must match the spoiled text exactly, which a parsed and rewritten save would
        // not.
        Assert.Equal(text, File.ReadAllText(result.MendedCopyPath!));
        Assert.NotEmpty(_warn);
    }

    /// <summary>Puts a marker at the path with the node model, then swaps the marker for the raw text (which need not be JSON).</summary>
    private static string Mutate(string json, string at, string raw)
    {
        var root = JsonNode.Parse(json)!.AsObject();
        const string marker = "@@mutant@@";
        var (parent, key, index) = Parent(root, at);
        if (index is { } i) parent.AsArray()[i] = marker;
        else parent.AsObject()[key!] = marker;
        return root.ToJsonString().Replace("\"" + marker + "\"", raw, StringComparison.Ordinal);
    }

    private static JsonNode? Navigate(JsonNode root, string at)
    {
        var (parent, key, index) = Parent(root, at);
        return index is { } i ? parent.AsArray()[i] : parent.AsObject()[key!];
    }

    /// <summary>
    /// Finds the container of the value rather than the value, so that the caller can read or
    /// replace it. Key or Index is set, not both: "ObjectDatas[9]" gives the array with index 9,
    /// and "ObjectDatas[6].remainingValue" gives record 6 with that key.
    /// </summary>
    private static (JsonNode Parent, string? Key, int? Index) Parent(JsonNode root, string at)
    {
        var parts = at.Split('.');
        JsonNode node = root;
        for (int p = 0; p < parts.Length; p++)
        {
            var part = parts[p];
            int bracket = part.IndexOf('[', StringComparison.Ordinal);
            string name = bracket < 0 ? part : part[..bracket];
            int? index = bracket < 0 ? null : int.Parse(part[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture);
            bool last = p == parts.Length - 1;
            // This must come before the step into the child, or the container would be lost.
            if (last && index == null) return (node, name, null);
            node = node[name]!;
            if (last) return (node, null, index);
            // A part before the last needs an index, since Value throws on null; a path like "a.b"
            // is not supported.
            node = node[index!.Value]!;
        }
        // Split gives at least one part and the last part always returns, so this only satisfies
        // the rule that each path must return or throw.
        throw new InvalidOperationException(at);
    }
}
