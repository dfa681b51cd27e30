using System.Globalization;
using System.Numerics;
using Hearth;
using Hearth.Scenes;
using Hearth.UI;
using Color = Hearth.Mathematics.Color;

namespace Bakery.Pause;

/// <summary>
/// The settings card: volumes, window and display options and the camera zoom. Every change is put
/// into effect at once and recorded for settings.json. Up/down (or the d-pad) pick a line, left/right
/// change it, Enter (or the south button) flips a switch; the mouse drags the sliders and clicks the switches.
/// </summary>
internal sealed class SettingsScreen
{
    public const float CardWidth = 1160f;
    public const float CardHeight = 1030f;
    private const float RowHeight = 56f;
    private const float RowGap = 4f;
    private const float FirstRow = 128f;

    /// <summary>The UI scale steps of the slider; 0 is automatic (the monitor's scale).</summary>
    public static readonly float[] UiScales = [0f, 0.75f, 1f, 1.25f, 1.5f, 1.75f, 2f];

    private readonly World _world;
    private readonly GameSettings _settings;
    private readonly UserSettingsFile _file;
    private readonly Action<string> _sample;
    private readonly Action<float> _zoom;
    private readonly List<SettingRow> _rows = new();
    private readonly UiBuilder _ui;

    public SettingsScreen(World world, SceneObject canvas, GameSettings settings, UserSettingsFile file, Action<string> sample, Action<float> zoom,
        Core.AccountLink? accountLink = null)
    {
        _world = world;
        _settings = settings;
        _file = file;
        _sample = sample;
        _zoom = zoom;
        _ui = new UiBuilder(world);
        Root = world.CreateObject("Settings Screen", canvas, active: false);
        Root.AddComponent<UiRect>().Stretch();
        Root.AddComponent(new UiImage { Color = MenuStyle.Dim });
        // With a backend the card grows by the account's lines.
        var height = CardHeight + (accountLink != null ? AccountBlockHeight : 0f);
        var card = _ui.Panel(Root, "Settings Card", UiRect.Anchors.Center, Vector2.Zero, new Vector2(CardWidth, height),
            MenuStyle.Cream, cornerRadius: 48f, outline: 6f, outlineColor: MenuStyle.Caramel);
        Card = card.GetComponent<UiRect>()!;
        var title = _ui.Rect(card.SceneObject, "Title", UiRect.Anchors.Top, new Vector2(0f, 28f), new Vector2(900f, 84f));
        title.SceneObject.AddComponent(new UiLabel { Text = "SETTINGS", FontSize = 64f, Bold = true, Color = MenuStyle.Cocoa, RichText = false });

        var a = settings.Audio;
        var w = settings.Window;
        var d = settings.Display;
        // Each line names the settings key it is kept under once, with the value written there.
        const string effects = Tinlark.Scripts.AudioGroups.Effects;
        SliderRow(card.SceneObject, "Master volume", "Audio:MasterVolume", () => a.MasterVolume, 0f, 1f, () => a.MasterVolume, v => { a.MasterVolume = v; Audio(effects); }, () => Percent(a.MasterVolume));
        SliderRow(card.SceneObject, "Music volume", "Audio:MusicVolume", () => a.MusicVolume, 0f, 1f, () => a.MusicVolume, v => { a.MusicVolume = v; Audio(Tinlark.Scripts.AudioGroups.Music); }, () => Percent(a.MusicVolume));
        SliderRow(card.SceneObject, "Effects volume", "Audio:SfxVolume", () => a.SfxVolume, 0f, 1f, () => a.SfxVolume, v => { a.SfxVolume = v; Audio(effects); }, () => Percent(a.SfxVolume));
        SwitchRow(card.SceneObject, "Mute when unfocused", "Audio:MuteWhenUnfocused", () => a.MuteWhenUnfocused, v => a.MuteWhenUnfocused = v);
        SwitchRow(card.SceneObject, "Pause when unfocused", "Window:PauseWhenUnfocused", () => w.PauseWhenUnfocused, v => w.PauseWhenUnfocused = v);
        SwitchRow(card.SceneObject, "Fullscreen", "Window:Fullscreen", () => w.Fullscreen, v => { w.Fullscreen = v; Window(); });
        // Unset means the host chose for this machine; the switch shows what it chose.
        SwitchRow(card.SceneObject, "Antialiasing", "Window:Antialiasing", () => w.Antialiasing ?? Hearth.Hosting.HostWindow.Of(_world).Antialiasing, v => { w.Antialiasing = v; Window(); });
        SwitchRow(card.SceneObject, "VSync", "Window:VSync", () => w.VSync, v => { w.VSync = v; Window(); });
        SliderRow(card.SceneObject, "UI scale", "Display:UiScale", () => d.UiScale, 0f, UiScales.Length - 1, () => ScaleIndex(d.UiScale),
            v =>
            {
                d.UiScale = UiScales[Math.Clamp((int)v, 0, UiScales.Length - 1)];
                SettingsApplier.ApplyUiScale(_world, _settings);
            },
            () => d.UiScale > 0f ? Percent(d.UiScale) : "AUTO " + Percent(SettingsApplier.UiScale(_world, _settings)), whole: true, step: 1f);
        // The first step is automatic; unset shows what the machine chose (automatic on a software renderer).
        SliderRow(card.SceneObject, "Render scale", "Display:RenderScale", () => d.RenderScale ?? 0f, 0f, RenderScaleSteps, () => RenderScaleIndex(Hearth.Rendering.RenderScale.Of(_world)),
            v =>
            {
                var i = Math.Clamp((int)MathF.Round(v), 0, RenderScaleSteps);
                d.RenderScale = i == 0 ? 0f : Hearth.Rendering.RenderScale.Min + (i - 1) * Hearth.Rendering.RenderScale.Step;
                SettingsApplier.ApplyRenderScale(_world, _settings);
            },
            () => DescribeRenderScale(Hearth.Rendering.RenderScale.Of(_world)), whole: true, step: 1f);
        SliderRow(card.SceneObject, "Camera zoom", CameraZoom.SettingKey, () => d.CameraZoom, GameSettings.DisplaySettings.MinZoom, GameSettings.DisplaySettings.MaxZoom, () => d.CameraZoom,
            v => _zoom(v), () => Percent(d.CameraZoom), step: GameSettings.DisplaySettings.ZoomStep);
        SwitchRow(card.SceneObject, "Reduce motion", "Display:ReduceMotion", () => d.ReduceMotion, v =>
        {
            d.ReduceMotion = v;
            SettingsApplier.ApplyMotion(_world, _settings);
        });
        SwitchRow(card.SceneObject, "Colour-blind-safe", "Display:ColourBlindSafe", () => d.ColourBlindSafe, v => d.ColourBlindSafe = v);

        if (accountLink != null) Account = new AccountRows(this, card.SceneObject, accountLink);

        ControlsButton = _ui.Button(card.SceneObject, "Controls Button", UiRect.Anchors.Bottom, new Vector2(-190f, -30f), new Vector2(320f, 84f), MenuStyle.Orange, "CONTROLS", 42f, Color.White);
        Back = _ui.Button(card.SceneObject, "Back Button", UiRect.Anchors.Bottom, new Vector2(190f, -30f), new Vector2(320f, 84f), MenuStyle.Orange, "BACK", 42f, Color.White);
        Controls = new ControlsScreen(world, canvas, MenuKeys.Of(world), file);
        ControlsButton.Clicked += OpenControls;
        Controls.Back.Clicked += CloseControls;

        // Up and down pick a line (the ring goes round the whole line), left and right step its value.
        Focus = Root.AddComponent(new UiFocusGroup { Keys = MenuKeys.CardFor(world), RingColor = MenuStyle.Cocoa });
        foreach (var row in _rows) Focus.Add((UiSelectable?)row.Slider ?? row.Switch!, row.Background.GetComponent<UiRect>());
        Account?.AddTo(Focus);
        Focus.Add(ControlsButton);
        Focus.Add(Back);
        Controls.Focus.Cancelled += CloseControls;
        Focus.FocusChanged += Refresh;
        // Enter on a slider steps it up; left or right on a switch flips it.
        Focus.Submitted += _ => RowAt(Focus.FocusedIndex)?.Nudge(+1);
        Focus.Adjusted += (_, direction) => RowAt(Focus.FocusedIndex)?.Nudge(direction);
    }

