using System.Collections;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Areas;
using Bakery.Pause;
using Bakery.Layout;
using Bakery.Scenes;
using Core;
using Hearth;
using Hearth.Audio;
using Hearth.Physics;
using Hearth.Raylib;
using Hearth.Raylib.Audio;
using MoneySystem;
using StackSystem;
using Tinlark.Scripts;
using Tinlark.Scripts.EventSystem;
using TransformationSystem;

namespace Bakery.Tests.Sound;

/// <summary>
/// The real game in a window with sound, taken through a fixed programme while a test records the
/// output: silence, the sounds of play one by one, the day music, the volume settings, pause,
/// focus, the night pad and every effect at once. Each step prints "MARK name timestamp" (the
/// system's monotonic clock, shared with the recording test) at the moment it happens.
/// </summary>
internal sealed class SoundTour : IFrameSystem
{
    public const string Command = "sound-tour";

    /// <summary>The station whose finished cakes the baker picks up, and the stand they go to.</summary>
    public const int Station = 4;
    public const int Stand = 3;

    private readonly BakeryGame _game;
    private readonly IEnumerator _steps;
    private bool _done;

    private SoundTour(BakeryGame game)
    {
        _game = game;
        _steps = Steps();
    }

    /// <summary>A save for the tour: the first five objects open, three cakes waiting at the station, money to pay a pad.</summary>
    public static DataModels.GameData Save()
    {
        var data = DefaultGameDataCreator.Create();
        for (var i = 0; i <= 4; i++) data.ObjectDatas[i].isOpened = true;
        data.WheatSpawnerCount = 1;
        data.ObjectDatas[Station].ProducedItemCount = 3;
        data.money = 40;
        return data;
    }

    /// <summary>Plays the programme on a fresh copy of <see cref="Save"/> in <paramref name="dataDir"/>.</summary>
    public static int Run(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        GameRun.WriteSave(dataDir, Save());
        using var game = new BakeryGame(new BakeryGameOptions
        {
            DataDirectory = dataDir,
            // Silent until the programme starts, so the first sound in the recording is the sync blip.
            SettingOverrides = [new("Audio:MasterVolume", "0"), new("Window:PauseWhenUnfocused", "false"), new("Window:Antialiasing", "false")],
        });
        using var thread = game.World.EnterGameThread();
        AudioSystem.Use(game.World, RaylibAudioBackend.CreateOrSilent(game.World.Log));
        if (!AudioSystem.Of(game.World).Backend.IsAudible)
        {
            Console.Error.WriteLine("no audio device");
            return 4;
        }
        NPCSystem.CustomerController.IsSpawnCustomer = false;
        game.Start();
        var tour = new SoundTour(game);
        game.World.AddSystem(FramePhase.Camera, tour);
        var host = new RaylibHost { Title = "Hollowbrook Bakery - sound", Width = 960, Height = 540 };
        host.Run(game.World, new RunOptions { QuitAfterSeconds = 240, VSync = true, Antialiasing = false });
        return tour._done ? 0 : 5;
    }

    public void Run(World world, float deltaTime)
    {
        if (_done) return;
        if (!_steps.MoveNext())
        {
            _done = true;
            Hearth.Hosting.HostWindow.Of(world).RequestQuit();
        }
    }

    private static void Mark(string name) => Console.WriteLine($"MARK {name} {Stopwatch.GetTimestamp()}");

    private World W => _game.World;

    private void SetAudio(float master, float music, float effects)
    {
        var a = _game.Settings.Audio;
        a.MasterVolume = master;
        a.MusicVolume = music;
        a.SfxVolume = effects;
        SettingsApplier.ApplyAudio(W, _game.Settings);
    }

