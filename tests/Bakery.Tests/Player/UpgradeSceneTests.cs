/*
 * Runs the whole game from a save in a temporary folder and buys upgrades through the panels that
 * open on pads. A test writes the save, starts a GameRun, sends the baker to the pad with its
 * Pilot, sets the wallet to a chosen amount and clicks a buy button. The effects are then followed
 * from the character's upgrade component to whatever uses the values, such as walking speed, stack
 * limit and save data. Purchases have to be spaced out, because the buttons stay off while the
 * celebration plays.
 */
using Core;
using Hearth.Mathematics;
using MoneySystem;
using Movement;
using StackSystem;

namespace Bakery.Tests.Player;

/// <summary>Buying speed and capacity for the baker through the panel on its pad, in the real bakery.</summary>
public class UpgradeSceneTests
{
    /// <summary>
    /// ChangeMoney takes a difference, so the current balance is subtracted first: going from 44 to
    /// 45 passes 1.
    /// </summary>
    private static void SetWallet(float amount) => MoneyManager.Instance.ChangeMoney(amount - MoneyManager.coin);

    [Fact]
    public void A_short_wallet_flashes_red_and_enough_money_buys_each_level_until_maxed_and_the_save_keeps_them()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, DefaultGameDataCreator.Create());
        // The run has its own block so that it is disposed before the save file is read further
        // down.
        using (var run = new GameRun(dir.Path))
        {
            run.WaitForGameSceneWithoutCustomers();
            var w = run.Game.World;
            var player = w.FindObjectsOfType<PlayerStack>().Single();
            var upgrade = player.GetComponent<CharacterUpgrade>()!;
            var movement = player.GetComponent<PlayerMovement>()!;
            // The bakery can have several pads, so the right one is found by the panel it opens.
            var pad = w.FindObjectsOfType<UpgradePad>().Single(p => p.upgradesUI == upgrade.upgradesUI);
            var ui = upgrade.upgradesUI!;

            // The panel shows while the baker stands on its pad.
            Assert.False(ui.IsShown);
            player.GetComponent<Pilot>()!.GoTo(pad.Transform.Position);
            Assert.True(run.Host.RunUntil(() => ui.IsShown, 15), "the panel did not open on the pad");
            Assert.Equal("Speed - Level 1", ui.speedData.PurposeText.Text);
            Assert.Equal("45", ui.speedData.AmountText.Text);

            // One coin short: a red flash, nothing else.
            SetWallet(44);
            // The click counts as accepted even though the purchase is refused. The refusal shows
            // in the red button and in the unchanged level, speed and wallet.
            Assert.True(ui.speedData.BuyButton.Click());
            run.Host.StepSeconds(0.05);
            Assert.Equal(UpgradesUI.Red, ui.speedData.BuyButtonImage.Color);
            Assert.Equal(0, upgrade.characterData.SpeedLevel);
            Assert.Equal(900f, upgrade.Speed);
            Assert.Equal(44f, MoneyManager.coin);
            // The flash is temporary, and half a second later the button must be white again.
            run.Host.StepSeconds(0.5);
            Assert.Equal(Color.White, ui.speedData.BuyButtonImage.Color);

            // Enough: the level, the value and the next price at once.
            SetWallet(45);
            Assert.True(ui.speedData.BuyButton.Click());
            // No time is stepped between the click and these checks, so the purchase has to take
            // effect within the click. A wallet equal to the price is enough and ends at zero.
            Assert.Equal(1, upgrade.characterData.SpeedLevel);
            Assert.Equal(990f, upgrade.Speed);
            Assert.Equal(0f, MoneyManager.coin);
            // The panel counts from one and the stored level from zero, so level 1 reads as "Level
            // 2".
            Assert.Equal("Speed - Level 2", ui.speedData.PurposeText.Text);
            Assert.Equal("112", ui.speedData.AmountText.Text);

            // The celebration keeps the buttons off for its whole length.
            var celebration = upgrade.upgradeAnimation!;
            Assert.True(celebration.IsPlaying);
            Assert.False(ui.speedData.BuyButton.Interactable);
            run.Host.StepSeconds(2.5);
            // The speed purchase also locks the capacity button, so a second upgrade cannot begin
            // during the celebration.
            Assert.False(ui.stackData.BuyButton.Interactable);
            Assert.True(run.Host.RunUntil(() => !celebration.IsPlaying, 5));
            Assert.True(ui.speedData.BuyButton.Interactable);
            Assert.True(ui.IsShown, "the panel opens again while the baker is still on the pad");

            // Capacity raises the stack limit at once.
            SetWallet(15);
            Assert.True(ui.stackData.BuyButton.Click());
            Assert.Equal(4, upgrade.StackCount);
            // The stack takes its limit from the upgrade, so both must agree right after the
            // click.
            Assert.Equal(4, player.MaxStack);
            Assert.True(run.Host.RunUntil(() => !celebration.IsPlaying, 5));

            // To the last level: "Maxed", the button off, and one more purchase does nothing.
            foreach (var cost in new[] { 112, 340 })
            {
                // These are the prices of the second and third speed levels. Each round waits for
                // the celebration to end, since the button would otherwise still be off for the
                // next click.
                SetWallet(cost);
                ui.speedData.BuyButton.Click();
                Assert.True(run.Host.RunUntil(() => !celebration.IsPlaying, 5));
            }
            // Purchases at 45, 112 and 340 give stored level 3, shown as "Level 4".
            Assert.Equal(3, upgrade.characterData.SpeedLevel);
            Assert.Equal(1170f, upgrade.Speed);
            // The movement component has its own speed value, so it is checked apart from the
            // upgrade's.
            Assert.Equal(1170f, movement.speed);
            Assert.Equal("Speed - Level 4", ui.speedData.PurposeText.Text);
            Assert.Equal(UpgradesUI.MaxedText, ui.speedData.AmountText.Text);
            Assert.False(ui.speedData.BuyButton.Interactable);
            SetWallet(10000);
            // Calling the method directly goes past the disabled button and shows that the limit
            // also holds in the upgrade itself. The large wallet rules out a lack of money as the
            // reason.
            upgrade.IncreaseSpeed();
            Assert.Equal(3, upgrade.characterData.SpeedLevel);
            Assert.Equal(10000f, MoneyManager.coin);
            run.Host.StepSeconds(2);
        }

        // Reads the file itself, so a failure here points to saving, while one in the second run
        // below points to loading.
        var saved = Tinlark.Scripts.Core.Files.SaveJson.Deserialize<DataModels.GameData>(File.ReadAllText(Path.Combine(dir.Path, SaveManager.SaveFileName)));
        Assert.Equal(3, saved.charactersDatas[0].SpeedLevel);
        Assert.Equal(1, saved.charactersDatas[0].StackLevel);
        using (var run = new GameRun(dir.Path))
        {
            run.WaitForGameScene();
            var upgrade = run.Game.World.FindObjectsOfType<PlayerStack>().Single().GetComponent<CharacterUpgrade>()!;
            // Nothing is bought in this run, so speed, capacity and the "Maxed" text must follow
            // from the saved levels.
            Assert.Equal(1170f, upgrade.Speed);
            Assert.Equal(4, upgrade.StackCount);
            Assert.Equal(UpgradesUI.MaxedText, upgrade.upgradesUI!.speedData.AmountText.Text);
        }
    }

    /// <summary>
    /// The rows fit one rule: a level is maxed once it reaches the last index of the shorter table.
    /// With tables of 4 and 4 that index is 3, so level 2 is not maxed; with 3 and 4 it is 2, so
    /// level 2 is.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 4, false)]
    [InlineData(2, 4, 4, false)]
    [InlineData(3, 4, 4, true)]
    [InlineData(2, 3, 4, true)]
    [InlineData(2, 4, 3, true)]
    public void Maxed_is_judged_on_the_shorter_table(int level, int costs, int amounts, bool maxed) =>
        Assert.Equal(maxed, UpgradesUI.IsMaxed(level, costs, amounts));
}