    /// <summary>The email and password lines that join this device to the player's others; null without a backend.</summary>
    public AccountRows? Account { get; }

    public SceneObject Root { get; }
    public UiRect Card { get; }
    public UiButton Back { get; }

    /// <summary>Opens the controls card in place of this one.</summary>
    public UiButton ControlsButton { get; }

    public ControlsScreen Controls { get; }

    public bool IsControlsOpen => Controls.Root.ActiveSelf;

    public void OpenControls()
    {
        Root.SetActive(false);
        Controls.Open();
    }

    public void CloseControls()
    {
        if (!IsControlsOpen) return;
        Controls.Close();
        Root.SetActive(true);
        Focus.Focus(ControlsButton);
        Refresh();
    }

    /// <summary>The keyboard's and gamepad's way through the lines and the back button.</summary>
    public UiFocusGroup Focus { get; private set; } = null!;

    /// <summary>The line the keyboard and gamepad work on; after the lines come the controls button and the back button.</summary>
    public int Selected => Focus.FocusedIndex;

    public int Count => _rows.Count + 2;

    public IReadOnlyList<SettingRow> Rows => _rows;

    public SettingRow? Row(string caption) => _rows.Find(r => r.Caption == caption);

    private SettingRow? RowAt(int index) => index >= 0 && index < _rows.Count ? _rows[index] : null;

