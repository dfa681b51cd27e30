/*
 * Drives the upgrade, pause, damaged-save and cannot-save panels of a headless game with key
 * presses alone, checking the focused button and the game state as it goes. Every test makes its
 * own temporary folder and GameRun, waits for the scene or stage it needs, then sends its keys
 * through Tap. A press acts on whatever the top focus group holds at that moment, so the panel has
 * to be up before the first key, and the order of the keys matters.
 */
using Bakery.Pause;
using Core;
using Hearth.Input;
using Hearth.UI;
using MoneySystem;
using StackSystem;
using Tinlark.Scripts.Core.Files;

namespace Bakery.Tests.Scenes;

/// <summary>Every panel of the real bakery driven to its end with keys or a gamepad only, headless.</summary>
public class KeysOnlyTests
{
    /// <summary>
    /// Steps one frame after each press, so the game handles a key before the next arrives: with
    /// Down then Enter, the focus has moved by the time Enter presses it.
    /// </summary>
    private static void Tap(GameRun run, params Key[] keys)
    {
        foreach (var key in keys)
        {
            KeyboardState.Of(run.Game.World).Press(key);
            run.Host.StepFrame();
        }
    }

    /// <summary>
    /// ChangeMoney takes a difference, so the current coin is subtracted first: from 50, asking for
    /// 20 passes -30. It needs the live MoneyManager, so call it once the game scene is up.
    /// </summary>
    private static void SetWallet(float amount) => MoneyManager.Instance.ChangeMoney(amount - MoneyManager.coin);

