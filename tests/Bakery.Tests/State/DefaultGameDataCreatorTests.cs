/*
 * Pins the data a new game starts from, along with the bare model defaults, the enum numbers and
 * the reset of the day counters. The first test walks the whole tree for rules that hold at each
 * index, and the two theories compare chosen rows with literal tables, so a change of balance in
 * those rows has to be made here as well. Most tests build their own tree with Create, and one of
 * them changes a tree to prove that nothing is shared with the next.
 */
using Core;
using DataModels;

namespace Bakery.Tests.State;

/// <summary>
/// xunit runs the classes of one collection one after another, which matters here because the day
/// counters are static.
/// </summary>
[Collection("State")]
public class DefaultGameDataCreatorTests
{
    [Fact]
    public void Fresh_tree_has_every_object_and_character_at_its_index()
    {
        var data = DefaultGameDataCreator.Create();

        Assert.Equal("0.1", data.fileVersion);
        Assert.Equal(0, data.money);
        Assert.Equal(3, data.workerStackCount);
        Assert.Equal(28, data.ObjectDatas.Count);
        Assert.Equal(6, data.charactersDatas.Count);
        for (int k = 0; k < data.ObjectDatas.Count; k++)
        {
            var o = data.ObjectDatas[k];
            // The id must equal the list position, since other code looks objects up by index, as
            // in ObjectDatas[4].
            Assert.Equal(k, o.id);
            Assert.False(o.isOpened);
            Assert.Equal(0f, o.remainingValue);
            Assert.Equal(0, o.ProducedItemCount);
            Assert.NotNull(o.name);
            Assert.NotEmpty(o.openAmounts!);
            // True for index 13 alone, so a second zone opener would fail here.
            Assert.Equal(k == 13, o.isZoneOpener);
        }
        for (int k = 0; k < data.charactersDatas.Count; k++)
        {
            var c = data.charactersDatas[k];
            Assert.Equal(k, c.Id);
            Assert.Equal(0, c.StackLevel);
            Assert.Equal(0, c.SpeedLevel);
            Assert.Equal([3, 4, 5, 6], c.StackAmounts);
            // Four entries in each array, matching the four StackAmounts, so one level index from
            // 0 to 3 fits them all.
            Assert.All(new[] { c.SpeedAmounts.Length, c.SpeedCosts.Length, c.StackCosts.Length }, n => Assert.Equal(4, n));
        }
    }

    /// <summary>
    /// Columns are id, name, open amounts, target ids, health and repair value. Amounts and targets
    /// need not be equally long: row 16 has six amounts and five targets, row 2 has four and one.
    /// </summary>
    public static TheoryData<int, string, int[], int[], int, int> ObjectRows => new()
    {
        { 0, "Desk", [4], [], 0, 0 },
        { 2, "Wheat Station", [3, 10, 150, 300], [9], 0, 0 },
        { 4, "SpongeCake Station", [20], [], 10, 2 },
        { 13, "Open Zone2", [95], [], 0, 0 },
        { 16, "Beet Station", [65, 75, 85, 95, 105, 115], [16, 16, 16, 20, 23], 0, 0 },
        { 20, "Milk Station", [370], [], 10, 3 },
        { 25, "Lemonade Station", [482], [], 10, 3 },
        { 26, "Lemon Station", [185, 205, 225, 245], [26], 0, 0 },
        { 27, "Cooker2", [170], [], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(ObjectRows))]
    public void World_table_rows(int id, string name, int[] openAmounts, int[] targets, int health, int repair)
    {
        var o = DefaultGameDataCreator.Create().ObjectDatas[id];

        Assert.Equal(name, o.name);
        Assert.Equal(openAmounts, o.openAmounts);
        Assert.Equal(targets, o.TargetIDs);
        Assert.Equal(health, o.health);
        Assert.Equal(repair, o.repairValue);
    }

