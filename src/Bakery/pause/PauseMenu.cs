using Hearth.Audio;
using Hearth.Hosting;
using Hearth.Input;
using Hearth.Scenes;
using Hearth.UI;
using Tinlark.Scripts;
using Extensions;

namespace Bakery.Pause;

/// <summary>
/// The pause menu (Esc, P or the gamepad's start button): Resume, Settings, Quit. While it is open
/// game time stands still, the joystick is held off and the sound is ducked; closing it gives play
/// back exactly where it stood. A window that loses the focus pauses too when the setting says so
/// (never on the headless host, which has no window). Everything here runs on real time.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    /// <summary>The sound's level while the pause card is up; the settings card plays at full level so samples sound true.</summary>
    public const float DuckedVolume = 0.35f;

    /// <summary>Settings are written this long after a change, so a slider drag (many changes) is a few writes.</summary>
    public const float WriteDelaySeconds = 0.3f;

    private const float SampleGapSeconds = 0.12f;

    internal PauseMenuView? view;
    internal SettingsScreen? settingsScreen;
    public GameSettings? settings;
    public UserSettingsFile? file;
    public Joystick? joystick;

    private double _lastChange = double.NegativeInfinity;
    private double _lastSample = double.NegativeInfinity;
    private HostWindow? _window;

    public bool IsOpen { get; private set; }
    public bool IsSettingsOpen { get; private set; }

    /// <summary>The pause card's buttons, for tests and bots.</summary>
    public UiButton? ResumeButton => view?.Resume;
    public UiButton? SettingsButton => view?.Settings;
    public UiButton? QuitButton => view?.Quit;
    internal SettingsScreen? Settings => settingsScreen;

    protected override void Awake()
    {
        _window = HostWindow.Of(World);
        _window.FocusChanged += OnFocusChanged;
        if (view != null)
        {
            view.Resume.Clicked += Close;
            view.Settings.Clicked += OpenSettings;
            view.Quit.Clicked += Quit;
        }
        if (view != null) view.Focus.Cancelled += Close;
        if (settingsScreen != null)
        {
            settingsScreen.Back.Clicked += CloseSettings;
            settingsScreen.Focus.Cancelled += CloseSettings;
        }
    }

    protected override void OnDestroy()
    {
        if (_window != null) _window.FocusChanged -= OnFocusChanged;
        World.Time.Resume(this);
        joystick?.Release(this);
        file?.Flush();
    }

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        World.Time.Pause(this);
        joystick?.Hold(this);
        view?.Root.SetActive(true);
        view?.Focus.Focus(0);
        UpdateVolume();
    }

    public void Close()
    {
        if (!IsOpen) return;
        if (IsSettingsOpen) CloseSettings();
        IsOpen = false;
        view?.Root.SetActive(false);
        joystick?.Release(this);
        World.Time.Resume(this);
        joystick?.Release(this);
        file?.Flush();
        UpdateVolume();
    }

    public void OpenSettings()
    {
        if (!IsOpen) Open();
        IsSettingsOpen = true;
        view?.Root.SetActive(false);
        settingsScreen?.Open();
        UpdateVolume();
    }

    public void CloseSettings()
    {
        if (!IsSettingsOpen) return;
        IsSettingsOpen = false;
        settingsScreen?.Close();
        file?.Flush();
        if (IsOpen) view?.Root.SetActive(true);
        UpdateVolume();
    }

    public void Quit()
    {
        file?.Flush();
        HostWindow.Of(World).RequestQuit();
    }

    /// <summary>Called by the settings screen's sliders: one short sound of the group, not a burst while dragging.</summary>
    internal void PlaySample(string group)
    {
        var now = World.Time.RealTimeAsDouble;
        if (now - _lastSample < SampleGapSeconds) return;
        _lastSample = now;
        if (group == AudioGroups.Effects) SoundHelper.Play(SoundNames.Collect);
    }

    protected override void Update()
    {
        if (settings != null) SettingsApplier.ApplyUiScale(World, settings);
        TrackWindowToggles();
        // The cards' own focus groups move, press and leave; here only the key that opens and closes the menu.
        if (MenuKeys.Toggle(KeyboardState.Of(World), MenuKeys.Of(World)) && !IsSettingsOpen)
        {
            if (IsOpen) Close();
            else Open();
        }
        if (file is { IsDirty: true })
        {
            if (double.IsNegativeInfinity(_lastChange)) _lastChange = World.Time.RealTimeAsDouble;
            else if (World.Time.RealTimeAsDouble - _lastChange >= WriteDelaySeconds)
            {
                file.Flush();
                _lastChange = double.NegativeInfinity;
            }
        }
        UpdateVolume();
    }

    // F11 toggles the window itself; the setting follows, so the next start opens the same way.
    private void TrackWindowToggles()
    {
        if (settings == null || _window is not { HasWindow: true } w) return;
        if (w.Fullscreen != settings.Window.Fullscreen)
        {
            settings.Window.Fullscreen = w.Fullscreen;
            file?.Set("Window:Fullscreen", w.Fullscreen);
            settingsScreen?.Refresh();
        }
    }

    private void OnFocusChanged(bool focused)
    {
        if (!focused && settings is { Window.PauseWhenUnfocused: true } && _window is { HasWindow: true }) Open();
        UpdateVolume();
    }

    private void UpdateVolume()
    {
        var duck = IsOpen && !IsSettingsOpen ? DuckedVolume : 1f;
        var muted = settings is { Audio.MuteWhenUnfocused: true } && _window is { IsFocused: false };
        var level = muted ? 0f : duck;
        var audio = AudioSystem.Of(World);
        if (audio.Attenuation != level) audio.Attenuation = level;
    }
}