    // Keyboard and gamepad: next, press.
    [Theory]
    [InlineData(Key.Tab, Key.Enter)]
    [InlineData(Key.E, Key.Space)]
    [InlineData(Key.GamepadDpadDown, Key.GamepadSouth)]
    public void The_baker_buys_capacity_from_the_pad_with_keys_that_never_walk_it_off(Key next, Key press)
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, DefaultGameDataCreator.Create());
        using var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var w = run.Game.World;
        var player = w.FindObjectsOfType<PlayerStack>().Single();
        var upgrade = player.GetComponent<CharacterUpgrade>()!;
        var ui = upgrade.upgradesUI!;
        // Helpers have upgrade pads too, so the baker's is found by the panel it shares with the
        // baker's CharacterUpgrade.
        var pad = w.FindObjectsOfType<UpgradePad>().Single(p => p.upgradesUI == ui);
        var pilot = player.GetComponent<Pilot>()!;
        pilot.GoTo(pad.Transform.Position);
        Assert.True(run.Host.RunUntil(() => ui.IsShown, 15), "the panel did not open on the pad");
        // With the pilot stopped, only the keys tapped below could move the baker, which is what
        // the IsOccupied check at the end relies on.
        pilot.Stop();
        run.Host.StepSeconds(0.5);
        var focus = UiSystem.Of(w).TopFocusGroup!;
        Assert.Same(ui.speedData.BuyButton, focus.Focused);

        // The speed costs 45, the wallet holds 20: pressing it only flashes; the walking keys leave the focus alone.
        SetWallet(20);
        Tap(run, press);
        Assert.Equal(0, upgrade.characterData.SpeedLevel);
        Tap(run, Key.Down, Key.GamepadDpadLeft);
        Assert.Same(ui.speedData.BuyButton, focus.Focused);

        Tap(run, next);
        Assert.Same(ui.stackData.BuyButton, focus.Focused);
        Tap(run, press);
        // The wallet goes from 20 to 5, so this level cost 15 and the refused speed press took
        // nothing.
        Assert.Equal(1, upgrade.characterData.StackLevel);
        Assert.Equal(4, player.MaxStack);
        Assert.Equal(5f, MoneyManager.coin);
        Assert.True(pad.IsOccupied, "the keys walked the baker off the pad");
        Assert.Empty(run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error));
    }

    /// <summary>
    /// The test reads the second array by position, 0 to 5, so each row needs six keys in this
    /// order: focus Settings, press it, lower the value, go back, focus Resume, press it.
    /// </summary>
    public static TheoryData<Key[], Key[]> PauseKeys => new()
    {
        // open, to settings, lower the first line, back, resume
        { [Key.Escape], [Key.Down, Key.Enter, Key.Left, Key.Escape, Key.Up, Key.Enter] },
        { [Key.P], [Key.Tab, Key.Space, Key.Left, Key.Backspace, Key.Q, Key.Enter] },
        { [Key.GamepadStart], [Key.GamepadDpadDown, Key.GamepadSouth, Key.GamepadDpadLeft, Key.GamepadEast, Key.GamepadDpadUp, Key.GamepadSouth] },
    };

    [Theory]
    [MemberData(nameof(PauseKeys))]
    public void Pause_settings_a_changed_value_back_and_resume_by_keys_or_gamepad(Key[] open, Key[] rest)
    {
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path);
        run.WaitForGameScene();
        var w = run.Game.World;
        var menu = w.FindObjectOfType<PauseMenu>()!;
        var ui = UiSystem.Of(w);

        Tap(run, open);
        Assert.True(menu.IsOpen);
        Assert.True(w.Time.IsPaused);
        Assert.Same(menu.ResumeButton, ui.TopFocusGroup!.Focused);
        Tap(run, rest[0]);
        Assert.Same(menu.SettingsButton, ui.TopFocusGroup!.Focused);
        Tap(run, rest[1]);
        Assert.True(menu.IsSettingsOpen);
        Assert.Equal("Master volume", menu.Settings!.Rows[ui.TopFocusGroup!.FocusedIndex].Caption);
        Tap(run, rest[2]);
        // No settings are written beforehand, so the volume starts from its default and a single
        // step down must land on 0.9, in the setting and in the row's label alike.
        Assert.Equal(0.9f, run.Game.Settings.Audio.MasterVolume, 3);
        Assert.Equal("90%", menu.Settings.Row("Master volume")!.ValueLabel.Text);
        Tap(run, rest[3]);
        Assert.False(menu.IsSettingsOpen);
        Assert.True(menu.IsOpen);
        // Back on the button that went there; up to Resume and press it.
        Assert.Same(menu.SettingsButton, ui.TopFocusGroup!.Focused);
        Tap(run, rest[4], rest[5]);
        Assert.False(menu.IsOpen);
        // The world clock is read after resuming and again a second later: a closed menu that left
        // the time paused would fail here.
        var time = w.Time.TimeAsDouble;
        run.Host.StepSeconds(1);
        Assert.True(w.Time.TimeAsDouble > time);
        // The file is searched as raw text, so the property name, the space after the colon and
        // the written digits all have to match.
        Assert.Contains("\"MasterVolume\": 0.9", File.ReadAllText(Path.Combine(dir.Path, GameSettings.UserFileName)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.GamepadSouth)]
    [InlineData(Key.Escape)]
    public void The_damaged_save_notice_is_dismissed_by_keys_and_the_game_opens(Key key)
    {
        using var dir = new TempDir();
        var good = SaveJson.Serialize(DefaultGameDataCreator.Create());
        // Half of a valid save is JSON cut off before its closing brace: the file exists but
        // cannot be parsed.
        File.WriteAllText(Path.Combine(dir.Path, SaveManager.SaveFileName), good[..(good.Length / 2)]);
        using var run = new GameRun(dir.Path);
        run.WaitForLoad();
        var load = run.Game.World.FindObjectOfType<LoadScene>()!;
        Assert.True(run.Host.RunUntil(() => load.Stage == LoadingStage.Notice, 10), "no notice");
        Assert.Same(load.noticeButton, UiSystem.Of(run.Game.World).TopFocusGroup!.Focused);
        run.Host.StepSeconds(1);
        Assert.Equal(LoadingStage.Notice, load.Stage); // it waits for the player
        Tap(run, key);
        run.WaitForGameScene();
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.GamepadSouth)]
    public void The_cannot_save_notice_is_put_away_by_keys_and_comes_back_for_a_new_failure(Key key)
    {
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path);
        var save = run.WaitForLoad();
        run.WaitForGameScene();
        var notice = run.Game.World.FindObjectOfType<SaveProblemNotice>()!;

        // Puts a directory where the save file belongs, so writing there fails for as long as it
        // stands, then waits for the notice. Remove the directory before calling this again,
        // because File.Delete throws on one.
        void Fail()
        {
            File.Delete(run.SavePath);
            Directory.CreateDirectory(run.SavePath);
            Assert.True(run.Host.RunUntil(() => notice.panel!.ActiveSelf, 5), "no notice");
        }
        Fail();
        Assert.Same(notice.okButton, UiSystem.Of(run.Game.World).TopFocusGroup!.Focused);
        Tap(run, key);
        Assert.False(notice.panel!.ActiveSelf);
        // The same failure, second after second: it stays away.
        run.Host.StepSeconds(3);
        Assert.False(notice.panel.ActiveSelf);
        // The problem is still there, so the panel is hidden because it was dismissed and not
        // because saving recovered.
        Assert.NotNull(save.SaveProblem);

        // Saving comes back, then fails again: the player is told again.
        Directory.Delete(run.SavePath);
        Assert.True(run.Host.RunUntil(() => save.SaveProblem == null, 3), "saving did not come back");
        // A frame passes with no save problem, which separates the two failures so that the next
        // one counts as new.
        run.Host.StepFrame();
        Fail();
    }
}
