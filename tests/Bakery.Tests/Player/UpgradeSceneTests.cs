/*
 * Plays the real bakery headlessly to check the upgrade panels, from the baker or a helper's pad
 * through to the price, the wallet, the level and the value it changes. A typical scene test
 * writes a save into a temporary folder, starts a GameRun on it, waits for the scene without
 * customers, sends the baker's Pilot to the pad and steps the host until the panel shows. The pad
 * is found by the panel it shares with a CharacterUpgrade. Time moves only when a test steps the
 * host, so flashes and celebrations are read at chosen moments. The wallet is the static
 * MoneyManager.coin, which is set by differences.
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
    /// ChangeMoney takes a difference, so the present balance is subtracted first: with 44 in the
    /// wallet, asking for 45 passes 1.
    /// </summary>
    private static void SetWallet(float amount) => MoneyManager.Instance.ChangeMoney(amount - MoneyManager.coin);

    /// <summary>
    /// One long story in two runs. The purchases build on each other, so the order of the steps
    /// matters: wallet, level and celebration carry over from one step to the next.
    /// </summary>
    [Fact]
    public void A_short_wallet_flashes_red_and_enough_money_buys_each_level_until_maxed_and_the_save_keeps_them()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, DefaultGameDataCreator.Create());
        // The block ends the first run before its save file is read and before a second run opens
        // the same folder.
        using (var run = new GameRun(dir.Path))
        {
            run.WaitForGameSceneWithoutCustomers();
            var w = run.Game.World;
            var player = w.FindObjectsOfType<PlayerStack>().Single();
            var upgrade = player.GetComponent<CharacterUpgrade>()!;
            var movement = player.GetComponent<PlayerMovement>()!;
            // Pad and upgrade are matched by the panel instance they share. Single throws if no
            // pad or more than one shows this panel.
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
            // Click returns true although the price cannot be paid: the button takes the press,
            // and the refusal shows only in the flash and the unchanged level and wallet.
            Assert.True(ui.speedData.BuyButton.Click());
            // The flash is still fully red 0.05 seconds in, and white again after the further half
            // second below.
            run.Host.StepSeconds(0.05);
            Assert.Equal(UpgradesUI.Red, ui.speedData.BuyButtonImage.Color);
            Assert.Equal(0, upgrade.characterData.SpeedLevel);
            Assert.Equal(900f, upgrade.Speed);
            Assert.Equal(44f, MoneyManager.coin);
            run.Host.StepSeconds(0.5);
            Assert.Equal(Color.White, ui.speedData.BuyButtonImage.Color);

            // Enough: the level, the value and the next price at once.
            SetWallet(45);
            // A wallet equal to the price is enough: 45 buys the level and leaves exactly 0. Speed
            // goes from 900 to 990, a tenth of the starting value.
            Assert.True(ui.speedData.BuyButton.Click());
            Assert.Equal(1, upgrade.characterData.SpeedLevel);
            Assert.Equal(990f, upgrade.Speed);
            Assert.Equal(0f, MoneyManager.coin);
            Assert.Equal("Speed - Level 2", ui.speedData.PurposeText.Text);
            Assert.Equal("112", ui.speedData.AmountText.Text);

            // The celebration keeps the buttons off for its whole length.
            var celebration = upgrade.upgradeAnimation!;
            Assert.True(celebration.IsPlaying);
            Assert.False(ui.speedData.BuyButton.Interactable);
            // The other row's button is checked this time: one celebration locks both rows, and it
            // is still running 2.5 seconds after the speed purchase.
            run.Host.StepSeconds(2.5);
            Assert.False(ui.stackData.BuyButton.Interactable);
            Assert.True(run.Host.RunUntil(() => !celebration.IsPlaying, 5));
            Assert.True(ui.speedData.BuyButton.Interactable);
            Assert.True(ui.IsShown, "the panel opens again while the baker is still on the pad");

            // Capacity raises the stack limit at once.
            SetWallet(15);
            // Exactly 15 pays for the first capacity level. The limit goes from 3 to 4, and
            // PlayerStack must report the same number as the upgrade.
            Assert.True(ui.stackData.BuyButton.Click());
            Assert.Equal(4, upgrade.StackCount);
            Assert.Equal(4, player.MaxStack);
            Assert.True(run.Host.RunUntil(() => !celebration.IsPlaying, 5));

            // To the last level: "Maxed", the button off, and one more purchase does nothing.
            foreach (var cost in new[] { 112, 340 })
            {
                // Each remaining price is paid to the coin. The wait after the click is needed
                // because the next click would meet a button still switched off by the
                // celebration.
                SetWallet(cost);
                ui.speedData.BuyButton.Click();
                Assert.True(run.Host.RunUntil(() => !celebration.IsPlaying, 5));
            }
            // Levels count from 0 in the data and from 1 in the title, so SpeedLevel 3 reads
            // "Level 4". Three steps of 90 on 900 make 1170, the 130% in the gain text.
            Assert.Equal(3, upgrade.characterData.SpeedLevel);
            Assert.Equal(1170f, upgrade.Speed);
            // The bought value must also reach the component that moves the baker, not just the
            // upgrade's own property.
            Assert.Equal(1170f, movement.speed);
            Assert.Equal("Speed - Level 4", ui.speedData.PurposeText.Text);
            Assert.Equal(UpgradesUI.MaxedText, ui.speedData.AmountText.Text);
            Assert.Equal("Speed 130%", ui.speedData.GainText!.Text);
            Assert.False(ui.speedData.BuyButton.Interactable);
            // The tick drawn for the game, at its own size, in place of the coin.
            var tick = Bakery.Art.UiIcons.Of(w).Tick;
            Assert.Same(tick, ui.speedData.IconOnTheButton.Texture);
            Assert.True(ui.speedData.IconOnTheButton.Enabled);
            Assert.Equal(new System.Numerics.Vector2(tick.Width, tick.Height), ui.speedData.IconOnTheButton.GetComponent<Hearth.UI.UiRect>()!.SizeDelta);
            // Capacity is only at its second level here, so its row has no tick.
            Assert.Null(ui.stackData.IconOnTheButton.Texture);
            SetWallet(10000);
            // Called directly, past the disabled button, so the method itself must stop at the
            // last level. With 10000 in the wallet, lack of money cannot be what stops it.
            upgrade.IncreaseSpeed();
            Assert.Equal(3, upgrade.characterData.SpeedLevel);
            Assert.Equal(10000f, MoneyManager.coin);
            run.Host.StepSeconds(2);
        }

        // Read from the file itself, so the levels are proved to be on disk and not just in
        // memory. Entry 0 belongs to the baker.
        var saved = Tinlark.Scripts.Core.Files.SaveJson.Deserialize<DataModels.GameData>(File.ReadAllText(Path.Combine(dir.Path, SaveManager.SaveFileName)));
        Assert.Equal(3, saved.charactersDatas[0].SpeedLevel);
        Assert.Equal(1, saved.charactersDatas[0].StackLevel);
        using (var run = new GameRun(dir.Path))
        {
            // The new run gets its values from the saved levels: speed level 3 gives 1170 again
            // and stack level 1 gives a limit of 4.
            run.WaitForGameScene();
            var upgrade = run.Game.World.FindObjectsOfType<PlayerStack>().Single().GetComponent<CharacterUpgrade>()!;
            Assert.Equal(1170f, upgrade.Speed);
            Assert.Equal(4, upgrade.StackCount);
            Assert.Equal(UpgradesUI.MaxedText, upgrade.upgradesUI!.speedData.AmountText.Text);
        }
    }

    /// <summary>
    /// A level is maxed once it reaches the last index of the shorter table. With 3 costs and 4
    /// amounts that index is 2, so level 2 is maxed; with 4 and 4 it is not, and level 3 is.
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
/// Repeats the purchase for a stand worker, whose speed must arrive at its navigation agent and
/// whose levels go into its own entry of the game data.
/// </summary>
public class HelperUpgradeSceneTests
{
    [Fact]
    public void A_helpers_panel_opens_on_its_pad_and_its_speed_and_capacity_reach_its_walk_and_its_next_load()
    {
        using var dir = new TempDir();
        var data = DefaultGameDataCreator.Create();
        // Entries 0 to 5 are opened in the save before the game starts, because the test relies on
        // exactly one StandWorker being in the scene.
        for (var i = 0; i <= 5; i++) data.ObjectDatas[i].isOpened = true;
        data.WheatSpawnerCount = 1;
        GameRun.WriteSave(dir.Path, data);
        // Using declarations are disposed in reverse order, so the game ends before its temporary
        // folder is disposed.
        using var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var w = run.Game.World;
        var worker = w.FindObjectsOfType<NPCSystem.StandWorker>().Single();
        var upgrade = worker.GetComponent<CharacterUpgrade>()!;
        var agent = worker.GetComponent<Hearth.Navigation.NavAgent>()!;
        // This Id is also the index of the helper's entry in charactersDatas, read at the end of
        // the test.
        Assert.Equal(1, upgrade.Id);
        Assert.Equal(5f, agent.Speed);
        var pad = w.FindObjectsOfType<UpgradePad>().Single(p => p.upgradesUI == upgrade.upgradesUI);
        // The world's single Pilot is the baker's. The baker walks to the helper's pad, while the
        // helper itself is not sent anywhere.
        w.FindObjectsOfType<Pilot>().Single().GoTo(pad.Transform.Position);
        Assert.True(run.Host.RunUntil(() => upgrade.upgradesUI!.IsShown, 20), "the helper's panel did not open");
        Assert.Equal("42", upgrade.upgradesUI!.speedData.AmountText.Text);

        // The wallet gets 78, the sum of the speed price 42 and the capacity price 36. Ending at 0
        // proves that both were charged in full.
        MoneyManager.Instance.ChangeMoney(42 + 36 - MoneyManager.coin);
        Assert.True(upgrade.upgradesUI.speedData.BuyButton.Click());
        // The agent's speed is raised at once by a tenth, from 5 to 5.5, with no frame stepped
        // after the click.
        Assert.Equal(5.5f, agent.Speed);
        // Capacity can be bought only after the celebration of the speed purchase, which holds
        // both buttons off.
        Assert.True(run.Host.RunUntil(() => !upgrade.upgradeAnimation!.IsPlaying, 5));
        Assert.True(upgrade.upgradesUI.stackData.BuyButton.Click());
        Assert.Equal(4, upgrade.StackCount);
        Assert.Equal(0f, MoneyManager.coin);
        Assert.Equal(1, SaveManager.Instance.gameData!.charactersDatas[1].SpeedLevel);
        Assert.Equal(1, SaveManager.Instance.gameData!.charactersDatas[1].StackLevel);
    }
}

/// <summary>
/// Drives the panel with pointer positions and presses instead of calling Click, so hit testing,
/// projection and the stick's blocking all take part.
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
        // Stopped so that the baker is not still walking to the pad while the button's place on
        // the screen is measured and pressed.
        player.GetComponent<Pilot>()!.Stop();

        // The window host points world-anchored UI at the main camera and blocks the stick over UI; the same here.
        var ui = Hearth.UI.UiSystem.Of(w);
        var screen = new System.Numerics.Vector2(1280, 720);
        ui.SetScreenSize(1280, 720);
        ui.Projection = point =>
        {
            var camera = Hearth.Rendering.RenderScene.Of(w).MainCamera;
            var p = camera!.WorldToScreen(point, screen);
            // A point with a projected Z of zero or less has no usable place on the screen, so the
            // projection gives null.
            return p.Z > 0 ? new System.Numerics.Vector2(p.X, p.Y) : null;
        };
        var pointer = Hearth.Input.PointerState.Of(w);
        // The stick asks the UI whether the pointer is over it, and a press there must not
        // activate it.
        var stick = new Hearth.Input.FloatingJoystickSource(pointer) { IsPointerBlocked = ui.IsPointerOverUi };
        // Half a second of frames runs with the new projection before the button's centre is read,
        // since the press goes to that fixed point.
        run.Host.StepSeconds(0.5);
        var button = upgrade.upgradesUI!.stackData.BuyButton.SceneObject.GetComponent<Hearth.UI.UiRect>()!.ScreenRect.Center;
        MoneyManager.Instance.ChangeMoney(15 - MoneyManager.coin);

        // Feeds one pointer sample to both readers. The UI is updated first and the stick read
        // last, so the stick decides with both already knowing the new position.
        void Press(System.Numerics.Vector2 at, bool down)
        {
            ui.Pointer.Update(at, down);
            pointer.Update(at, down);
            stick.Read();
        }
        Press(button, true);
        Assert.False(stick.IsActive, "a press on the button started the stick");
        // The press and the release each get a frame of their own, so the UI sees two separate
        // states. The level is checked after the release.
        run.Host.StepFrame();
        Press(button, false);
        run.Host.StepFrame();
        Assert.Equal(1, upgrade.characterData.StackLevel);

        // A press on open ground starts the stick as before.
        Press(new System.Numerics.Vector2(100, 600), true);
        // Active straight after the press, with no frame in between, because Press itself reads
        // the stick.
        Assert.True(stick.IsActive);
        Press(new System.Numerics.Vector2(100, 600), false);
    }
}

/// <summary>What the panel says and how it looks: the next level's gain, prices the wallet cannot pay, the flash, titles, the screen's edges.</summary>
public class UpgradePanelLookTests
{
    private static void SetWallet(float amount) => MoneyManager.Instance.ChangeMoney(amount - MoneyManager.coin);

    /// <summary>
    /// Starts a new game and returns with the baker standing at the pad and the panel open. The
    /// caller owns the returned run and must dispose it before the folder.
    /// </summary>
    private static (GameRun Run, UpgradesUI Ui, CharacterUpgrade Upgrade) OnTheBakersPad(TempDir dir)
    {
        GameRun.WriteSave(dir.Path, DefaultGameDataCreator.Create());
        var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var w = run.Game.World;
        var player = w.FindObjectsOfType<PlayerStack>().Single();
        var upgrade = player.GetComponent<CharacterUpgrade>()!;
        var pad = w.FindObjectsOfType<UpgradePad>().Single(p => p.upgradesUI == upgrade.upgradesUI);
        player.GetComponent<Pilot>()!.GoTo(pad.Transform.Position);
        Assert.True(run.Host.RunUntil(() => upgrade.upgradesUI!.IsShown, 15), "the panel did not open on the pad");
        player.GetComponent<Pilot>()!.Stop();
        return (run, upgrade.upgradesUI!, upgrade);
    }

    /// <summary>
    /// Speed gains 10 points a level from 100%, and the stack one item a level from 3, whichever
    /// character it is. Speed level 2 reads 120% now and 130% next; at level 3 there is no next
    /// value, so the arrow is left out.
    /// </summary>
    [Theory]
    // character, speed level, stack level: what each row says
    [InlineData(0, 0, 0, "Speed 100% » 110%", "Stack 3 » 4")]
    [InlineData(0, 2, 1, "Speed 120% » 130%", "Stack 4 » 5")]
    [InlineData(3, 1, 2, "Speed 110% » 120%", "Stack 5 » 6")]
    [InlineData(5, 3, 3, "Speed 130%", "Stack 6")]
    public void Each_row_says_what_the_next_level_gives_on_one_scale_for_the_baker_and_the_helpers(int id, int speed, int stack, string speedText, string stackText)
    {
        var d = DefaultGameDataCreator.Create().charactersDatas[id];
        d.SpeedLevel = speed;
        d.StackLevel = stack;
        Assert.Equal((speedText, stackText), (UpgradesUI.SpeedGain(d), UpgradesUI.StackGain(d)));
    }

    [Fact]
    public void A_price_the_wallet_cannot_pay_shows_greyed_before_it_is_pressed_and_follows_the_wallet_without_allocating()
    {
        using var dir = new TempDir();
        var (run, ui, upgrade) = OnTheBakersPad(dir);
        using (run)
        {
            Assert.Equal("Speed - Level 1", ui.speedData.PurposeText.Text);
            Assert.Equal("Speed 100% » 110%", ui.speedData.GainText!.Text);
            Assert.Equal("Stack 3 » 4", ui.stackData.GainText!.Text);

            // Speed costs 45, capacity 15.
            SetWallet(20);
            // The colours are read after a frame has run. A wallet of 20 lies between the two
            // prices, so one row must look short and the other not.
            run.Host.StepFrame();
            Assert.False(UpgradesUI.LooksAffordable(ui.speedData));
            Assert.True(ui.speedData.BuyButton.Interactable, "a greyed price still takes the press that flashes it");
            Assert.True(UpgradesUI.LooksAffordable(ui.stackData));
            Assert.Equal(ui.shortColor, ui.speedData.AmountText.Color);
            Assert.NotEqual(ui.shortColor, ui.stackData.AmountText.Color);

            // The exact price already counts as affordable.
            SetWallet(45);
            run.Host.StepFrame();
            Assert.True(UpgradesUI.LooksAffordable(ui.speedData));
            Assert.NotEqual(ui.shortColor, ui.speedData.AmountText.Color);
            SetWallet(10);
            run.Host.StepFrame();
            Assert.False(UpgradesUI.LooksAffordable(ui.speedData));
            Assert.False(UpgradesUI.LooksAffordable(ui.stackData));

            // A wallet going up and down under the open panel makes nothing, once each look has been shown.
            for (var i = 0; i < 40; i++)
            {
                // 50 pays for both rows and 10 for neither. Switching at frames 0, 1, 20 and 21
                // shows both looks in both directions before bytes are counted.
                SetWallet(i % 20 == 0 ? 50 : 10);
                run.Host.StepFrame();
            }
            // The fewest bytes of three windows: a one-off elsewhere in the shop may fall in any one of them.
            long Window(bool shown)
            {
                // Shown or hidden before the first reading, so whatever this call allocates itself
                // is not counted.
                ui.Show(shown);
                var fewest = long.MaxValue;
                for (var round = 0; round < 3; round++)
                {
                    // The counter is a running total for this thread, so the cost of a window is
                    // the difference between two readings.
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    for (var i = 0; i < 60; i++)
                    {
                        // Each window of 60 frames goes through the cycle three times, so it
                        // includes changes of look as well as frames where nothing changes.
                        SetWallet(i % 20 == 0 ? 50 : 10);
                        run.Host.StepFrame();
                    }
                    fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
                }
                return fewest;
            }
            Assert.Equal(0, Window(shown: true));
            // The hidden panel must cost nothing either while the wallet changes.
            Assert.Equal(0, Window(shown: false));
            // Confirms that the wallet changes alone bought nothing.
            Assert.Equal(0, upgrade.characterData.SpeedLevel);
        }
    }

    /// <summary>
    /// The steps add up to fixed moments. The second press comes 0.17 seconds after the first. The
    /// middle colour is read 0.15 seconds after the second press, 0.32 after the first, and white
    /// is due by 0.35 after the second.
    /// </summary>
    [Fact]
    public void A_second_press_during_the_red_flash_starts_it_again_from_red_and_it_ends_white()
    {
        using var dir = new TempDir();
        var (run, ui, _) = OnTheBakersPad(dir);
        using (run)
        {
            // An empty wallet makes both rows refuse, so each click leads to a flash and never to
            // a purchase.
            SetWallet(0);
            var face = ui.speedData.BuyButtonImage;
            Assert.True(ui.speedData.BuyButton.Click());
            run.Host.StepSeconds(0.05);
            Assert.Equal(UpgradesUI.Red, face.Color);
            // On its way back to white, pressed again: red again, and no half-finished flash pulls it away.
            run.Host.StepSeconds(0.12);
            Assert.NotEqual(UpgradesUI.Red, face.Color);
            Assert.True(ui.speedData.BuyButton.Click());
            run.Host.StepSeconds(0.05);
            Assert.Equal(UpgradesUI.Red, face.Color);
            // A tenth of a second on it is on its own way back to white, not snapped there by the first flash.
            run.Host.StepSeconds(0.1);
            // White has a green value of 1, so 0.3 to 0.8 means the fade is under way but not
            // finished.
            Assert.InRange(face.Color.G, 0.3f, 0.8f);
            run.Host.StepSeconds(0.2);
            Assert.Equal(Color.White, face.Color);

            // A press on the other row cuts this one's flash short and leaves it white.
            Assert.True(ui.speedData.BuyButton.Click());
            run.Host.StepSeconds(0.05);
            Assert.True(ui.stackData.BuyButton.Click());
            run.Host.StepSeconds(0.5);
            Assert.Equal(Color.White, face.Color);
            Assert.Equal(Color.White, ui.stackData.BuyButtonImage.Color);
        }
    }

    /// <summary>
    /// Inactive labels are included because titles are also read while the panels are hidden.
    /// </summary>
    private static string TitleOf(UpgradesUI ui) => ui.panel!.Transform.Find("Title")!.SceneObject.GetComponentInChildren<Hearth.UI.UiLabel>(includeInactive: true)!.Text;

    [Theory]
    [InlineData(1280, 720, 0.75f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 720, 2f)]
    [InlineData(800, 600, 1.5f)]
    [InlineData(1920, 1080, 1.25f)]
    public void Every_panel_is_titled_in_words_and_stays_inside_the_screen_at_every_ui_scale(int width, int height, float scale)
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, GameRun.EverythingBought());
        using var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var w = run.Game.World;
        var panels = w.FindObjectsOfType<UpgradesUI>();
        var titles = panels.Select(TitleOf).Order(StringComparer.Ordinal).ToArray();
        // Six panels are expected, and sorting makes the comparison independent of the order in
        // which they are found. Cooks and stand workers come in pairs with the same title.
        Assert.Equal(["Baker", "Cook", "Cook", "Farmer", "Stand worker", "Stand worker"], titles);

        var ui = Hearth.UI.UiSystem.Of(w);
        var screen = new System.Numerics.Vector2(width, height);
        ui.SetScreenSize(width, height);
        ui.ScaleMultiplier = scale;
        ui.Projection = point =>
        {
            var p = Hearth.Rendering.RenderScene.Of(w).MainCamera!.WorldToScreen(point, screen);
            return p.Z > 0 ? new System.Numerics.Vector2(p.X, p.Y) : null;
        };
        // Shown all at once: most pads are far off screen, near an edge or behind the baker.
        foreach (var p in panels) p.Show(true);
        // Laid out directly, with no game frame after Show, so the panels are measured together
        // just as they were forced open.
        ui.Layout();
        foreach (var p in panels)
        {
            var rect = p.panel!.GetComponent<Hearth.UI.UiRect>()!;
            Assert.True(rect.IsLaidOut, TitleOf(p) + " is not on screen");
            var r = rect.ScreenRect;
            // The margin is in UI units and the rectangle in pixels, so it is multiplied by the
            // canvas scale. The 0.01 allows for float rounding at the edge.
            var margin = Bakery.Scenes.UpgradePanelBuilder.ScreenMargin * rect.Canvas!.ScaleFactor - 0.01f;
            Assert.True(r.X >= margin && r.Y >= margin && r.Right <= width - margin && r.Bottom <= height - margin,
                $"{TitleOf(p)} at {r} on {width}x{height} at {scale}");
        }
    }
}