    public void Open()
    {
        Root.SetActive(true);
        Focus.Focus(0);
        // Values may have moved since the last visit (F11, the mouse wheel).
        foreach (var row in _rows) if (row.Current != null) row.Slider?.SetValueWithoutNotify(row.Current());
        Refresh();
    }

    public void Close()
    {
        // The password lives only as long as the screen shows it.
        Account?.Forget();
        Controls.Close();
        Root.SetActive(false);
    }

    public void Refresh()
    {
        for (var i = 0; i < _rows.Count; i++) _rows[i].Refresh(i == Selected);
    }

    /// <summary>The slider step nearest a scale (a hand-edited 1.1 shows as 100 %, on building and on opening alike).</summary>
    private static int ScaleIndex(float scale)
    {
        // Automatic (0) competes like any other step: 0.3 is nearer to 0 than to 0.75, so it gives
        // index 0. The strict comparison leaves a tie with the lower step: 1.125 is 0.125 from
        // both 1 and 1.25 and gives index 2. The stored scale is not changed here.
        var best = 0;
        for (var i = 1; i < UiScales.Length; i++)
            if (MathF.Abs(UiScales[i] - scale) < MathF.Abs(UiScales[best] - scale)) best = i;
        return best;
    }

    /// <summary>Slider steps of the render scale: automatic, then 50 % to 100 % by tens.</summary>
    private static readonly int RenderScaleSteps = (int)MathF.Round((1f - Hearth.Rendering.RenderScale.Min) / Hearth.Rendering.RenderScale.Step) + 1;

    private static int RenderScaleIndex(Hearth.Rendering.RenderScale scale) =>
        scale.IsAutomatic ? 0 : 1 + (int)MathF.Round((scale.Current - Hearth.Rendering.RenderScale.Min) / Hearth.Rendering.RenderScale.Step);

    private static string DescribeRenderScale(Hearth.Rendering.RenderScale scale) =>
        scale.IsAutomatic ? "AUTO " + Percent(scale.Current) : Percent(scale.Current);

    private void Audio(string sampleGroup)
    {
        SettingsApplier.ApplyAudio(_world, _settings);
        _sample(sampleGroup);
    }

    private void Window() => SettingsApplier.ApplyWindow(_world, _settings);