/// <summary>
/// Follows the same purchase for a helper, whose speed has to reach a navigation agent instead of
/// the player's movement.
/// </summary>
public class HelperUpgradeSceneTests
{
    [Fact]
    public void A_helpers_panel_opens_on_its_pad_and_its_speed_and_capacity_reach_its_walk_and_its_next_load()
    {
        using var dir = new TempDir();
        var data = DefaultGameDataCreator.Create();
        // The bakery's progress is set in the save before the run starts. The lookup below needs
        // exactly one StandWorker in the scene and throws otherwise.
        for (var i = 0; i <= 5; i++) data.ObjectDatas[i].isOpened = true;
        data.WheatSpawnerCount = 1;
        GameRun.WriteSave(dir.Path, data);
        using var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var w = run.Game.World;
        var worker = w.FindObjectsOfType<NPCSystem.StandWorker>().Single();
        var upgrade = worker.GetComponent<CharacterUpgrade>()!;
        var agent = worker.GetComponent<Hearth.Navigation.NavAgent>()!;
        // The id is also the helper's index in charactersDatas, which the last two checks rely on.
        Assert.Equal(1, upgrade.Id);
        Assert.Equal(5f, agent.Speed);
        var pad = w.FindObjectsOfType<UpgradePad>().Single(p => p.upgradesUI == upgrade.upgradesUI);
        w.FindObjectsOfType<Pilot>().Single().GoTo(pad.Transform.Position);
        Assert.True(run.Host.RunUntil(() => upgrade.upgradesUI!.IsShown, 20), "the helper's panel did not open");
        Assert.Equal("42", upgrade.upgradesUI!.speedData.AmountText.Text);

        // Exactly enough for both purchases, 42 for speed and 36 for capacity, so the final
        // balance of zero confirms both prices.
        MoneyManager.Instance.ChangeMoney(42 + 36 - MoneyManager.coin);
        Assert.True(upgrade.upgradesUI.speedData.BuyButton.Click());
        Assert.Equal(5.5f, agent.Speed);
        // The capacity button stays off until the speed celebration is over.
        Assert.True(run.Host.RunUntil(() => !upgrade.upgradeAnimation!.IsPlaying, 5));
        Assert.True(upgrade.upgradesUI.stackData.BuyButton.Click());
        Assert.Equal(4, upgrade.StackCount);
        Assert.Equal(0f, MoneyManager.coin);
        Assert.Equal(1, SaveManager.Instance.gameData!.charactersDatas[1].SpeedLevel);
        Assert.Equal(1, SaveManager.Instance.gameData!.charactersDatas[1].StackLevel);
    }
}

