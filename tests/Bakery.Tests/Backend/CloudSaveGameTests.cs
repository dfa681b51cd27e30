using Bakery.Pause;
using Core;

namespace Bakery.Tests.Backend;

/// <summary>The real game on two data folders, one account, through the loopback backend.</summary>
public class CloudSaveGameTests
{
    private const string Email = "baker@hollowbrook.test";
    private const string Password = "crusty-loaf-42";

    [Fact]
    public void Two_data_folders_linked_by_email_play_the_same_bakery_in_turn()
    {
        using var server = new LoopbackBackend();
        using var desktop = new TempDir();
        using var laptop = new TempDir();

        // The desktop plays first: its first sync uploads, then the player adds an email to the account.
        SaveProgress afterDesktop;
        string desktopUser;
        using (var d = new CloudDevice(desktop.Path, server.Port).Started())
        {
            Assert.Equal(CloudSyncOutcome.Uploaded, d.Cloud.StartOutcome);
            d.Play(40);
            Assert.Equal(AccountLinkResult.Linked, d.Link(Email, Password));
            d.Quit();
            afterDesktop = d.Progress;
            desktopUser = d.Coordinator.Systems.Get<BackendSessionSystem>()!.UserId!;
            Assert.DoesNotContain(d.Messages, l => l.Contains(Password, StringComparison.Ordinal));
        }
        Assert.True(afterDesktop.Opened > 0, "the bot opened nothing on the desktop");
        Assert.Equal(afterDesktop, SaveProgress.Of(SaveLoader.ReadForeign(server.Stored(desktopUser)!.Value, DefaultGameDataCreator.Create, Quiet)));

        // The laptop is a new installation, so a new account; signing in with the email joins it to the desktop's and brings the bakery.
        SaveProgress afterLaptop;
        using (var l = new CloudDevice(laptop.Path, server.Port, autoplay: false).Started())
        {
            Assert.Equal(AccountLinkResult.Joined, l.Link(Email, Password));
            Assert.Equal(CloudSyncOutcome.Downloaded, l.Cloud.StartOutcome is CloudSyncOutcome.Uploaded ? l.Cloud.LastOutcome : l.Cloud.StartOutcome);
            l.Host.StepFrame();
            l.Host.StepFrame();
            Assert.Equal(afterDesktop, l.Progress);
            Assert.Equal(afterDesktop, CloudDevice.ProgressOfFile(l.SavePath));
            Assert.NotNull(SaveManager.Instance.CloudNotice);
            l.Play(5);
            Assert.Equal(GameScenes.Game, l.Game.World.Scenes.ActiveScene.BuildIndex);
            Assert.True(l.Progress.CompareTo(afterDesktop) >= 0);
            // The laptop's money moves on: the next upload carries it.
            MoneySystem.MoneyManager.Instance.ChangeMoney(123);
            l.Play(2);
            l.Quit();
            afterLaptop = l.Progress;
        }
        Assert.True(afterLaptop.CompareTo(afterDesktop) > 0);
        Assert.Equal(afterLaptop, SaveProgress.Of(SaveLoader.ReadForeign(server.Stored(desktopUser)!.Value, DefaultGameDataCreator.Create, Quiet)));

        // Back on the desktop: only the account's save has changed since it last synced, so it is taken as it is.
        using (var d = new CloudDevice(desktop.Path, server.Port, autoplay: false).Started())
        {
            Assert.Equal(CloudSyncOutcome.Downloaded, d.Cloud.StartOutcome);
            Assert.Equal(afterLaptop, d.Progress);
            Assert.Empty(Directory.GetFiles(desktop.Path, "*conflict*"));
        }
        Assert.Empty(Directory.GetFiles(laptop.Path, "*conflict*"));
    }

    private static readonly SaveLog Quiet = new(static _ => { }, static _ => { }, static _ => { });

    [Fact]
    public void The_settings_screen_adds_an_email_typed_in_and_the_password_is_never_kept()
    {
        using var server = new LoopbackBackend();
        using var dir = new TempDir();
        string[] log;
        using (var d = new CloudDevice(dir.Path, server.Port, autoplay: false).Started())
        {
            var menu = d.Game.World.FindObjectOfType<PauseMenu>()!;
            menu.OpenSettings();
            var account = menu.Settings!.Account!;
            var keys = Hearth.Input.KeyboardState.Of(d.Game.World);
            menu.Settings.Focus.Focus(account.Email);
            keys.TypeText(Email);
            d.Host.StepFrame();
            keys.Press(Hearth.Input.Key.Enter); // on to the password
            d.Host.StepFrame();
            Assert.Same(account.Password, menu.Settings.Focus.Focused);
            keys.TypeText(Password);
            d.Host.StepFrame();
            Assert.Equal(new string(Hearth.UI.UiTextField.MaskChar, Password.Length), account.Password.Label!.Text);
            keys.Press(Hearth.Input.Key.Enter); // links
            d.Host.StepFrame();
            Assert.True(d.Pump(() => account.Linking.IsCompleted), "the link did not finish");
            Assert.Equal(SettingsScreen.AccountRows.Say(AccountLinkResult.Linked), account.Status);
            Assert.Equal(d.User, server.UserOfEmail(Email));
            Assert.Equal("", account.Password.Text);
            menu.CloseSettings();
            d.Quit();
            log = d.Messages;
        }
        // Not in the log, not in any file of the data folder.
        Assert.DoesNotContain(log, l => l.Contains(Password, StringComparison.Ordinal));
        foreach (var file in Directory.GetFiles(dir.Path))
            Assert.DoesNotContain(Password, File.ReadAllText(file));
    }
}
