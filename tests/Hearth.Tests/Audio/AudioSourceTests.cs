/*
 * Checks how an audio source's play state and position change as a test world is stepped by hand,
 * and which calls reach the backend behind it. Tests that measure time set a frame of 0.1 s, use
 * the source's controls, step frames and then read IsPlaying and Time. Worlds start with the
 * silent backend; tests that need to see the calls hand over a RecordingBackend, whose voices
 * write into one shared list. That handover goes through AudioSystem.Use and has to come before
 * the first voice is created, because a later swap throws.
 */
using Hearth.Audio;
using Microsoft.Extensions.Logging;

namespace Hearth.Tests.Audio;

public class AudioSourceTests
{
    // Half a second of silence at 1 kHz: lengths are exact in frames of 0.1 s.
    private static readonly AudioClip HalfSecond = AudioClip.FromSamples("half", new float[500], 1000);

    /// <summary>
    /// PlayOnAwake is off by default here, although the component itself starts on enable, so that
    /// the clock begins at the test's own Play call. The caller owns the returned world and has to
    /// dispose it.
    /// </summary>
    private static (TestWorld tw, AudioSource source) Setup(bool loop = false, bool playOnAwake = false, float pitch = 1f)
    {
        var tw = new TestWorld();
        tw.Host.FrameDelta = 0.1f;
        var source = tw.World.CreateObject("speaker").AddComponent(new AudioSource { Clip = HalfSecond, Loop = loop, PlayOnAwake = playOnAwake, Pitch = pitch });
        return (tw, source);
    }

    /// <summary>
    /// The frame count is 0.5 s divided by 0.1 s times the pitch, rounded up: pitch 2 needs 2.5
    /// frames, so the clip ends within the third.
    /// </summary>
    [Theory]
    [InlineData(1f, 5)]
    [InlineData(2f, 3)]
    [InlineData(0.5f, 10)]
    public void A_clip_plays_for_its_length_over_the_pitch_then_stops(float pitch, int frames)
    {
        var (tw, source) = Setup(pitch: pitch);
        using var _ = tw;

        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.Time);

        tw.Host.StepFrames(frames - 1);
        Assert.True(source.IsPlaying);
        // Time is a position in the clip, not time elapsed: at pitch 2, two frames of 0.1 s give
        // 0.4.
        Assert.Equal(0.1 * pitch * (frames - 1), source.Time, 4);

