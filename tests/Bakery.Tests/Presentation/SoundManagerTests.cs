/*
 * Exercises SoundManager in a simulated GameTestWorld whose host is stepped by frames or seconds,
 * so that fades, delays and ducking can be read part-way through. Manager builds a running manager
 * from the sounds that S and Music describe, and Src then finds the AudioSource behind a name,
 * from which the tests read volume, play state and time. Each test opens its own world first and
 * disposes it on leaving. A manager has to be activated before Src can find anything, because its
 * sources are made at start-up.
 */
using Hearth.Audio;
using Hearth.Scenes;
using Microsoft.Extensions.Logging;
using Tinlark.Scripts;

namespace Bakery.Tests.Presentation;

public class SoundManagerTests
{
    /// <summary>
    /// Allowance for volumes read in the middle of a fade, where the result depends on which frame
    /// was last. At 60 frames a second, a 2 s fade from 0.8 moves about 0.007 per frame, well
    /// inside it. Volumes after a fade has ended are compared exactly instead.
    /// </summary>
    private const float Tol = 0.02f;

    // Long enough that nothing runs out while a test watches it; tiny rate keeps it cheap.
    private static AudioClip Clip(string name) => AudioClip.FromSamples(name, new float[1000 * 30], 1000);

    /// <summary>
    /// The object is created inactive, so start-up is held back until SetActive(true), when the
    /// component and its sound list are in place. No frame is needed afterwards: the sources can be
    /// queried as soon as this returns.
    /// </summary>
    private static SoundManager Manager(GameTestWorld t, params SoundManager.Sound[] sounds)
    {
        var obj = t.World.CreateObject("SoundManager", (SceneObject?)null, active: false);
        var manager = obj.AddComponent(new SoundManager { sounds = sounds.ToList() });
        obj.SetActive(true);
        return manager;
    }

    /// <summary>
    /// The clip takes the sound's own name, so two sounds made here under one name could not be
    /// told apart; the duplicate test builds its sounds by hand for that reason.
    /// </summary>
    private static SoundManager.Sound S(string name, float volume = 1f, bool loop = false) =>
        new() { name = name, clip = Clip(name), volume = volume, loop = loop };

    /// <summary>
    /// The two music volumes differ by default, so a volume restored to the wrong source would
    /// show. "Collect" stays at volume 1 without looping and serves as the sound that ducks the
    /// music.
    /// </summary>
    private static SoundManager Music(GameTestWorld t, float day = 0.5f, float night = 0.8f) =>
        Manager(t, S("DayMusic", day, loop: true), S("NightMusic", night, loop: true), S("Collect"));

    /// <summary>
    /// Throws with the name when there is no such source, so a misspelt name in a test fails at the
    /// lookup and not later on a null.
    /// </summary>
    private static AudioSource Src(SoundManager m, string name) => m.GetSource(name) ?? throw new InvalidOperationException(name);

    [Fact]
    public void Start_up_gives_each_sound_a_source_with_its_settings_and_a_later_duplicate_wins()
    {
        using var t = new GameTestWorld();
        var drop = new SoundManager.Sound { name = "Drop", clip = Clip("a"), volume = 0.3f, pitch = 1.5f, PlayOnAwake = true, loop = true };
        var again = new SoundManager.Sound { name = "Drop", clip = Clip("b"), volume = 0.6f };
        var m = Manager(t, S("Collect"), drop, again);

        Assert.Same(m, SoundManager.Instance);
        Assert.Equal(3, m.SceneObject.GetComponents<AudioSource>().Count);
        // Index 1 is the first "Drop": the sources come in list order, Collect, Drop, Drop. It
        // keeps its own settings although the name now leads to the later one.
        var first = m.SceneObject.GetComponents<AudioSource>()[1];
        Assert.Equal((0.3f, 1.5f, true, true), (first.Volume, first.Pitch, first.PlayOnAwake, first.Loop));
        Assert.True(first.IsPlaying); // its play-on-start flag was copied
        var src = Src(m, "Drop");
        Assert.Equal("b", src.Clip!.Name);
        // The second "Drop" left both flags unset, so it stays silent while the first one plays.
        Assert.Equal((0.6f, false, false), (src.Volume, src.PlayOnAwake, src.IsPlaying));
    }

