/*
 * Plays the end of a day in the full game, run headless, and checks the card, the joystick and the
 * day pad. Each test starts a GameRun on a temporary folder, waits for the game scene without
 * customers and steps until nightfall opens the card. Keys then go in through the world's
 * KeyboardState, and frames have to be stepped before their effect can be read. Waits are bounded
 * in simulated seconds, so a card that does not open fails the test instead of hanging it. Every
 * test ends by requiring a log without errors.
 */
using Bakery.Pause;
using Tinlark.Scripts.EventSystem;
using Core;
using DataModels;
using Hearth.Input;
using Hearth.UI;
using Microsoft.Extensions.Logging;

namespace Bakery.Tests.DayNight;

/// <summary>The end-of-day card and the day pad played with the keys only, through the real bakery.</summary>
public class EndOfDayKeysTests
{
    /// <summary>
    /// Steps two frames after the press, so that the game has read the key and acted on it before
    /// the caller checks.
    /// </summary>
    private static void Press(GameRun run, Key key)
    {
        KeyboardState.Of(run.Game.World).Press(key);
        run.Host.StepFrames(2);
    }

    [Fact]
    public void The_card_closes_with_Enter_Space_or_the_south_button_and_shows_its_button_focused_but_not_with_Escape_or_under_the_pause_menu()
    {
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var w = run.Game.World;
        var day = w.Services.Get<Bakery.Scenes.DayNight>()!;
        var cycle = day.Cycle;
        var joystick = JoystickSystem.Of(w);
        var menu = w.FindObjectOfType<PauseMenu>()!;
        Assert.True(run.Host.RunUntil(() => cycle.PopupOpen, NightDayCycle.DayDuration + 5), "the card did not open");
        run.Host.StepSeconds(0.5);
        var focus = cycle.endOfDayPopUp!.GetComponent<UiFocusGroup>()!;
        Assert.Same(day.CloseButton, focus.Focused);
        // Focus alone would not show the player anything, so the ring that marks it must have a
        // target too.
        Assert.NotNull(focus.RingTarget);

        // Escape is the pause menu's; Enter there presses the menu's Resume, not the card under it.
        Press(run, Key.Escape);
        Assert.True(menu.IsOpen);
        Press(run, Key.Enter);
        Assert.False(menu.IsOpen);
        Assert.True(cycle.PopupOpen);
        Assert.False(joystick.IsVisible);

        foreach (var key in new[] { Key.Enter, Key.Space, Key.GamepadSouth })
        {
            // The first pass uses the card that nightfall opened; later passes open it again,
            // because the pass before closed it.
            if (!cycle.PopupOpen) cycle.SetEndOfDayPopUp(true);
            run.Host.StepSeconds(0.5);
            Assert.True(cycle.PopupOpen);
            Press(run, key);
            Assert.False(cycle.PopupOpen, $"{key} did not close the card");
            Assert.True(joystick.IsVisible, $"{key} closed the card but left the stick held");
            // Closing the card is what allows the next day to start, but it does not start it: the
            // state is still NightStart at the end of the test.
            Assert.True(cycle.CanStartDay);
        }
        // PopupOpen is false already; the card's object gets another half second to become
        // inactive.
        run.Host.StepSeconds(0.5);
        Assert.False(cycle.endOfDayPopUp!.ActiveSelf);
        // A key with no card open does nothing.
        Press(run, Key.Enter);
        Assert.Equal(DayState.NightStart, NightDayCycle.CurrentState);
        Assert.Empty(run.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_player_who_waits_on_the_day_pad_for_the_card_to_close_starts_the_day_one_fill_after_the_close()
    {
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var w = run.Game.World;
        var cycle = w.Services.Get<Bakery.Scenes.DayNight>()!.Cycle;
        // The pad is not shown by day, so the search has to include inactive objects.
        var area = w.FindObjectsOfType<DayNightArea>(includeInactive: true).Single();
        var pilot = w.FindObjectsOfType<Pilot>().Single();

        // Where the pad shows at night, before it does.
        pilot.GoTo(area.Transform.Position);
        Assert.True(run.Host.RunUntil(() => pilot.HasArrived, 30), "the player did not get to the pad's place");
        Assert.True(run.Host.RunUntil(() => cycle.PopupOpen, NightDayCycle.DayDuration + 5), "the card did not open");
        Assert.True(area.InInteract, "the pad did not notice the player standing on it");

        // Far longer than a fill while the card is open: the bar stays empty and the night goes on.
        run.Host.StepSeconds(area.time * 3);
        // DaysStarted includes the first day, so 1 means that no new day has begun and 2, further
        // down, that the pad started one.
        Assert.Equal(1, cycle.DaysStarted);
        Assert.Equal(0f, area.slider?.FillAmount ?? 0f);

        KeyboardState.Of(w).Press(Key.Enter);
        run.Host.StepFrames(2);
        Assert.False(cycle.PopupOpen);
        var closedAt = w.Time.TimeAsDouble;
        Assert.True(run.Host.RunUntil(() => cycle.DaysStarted == 2, area.time + 1), "standing on the pad after the card closed did not start the day");
        // The fill is timed from the close. Had the wait under the open card counted towards it,
        // the day would start too early and miss the lower bound; the upper one allows a second of
        // delay.
        Assert.InRange(w.Time.TimeAsDouble - closedAt, area.time - 0.5, area.time + 1);
        // Dawn may already have put the pad away, in which case the player need not be noted on it
        // any more.
        Assert.True(area.InInteract || !area.SceneObject.ActiveInHierarchy);
        Assert.Empty(run.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The first two rows differ only in dayPadUsed and expect the same, while the last two differ
    /// only in firstSaleMade and expect opposite results: the first sale ends the pointing, not the
    /// use of the pad.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]  // the day started from the pad before, but no sale yet: still shown round
    [InlineData(true, true, false)]
    public void The_day_pad_is_pointed_at_each_night_while_the_player_is_still_being_shown_round_and_before_anything_else(bool dayPadUsed, bool firstSaleMade, bool pointed)
    {
        using var dir = new TempDir();
        var data = DefaultGameDataCreator.Create();
        data.money = 1; // the start money already taken
        data.isDayNightTutorialFinished = dayPadUsed;
        data.IsFirstTaskCompleted = firstSaleMade;
        // Written before the GameRun is created, so that the game loads these flags when it
        // starts.
        GameRun.WriteSave(dir.Path, data);
        using var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var cycle = run.Game.World.Services.Get<Bakery.Scenes.DayNight>()!.Cycle;
        var guidance = TutorialManager.Instance;
        Assert.True(run.Host.RunUntil(() => cycle.PopupOpen, NightDayCycle.DayDuration + 5), "the card did not open");
        run.Host.StepSeconds(1);
        // With no active target the comparison is false, which also satisfies the row that expects
        // no pointing.
        Assert.Equal(pointed, guidance.ActiveTarget?._id == DayNightArea.TutorialId);

        KeyboardState.Of(run.Game.World).Press(Key.Enter);
        run.Host.StepFrames(2);
        // Dawn takes the target away with the pad.
        EventManagerStart();
        // Dawn was raised on the bus and not by standing on the pad, so no fill time has to be
        // waited for.
        Assert.True(run.Host.RunUntil(() => cycle.DaysStarted == 2, 2));
        run.Host.StepSeconds(1);
        Assert.DoesNotContain(guidance.targets, t => t._id == DayNightArea.TutorialId);
        Assert.NotEqual(DayNightArea.TutorialId, guidance.ActiveTarget?._id);
        Assert.Empty(run.Log.Messages(LogLevel.Error));
    }

    private static void EventManagerStart() => EventManager.Instance.TriggerEvent(GameEvents.DayStart, null);
}