    // Real-time waits: the recording runs on the wall clock, and the pause step stops game time.
    private static IEnumerable Wait(double seconds)
    {
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until) yield return null;
    }

    private IEnumerator Steps()
    {
        while (W.Scenes.ActiveScene.BuildIndex != GameScenes.Game) yield return null;
        foreach (var _ in Wait(1.0)) yield return null;
        while (CamManager.HasInstance && CamManager.Instance.isActive) yield return null;
        foreach (var c in W.FindObjectsOfType<NPCSystem.NPCController>()) c.SendHomeUnserved();
        foreach (var cycle in W.FindObjectsOfType<NightDayCycle>(includeInactive: true)) cycle.setSpawnCustomer = null;
        var sounds = SoundManager.Instance;
        var player = W.FindObjectsOfType<PlayerStack>().Single();
        var pilot = player.GetComponent<Pilot>()!;

        // Master volume 0 with the music running: the output is silent.
        Mark("silence");
        foreach (var _ in Wait(1.0)) yield return null;

        // Effects alone from here to the music step (the music's group goes first, so it never sounds).
        foreach (var _ in SyncBlips(sounds, "unmuted", "sync")) yield return null;

        // Play: cakes picked up at the station, put on their stand, a pad paid, coins collected.
        var pickUp = W.FindObjectsOfType<Transformation>().Single(t => t.transformationService!.Id == Station);
        pilot.GoTo(TriggerCentre(pickUp.SceneObject));
        foreach (var _ in Until(() => player.CollectedObjects.Count, "pickup", 3, 20)) yield return null;
        var stand = W.FindObjectsOfType<Stand>().Single(s => s.Id == Stand);
        foreach (var _ in Wait(0.5)) yield return null;
        pilot.GoTo(TriggerCentre(stand.SceneObject));
        foreach (var _ in Until(() => stand.Repo.GetAll().Count(), "stock", 3, 20)) yield return null;
        foreach (var _ in Wait(0.5)) yield return null;
        var pad = W.FindObjectsOfType<SpendArea<TriggerHandler>>().Where(a => a.SceneObject.ActiveInHierarchy && !a.IsCompleted).OrderBy(a => Vector3.Distance(a.Transform.Position, player.Transform.Position)).First();
        pilot.GoTo(TriggerCentre(pad.SceneObject));
        foreach (var _ in Until(() => -(int)MoneyManager.coin, "pay", 3, 20)) yield return null;
        foreach (var _ in Wait(0.5)) yield return null;
        var pile = W.FindObjectsOfType<MoneyAnimator>().Single();
        MoneyManager.Instance.CreateMoney(6, pile.Transform.Position);
        foreach (var _ in Wait(0.8)) yield return null;
        pilot.GoTo(pile.Transform.Position);
        foreach (var _ in Until(() => -MoneyManager.Instance.MoneyStackCount, "coin", 3, 20)) yield return null;
        foreach (var _ in Wait(0.8)) yield return null;
        pilot.GoTo(GameLayout.PlayerStart * GameSceneBuilder.WorldScale);

        // The day music alone, then the master volume at 100 % and 50 % in turn.
        SetAudio(1f, 1f, 0f);
        Mark("day");
        foreach (var _ in Wait(3.0)) yield return null;
        for (var i = 0; i < 6; i++)
        {
            SetAudio(i % 2 == 0 ? 0.5f : 1f, 1f, 0f);
            Mark(i % 2 == 0 ? "half" : "full");
            foreach (var _ in Wait(0.6)) yield return null;
        }

        // Each group's volume acts on its own: coins with the effects off, then with the music off.
        SetAudio(1f, 1f, 0f);
        for (var i = 0; i < 5; i++)
        {
            sounds.PlaySound(SoundNames.Sell);
            Mark("sell-effects-off");
            foreach (var _ in Wait(0.4)) yield return null;
        }
        SetAudio(1f, 0f, 1f);
        foreach (var _ in Wait(0.3)) yield return null;
        for (var i = 0; i < 5; i++)
        {
            sounds.PlaySound(SoundNames.Sell);
            Mark("sell-music-off");
            foreach (var _ in Wait(0.4)) yield return null;
        }

        // Pause ducks and resuming brings the level back.
        SetAudio(1f, 1f, 1f);
        foreach (var _ in Wait(0.6)) yield return null;
        var menu = W.FindObjectsOfType<PauseMenu>(includeInactive: true).Single();
        Mark("before-pause");
        foreach (var _ in Wait(1.5)) yield return null;
        menu.Open();
        Mark("paused");
        foreach (var _ in Wait(1.5)) yield return null;
        menu.Close();
        Mark("resumed");
        foreach (var _ in Wait(1.5)) yield return null;

        // With mute when unfocused on, the window losing the focus silences the game.
        _game.Settings.Audio.MuteWhenUnfocused = true;
        var window = Hearth.Hosting.HostWindow.Of(W);
        X11.DropFocus();
        var lost = Stopwatch.GetTimestamp() + 2 * Stopwatch.Frequency;
        while (window.IsFocused && Stopwatch.GetTimestamp() < lost) yield return null;
        Mark(window.IsFocused ? "focus-kept" : "unfocused");
        foreach (var _ in Wait(1.2)) yield return null;
        Raylib_cs.Raylib.SetWindowFocused();
        while (!window.IsFocused && Stopwatch.GetTimestamp() < lost + 2 * Stopwatch.Frequency) yield return null;
        Mark("focused");
        _game.Settings.Audio.MuteWhenUnfocused = false;
        foreach (var _ in Wait(1.0)) yield return null;

        // Nightfall through the game's own event: the day tune cross-fades into the night pad.
        SetAudio(1f, 1f, 0f);
        Mark("nightfall");
        EventManager.Instance.TriggerEvent(GameEvents.NightStart, null);
        foreach (var _ in Wait(1.0)) yield return null;
        // The end-of-day pop-up plays its jingle; put it away so the pad plays alone.
        foreach (var cycle in W.FindObjectsOfType<NightDayCycle>(includeInactive: true)) cycle.SetEndOfDayPopUp(false);
        foreach (var _ in Wait(2.5)) yield return null;
        Mark("night");
        foreach (var _ in Wait(3.5)) yield return null;

        // Everything at once, three times, over the music: the mix must not clip.
        SetAudio(1f, 1f, 1f);
        sounds.PlaySound(SoundNames.DayMusic);
        for (var round = 0; round < 3; round++)
        {
            Mark("everything");
            foreach (var e in SoundBank.Entries)
                if (!e.Loop) sounds.PlaySound(e.Name);
            foreach (var source in pile.SceneObject.GetComponents<AudioSource>()) source.Play();
            foreach (var _ in Wait(0.7)) yield return null;
        }
        foreach (var _ in Wait(2.0)) yield return null;
        Mark("end");

        // The blips again: how far the output's latency moved since the first ones.
        foreach (var _ in SyncBlips(sounds, "unmuted-again", "resync")) yield return null;
    }

    /// <summary>The gaps after each sync blip: uneven, so that no other run of sounds matches them.</summary>
    public static readonly double[] SyncGaps = [0.25, 0.45, 0.8];

    /// <summary>
    /// Stops every one-shot sound with the output muted, brings the effects up alone and plays the sync
    /// blips: three short sounds at <see cref="SyncGaps"/>, the first sounds heard since the mute, whose
    /// onsets tie the marks to the recording.
    /// </summary>
    private IEnumerable SyncBlips(SoundManager sounds, string unmuted, string sync)
    {
        SetAudio(0f, 0f, 1f);
        foreach (var source in W.FindObjectsOfType<AudioSource>(includeInactive: true))
            if (!source.Loop) source.Stop();
        yield return null;
        SetAudio(1f, 0f, 1f);
        Mark(unmuted);
        foreach (var _ in Wait(0.3)) yield return null;
        foreach (var gap in SyncGaps)
        {
            sounds.PlaySound(SoundNames.Collect);
            Mark(sync);
            foreach (var _ in Wait(gap)) yield return null;
        }
    }

    /// <summary>Marks each rise of <paramref name="count"/> until it has risen <paramref name="times"/> times.</summary>
    private static IEnumerable Until(Func<int> count, string mark, int times, double timeoutSeconds)
    {
        var last = count();
        var seen = 0;
        var until = Stopwatch.GetTimestamp() + (long)(timeoutSeconds * Stopwatch.Frequency);
        while (seen < times && Stopwatch.GetTimestamp() < until)
        {
            var now = count();
            if (now > last)
            {
                Mark(mark);
                seen++;
            }
            last = now;
            if (seen < times) yield return null;
        }
    }

    private static Vector3 TriggerCentre(Hearth.Scenes.SceneObject o)
    {
        var box = o.GetComponentsInChildren<BoxCollider>().First(b => b.IsTrigger);
        return box.Transform.TransformPoint(box.Center) with { Y = 0 };
    }

    /// <summary>Takes the keyboard focus away from every window of the display, as clicking elsewhere would.</summary>
    private static class X11
    {
        public static void DropFocus()
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return;
            XSetInputFocus(display, IntPtr.Zero, 0, IntPtr.Zero); // None, RevertToNone, CurrentTime
            XFlush(display);
            XCloseDisplay(display);
        }

        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] private static extern int XSetInputFocus(IntPtr display, IntPtr window, int revertTo, IntPtr time);
        [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    }
}
