/*
 * Builds the starting game state as one object tree: world objects with their prices and wiring,
 * then characters with their upgrade tables. Create hands each row to Add or Character, which turn
 * it into a record and append it, and both throw when a row's id differs from its place in the
 * list. Each call makes new records, lists and arrays, so changing one tree leaves another
 * untouched. TargetIDs and the helper posts refer to rows by id, so inserting a row in the middle
 * means renumbering those too.
 */
using DataModels;

namespace Core;

/// <summary>The built-in world: the tree a new game starts from.</summary>
public static class DefaultGameDataCreator
{
    /// <summary>
    /// Stands in for omitted targets. Add copies its elements into the record's own list, so this
    /// shared array never ends up inside a record.
    /// </summary>
    private static readonly int[] None = [];

    /// <summary>A new tree with every world object locked and every character at level 0.</summary>
    public static GameData Create()
    {
        // Money, counters and flags keep their zero defaults. In each world record remainingValue
        // also stays 0, which means payment has not started and the full price is asked.
        var data = new GameData { fileVersion = "0.1" };
        var o = data.ObjectDatas;

        // The id is the index and the unlock order; Add checks that the rows stay in step.
        //     id  name                      openAmounts                    TargetIDs                health repair
        Add(o,  0, "Desk",                   [4]);
        Add(o,  1, "Wheat Stand",            [3]);
        Add(o,  2, "Wheat Station",          [3, 10, 150, 300],             targets: [9]);
        Add(o,  3, "SpongeCake Stand",       [10]);
        Add(o,  4, "SpongeCake Station",     [20],                                                   health: 10, repair: 2);
        // Hiring-point names must equal the name of the character hired there, because
        // WorkerPosts.Check compares them: post 5 brings character 1, and both are "Shalver1".
        Add(o,  5, "Shalver1",               [30]);
        Add(o,  6, "Eclair Stand",           [15]);
        Add(o,  7, "Eclair Station",         [20],                                                   health: 10, repair: 2);
        Add(o,  8, "Cream Station",          [15],                                                   health: 10, repair: 3);
        Add(o,  9, "Cooker1",                [50]);
        Add(o, 10, "Cake Stand",             [25]);
        Add(o, 11, "Cake Station",           [25],                                                   health: 10, repair: 3);
        Add(o, 12, "Cashier",                [40]);
        Add(o, 13, "Open Zone2",             [95],                                                   zoneOpener: true);
        Add(o, 14, "Donut Stand",            [60]);
        Add(o, 15, "Donut Station",          [60],                                                   health: 10, repair: 3);
        // Six prices make six plots. The targets are copied as listed, repeats included, so 16
        // stays in the list three times.
        Add(o, 16, "Beet Station",           [65, 75, 85, 95, 105, 115],    targets: [16, 16, 16, 20, 23]);
        Add(o, 17, "Farmer1",                [64]);
        Add(o, 18, "Milky Dessert Stand",    [75]);
        Add(o, 19, "Milky Dessert Station",  [160],                                                  health: 10, repair: 3);
        Add(o, 20, "Milk Station",           [370],                                                  health: 10, repair: 3);
        Add(o, 21, "Shalver2",               [85]);
        Add(o, 22, "Cheese Cake Stand",      [230]);
        Add(o, 23, "Cheese Cake Station",    [250],                                                  health: 10, repair: 3);
        Add(o, 24, "Lemonade Stand",         [300]);
        Add(o, 25, "Lemonade Station",       [482],                                                  health: 10, repair: 3);
        Add(o, 26, "Lemon Station",          [185, 205, 225, 245],          targets: [26]);
        Add(o, 27, "Cooker2",                [170]);

        var c = data.charactersDatas;
        //           Id  Name        SpeedAmounts               SpeedCosts              StackCosts
        Character(c, 0, "Player",   [900f, 990f, 1080f, 1170f], [0, 45, 112, 340],      [0, 15, 83, 250]);
        // Helper speeds are on another scale than the player's, but both rise by 10, 20 and 30
        // percent of the base: 5 to 6.5 here, 900 to 1170 above.
        Character(c, 1, "Shalver1", [5f, 5.5f, 6f, 6.5f],       [0, 42, 158, 475],      [0, 36, 110, 332]);
        Character(c, 2, "Cooker1",  [5f, 5.5f, 6f, 6.5f],       [0, 92, 240, 720],      [0, 68, 195, 585]);
        Character(c, 3, "Shalver2", [5f, 5.5f, 6f, 6.5f],       [0, 36, 237, 712],      [0, 54, 165, 498]);
        Character(c, 4, "Cooker2",  [5f, 5.5f, 6f, 6.5f],       [0, 138, 360, 1080],    [0, 102, 292, 877]);
        Character(c, 5, "Farmer1",  [5f, 5.5f, 6f, 6.5f],       [0, 100, 264, 792],     [0, 74, 214, 645]);

        return data;
    }

    private static void Add(List<ObjectData> list, int id, string name, int[] openAmounts,
        int[]? targets = null, int health = 0, int repair = 0, bool zoneOpener = false)
    {
        // The next free index is the only id accepted: with 12 rows present, only id 12 passes.
        // This keeps ObjectDatas[id] a valid lookup.
        if (id != list.Count)
            throw new InvalidOperationException($"World table row {id} is out of order (expected id {list.Count}).");

        var record = new ObjectData
        {
            id = id,
            name = name,
            openAmounts = openAmounts,
            health = health,
            repairValue = repair,
            isZoneOpener = zoneOpener,
        };
        record.TargetIDs.AddRange(targets ?? None);
        list.Add(record);
    }

    private static void Character(List<CharacterData> list, int id, string name,
        float[] speedAmounts, int[] speedCosts, int[] stackCosts)
    {
        if (id != list.Count)
            throw new InvalidOperationException($"Character table row {id} is out of order (expected id {list.Count}).");

        // Levels are not set, so they start at 0. Capacity is the same for every character, 3
        // items at level 0 and 6 at level 3, in a new array per record.
        list.Add(new CharacterData
        {
            Id = id,
            Name = name,
            SpeedAmounts = speedAmounts,
            SpeedCosts = speedCosts,
            StackAmounts = [3, 4, 5, 6],
            StackCosts = stackCosts,
        });
    }
}
