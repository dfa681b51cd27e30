/*
 * Exercises saving and loading through FileUtils on real files, and the name rules of PathResolver
 * underneath it. A write takes its snapshot at the call and moves the previous readable save to
 * the backup; a load faults on missing or unparsable content instead of returning defaults. Tests
 * often put bytes on disk directly, so that reading and writing are checked apart from each other.
 * The data folder is a static setting, so each test works in a temporary folder of its own and the
 * class must not run alongside others that use that setting.
 */
using System.Text.Json;
using Core;
using DataModels;
using Tinlark.Scripts.Core.Files;

namespace Bakery.Tests.State;

/// <summary>
/// Shares its collection with the other state tests, so xunit does not run them at the same time
/// while PersistentDataPath is changed.
/// </summary>
[Collection("State")]
public sealed class FileUtilsTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test case, so each case gets its own
    /// folder and Dispose ends it.
    /// </summary>
    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_file_whose_money_is_250_loads_as_250()
    {
        var data = DefaultGameDataCreator.Create();
        data.money = 250;
        File.WriteAllBytes(_folder.SavePath, SaveJson.SerializeToUtf8Bytes(data));

        var file = new FileUtils<GameData>(TempDataFolder.SaveName);
        var loaded = await file.LoadFileAsync();

        Assert.Equal(_folder.SavePath, file.FullPath);
        Assert.True(file.FileExists());
        Assert.Equal(250, loaded.money);
        Assert.Equal(28, loaded.ObjectDatas.Count);
    }

    [Fact]
    public async Task A_byte_order_mark_is_tolerated_when_reading()
    {
        // Money is the only property in the text, so this also shows that a save lacking the other
        // properties still loads.
        File.WriteAllText(_folder.SavePath, "{\"money\":250}", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var loaded = await new FileUtils<GameData>(TempDataFolder.SaveName).LoadFileAsync();

        Assert.Equal(250, loaded.money);
    }

    [Fact]
    public async Task Write_takes_its_snapshot_at_the_call()
    {
        var file = new FileUtils<GameData>(TempDataFolder.SaveName);
        var data = DefaultGameDataCreator.Create();
        data.money = 10;

        // Deliberately not awaited yet: the changes below happen while the write may still be
        // running, and must not reach the file.
        var write = file.WriteToFileAsync(data);
        data.money = 20;
        data.ObjectDatas.Clear();
        await write;

        var loaded = await file.LoadFileAsync();
        Assert.Equal(10, loaded.money);
        Assert.Equal(28, loaded.ObjectDatas.Count);
    }

    [Fact]
    public async Task Each_write_keeps_the_previous_file_as_backup_and_leaves_no_temp()
    {
        var file = new FileUtils<GameData>(TempDataFolder.SaveName);
        var data = DefaultGameDataCreator.Create();

        data.money = 1;
        await file.WriteToFileAsync(data);
        // The first write had no earlier file to keep, so no backup may exist.
        Assert.False(file.BackupExists());

        data.money = 2;
        await file.WriteToFileAsync(data);
        data.money = 3;
        await file.WriteToFileAsync(data);

        Assert.Equal(3, (await file.LoadFileAsync()).money);
        Assert.Equal(2, (await file.LoadBackupAsync()).money);
        // After writes of 1, 2 and 3 the save holds 3, the backup 2, and 1 is gone. The exact file
        // list also rules out a leftover temporary file.
        Assert.Equal([TempDataFolder.SaveName, TempDataFolder.SaveName + ".bak"], _folder.Files());
        // 0xEF is the first byte of a UTF-8 byte order mark: reading accepts one, writing must not
        // produce one.
        Assert.False(File.ReadAllBytes(_folder.SavePath)[0] == 0xEF);
    }

    [Fact]
    public async Task A_cut_off_file_never_replaces_the_backup()
    {
        var file = new FileUtils<GameData>(TempDataFolder.SaveName);
        var data = DefaultGameDataCreator.Create();
        data.money = 1;
        await file.WriteToFileAsync(data);
        data.money = 2;
        await file.WriteToFileAsync(data);
        // At this point the save held 2 and the backup 1. The save is now broken in the middle of
        // a property name, so the next write must keep 1 as the backup and still store 3.
        File.WriteAllText(_folder.SavePath, "{\"money\":9,\"Obj");

        data.money = 3;
        await file.WriteToFileAsync(data);

        Assert.Equal(1, (await file.LoadBackupAsync()).money);
        Assert.Equal(3, (await file.LoadFileAsync()).money);
    }

    [Fact]
    public async Task A_failed_write_faults_and_leaves_the_save_intact()
    {
        var file = new FileUtils<GameData>(TempDataFolder.SaveName);
        var data = DefaultGameDataCreator.Create();
        data.money = 250;
        await file.WriteToFileAsync(data);
        byte[] before = File.ReadAllBytes(_folder.SavePath);
        // A folder where the backup should go makes the write fail before the save is replaced.
        Directory.CreateDirectory(file.BackupPath);

        data.money = 999;
        // The task is kept so its state can be checked: the failure has to arrive through the
        // task, not as an exception from the call itself.
        var write = file.WriteToFileAsync(data);

        await Assert.ThrowsAnyAsync<Exception>(() => write);
        Assert.True(write.IsFaulted);
        Assert.Equal(before, File.ReadAllBytes(_folder.SavePath));
        Assert.Equal(250, (await file.LoadFileAsync()).money);
    }

    [Theory]
    [InlineData("{\"fileVersion\":\"0.1\",\"money\":250,\"ObjectDatas\":[{\"remainingValue\":0,", typeof(JsonException))]
    [InlineData("not json", typeof(JsonException))]
    [InlineData("null", typeof(JsonException))]
    [InlineData("", typeof(InvalidDataException))]
    public async Task An_unparsable_file_faults_the_load(string text, Type expected)
    {
        File.WriteAllText(_folder.SavePath, text);

        var load = new FileUtils<GameData>(TempDataFolder.SaveName).LoadFileAsync();

        // The parser may throw a type derived from JsonException, so the fault is caught broadly
        // and then matched by assignability.
        var fault = await Assert.ThrowsAnyAsync<Exception>(() => load);
        Assert.IsAssignableFrom(expected, fault);
    }

    [Fact]
    public async Task A_missing_file_faults_the_load_with_an_io_error()
    {
        var file = new FileUtils<GameData>(TempDataFolder.SaveName);

        Assert.False(file.FileExists());
        // FileNotFoundException and DirectoryNotFoundException both derive from IOException, so
        // either one satisfies this.
        await Assert.ThrowsAnyAsync<IOException>(() => file.LoadFileAsync());
    }

    [Theory]
    [InlineData("../save.json")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("a/b.json")]
    [InlineData("a\\b.json")]
    [InlineData("/tmp/save.json")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("x..json")]
    public void Only_bare_file_names_are_accepted(string name)
    {
        // Assert.Throws wants exactly ArgumentException, so a derived type would fail. Both kinds
        // of slash are refused on any platform, and so are two dots inside a name, as in x..json.
        Assert.Throws<ArgumentException>(() => PathResolver.GetFullPath(name));
    }

    [Fact]
    public void A_bare_name_lands_in_the_data_folder()
    {
        Assert.Equal(Path.Join(_folder.Path, "prefs.json"), PathResolver.GetFullPath("prefs.json"));
    }

    [Fact]
    public void An_unset_data_folder_is_a_clear_error()
    {
        // The name used below is valid, so the error can only come from the missing folder.
        PathResolver.PersistentDataPath = null;

        var e = Assert.Throws<InvalidOperationException>(() => PathResolver.GetFullPath("save.json"));
        Assert.Contains("PersistentDataPath", e.Message, StringComparison.Ordinal);
    }
    [Fact]
    public async Task Writes_from_the_reused_buffer_are_byte_identical_to_a_fresh_serialisation_and_never_torn_by_an_overlapping_write()
    {
        var file = new FileUtils<GameData>(TempDataFolder.SaveName);
        var big = DefaultGameDataCreator.Create();
        big.money = 123456;
        var small = new GameData { money = 7 };
        // The save's tree is plain data, so the periodic write takes the allocation-free writer.
        Assert.NotNull(Hearth.Platform.FieldJsonWriter<GameData>.For);

        // A long document, then a short one into the same buffer: no tail of the first may survive.
        await file.WriteToFileAsync(big);
        // Compared byte for byte with the ordinary serialiser, so the two writers must agree on
        // format as well as on values.
        Assert.Equal(SaveJson.SerializeToUtf8Bytes(big), File.ReadAllBytes(_folder.SavePath));
        await file.WriteToFileAsync(small);
        Assert.Equal(SaveJson.SerializeToUtf8Bytes(small), File.ReadAllBytes(_folder.SavePath));

        // Two writes asked for at once: each file written is one whole snapshot.
        var first = file.WriteToFileAsync(big);
        var second = file.WriteToFileAsync(small);
        await Task.WhenAll(first, second);
        var bytes = File.ReadAllBytes(_folder.SavePath);
        // Either snapshot may be the last to land, so both are accepted; a mixture of the two
        // matches neither.
        Assert.True(bytes.AsSpan().SequenceEqual(SaveJson.SerializeToUtf8Bytes(big)) || bytes.AsSpan().SequenceEqual(SaveJson.SerializeToUtf8Bytes(small)));
    }
}
