/*
 * Checks how CharacterUpgrade turns the saved levels of one character into its speed and stack
 * size. The save has to be in the test world before the component is added, because its values
 * come from the record with its id. After that, a changed level is announced through one of the
 * notify methods, which rereads the record and raises the matching event.
 */
using Core;
using DataModels;

namespace Bakery.Tests.Player;

public class CharacterUpgradeTests
{
    /// <summary>
    /// In these rows the stack size is 3 plus the stack level, whatever the character: level 1
    /// gives 4, level 3 gives 6.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 900f, 4)] // the player at capacity level 1
    [InlineData(3, 2, 0, 6f, 3)] // a worker at speed level 2
    [InlineData(5, 3, 3, 6.5f, 6)]
    public void A_character_starts_with_the_values_of_its_saved_levels(int id, int speedLevel, int stackLevel, float speed, int stack)
    {
        using var t = new GameTestWorld();
        var data = DefaultGameDataCreator.Create();
        data.charactersDatas[id].SpeedLevel = speedLevel;
        data.charactersDatas[id].StackLevel = stackLevel;
        t.WithSave(data);

        var upgrade = t.World.CreateObject("character").AddComponent(new CharacterUpgrade { _id = id });

        Assert.Equal(id, upgrade.Id);
        Assert.Same(t.Data.charactersDatas[id], upgrade.characterData);
        Assert.Equal(speed, upgrade.Speed);
        Assert.Equal(stack, upgrade.StackCount);
    }

    [Fact]
    public void Notifying_an_upgrade_rereads_the_record_and_raises_only_its_event()
    {
        using var t = new GameTestWorld();
        t.WithSave();
        var upgrade = t.World.CreateObject("player").AddComponent(new CharacterUpgrade { _id = 0 });
        var heard = new List<string>();
        // The handlers read the value while the event is being raised, so the list also proves
        // that the record was reread first: a late reread would give "speed 900".
        upgrade.OnUpgradeSpeed += () => heard.Add($"speed {upgrade.Speed}");
        upgrade.OnUpgradeStack += () => heard.Add($"stack {upgrade.StackCount}");

        upgrade.characterData.SpeedLevel = 1;
        upgrade.NotifySpeedUpgraded();
        upgrade.characterData.StackLevel = 2;
        upgrade.NotifyStackUpgraded();

        Assert.Equal(["speed 990", "stack 5"], heard);
    }

    [Fact]
    public void A_character_without_a_saved_record_fails_at_start_up_with_its_id()
    {
        using var t = new GameTestWorld();
        t.WithSave();
        // The object stays inactive, so the test itself makes the call to GetData and can catch
        // its exception.
        var upgrade = t.World.CreateObject("worker", (Hearth.Scenes.SceneObject?)null, active: false).AddComponent(new CharacterUpgrade { _id = 9 });
        var error = Assert.Throws<InvalidOperationException>(upgrade.GetData);
        Assert.Contains("no saved character 9", error.Message, StringComparison.Ordinal);
    }
}
