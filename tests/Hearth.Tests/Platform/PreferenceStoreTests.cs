/*
 * Checks PreferenceStore, a typed key-value store kept in a JSON file: what survives a save, what
 * a read of the wrong kind gives, and what happens to a file that cannot be read. Each call to
 * Open builds a new store over the same TempDir folder, so opening again after Save acts as a
 * restart. The log runs from EngineLog through a real logger factory into MemoryLog, where tests
 * look for a warning or for none.
 */
using Hearth.Diagnostics;
using Hearth.Platform;
using Microsoft.Extensions.Logging;

namespace Hearth.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempDir _tmp = new();
    private readonly MemoryLog _memory = new();
    private readonly ILoggerFactory _factory;
    private readonly EngineLog _log;

    public PreferenceStoreTests()
    {
        _factory = LoggerFactory.Create(b => b.AddProvider(_memory));
        _log = new EngineLog(_factory);
    }

    public void Dispose()
    {
        _factory.Dispose();
        _tmp.Dispose();
    }

    private string PrefsPath => _tmp.File(PreferenceStore.DefaultFileName);

    /// <summary>
    /// The temp path is passed as the override, so the preferences file lies directly in that
    /// folder, where PrefsPath looks for it.
    /// </summary>
    private PreferenceStore Open() => new(new DataFolder("HollowbrookBakery", _tmp.Path), _log);

    [Fact]
    public void Values_survive_save_and_reload()
    {
        var prefs = Open();
        // The quotes, accents and line break would come back changed if escaping failed in either
        // direction.
        prefs.SetString("name", "Crème \"brûlée\"\n");
        prefs.SetInt("coins", -12345);
        prefs.SetFloat("volume", 0.1f);
        prefs.SetFloat("tiny", float.Epsilon);
        prefs.SetBool("muted", true);
        prefs.Save();

        var back = Open();

        Assert.Equal("Crème \"brûlée\"\n", back.GetString("name"));
        Assert.Equal(-12345, back.GetInt("coins"));
        // Comparing bits shows that 0.1 loses nothing on its way through text.
        Assert.Equal(BitConverter.SingleToInt32Bits(0.1f), BitConverter.SingleToInt32Bits(back.GetFloat("volume")));
        Assert.Equal(float.Epsilon, back.GetFloat("tiny"));
        Assert.True(back.GetBool("muted"));
        Assert.Equal(["prefs.json"], _tmp.FileNames());
    }

    [Fact]
    public void Missing_keys_and_other_kinds_give_the_default()
    {
        var prefs = Open();
        prefs.SetString("s", "text");
        prefs.SetFloat("f", 2.5f);
        prefs.SetInt("i", 4);

        Assert.Equal("fallback", prefs.GetString("nothing", "fallback"));
        // Reading a key as another kind gives the caller's default. It neither throws nor tries to
        // parse the text.
        Assert.Equal(7, prefs.GetInt("s", 7));
        Assert.Equal(7, prefs.GetInt("f", 7));    // 2.5 is not an int
        Assert.Equal(4f, prefs.GetFloat("i"));    // but an int reads as a float
        Assert.True(prefs.GetBool("i", true));
        Assert.Equal("", prefs.GetString("i"));
    }

    [Fact]
    public void Nothing_is_written_until_Save_unless_AutoSave_is_on()
    {
        var prefs = Open();
        prefs.SetInt("a", 1);
        Assert.False(File.Exists(PrefsPath));

        prefs.AutoSave = true;
        // With AutoSave on, the change itself writes the file. A second store opened on the path
        // proves it, since it sees only what is on disk.
        prefs.SetInt("b", 2);
        Assert.Equal(2, new PreferenceStore(PrefsPath).GetInt("b"));

        // Deleting a key counts as a change, so it is saved at once as well.
        prefs.DeleteKey("b");
        Assert.False(new PreferenceStore(PrefsPath).HasKey("b"));
    }

    [Fact]
    public void HasKey_and_DeleteKey()
    {
        var prefs = Open();
        // The stored value is false on purpose: HasKey asks whether the key is present, not what
        // it holds.
        prefs.SetBool("seen", false);

        Assert.True(prefs.HasKey("seen"));
        prefs.DeleteKey("seen");
        // Deleting a key that does not exist does nothing and must not throw.
        prefs.DeleteKey("never-there");
        Assert.False(prefs.HasKey("seen"));
        Assert.False(prefs.GetBool("seen", false));
    }

    /// <summary>
    /// The last two cases are valid JSON but not an object, and they count as damaged just like
    /// cut-off text.
    /// </summary>
    [Theory]
    [InlineData("{\"coins\": 12, \"name\":")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"just a string\"")]
    public void A_damaged_file_is_moved_aside_logged_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        // The new name carries the file's last write time in UTC, so setting it makes the name
        // predictable: 2031-02-03 04:05:06 becomes 20310203-040506.
        File.SetLastWriteTimeUtc(PrefsPath, new DateTime(2031, 2, 3, 4, 5, 6, DateTimeKind.Utc));

        var prefs = Open();

        Assert.Empty(prefs.Keys);
        Assert.Equal(["prefs.json.damaged-20310203-040506"], _tmp.FileNames());
        // The damaged file is moved with its content unchanged, so a player's data can still be
        // recovered by hand.
        Assert.Equal(content, File.ReadAllText(_tmp.File("prefs.json.damaged-20310203-040506")));
        Assert.True(_memory.Contains("prefs.json.damaged-20310203-040506", LogLevel.Warning));

        // The move frees the normal path, so the store that started empty can save there and be
        // reopened.
        prefs.SetInt("coins", 1);
        prefs.Save();
        Assert.Equal(1, Open().GetInt("coins"));
    }

    [Fact]
    public void A_second_damaged_file_with_the_same_stamp_does_not_overwrite_the_first()
    {
        var stamp = new DateTime(2031, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        File.WriteAllText(PrefsPath, "{bad");
        File.SetLastWriteTimeUtc(PrefsPath, stamp);
        // Opening moves the first file away, so the next write creates a new prefs.json. With an
        // equal stamp the second copy would take the same name, and it gets "-2" instead.
        Open();
        File.WriteAllText(PrefsPath, "{worse");
        File.SetLastWriteTimeUtc(PrefsPath, stamp);
        Open();

        Assert.Equal(["prefs.json.damaged-20310203-040506", "prefs.json.damaged-20310203-040506-2"], _tmp.FileNames());
    }

    [Fact]
    public void Values_of_kinds_we_never_write_are_skipped()
    {
        // The file as a whole is a valid object, so it is not treated as damaged. Only the entries
        // holding null, an array or an object are dropped, without a log line, and "d" is kept.
        File.WriteAllText(PrefsPath, "{\"a\":null,\"b\":[1],\"c\":{\"x\":1},\"d\":5}");

        var prefs = Open();

        Assert.Equal(["d"], prefs.Keys);
        Assert.Empty(_memory.Lines);
    }

    [Fact]
    public void Bad_arguments_throw()
    {
        var prefs = Open();

        // ThrowsAny covers both forms of refusal, since a null key may raise
        // ArgumentNullException, a subclass of ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => prefs.SetInt("", 1));
        Assert.ThrowsAny<ArgumentException>(() => prefs.GetInt(null!));
        // JSON has no number for NaN or infinity, so they are refused when set, before they could
        // reach the file.
        Assert.Throws<ArgumentOutOfRangeException>(() => prefs.SetFloat("f", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => prefs.SetFloat("f", float.PositiveInfinity));
    }
}