    [Fact]
    public void PlaySound_reaches_its_source_and_restarts_it_from_the_beginning()
    {
        using var t = new GameTestWorld();
        var m = Manager(t, S("Collect"), S("Drop"));
        m.PlaySound("Collect");
        t.Host.StepSeconds(0.5);
        var src = Src(m, "Collect");
        Assert.True(src.IsPlaying);
        Assert.False(Src(m, "Drop").IsPlaying);
        // Half a second is 30 frames; the window leaves room for a few frames either way.
        Assert.InRange(src.Time, 0.45, 0.55);

        m.PlaySound("Collect");
        Assert.True(src.IsPlaying);
        // No frame has run since the second call, so only a true restart gives exactly 0; a call
        // ignored on a playing source would leave about 0.5.
        Assert.Equal(0, src.Time);
        Assert.Empty(t.Log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("delayed")]
    [InlineData("event")]
    public void An_unknown_name_is_warned_about_at_once_with_its_name_in_quotes(string how)
    {
        using var t = new GameTestWorld();
        var m = Manager(t, S("Collect"));
        var heard = new List<string>();
        m.OnSoundPlayed += heard.Add;
        switch (how)
        {
            case "plain": m.PlaySound("EndOfDay"); break;
            case "delayed": m.PlaySound("EndOfDay", 350); break;
            default: m.PlaySoundWithEvent("EndOfDay"); break;
        }

        // Read before any time passes, which shows that the delayed form looks the name up when
        // called and not after its 350 ms.
        Assert.Equal(["Sound 'EndOfDay' not found."], t.Log.Messages(LogLevel.Warning));
        // The event form tells its listeners even when the name is unknown; the other two forms
        // never raise the event.
        Assert.Equal(how == "event" ? ["EndOfDay"] : [], heard);
        t.Host.StepSeconds(1);
        // One second outlasts the 350 ms delay, so a second warning from a late play attempt would
        // be counted here.
        Assert.Single(t.Log.Messages(LogLevel.Warning));
        Assert.False(Src(m, "Collect").IsPlaying);
    }

    [Fact]
    public void The_other_operations_ignore_unknown_names_silently()
    {
        using var t = new GameTestWorld();
        var m = Music(t);
        m.PauseSound("x");
        m.ResumeSound("x");
        m.StopSound("x");
        m.SetVolume("x", 0.1f);
        m.FadeIn("x", 1);
        m.FadeOut("x", 1);
        // Both fades and both duckings are tried with the unknown name on either side, because a
        // half-valid pair must leave the known sound untouched too.
        m.CrossFade("x", "NightMusic", 1);
        m.CrossFade("DayMusic", "x", 1);
        m.ApplyDucking("x", "DayMusic", 0.1f, 1);
        m.ApplyDucking("DayMusic", "x", 0.1f, 1);
        t.Host.StepSeconds(1);

        Assert.Empty(t.Log.Lines);
        Assert.Equal((0.5f, false), (Src(m, "DayMusic").Volume, Src(m, "DayMusic").IsPlaying));
        Assert.Equal((0.8f, false), (Src(m, "NightMusic").Volume, Src(m, "NightMusic").IsPlaying));
    }

    [Fact]
    public void PlaySoundWithEvent_plays_then_tells_the_listeners()
    {
        using var t = new GameTestWorld();
        var m = Manager(t, S("Sell"));
        var heard = new List<(string, bool)>();
        // The listener notes whether the source is playing at the moment it is told, so the order,
        // play first and notify second, becomes part of the recorded result.
        m.OnSoundPlayed += n => heard.Add((n, Src(m, "Sell").IsPlaying));
        m.PlaySoundWithEvent("Sell");
        Assert.Equal([("Sell", true)], heard);
    }

    [Fact]
    public void Pause_resume_stop_and_volume_act_on_the_named_source()
    {
        using var t = new GameTestWorld();
        var m = Manager(t, S("Collect"));
        var src = Src(m, "Collect");
        m.PlaySound("Collect");
        m.PauseSound("Collect");
        Assert.True(src.IsPaused);
        m.ResumeSound("Collect");
        Assert.True(src.IsPlaying);
        m.SetVolume("Collect", 0.25f);
        Assert.Equal(0.25f, src.Volume);
        m.StopSound("Collect");
        // Both flags are checked because a paused source is not playing either; stopping must
        // clear the pause as well.
        Assert.False(src.IsPlaying || src.IsPaused);
    }

    [Fact]
    public void A_delayed_play_waits_its_milliseconds_of_real_time_whatever_the_time_scale()
    {
        using var t = new GameTestWorld();
        // If the delay followed scaled time, the 22 frames below would count as only about 92 ms
        // of the 350, and the sound would still be silent at the end.
        t.World.Time.TimeScale = 0.25f;
        var m = Manager(t, S("CharacterOpen"));
        var src = Src(m, "CharacterOpen");
        m.PlaySound("CharacterOpen", 350);

        t.Host.StepFrames(20); // 333 ms of real time
        Assert.False(src.IsPlaying);
        // Two more frames make 22, or 367 ms, just past the delay.
        t.Host.StepFrames(2);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void The_start_of_game_money_plays_its_cash_sound_twice_80_ms_apart()
    {
        using var t = new GameTestWorld();
        var m = Manager(t, S("CashSound"));
        var src = Src(m, "CashSound");
        m.PlaySound("CashSound");
        m.PlaySound("CashSound", 80);
        t.Host.StepFrames(4); // 67 ms
        Assert.InRange(src.Time, 0.06, 0.07);
        t.Host.StepFrames(1); // the second play restarts it
        // Five frames are 83 ms, past the 80 ms delay. Without the restart the time would read
        // about 0.083; with it, at most one frame of about 0.017 has been played.
        Assert.InRange(src.Time, 0.0, 0.017);
    }

    [Fact]
    public void A_delayed_play_still_waiting_when_the_manager_goes_does_nothing()
    {
        using var t = new GameTestWorld();
        var m = Manager(t, S("CharacterUpgrade"));
        m.PlaySound("CharacterUpgrade", 600);
        t.World.Destroy(m.SceneObject);
        // Runs well past the 600 ms at which the play was due. Faults in routines are logged and
        // not thrown, so the empty error log is what shows that the pending play ended quietly.
        t.Host.StepSeconds(1);
        Assert.Empty(t.Log.Messages(LogLevel.Error));
        Assert.Empty(t.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        using var t = new GameTestWorld();
        var first = Manager(t, S("Collect"));
        var second = Manager(t, S("Drop"));
        // Removal is only pending at this point, so the second manager can still be inspected, and
        // the static instance must already be left with the first.
        Assert.True(second.IsDestroyPending);
        Assert.Same(first, SoundManager.Instance);
    }

    [Fact]
    public void CrossFade_moves_both_volumes_over_the_duration_then_stops_the_old_one_and_restores_both()
    {
        using var t = new GameTestWorld();
        var m = Music(t, day: 0.5f, night: 0.8f);
        var day = Src(m, "DayMusic");
        var night = Src(m, "NightMusic");
        m.PlaySound("NightMusic");
        t.Host.StepFrames(3);

        // The first name is the sound coming in and the second the one going out. The incoming
        // source is started at volume 0 within the call, before any frame.
        m.CrossFade("DayMusic", "NightMusic", 2f);
        Assert.True(day.IsPlaying);
        Assert.Equal(0f, day.Volume);
        t.Host.StepSeconds(1);
        // Half of the 2 s has passed, so day has risen to 0.5 * 0.5 = 0.25 and night has fallen to
        // 0.8 * 0.5 = 0.4.
        Assert.Equal(0.25f, day.Volume, Tol);
        Assert.Equal(0.4f, night.Volume, Tol);
        Assert.True(night.IsPlaying);

        t.Host.StepSeconds(1);
        Assert.Equal((0.5f, true), (day.Volume, day.IsPlaying));
        // Night gets its 0.8 back only once it has stopped, so the next plain play is heard at the
        // configured volume and not at 0.
        Assert.Equal((0.8f, false), (night.Volume, night.IsPlaying));
    }

    [Fact]
    public void CrossFade_fades_in_over_the_full_duration_when_the_other_sound_has_volume_though_it_never_played()
    {
        // The first day: the night music never played but has its configured volume.
        using var t = new GameTestWorld();
        var m = Music(t, day: 0.5f, night: 0.8f);
        var day = Src(m, "DayMusic");
        m.CrossFade("DayMusic", "NightMusic", 2f);
        t.Host.StepSeconds(1);
        // Half way at 1 s shows that the length follows the duration given, whether or not the
        // outgoing sound is playing.
        Assert.Equal(0.25f, day.Volume, Tol);
        // The extra 0.02 s carries the total just past 2 s, so frame rounding cannot leave the
        // last step undone.
        t.Host.StepSeconds(1.02);
        Assert.Equal(0.5f, day.Volume);
        Assert.Equal(0.8f, Src(m, "NightMusic").Volume);
    }

    [Fact]
    public void CrossFade_from_a_sound_already_at_volume_zero_ends_at_once()
    {
        using var t = new GameTestWorld();
        var m = Music(t, day: 0.5f, night: 0f);
        var day = Src(m, "DayMusic");
        var night = Src(m, "NightMusic");
        m.PlaySound("NightMusic");
        m.CrossFade("DayMusic", "NightMusic", 2f);
        // Checked with no frame stepped: the outgoing volume is already 0, so day jumps straight
        // to 0.5 within the call despite the 2 s duration.
        Assert.Equal((0.5f, true), (day.Volume, day.IsPlaying));
        Assert.Equal((0f, false), (night.Volume, night.IsPlaying));
        t.Host.StepFrame();
        Assert.Equal(0, t.World.Routines.Count);
    }

    [Fact]
    public void Cross_fades_day_after_day_run_on_one_handle_and_one_begun_during_another_leaves_it_running()
    {
        using var t = new GameTestWorld();
        var m = Music(t, day: 0.5f, night: 0.8f);
        var day = Src(m, "DayMusic");
        var night = Src(m, "NightMusic");
        // Taken after start-up, so that only handles made by the fades below are counted.
        var made = m.RoutineHandlesMade;
        for (var i = 0; i < 4; i++)
        {
            var toDay = i % 2 == 0;
            m.CrossFade(toDay ? "DayMusic" : "NightMusic", toDay ? "NightMusic" : "DayMusic", 2f);
            // The 0.1 s beyond the fade lets its routine finish, which is what frees the handle
            // for the next round.
            t.Host.StepSeconds(2.1);
            Assert.Equal((0.5f, toDay), (day.Volume, day.IsPlaying));
            Assert.Equal((0.8f, !toDay), (night.Volume, night.IsPlaying));
        }
        // Four fades in a row added one handle between them, so a finished handle is used again.
        Assert.Equal(made + 1, m.RoutineHandlesMade);

        // Nothing cancels a fade: the one under way keeps moving its volumes beside the new one.
        m.CrossFade("DayMusic", "NightMusic", 2f);
        t.Host.StepSeconds(1);
        m.CrossFade("NightMusic", "DayMusic", 2f);
        // The first fade is only half done and still holds its handle, so the overlapping one
        // needs a second.
        Assert.Equal(made + 2, m.RoutineHandlesMade);
        Assert.Equal(2, t.World.Routines.Count);
        // The first fade is now at 2.1 s and has ended, while the second is at 1.1 s of 2 and is
        // the one routine left.
        t.Host.StepSeconds(1.1);
        Assert.Equal(1, t.World.Routines.Count);
    }

    [Fact]
    public void FadeIn_starts_from_silence_and_reaches_the_configured_volume()
    {
        using var t = new GameTestWorld();
        var m = Music(t, day: 0.6f);
        var day = Src(m, "DayMusic");
        m.FadeIn("DayMusic", 1f);
        Assert.True(day.IsPlaying);
        Assert.Equal(0f, day.Volume);
        t.Host.StepSeconds(0.5);
        // Half of the 1 s fade towards the configured 0.6 gives 0.3.
        Assert.Equal(0.3f, day.Volume, Tol);
        t.Host.StepSeconds(0.52);
        Assert.Equal(0.6f, day.Volume);
    }

    [Fact]
    public void FadeOut_lowers_to_silence_then_stops_and_gives_the_volume_back()
    {
        using var t = new GameTestWorld();
        var m = Music(t, night: 0.8f);
        var night = Src(m, "NightMusic");
        m.PlaySound("NightMusic");
        m.FadeOut("NightMusic", 2f);
        t.Host.StepSeconds(1.5);
        // After 1.5 s of 2 a quarter of the volume is left: 0.8 * 0.25 = 0.2.
        Assert.Equal(0.2f, night.Volume, Tol);
        Assert.True(night.IsPlaying);
        t.Host.StepSeconds(0.52);
        Assert.Equal((0.8f, false), (night.Volume, night.IsPlaying));
    }

    [Fact]
    public void A_zero_duration_fade_finishes_at_once()
    {
        using var t = new GameTestWorld();
        var m = Music(t, day: 0.5f, night: 0.8f);
        m.PlaySound("NightMusic");
        // No frame is stepped in this test, so each fade must reach its end state inside the call
        // itself.
        m.CrossFade("DayMusic", "NightMusic", 0f);
        Assert.Equal((0.5f, true), (Src(m, "DayMusic").Volume, Src(m, "DayMusic").IsPlaying));
        Assert.Equal((0.8f, false), (Src(m, "NightMusic").Volume, Src(m, "NightMusic").IsPlaying));
        m.FadeOut("DayMusic", 0f);
        Assert.Equal((0.5f, false), (Src(m, "DayMusic").Volume, Src(m, "DayMusic").IsPlaying));
    }

    [Fact]
    public void Ducking_lowers_holds_and_restores_over_three_equal_spans()
    {
        using var t = new GameTestWorld();
        var m = Music(t, day: 0.6f);
        var day = Src(m, "DayMusic");
        var collect = Src(m, "Collect");
        m.PlaySound("DayMusic");
        // The 1 s is the length of each span and not of the whole: down from 0 to 1 s, held until
        // 2 s, back up until 3 s.
        m.ApplyDucking("Collect", "DayMusic", 0.2f, 1f);

        t.Host.StepSeconds(0.5);
        // Half way down from 0.6 to 0.2.
        Assert.Equal(0.4f, day.Volume, Tol);
        t.Host.StepSeconds(1.0); // 1.5 s: held down
        Assert.Equal(0.2f, day.Volume);
        t.Host.StepSeconds(1.0); // 2.5 s: half way back up
        // Frames lost at the ends of the first two spans shift this reading, hence an allowance
        // wider than Tol.
        Assert.Equal(0.4f, day.Volume, 0.05f);
        t.Host.StepSeconds(0.6);
        Assert.Equal(0.6f, day.Volume);
        Assert.Equal(1f, collect.Volume);
        Assert.False(collect.IsPlaying); // the ducking sound is neither started nor stopped
        Assert.True(day.IsPlaying);
    }

    [Theory]
    [InlineData(-0.5f)] // could never be reached by a volume that lives in 0..1
    [InlineData(0.35f)]
    public void Ducking_ends_on_time_for_any_target(float target)
    {
        using var t = new GameTestWorld();
        var m = Music(t, day: 0.7f);
        m.ApplyDucking("Collect", "DayMusic", target, 0.5f);
        // Spans of 0.5 s put 0.75 s in the middle of the hold, and the further second ends at 1.75
        // s, past the finish at 1.5 s.
        t.Host.StepSeconds(0.75);
        // A source's volume stops at 0, so the target -0.5 is held as 0 while 0.35 is held as it
        // is.
        Assert.Equal(Math.Max(target, 0f), Src(m, "DayMusic").Volume);
        t.Host.StepSeconds(1.0);
        Assert.Equal(0.7f, Src(m, "DayMusic").Volume);
        // An empty routine list shows that the ducking ended by time and is not still waiting for
        // a volume it cannot reach.
        Assert.Equal(0, t.World.Routines.Count);
    }
}
