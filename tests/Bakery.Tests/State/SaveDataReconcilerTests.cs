/*
 * Checks how SaveDataReconciler.Reconcile brings a loaded save into line with the new-game table.
 * Reconcile changes the given data in place, returns whether it changed anything and reports
 * through a callback, here the Add method of the warning list. The tests feed it older, current,
 * newer and spoiled saves, then check three things: player progress is kept, gaps are filled from
 * the table, and the words of the warnings fit. After a run, the known records stand at the index
 * equal to their id, which the tests rely on when they index the lists.
 */
using Core;
using DataModels;
using Tinlark.Scripts.Core.Files;

namespace Bakery.Tests.State;

/// <summary>
/// xunit does not run classes of the same collection in parallel. FileUtils is given a bare file
/// name here, so the folder is not passed explicitly and tests running side by side could disturb
/// each other.
/// </summary>
[Collection("State")]
public sealed class SaveDataReconcilerTests : IDisposable
{
    // A save from an older build: 20 world objects, 4 characters, no "isZoneOpener"/"ProducedItemCount"/"StackCosts",
    // no "dayCount"/"workerStackCount", object 16 without prices and object 2 with a null TargetIDs.
    private const string OlderBuildSave = """
        {"fileVersion":"0.0","money":250,"ObjectDatas":[
        {"remainingValue":0,"id":0,"name":"Desk","openAmounts":[4],"isOpened":true,"TargetIDs":[],"health":0,"repairValue":0},
        {"remainingValue":0,"id":1,"name":"Wheat Stand","openAmounts":[3],"isOpened":true,"TargetIDs":[],"health":0,"repairValue":0},
        {"remainingValue":0,"id":2,"name":"Wheat Station","openAmounts":[3,10,150,300],"isOpened":true,"TargetIDs":null,"health":0,"repairValue":0},
        {"remainingValue":0,"id":3,"name":"SpongeCake Stand","openAmounts":[10],"isOpened":true,"TargetIDs":[],"health":0,"repairValue":0},
        {"remainingValue":0,"id":4,"name":"SpongeCake Station","openAmounts":[20],"isOpened":true,"TargetIDs":[],"health":10,"repairValue":2},
        {"remainingValue":0,"id":5,"name":"Shalver1","openAmounts":[30],"isOpened":true,"TargetIDs":[],"health":0,"repairValue":0},
        {"remainingValue":7.5,"id":6,"name":"Eclair Stand","openAmounts":[15],"isOpened":false,"TargetIDs":[],"health":0,"repairValue":0},
        {"remainingValue":0,"id":7,"name":"Eclair Station","openAmounts":[20],"isOpened":false,"TargetIDs":[],"health":10,"repairValue":2},
        {"remainingValue":0,"id":8,"name":"Cream Station","openAmounts":[15],"isOpened":false,"TargetIDs":[],"health":10,"repairValue":3},
        {"remainingValue":0,"id":9,"name":"Cooker1","openAmounts":[50],"isOpened":false,"TargetIDs":[],"health":0,"repairValue":0},
        {"remainingValue":0,"id":10,"name":"Cake Stand","openAmounts":[25],"isOpened":false,"TargetIDs":[],"health":0,"repairValue":0},
        {"remainingValue":0,"id":11,"name":"Cake Station","openAmounts":[25],"isOpened":false,"TargetIDs":[],"health":10,"repairValue":3},
        {"remainingValue":0,"id":12,"name":"Cashier","openAmounts":[40],"isOpened":false,"TargetIDs":[],"health":0,"repairValue":0},
        {"remainingValue":0,"id":13,"name":"Open Zone2","openAmounts":[95],"isOpened":false,"TargetIDs":[],"health":0,"repairValue":0},
        {"remainingValue":0,"id":14,"name":"Donut Stand","openAmounts":[60],"isOpened":false,"TargetIDs":[],"health":0,"repairValue":0},
        {"remainingValue":0,"id":15,"name":"Donut Station","openAmounts":[60],"isOpened":false,"TargetIDs":[],"health":10,"repairValue":3},
        {"remainingValue":0,"id":16,"name":"Beet Station","isOpened":false,"TargetIDs":[16,16,16,20,23],"health":0,"repairValue":0},
        {"remainingValue":0,"id":17,"name":"Farmer1","openAmounts":[64],"isOpened":false,"TargetIDs":[],"health":0,"repairValue":0},
        {"remainingValue":0,"id":18,"name":"Milky Dessert Stand","openAmounts":[75],"isOpened":false,"TargetIDs":[],"health":0,"repairValue":0},
        {"remainingValue":0,"id":19,"name":"Milky Dessert Station","openAmounts":[160],"isOpened":false,"TargetIDs":[],"health":10,"repairValue":3}
        ],"charactersDatas":[
        {"Id":0,"Name":"Player","StackLevel":2,"SpeedLevel":1,"SpeedAmounts":[900,990,1080,1170],"SpeedCosts":[0,45,112,340],"StackAmounts":[3,4,5,6]},
        {"Id":1,"Name":"Shalver1","StackLevel":1,"SpeedLevel":7,"SpeedAmounts":[5,5.5,6,6.5],"SpeedCosts":[0,42,158,475],"StackAmounts":[3,4,5,6]},
        {"Id":2,"Name":"Cooker1","StackLevel":0,"SpeedLevel":0,"SpeedAmounts":[5,5.5,6,6.5],"SpeedCosts":[0,92,240,720],"StackAmounts":[3,4,5,6]},
        {"Id":3,"Name":"Shalver2","StackLevel":0,"SpeedLevel":0,"SpeedAmounts":[5,5.5,6,6.5],"SpeedCosts":[0,36,237,712],"StackAmounts":[3,4,5,6]}
        ],"WheatSpawnerCount":2,"BeetSpawnerCount":0,"LemonSpawnerCount":0,"isDayNightTutorialFinished":true}
        """;