/// <summary>
/// Sends one pointer to both the UI and the drag stick, to check that a press on a button does not
/// also steer the baker.
/// </summary>
public class UpgradePanelPointerTests
{
    [Fact]
    public void A_mouse_click_on_a_buy_button_buys_and_never_starts_the_drag_stick()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, DefaultGameDataCreator.Create());
        using var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var w = run.Game.World;
        var player = w.FindObjectsOfType<PlayerStack>().Single();
        var upgrade = player.GetComponent<CharacterUpgrade>()!;
        var pad = w.FindObjectsOfType<UpgradePad>().Single(p => p.upgradesUI == upgrade.upgradesUI);
        player.GetComponent<Pilot>()!.GoTo(pad.Transform.Position);
        Assert.True(run.Host.RunUntil(() => upgrade.upgradesUI!.IsShown, 15));
        player.GetComponent<Pilot>()!.Stop();

        // The window host points world-anchored UI at the main camera and blocks the stick over UI; the same here.
        var ui = Hearth.UI.UiSystem.Of(w);
        var screen = new System.Numerics.Vector2(1280, 720);
        ui.SetScreenSize(1280, 720);
        ui.Projection = point =>
        {
            var camera = Hearth.Rendering.RenderScene.Of(w).MainCamera;
            var p = camera!.WorldToScreen(point, screen);
            // A point that is not in front of the camera has no place on the screen, so it yields
            // null instead of a mirrored position.
            return p.Z > 0 ? new System.Numerics.Vector2(p.X, p.Y) : null;
        };
        var pointer = Hearth.Input.PointerState.Of(w);
        var stick = new Hearth.Input.FloatingJoystickSource(pointer) { IsPointerBlocked = ui.IsPointerOverUi };
        run.Host.StepSeconds(0.5);
        // The rectangle is read after half a second of frames with the new screen size and
        // projection, so the press aims at where the button is now drawn.
        var button = upgrade.upgradesUI!.stackData.BuyButton.SceneObject.GetComponent<Hearth.UI.UiRect>()!.ScreenRect.Center;
        MoneyManager.Instance.ChangeMoney(15 - MoneyManager.coin);

        void Press(System.Numerics.Vector2 at, bool down)
        {
            // The UI gets the position first. The stick asks whether the pointer is over UI when
            // it is read, so it must be read last.
            ui.Pointer.Update(at, down);
            pointer.Update(at, down);
            stick.Read();
        }
        Press(button, true);
        Assert.False(stick.IsActive, "a press on the button started the stick");
        run.Host.StepFrame();
        Press(button, false);
        run.Host.StepFrame();
        // The purchase is checked after the release and one more frame, since a click consists of
        // a press and a release.
        Assert.Equal(1, upgrade.characterData.StackLevel);

        // A press on open ground starts the stick as before.
        Press(new System.Numerics.Vector2(100, 600), true);
        // Without this check, a stick that never starts would pass the test as well.
        Assert.True(stick.IsActive);
        Press(new System.Numerics.Vector2(100, 600), false);
    }
}