    private static string Percent(float v) => (MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private (UiImage Background, UiRect Control) Line(SceneObject card, string caption, int after = 0)
    {
        var y = FirstRow + (_rows.Count + after) * (RowHeight + RowGap);
        var background = _ui.Panel(card, caption + " Row", UiRect.Anchors.Top, new Vector2(0f, y), new Vector2(CardWidth - 80f, RowHeight), Color.White, cornerRadius: RowHeight * 0.5f);
        background.RaycastTarget = false;
        var label = _ui.Rect(background.SceneObject, caption + " Caption", UiRect.Anchors.Left, new Vector2(32f, 0f), new Vector2(460f, RowHeight));
        label.SceneObject.AddComponent(new UiLabel { Text = caption, FontSize = 36f, Color = MenuStyle.Cocoa, RichText = false, HorizontalAlign = UiHorizontalAlign.Left });
        var control = _ui.Rect(background.SceneObject, caption + " Control", UiRect.Anchors.Left, new Vector2(520f, 0f), new Vector2(360f, RowHeight));
        return (background, control);
    }

    /// <summary>
    /// A slider line: <paramref name="set"/> puts a slider value into effect, and <paramref name="stored"/>
    /// is then recorded under <paramref name="key"/>; <paramref name="current"/> is the slider's position.
    /// </summary>
    private void SliderRow(SceneObject card, string caption, string key, Func<float> stored, float min, float max, Func<float> current, Action<float> set, Func<string> describe, bool whole = false, float step = 0.1f)
    {
        var (background, control) = Line(card, caption);
        var slider = _ui.Slider(control.SceneObject, caption + " Slider", UiRect.Anchors.Left, Vector2.Zero, new Vector2(340f, 22f), MenuStyle.Track, MenuStyle.Orange, Color.White);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.SetValueWithoutNotify(current());
        var valueRect = _ui.Rect(background.SceneObject, caption + " Value", UiRect.Anchors.Right, new Vector2(-32f, 0f), new Vector2(190f, RowHeight));
        var label = valueRect.SceneObject.AddComponent(new UiLabel { Text = "", FontSize = 36f, Bold = true, Color = MenuStyle.Cocoa, RichText = false, HorizontalAlign = UiHorizontalAlign.Right, ShrinkToFit = true, MinFontSize = 20f });
        slider.KeyStep = step;
        var row = new SettingRow { Caption = caption, Key = key, Background = background, ValueLabel = label, Slider = slider, Current = current, Describe = describe, Step = step };
        slider.ValueChanged += v =>
        {
            set(v);
            _file.Set(key, stored());
            Refresh();
        };
        _rows.Add(row);
    }

    /// <summary>An on/off line: a click puts the flipped value into effect and records it under <paramref name="key"/>.</summary>
    private void SwitchRow(SceneObject card, string caption, string key, Func<bool> get, Action<bool> set)
    {
        var (background, control) = Line(card, caption);
        var button = _ui.Button(control.SceneObject, caption + " Switch", UiRect.Anchors.Left, Vector2.Zero, new Vector2(170f, 50f), MenuStyle.Orange, "", 32f, Color.White);
        var label = button.SceneObject.GetComponentInChildren<UiLabel>(includeInactive: true)!;
        var row = new SettingRow { Caption = caption, Key = key, Background = background, ValueLabel = label, Switch = button, Describe = () => get() ? SettingRow.On : SettingRow.Off };
        button.Clicked += () =>
        {
            set(!get());
            _file.Set(key, get());
            Refresh();
        };
        _rows.Add(row);
    }

    /// <summary>Room the account's two lines and their status take.</summary>
    private const float AccountBlockHeight = 2 * (RowHeight + RowGap) + 56f;

    /// <summary>
    /// The account block: an email and a password, and LINK. On the first device that adds them to the
    /// account; on another it joins this device to that account and brings its bakery. The password is in the
    /// field only while the screen is open, sent once, never saved or logged.
    /// </summary>
    internal sealed class AccountRows
    {
        public const string Explain = "Play this bakery on another computer: the same email and password on both, then LINK.";

        private readonly Core.AccountLink _link;
        private readonly UiLabel _status;
        private CancellationTokenSource? _cts;

        public AccountRows(SettingsScreen screen, SceneObject card, Core.AccountLink link)
        {
            _link = link;
            var ui = screen._ui;
            (EmailRow, Email) = FieldLine(screen, card, "Account email", 0, CardWidth - 80f - 520f - 32f, masked: false, "you@example.com");
            (PasswordRow, Password) = FieldLine(screen, card, "Password", 1, 330f, masked: true, "8 or more characters");
            LinkButton = ui.Button(PasswordRow.SceneObject, "Link Button", UiRect.Anchors.Right, new Vector2(-32f, 0f), new Vector2(170f, 50f), MenuStyle.Orange, "LINK", 32f, Color.White);
            LinkButton.Clicked += StartLink;
            var y = FirstRow + (screen._rows.Count + 2) * (RowHeight + RowGap);
            var statusRect = ui.Rect(card, "Account Status", UiRect.Anchors.Top, new Vector2(0f, y), new Vector2(CardWidth - 120f, 48f));
            _status = statusRect.SceneObject.AddComponent(new UiLabel { Text = Explain, FontSize = 28f, MinFontSize = 18f, ShrinkToFit = true, Color = MenuStyle.Cocoa, RichText = false });
        }

        public UiImage EmailRow { get; }
        public UiImage PasswordRow { get; }
        public UiTextField Email { get; }
        public UiTextField Password { get; }
        public UiButton LinkButton { get; }
        public string Status => _status.Text;

        /// <summary>Completes when the last LINK has had its answer (tests wait on it).</summary>
        public Task Linking { get; private set; } = Task.CompletedTask;

        public void AddTo(UiFocusGroup focus)
        {
            focus.Add(Email, EmailRow.GetComponent<UiRect>());
            focus.Add(Password, PasswordRow.GetComponent<UiRect>());
            focus.Add(LinkButton);
            // Enter in the email moves on to the password; in the password it links.
            focus.Submitted += c =>
            {
                if (ReferenceEquals(c, Email)) focus.Focus(Password);
                else if (ReferenceEquals(c, Password)) StartLink();
            };
        }

        public void Forget()
        {
            Password.Text = "";
            _cts?.Cancel();
        }

        private void StartLink()
        {
            if (!Linking.IsCompleted) return;
            _cts?.Dispose();
            _cts = new CancellationTokenSource();
            Linking = LinkAsync(Email.Text, Password.Text, _cts.Token);
        }

        private async Task LinkAsync(string email, string password, CancellationToken ct)
        {
            _status.Text = "Linking...";
            LinkButton.Interactable = false;
            try
            {
                var result = await _link.LinkAsync(email, password, ct);
                _status.Text = Say(result);
                if (result is Core.AccountLinkResult.Linked or Core.AccountLinkResult.Joined) Password.Text = "";
            }
            catch (OperationCanceledException)
            {
            }
            catch (Exception e)
            {
                // Never the request itself: it carried the password.
                _status.Text = "The server could not be reached; try again later.";
                Core.GameCoordinator.Instance?.World.Log.Warning($"Backend: linking the account failed ({e.GetType().Name}).");
            }
            finally
            {
                if (!LinkButton.IsDestroyed) LinkButton.Interactable = true;
            }
        }

        public static string Say(Core.AccountLinkResult result) => result switch
        {
            Core.AccountLinkResult.Linked => "Linked. Sign in with this email and password on your other computer.",
            Core.AccountLinkResult.Joined => "Linked: this computer now plays the bakery of that account.",
            Core.AccountLinkResult.WrongPassword => "That email belongs to an account with another password.",
            Core.AccountLinkResult.Invalid => "Give an email and a password of at least 8 characters.",
            _ => "Not signed in to the server; try again later.",
        };

        private static (UiImage Row, UiTextField Field) FieldLine(SettingsScreen screen, SceneObject card, string caption, int after, float width, bool masked, string placeholder)
        {
            var (background, control) = screen.Line(card, caption, after);
            var box = screen._ui.Panel(control.SceneObject, caption + " Field", UiRect.Anchors.Left, Vector2.Zero, new Vector2(width, 50f), MenuStyle.Track, cornerRadius: 25f);
            var text = screen._ui.Rect(box.SceneObject, caption + " Text", UiRect.Anchors.Left, new Vector2(20f, 0f), new Vector2(width - 40f, 50f));
            var label = text.SceneObject.AddComponent(new UiLabel { FontSize = 30f, MinFontSize = 16f, ShrinkToFit = true, Color = MenuStyle.Cocoa, RichText = false, HorizontalAlign = UiHorizontalAlign.Left });
            var field = box.SceneObject.AddComponent(new UiTextField
            {
                Label = label, Masked = masked, Placeholder = placeholder, MaxLength = 254,
                TextColor = MenuStyle.Cocoa, PlaceholderColor = MenuStyle.Caramel,
            });
            return (background, field);
        }
    }
}