    /// <summary>
    /// xunit creates a new instance of the class for each test, so the folder and the warnings
    /// start empty each time and Dispose removes only this test's folder.
    /// </summary>
    private readonly TempDataFolder _folder = new();
    private readonly List<string> _warnings = [];

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Follows one old save through everything the reconciler does: 20 objects grow to 28 and 4
    /// characters to 6, with gaps and an impossible level mended on the way.
    /// </summary>
    [Fact]
    public async Task An_older_build_save_keeps_its_progress_and_gains_the_new_objects()
    {
        File.WriteAllText(_folder.SavePath, OlderBuildSave);
        // Read through FileUtils, as a stored save is, so that missing keys and the null TargetIDs
        // reach the reconciler just as the reader leaves them.
        var loaded = await new FileUtils<GameData>(TempDataFolder.SaveName).LoadFileAsync();
        var table = DefaultGameDataCreator.Create();

        // The reconciler gets a table of its own, separate from the one above, so the expected
        // values stay right even if it were to change its argument.
        Assert.True(SaveDataReconciler.Reconcile(loaded, DefaultGameDataCreator.Create(), _warnings.Add));

        Assert.Equal(250, loaded.money);
        Assert.Equal(2, loaded.WheatSpawnerCount);
        Assert.True(loaded.isDayNightTutorialFinished);
        // The old save has no workerStackCount, so this 3 does not come from the file.
        Assert.Equal(3, loaded.workerStackCount);
        Assert.Equal(28, loaded.ObjectDatas.Count);
        // Index and id must agree for all 28 records, the saved ones and the added ones alike.
        for (int k = 0; k < 28; k++)
            Assert.Equal(k, loaded.ObjectDatas[k].id);
        Assert.All(loaded.ObjectDatas.Take(6), o => Assert.True(o.isOpened));
        // Object 6 is partly paid for; 7.5 is a saved value that the table's record would have
        // wiped out.
        Assert.Equal(7.5f, loaded.ObjectDatas[6].remainingValue);
        // A null list becomes an empty one, so code that loops over the targets needs no null
        // check.
        Assert.Empty(loaded.ObjectDatas[2].TargetIDs);
        // Only the missing prices are taken from the table; the rest of the saved record stays.
        Assert.Equal(table.ObjectDatas[16].openAmounts, loaded.ObjectDatas[16].openAmounts);
        Assert.False(loaded.ObjectDatas[13].isZoneOpener); // saved record kept as saved
        // Ids 0 to 19 came from the save, so 20 to 27 are the 8 added records. Comparing their
        // JSON covers all their serialised fields at once.
        for (int k = 20; k < 28; k++)
            Assert.Equal(SaveJson.Serialize(table.ObjectDatas[k]), SaveJson.Serialize(loaded.ObjectDatas[k]));

        Assert.Equal(6, loaded.charactersDatas.Count);
        for (int k = 0; k < 6; k++)
            Assert.Equal(k, loaded.charactersDatas[k].Id);
        // Levels within the table are kept, while StackCosts, which the old save lacks altogether,
        // is filled in.
        Assert.Equal(2, loaded.charactersDatas[0].StackLevel);
        Assert.Equal(1, loaded.charactersDatas[0].SpeedLevel);
        Assert.Equal([0, 15, 83, 250], loaded.charactersDatas[0].StackCosts);
        // The saved level is 7, but the speed table has four entries, so the level is brought down
        // to the last index, 3.
        Assert.Equal(3, loaded.charactersDatas[1].SpeedLevel);
        Assert.Equal("Farmer1", loaded.charactersDatas[5].Name);

        // Each kind of mending has its own warning. The checks look for key words and ids and not
        // for whole sentences, so the wording around them can change.
        Assert.Contains(_warnings, w => w.Contains("added 8 world objects", StringComparison.Ordinal) && w.Contains("20, 21", StringComparison.Ordinal));
        Assert.Contains(_warnings, w => w.Contains("added 2 characters", StringComparison.Ordinal));
        Assert.Contains(_warnings, w => w.Contains("TargetIDs", StringComparison.Ordinal));
        Assert.Contains(_warnings, w => w.Contains("openAmounts", StringComparison.Ordinal) && w.Contains("16", StringComparison.Ordinal));
        Assert.Contains(_warnings, w => w.Contains("upgrade tables", StringComparison.Ordinal));
        Assert.Contains(_warnings, w => w.Contains("levels", StringComparison.Ordinal));

        // Once reconciled, there is nothing more to do.
        _warnings.Clear();
        // A second run must find nothing to do. If it still returned true, a save would count as
        // changed at each load.
        Assert.False(SaveDataReconciler.Reconcile(loaded, DefaultGameDataCreator.Create(), _warnings.Add));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_current_save_is_left_alone()
    {
        var data = DefaultGameDataCreator.Create();
        // The JSON from before the call catches a change that the return value fails to report.
        string before = SaveJson.Serialize(data);

        Assert.False(SaveDataReconciler.Reconcile(data, DefaultGameDataCreator.Create(), _warnings.Add));
        Assert.Equal(before, SaveJson.Serialize(data));
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Mixes up everything at once: reversed order, an id above the table, a negative id, a
    /// duplicate, a null entry and an unknown character with a level beyond the usual range.
    /// </summary>
    [Fact]
    public void A_newer_build_save_is_put_in_id_order_with_unknown_records_kept_at_the_end()
    {
        var data = DefaultGameDataCreator.Create();
        var newer = new ObjectData { id = 28, name = "Pretzel Stand", openAmounts = [500], isOpened = true };
        var odd = new ObjectData { id = -1, name = "Odd" };
        var dup = new ObjectData { id = 3, name = "Second 3" };
        // References taken before the shuffle, so that the test can tell a moved record from a
        // copied one.
        var first = data.ObjectDatas[0];
        var sixth = data.ObjectDatas[5];
        data.ObjectDatas.Reverse();
        data.ObjectDatas.Insert(4, newer);
        data.ObjectDatas.Insert(10, odd);
        // Added after the original record 3, so the first one met takes the place at index 3 and
        // this one counts as the duplicate.
        data.ObjectDatas.Add(dup);
        data.ObjectDatas.Add(null!);
        data.charactersDatas.Add(new CharacterData { Id = 6, Name = "Baker3", SpeedLevel = 9 });

        Assert.True(SaveDataReconciler.Reconcile(data, DefaultGameDataCreator.Create(), _warnings.Add));

        // 28 known records and 3 leftovers; the null entry is dropped.
        Assert.Equal(31, data.ObjectDatas.Count);
        for (int k = 0; k < 28; k++)
            Assert.Equal(k, data.ObjectDatas[k].id);
        // Sorting must move the saved objects themselves. An equal copy would fail here.
        Assert.Same(first, data.ObjectDatas[0]);
        Assert.Same(sixth, data.ObjectDatas[5]);
        // The leftovers follow in the order in which they stood in the list, not by id: 28 comes
        // before -1.
        Assert.Equal([newer, odd, dup], data.ObjectDatas.Skip(28));
        Assert.Equal([500], newer.openAmounts);
        Assert.Equal(7, data.charactersDatas.Count);
        Assert.Equal(9, data.charactersDatas[6].SpeedLevel); // unknown: untouched
        // Only 28 and -1 are unknown ids. The second record 3 has a known id and is reported as a
        // duplicate instead.
        Assert.Contains(_warnings, w => w.Contains("does not know", StringComparison.Ordinal) && w.Contains("28, -1", StringComparison.Ordinal));
        Assert.Contains(_warnings, w => w.Contains("duplicate", StringComparison.Ordinal));
        Assert.Contains(_warnings, w => w.Contains("dropped 1 empty", StringComparison.Ordinal));
    }

    [Fact]
    public void Null_lists_and_arrays_are_filled_from_the_table()
    {
        // An explicit null differs from a missing key, because it overwrites whatever the class
        // would start with.
        var data = SaveJson.Deserialize<GameData>("""
            {"money":5,"ObjectDatas":null,"charactersDatas":[{"Id":0,"Name":null,"StackLevel":1,"SpeedAmounts":null,
             "SpeedCosts":null,"StackAmounts":null,"StackCosts":null}]}
            """);

        Assert.True(SaveDataReconciler.Reconcile(data, DefaultGameDataCreator.Create(), _warnings.Add));

        Assert.Equal(28, data.ObjectDatas.Count);
        var player = data.charactersDatas[0];
        Assert.Equal("Player", player.Name);
        // The level is valid and must survive, although all the tables of the same character are
        // replaced around it.
        Assert.Equal(1, player.StackLevel);
        Assert.Equal([900f, 990f, 1080f, 1170f], player.SpeedAmounts);
        Assert.Equal([3, 4, 5, 6], player.StackAmounts);
        Assert.Contains(_warnings, w => w.Contains("world object list was missing", StringComparison.Ordinal));
    }

    [Fact]
    public void Added_records_are_copies_not_the_tables_own()
    {
        // This table is kept in hand because the test looks for changes in it after the reconciled
        // data has been edited.
        var table = DefaultGameDataCreator.Create();
        var data = new GameData();

        SaveDataReconciler.Reconcile(data, table, _warnings.Add);
        // The edits go into a nested list and two arrays, since a copy of the outer record alone
        // would still share these with the table.
        data.ObjectDatas[16].TargetIDs.Add(1);
        data.ObjectDatas[16].openAmounts![0] = 1;
        data.charactersDatas[0].SpeedAmounts[0] = 1f;

        Assert.NotSame(table.ObjectDatas[16], data.ObjectDatas[16]);
        // With a shared list the count would now be 6, and with shared arrays the first price and
        // the first speed would both be 1.
        Assert.Equal(5, table.ObjectDatas[16].TargetIDs.Count);
        Assert.Equal(65, table.ObjectDatas[16].openAmounts![0]);
        Assert.Equal(900f, table.charactersDatas[0].SpeedAmounts[0]);
    }

    /// <summary>A value that would crash a start, stall play or make a purchase free, what it reads back as, and the warning's words.</summary>
    public static TheoryData<string, Action<GameData>, Func<GameData, string>, string, string> Spoiled => new()
    {
        { "wheat field without prices", d => d.ObjectDatas[2].openAmounts = [], d => Show(d.ObjectDatas[2].openAmounts!), "3,10,150,300", "openAmounts" },
        { "wheat field with one price", d => d.ObjectDatas[2].openAmounts = [3], d => Show(d.ObjectDatas[2].openAmounts!), "3,10,150,300", "openAmounts" },
        { "beet field short of plots", d => d.ObjectDatas[16].openAmounts = [65, 75], d => Show(d.ObjectDatas[16].openAmounts!), "65,75,85,95,105,115", "openAmounts" },
        { "desk for nothing", d => d.ObjectDatas[0].openAmounts = [0], d => Show(d.ObjectDatas[0].openAmounts!), "4", "openAmounts" },
        { "stand below nothing", d => d.ObjectDatas[3].openAmounts = [-5], d => Show(d.ObjectDatas[3].openAmounts!), "10", "openAmounts" },
        { "worker speed NaN", d => d.charactersDatas[1].SpeedAmounts[1] = float.NaN, d => Show(d.charactersDatas[1].SpeedAmounts), "5,5.5,6,6.5", "speeds" },
        { "worker speed zero", d => d.charactersDatas[2].SpeedAmounts[0] = 0, d => Show(d.charactersDatas[2].SpeedAmounts), "5,5.5,6,6.5", "speeds" },
        { "worker speed negative", d => d.charactersDatas[3].SpeedAmounts[3] = -6.5f, d => Show(d.charactersDatas[3].SpeedAmounts), "5,5.5,6,6.5", "speeds" },
        { "player speed infinite", d => d.charactersDatas[0].SpeedAmounts[0] = float.PositiveInfinity, d => Show(d.charactersDatas[0].SpeedAmounts), "900,990,1080,1170", "speeds" },
        { "player speed past reason", d => d.charactersDatas[0].SpeedAmounts[2] = 1e9f, d => Show(d.charactersDatas[0].SpeedAmounts), "900,990,1080,1170", "speeds" },
        { "carry capacity zero", d => d.charactersDatas[0].StackAmounts[0] = 0, d => Show(d.charactersDatas[0].StackAmounts), "3,4,5,6", "capacities" },
        { "carry capacity huge", d => d.charactersDatas[4].StackAmounts[1] = int.MaxValue, d => Show(d.charactersDatas[4].StackAmounts), "3,4,5,6", "capacities" },
        { "speed upgrade free", d => d.charactersDatas[1].SpeedCosts[2] = 0, d => Show(d.charactersDatas[1].SpeedCosts), "0,42,158,475", "prices" },
        { "carry upgrade below nothing", d => d.charactersDatas[5].StackCosts[3] = -1, d => Show(d.charactersDatas[5].StackCosts), "0,74,214,645", "prices" },
    };

    /// <summary>
    /// Each row spoils one table in a good save, by a bad entry or by too few entries, and expects
    /// the table's full values back: [65,75] returns as six prices. A leading 0 in the upgrade
    /// costs is legitimate, as in 0,42,158,475, while a 0 further along or as a desk price is
    /// refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spoiled))]
    public void Values_that_would_stop_play_take_the_tables_value_with_a_warning(string what, Action<GameData> spoil,
        Func<GameData, string> read, string expected, string warned)
    {
        var data = DefaultGameDataCreator.Create();
        // Two values that have nothing to do with the spoiled one; they show that the repair does
        // not reset the rest of the save.
        data.money = 77;
        data.ObjectDatas[1].isOpened = true;
        spoil(data);

        // The row's description is the failure message, because the delegates in the row say
        // little in a test report.
        Assert.True(SaveDataReconciler.Reconcile(data, DefaultGameDataCreator.Create(), _warnings.Add), what);

        Assert.Equal(expected, read(data));
        Assert.Equal(77, data.money);
        Assert.True(data.ObjectDatas[1].isOpened);
        Assert.Contains(_warnings, w => w.Contains(warned, StringComparison.Ordinal));
    }

    /// <summary>
    /// The invariant culture matters because the comma separates the values: under a culture with a
    /// decimal comma, 5 and 5.5 would print as 5,5,5.
    /// </summary>
    private static string Show<T>(IEnumerable<T> values) =>
        string.Join(",", values.Select(v => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", v)));
}
