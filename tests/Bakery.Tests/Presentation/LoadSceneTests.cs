/*
 * Checks the loading screen's path from start to game: the bar fills on a fixed schedule, then the
 * game opens, unless the save is still loading or was found damaged. Screen builds the real
 * loading UI in a test world and registers a scene callback that records the opening time. Tests
 * prepare the save first, then build the Screen, step to moments measured from its start, and read
 * the stage, the bar and the notice.
 */
using Bakery.Tests.State;
using Core;
using Hearth.Mathematics;
using Hearth.Platform;
using Tinlark.Scripts.Core.Files;

namespace Bakery.Tests.Presentation;

public class LoadSceneTests
{
    /// <summary>The loading screen's canvas in a bare world, with a stand-in game scene that notes when it opens.</summary>
    private sealed class Screen
    {
        /// <summary>
        /// The version and the game scene are registered before the UI is built. A null save leaves
        /// the loader to get at the manager without help, as the damaged-save test does.
        /// </summary>
        public Screen(GameTestWorld t, string dataDir, SaveManager? save = null)
        {
            T = t;
            t.World.Services.Set(new AppInfo(new PreferenceStore(Path.Combine(dataDir, "prefs.json")), "1.4.2"));
            t.World.Scenes.Register(GameScenes.Game, "Game", w => GameOpenedAt = w.Time.TimeAsDouble);
            Load = LoadingSceneUi.BuildUi(t.World);
            Load.saveManager = save;
            StartedAt = t.World.Time.TimeAsDouble;
        }

        public GameTestWorld T { get; }
        public LoadScene Load { get; }
        public double StartedAt { get; }
        public double? GameOpenedAt { get; private set; }

        /// <summary>
        /// Takes a moment since the start, not a step length: StepTo(1.5) after StepTo(0.45)
        /// advances by about 1.05 s. Calls must therefore go forward in time.
        /// </summary>
        public void StepTo(double secondsSinceStart) => T.Host.StepSeconds(StartedAt + secondsSinceStart - T.World.Time.TimeAsDouble);

        public bool RunUntilGameOpens(double maxSeconds) => T.Host.RunUntil(() => GameOpenedAt != null, maxSeconds);
    }

    [Fact]
    public void With_the_save_loaded_it_shows_the_version_fills_the_bar_and_opens_the_game_at_two_and_a_half_seconds()
    {
        using var t = new GameTestWorld();
        using var dir = new TempDir();
        t.WithSave();
        var screen = new Screen(t, dir.Path);
        var load = screen.Load;

        t.Host.StepFrame();
        Assert.Equal("V.1.4.2     <color=white> 27</color>", load.versionText!.Text);
        Assert.Equal(Color.White, load.versionText.Runs[^1].Color);
        Assert.Equal(" 27", load.versionText.Runs[^1].Text);

        // The bar waits 0.5 s and then fills for 2 s, which gives the opening at 2.5 s; at 0.45 s
        // it is still empty.
        screen.StepTo(0.45);
        Assert.Equal(0f, load.slider!.Value);
        screen.StepTo(1.5); // a second into a two-second in-out-sine fill: half way
        Assert.InRange(load.slider.Value, 0.45f, 0.55f);
        screen.StepTo(2.4);
        Assert.Null(screen.GameOpenedAt);

        Assert.True(screen.RunUntilGameOpens(1));
        Assert.InRange(screen.GameOpenedAt!.Value - screen.StartedAt, 2.45, 2.6);
        Assert.Equal(1f, load.slider.Value);
        Assert.False(load.noticePanel!.ActiveSelf);
    }

    [Fact]
    public void A_save_still_loading_holds_the_full_bar_until_it_has_loaded()
    {
        // Declared before the world, so it is disposed after it: the folder outlives the save
        // manager that uses it.
        using var dir = new TempDataFolder();
        using var t = new GameTestWorld();
        // An inactive manager has not begun loading; it starts when activated.
        var holder = t.World.CreateObject("SaveManager", active: false);
        var save = holder.AddComponent<SaveManager>();
        var screen = new Screen(t, dir.Path, save);

        // Well past the usual 2.5 s, so only the unloaded save can be holding the game back.
        screen.StepTo(4);
        Assert.Null(screen.GameOpenedAt);
        Assert.Equal(LoadingStage.WaitingForSave, screen.Load.Stage);
        Assert.Equal(1f, screen.Load.slider!.Value);

        holder.SetActive(true);
        Assert.True(screen.RunUntilGameOpens(5));
        Assert.True(save.IsLoaded);
        Assert.Null(save.KeptDamagedCopyPath);
    }

    [Fact]
    public void A_damaged_save_is_reported_and_the_game_opens_only_once_the_player_dismisses_the_notice()
    {
        using var dir = new TempDataFolder();
        using var t = new GameTestWorld();
        var good = SaveJson.Serialize(DefaultGameDataCreator.Create());
        // Half of a valid save is JSON cut off in the middle, which cannot be parsed.
        File.WriteAllText(dir.SavePath, good[..(good.Length / 2)]);
        var save = t.World.CreateObject("SaveManager").AddComponent<SaveManager>();
        var screen = new Screen(t, dir.Path);
        var load = screen.Load;

        // Long enough for loading and filling to end, so the notice is what the screen is waiting
        // on.
        screen.StepTo(6);
        Assert.Null(screen.GameOpenedAt);
        Assert.Equal(LoadingStage.Notice, load.Stage);
        Assert.True(load.noticePanel!.ActiveInHierarchy);
        var kept = save.KeptDamagedCopyPath!;
        Assert.True(File.Exists(kept));
        Assert.Equal("Your save could not be read; started a new game. A copy was kept at " + kept, load.noticeLabel!.Text);

        Assert.True(load.noticeButton!.Click());
        // A tenth of a second is enough, since the bar is already full and dismissal is the last
        // condition.
        Assert.True(screen.RunUntilGameOpens(0.1));
        Assert.False(load.noticePanel.ActiveSelf);
        Assert.Equal(0, save.gameData!.money); // the game goes on from the built-in table
    }
}
