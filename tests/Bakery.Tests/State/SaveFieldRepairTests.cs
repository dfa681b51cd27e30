/*
 * Checks what SaveLoader does with a save whose JSON has bad top-level values, against one that is
 * good and one that is cut off. Each test writes text to the save path, calls LoadOrCreateAsync
 * and reads the outcome, the mended data and the path of any copy from the result. Bad fields are
 * mended and the save still counts as loaded; text that breaks off in the middle leads to a fresh
 * start.
 */
using Core;
using DataModels;
using Tinlark.Scripts.Core.Files;

namespace Bakery.Tests.State;

/// <summary>One bad top-level value is mended; the rest of the save is kept, and so is the original.</summary>
[Collection("State")]
public sealed class SaveFieldRepairTests : IDisposable
{
    private readonly TempDataFolder _folder = new();
    private readonly List<string> _warn = [];
    private readonly FileUtils<GameData> _file = new(TempDataFolder.SaveName);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The rows fail for different reasons: wrong type, null, too large for the field, a fraction
    /// in a whole number, and -5, which parses well but is refused as an amount of money.
    /// </summary>
    [Theory]
    [InlineData("\"lots\"", "money")]
    [InlineData("null", "money")]
    [InlineData("1e40", "money")]
    [InlineData("-5", "money")]
    [InlineData("2.5", "money")]
    public async Task A_bad_money_value_is_set_to_zero_and_the_rest_of_the_save_is_kept(string money, string named)
    {
        var data = DefaultGameDataCreator.Create();
        data.ObjectDatas[3].isOpened = true;
        data.dayCount = 7;
        data.money = 123456;
        // The spoiling is a text replacement, so the amount must appear in the JSON exactly as
        // written here.
        var text = SaveJson.Serialize(data).Replace("\"money\":123456", "\"money\":" + money, StringComparison.Ordinal);
        File.WriteAllText(_folder.SavePath, text);

        var result = await SaveLoader.LoadOrCreateAsync(_file, DefaultGameDataCreator.Create, () => new DateTime(2025, 1, 2, 3, 4, 5),
            new SaveLog(_ => { }, _warn.Add, _ => { }));

        Assert.Equal(SaveLoadOutcome.Loaded, result.Outcome);
        Assert.Equal(0, result.Data.money);
        Assert.True(result.Data.ObjectDatas[3].isOpened);
        Assert.Equal(7, result.Data.dayCount);
        Assert.Contains(_warn, w => w.Contains(named, StringComparison.Ordinal) && w.Contains("set to 0", StringComparison.Ordinal));
        Assert.Equal(text, File.ReadAllText(result.MendedCopyPath!));
        Assert.Equal(_folder.Path, Path.GetDirectoryName(result.MendedCopyPath));
    }

    [Fact]
    public async Task A_good_save_is_not_copied()
    {
        File.WriteAllText(_folder.SavePath, SaveJson.Serialize(DefaultGameDataCreator.Create()));
        var result = await SaveLoader.LoadOrCreateAsync(_file, DefaultGameDataCreator.Create, () => DateTime.Now, new SaveLog(_ => { }, _warn.Add, _ => { }));
        Assert.Null(result.MendedCopyPath);
        // The save is the only file in the folder, so a plain load leaves neither a copy nor a
        // backup behind.
        Assert.Equal([TempDataFolder.SaveName], _folder.Files());
    }

    [Fact]
    public async Task Several_bad_fields_are_each_mended_but_a_cut_off_save_is_still_unreadable()
    {
        File.WriteAllText(_folder.SavePath, "{\"money\":\"lots\",\"dayCount\":4,\"ObjectDatas\":7}");
        var result = await SaveLoader.LoadOrCreateAsync(_file, DefaultGameDataCreator.Create, () => new DateTime(2025, 1, 2, 3, 4, 5),
            new SaveLog(_ => { }, _warn.Add, _ => { }));
        Assert.Equal(SaveLoadOutcome.Loaded, result.Outcome);
        Assert.Equal(4, result.Data.dayCount);
        Assert.Equal(28, result.Data.ObjectDatas.Count);
        Assert.NotNull(result.MendedCopyPath);

        // Both loads use the same fixed time, so the first copy is cleared away before the second
        // load.
        File.Delete(result.MendedCopyPath!);
        // The array is never closed, so there is no complete document in which single fields could
        // be mended, and there is no backup either.
        File.WriteAllText(_folder.SavePath, "{\"money\":\"lots\",\"ObjectDatas\":[");
        result = await SaveLoader.LoadOrCreateAsync(_file, DefaultGameDataCreator.Create, () => new DateTime(2025, 1, 2, 3, 4, 5),
            new SaveLog(_ => { }, _warn.Add, _ => { }));
        Assert.Equal(SaveLoadOutcome.StartedFresh, result.Outcome);
        Assert.NotNull(result.KeptDamagedCopyPath);
    }
}