    /// <summary>
    /// Columns are id, name, speeds, speed costs and stack costs. Level 0 costs nothing, and each
    /// speed step adds a tenth of the base, as in 900, 990, 1080, 1170.
    /// </summary>
    public static TheoryData<int, string, float[], int[], int[]> CharacterRows => new()
    {
        { 0, "Player", [900f, 990f, 1080f, 1170f], [0, 45, 112, 340], [0, 15, 83, 250] },
        { 2, "Cooker1", [5f, 5.5f, 6f, 6.5f], [0, 92, 240, 720], [0, 68, 195, 585] },
        { 4, "Cooker2", [5f, 5.5f, 6f, 6.5f], [0, 138, 360, 1080], [0, 102, 292, 877] },
        { 5, "Farmer1", [5f, 5.5f, 6f, 6.5f], [0, 100, 264, 792], [0, 74, 214, 645] },
    };

    [Theory]
    [MemberData(nameof(CharacterRows))]
    public void Character_table_rows(int id, string name, float[] speeds, int[] speedCosts, int[] stackCosts)
    {
        var c = DefaultGameDataCreator.Create().charactersDatas[id];

        Assert.Equal(name, c.Name);
        Assert.Equal(speeds, c.SpeedAmounts);
        Assert.Equal(speedCosts, c.SpeedCosts);
        Assert.Equal(stackCosts, c.StackCosts);
    }

    [Fact]
    public void Each_tree_is_its_own()
    {
        var a = DefaultGameDataCreator.Create();
        var b = DefaultGameDataCreator.Create();

        // Changes an array, a list and a character's array inside the first tree, because a
        // shallow copy would share exactly these nested objects.
        a.ObjectDatas[16].openAmounts![0] = 1;
        a.ObjectDatas[16].TargetIDs.Add(99);
        a.charactersDatas[0].StackAmounts[0] = 99;

        Assert.Equal(65, b.ObjectDatas[16].openAmounts![0]);
        Assert.Equal(5, b.ObjectDatas[16].TargetIDs.Count);
        // Character 1 is checked as well as character 0, which catches one stack array shared by
        // several characters.
        Assert.Equal(3, b.charactersDatas[1].StackAmounts[0]);
        Assert.Equal(3, b.charactersDatas[0].StackAmounts[0]);
    }

    [Fact]
    public void Bare_records_have_the_model_defaults()
    {
        var o = new ObjectData();
        var g = new GameData();

        Assert.NotNull(o.TargetIDs);
        Assert.Empty(o.TargetIDs);
        Assert.Null(o.openAmounts);
        Assert.Null(o.name);
        Assert.Null(g.fileVersion);
        // This 3 comes from the model itself, so data that never went through the creator has it
        // too.
        Assert.Equal(3, g.workerStackCount);
    }

    [Fact]
    public void Shared_enums_keep_their_stored_values()
    {
        // GetValues returns members in order of value and the range runs from 0 to 15, so a gap, a
        // duplicate or an added member fails.
        Assert.Equal(Enumerable.Range(0, 16), Enum.GetValues<ItemType>().Select(v => (int)v));
        Assert.Equal(15, (int)ItemType.MilkyDessert);
        Assert.Equal(7, (int)ItemType.Money);
        Assert.Equal(1, (int)DayState.NightStart);
        Assert.Equal(3, (int)AnimationStates.CarryRun);
    }

    [Fact]
    public void Day_counters_reset_to_zero()
    {
        // Non-zero values go in first; otherwise counters that were still at zero would pass
        // without Reset doing anything.
        StaticProporties.SadCustomerCount = 2;
        StaticProporties.HappyCustomerCount = 5;
        StaticProporties.DailyCashAmount = 7f;

        StaticProporties.Reset();

        Assert.Equal(0, StaticProporties.SadCustomerCount);
        Assert.Equal(0, StaticProporties.HappyCustomerCount);
        Assert.Equal(0f, StaticProporties.DailyCashAmount);
    }
}