        // At pitch 2 this frame would carry the position from 0.4 to 0.6, past the end at 0.5, so
        // the source stops and rewinds to 0.
        tw.Host.StepFrame();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.Time);
    }

    [Fact]
    public void A_loop_keeps_playing_and_wraps_its_position()
    {
        var (tw, source) = Setup(loop: true);
        using var _ = tw;

        source.Play();
        // 57 frames are 5.7 s: eleven full rounds of 0.5 s take 5.5 s and leave the position at
        // 0.2.
        tw.Host.StepFrames(57);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.2, source.Time, 4);

        // Turning the loop off lets the current round finish: three frames take the position from
        // 0.2 to the end at 0.5.
        source.Loop = false;
        tw.Host.StepFrames(3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_carries_on()
    {
        var (tw, source) = Setup();
        using var _ = tw;

        source.Play();
        tw.Host.StepFrames(2);
        source.Pause();
        // Two seconds is four times the clip's length, so a clock still running while paused would
        // have ended the clip.
        tw.Host.StepFrames(20);

        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.2, source.Time, 4);

        source.UnPause();
        Assert.True(source.IsPlaying);
        tw.Host.StepFrames(2);
        Assert.Equal(0.4, source.Time, 4);
        source.Pause();
        // Resume does the same as UnPause. One more frame moves 0.4 to 0.5, and a clip that ran
        // out leaves the source neither playing nor paused.
        source.Resume();
        tw.Host.StepFrame();
        Assert.False(source.IsPlaying);
        Assert.False(source.IsPaused);
    }

    [Fact]
    public void Stop_rewinds_and_play_starts_again_from_the_top()
    {
        var (tw, source) = Setup();
        using var _ = tw;

        source.Play();
        tw.Host.StepFrames(3);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.Time);
        tw.Host.StepFrames(3);
        Assert.Equal(0, source.Time);

        source.UnPause(); // only a paused source resumes
        Assert.False(source.IsPlaying);

        source.Play();
        tw.Host.StepFrames(3);
        // Play on a source that is already playing restarts it. Without the rewind, the 0.3
        // already played plus the four frames below would pass 0.5 and end the clip.
        source.Play();
        Assert.Equal(0, source.Time);
        tw.Host.StepFrames(4);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Position_follows_real_time_whatever_the_game_time_scale()
    {
        var (tw, source) = Setup();
        using var _ = tw;
        // A scale of 0 freezes game time, so the position can only advance if it is counted in
        // unscaled time.
        tw.World.Time.TimeScale = 0f;

        source.Play();
        tw.Host.StepFrames(3);

        Assert.Equal(0.3, source.Time, 4);
    }

    [Fact]
    public void Play_on_awake_starts_on_each_enable_and_switching_off_stops()
    {
        using var tw = new TestWorld();
        tw.Host.FrameDelta = 0.1f;
        // The object starts inactive so that adding the components does not start them yet; the
        // first enable is the SetActive call below.
        var obj = tw.World.CreateObject("music", active: false);
        var source = obj.AddComponent(new AudioSource { Clip = HalfSecond, Loop = true });
        var quiet = obj.AddComponent(new AudioSource { Clip = HalfSecond, PlayOnAwake = false });
        Assert.False(source.IsPlaying);

        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.False(quiet.IsPlaying);
        tw.Host.StepFrames(2);

        obj.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.Time);

        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        // Disabling the component alone stops it just as deactivating its object does, and a Play
        // call is then refused with a warning instead of an exception.
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(tw.Log.Contains("cannot play while disabled", LogLevel.Warning));
    }

    [Fact]
    public void Without_a_clip_play_warns_and_changing_the_clip_stops()
    {
        var (tw, source) = Setup();
        using var _ = tw;

        source.Play();
        // The new clip does not start by itself: assigning one ends playback, and the source waits
        // for the next Play.
        source.Clip = AudioClip.FromSamples("other", new float[10], 1000);
        Assert.False(source.IsPlaying);

        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(tw.Log.Contains("without a clip", LogLevel.Warning));
    }

    [Fact]
    public void Settings_are_clamped()
    {
        // The setters clamp on assignment, so no world is needed: volume stays in 0..1 and pitch
        // in MinPitch..MaxPitch.
        var source = new AudioSource { Volume = 3f, Pitch = 0f };
        Assert.Equal(1f, source.Volume);
        Assert.Equal(AudioSource.MinPitch, source.Pitch);
        source.Volume = -1f;
        source.Pitch = 100f;
        Assert.Equal(0f, source.Volume);
        Assert.Equal(AudioSource.MaxPitch, source.Pitch);
    }

    [Fact]
    public void The_silent_backend_is_the_default_and_hands_out_one_voice_per_source()
    {
        using var tw = new TestWorld();
        var audio = AudioSystem.Of(tw.World);
        var silent = Assert.IsType<SilentAudioBackend>(audio.Backend);
        Assert.Same(audio, AudioSystem.Of(tw.World));

        var a = tw.World.CreateObject("a").AddComponent(new AudioSource { Clip = HalfSecond });
        var b = tw.World.CreateObject("b").AddComponent(new AudioSource { Clip = HalfSecond });
        // Both sources already started on being added, and neither repeated Play creates a voice:
        // a source keeps the one it has, so the count stays at two.
        a.Play();
        a.Play();
        Assert.Equal(2, silent.LiveVoices);
        Assert.Equal(2, audio.VoiceCount);

        // The voice is released during Destroy itself; no frame is stepped before the count is
        // read.
        tw.World.Destroy(b.SceneObject);
        Assert.Equal(1, silent.LiveVoices);
        Assert.False(tw.Log.Contains(SilentAudioBackend.NoDeviceMessage), "the default backend of a headless world says nothing");
    }

    [Fact]
    public void The_backend_chosen_for_a_missing_device_says_so_once()
    {
        using var tw = new TestWorld();
        AudioSystem.Use(tw.World, SilentAudioBackend.ForMissingDevice(tw.World.Log));

        // The text may appear only once in the whole log, so neither creating the backend nor
        // handing it over may repeat it.
        Assert.Single(tw.Log.Messages(), m => m.Contains(SilentAudioBackend.NoDeviceMessage, StringComparison.Ordinal));
    }

    [Fact]
    public void A_host_backend_gets_every_call_and_can_end_a_clip_early()
    {
        using var tw = new TestWorld();
        tw.Host.FrameDelta = 0.1f;
        var backend = new RecordingBackend();
        AudioSystem.Use(tw.World, backend).MasterVolume = 0.5f;
        Assert.Equal(0.5f, backend.MasterVolume);

        var source = tw.World.CreateObject("s").AddComponent(new AudioSource { Clip = HalfSecond, Volume = 0.8f, Pitch = 1.5f });
        // Volume and pitch reach the voice before play, so the clip starts with the right
        // settings. The play call comes from the component starting on enable.
        Assert.Equal(["volume 0.8", "pitch 1.5", "play half loop=False"], backend.Calls);

        source.Loop = true;
        source.Pause();
        source.UnPause();
        source.Stop();
        source.Play();
        // The slice skips the three calls checked above. A changed Loop goes to the live voice at
        // once, and replaying after Stop does not send the unchanged volume and pitch again.
        Assert.Equal(["loop True", "pause", "resume", "stop", "play half loop=True"], backend.Calls[3..]);

        tw.Host.StepFrame();
        Assert.Equal(1, backend.Updates);

        source.Loop = false;
        // Only 0.2 s of the 0.5 s clip will have passed after the next frame, so it is the voice's
        // IsFinished that ends playback here, not the source's clock.
        backend.Finished = true;
        tw.Host.StepFrame();
        Assert.False(source.IsPlaying);

        // A voice exists by now and belongs to the current backend, so Use refuses to replace it.
        Assert.Throws<InvalidOperationException>(() => AudioSystem.Use(tw.World, new SilentAudioBackend()));
        // Disposing the world has to release both the voices and the backend; LiveVoices reaches 0
        // only if the source's voice was disposed too.
        tw.World.Dispose();
        Assert.True(backend.Disposed);
        Assert.Equal(0, backend.LiveVoices);
    }

    [Fact]
    public void Swapping_the_backend_before_any_voice_disposes_the_old_one()
    {
        using var tw = new TestWorld();
        var first = new RecordingBackend();
        AudioSystem.Use(tw.World, first);
        var second = new RecordingBackend();

        // No source has asked for a voice yet, so the swap is allowed, and Use disposes the
        // backend it replaces.
        AudioSystem.Use(tw.World, second);

        Assert.True(first.Disposed);
        Assert.Same(second, AudioSystem.Of(tw.World).Backend);
    }

    [Fact]
    public void A_group_volume_scales_its_sources_at_once_and_attenuation_ducks_without_touching_the_master()
    {
        using var tw = new TestWorld();
        var backend = new RecordingBackend();
        var audio = AudioSystem.Use(tw.World, backend);
        audio.MasterVolume = 0.8f;
        var music = tw.World.CreateObject("music").AddComponent(new AudioSource { Clip = HalfSecond, Volume = 0.5f, Group = "music" });
        var blip = tw.World.CreateObject("blip").AddComponent(new AudioSource { Clip = HalfSecond, Volume = 0.5f, Group = "sfx" });
        music.Play();
        blip.Play();
        Assert.Contains("volume 0.5", backend.Calls);

        // Dropping the start-up calls leaves only what the group change sends: source volume 0.5
        // times group volume 0.5 gives 0.25.
        backend.Calls.Clear();
        audio.SetGroupVolume("music", 0.5f);
        Assert.Equal(new[] { "volume 0.25" }, backend.Calls); // only the music source follows
        Assert.Equal(0.5f, audio.GroupVolume("music"));
        Assert.Equal(1f, audio.GroupVolume("sfx"));

        // The backend receives master times attenuation, 0.8 x 0.25 = 0.2, while the master the
        // caller set still reads 0.8. Putting attenuation back to 1 therefore restores the old
        // level.
        audio.Attenuation = 0.25f;
        Assert.Equal(0.2f, backend.MasterVolume, 5);
        Assert.Equal(0.8f, audio.MasterVolume);
        audio.Attenuation = 1f;
        Assert.Equal(0.8f, backend.MasterVolume, 5);
    }

    [Fact]
    public void Pitch_variation_moves_each_play_within_its_share_and_the_clock_follows_the_pitch_played()
    {
        using var tw = new TestWorld();
        tw.Host.FrameDelta = 0.1f;
        var backend = new RecordingBackend();
        AudioSystem.Use(tw.World, backend);
        var tick = tw.World.CreateObject("tick").AddComponent(new AudioSource { Clip = HalfSecond, PlayOnAwake = false, Pitch = 1.5f, PitchVariation = 0.05f });

        var pitches = new HashSet<float>();
        for (var i = 0; i < 40; i++)
        {
            tick.Play();
            pitches.Add(tick.PlayingPitch);
            // A variation of 0.05 is a share of the pitch, not an absolute offset: 1.5 may move
            // between 1.425 and 1.575.
            Assert.InRange(tick.PlayingPitch, 1.5f * 0.95f, 1.5f * 1.05f);
            Assert.Contains($"pitch {tick.PlayingPitch}", backend.Calls);
        }
        // A run of plays does not repeat one pitch, and the set pitch itself is left alone.
        Assert.True(pitches.Count > 30, $"{pitches.Count} pitches over 40 plays");
        Assert.Equal(1.5f, tick.Pitch);

        var played = tick.PlayingPitch;
        // The position advances by the varied pitch, not the set one; otherwise the clock and the
        // sound would drift apart.
        tw.Host.StepFrame();
        Assert.Equal(0.1 * played, tick.Time, 4);

        // No variation plays the pitch exactly; a value outside 0..0.5 is clamped.
        tick.PitchVariation = 0f;
        tick.Play();
        Assert.Equal(1.5f, tick.PlayingPitch);
        tick.PitchVariation = 3f;
        Assert.Equal(0.5f, tick.PitchVariation);
    }

    /// <summary>
    /// Keeps the calls of all its voices in one list, in order but without saying which voice made
    /// them; a test with several sources tells them apart by the values.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public List<string> Calls { get; } = new();
        public int Updates { get; private set; }
        public int LiveVoices { get; private set; }
        /// <summary>
        /// Shared by all voices of this backend: setting it makes each of them report its clip as
        /// ended.
        /// </summary>
        public bool Finished { get; set; }
        public bool Disposed { get; private set; }
        public string Name => "recording";
        public bool IsAudible => true;
        public float MasterVolume { get; set; } = 1f;

        public IAudioVoice CreateVoice()
        {
            // Raised here and lowered in the voice's Dispose, so the count returns to 0 only if
            // each voice is disposed exactly once.
            LiveVoices++;
            return new Voice(this);
        }

        public void Update() => Updates++;

        public void Dispose() => Disposed = true;

        private sealed class Voice(RecordingBackend b) : IAudioVoice
        {
            public bool IsFinished => b.Finished;
            public void Play(AudioClip clip, bool loop) => b.Calls.Add($"play {clip.Name} loop={loop}");
            public void Pause() => b.Calls.Add("pause");
            public void Resume() => b.Calls.Add("resume");
            public void Stop() => b.Calls.Add("stop");
            public void SetVolume(float volume) => b.Calls.Add($"volume {volume}");
            public void SetPitch(float pitch) => b.Calls.Add($"pitch {pitch}");
            public void SetLoop(bool loop) => b.Calls.Add($"loop {loop}");
            public void Dispose() => b.LiveVoices--;
        }
    }
}
