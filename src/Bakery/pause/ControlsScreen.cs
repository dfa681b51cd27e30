using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Scenes;
using Hearth.UI;
using Color = Hearth.Mathematics.Color;

namespace Bakery.Pause;

/// <summary>
/// The controls card, opened from the settings: each action with its key and its gamepad button.
/// Press one (Enter, the south button or a click), then the new key or button; one already bound to
/// another action of the same moment (play or the menus) swaps with the old one, one that always does
/// another action is refused, each with a line saying so. "Reset to defaults" puts the table's keys
/// back. Every change is put into effect at once and kept in settings.json.
/// </summary>
internal sealed class ControlsScreen
{
    public const float CardWidth = 1160f;
    public const float CardHeight = 960f;
    private const float RowHeight = 50f;
    private const float RowGap = 4f;
    private const float FirstRow = 176f;

    /// <summary>A capture nobody answers ends by itself after this long (real time: the game is paused).</summary>
    public const double CaptureSeconds = 6;

    public const string ResetMessage = "Every key and button is back to its default.";

    private readonly World _world;
    private readonly InputBindings _bindings;
    private readonly UserSettingsFile _file;
    private readonly UiBuilder _ui;
    private readonly List<(UiLabel Keyboard, UiLabel Gamepad)> _labels = new();

    public ControlsScreen(World world, SceneObject canvas, InputBindings bindings, UserSettingsFile file)
    {
        _world = world;
        _bindings = bindings;
        _file = file;
        _ui = new UiBuilder(world);
        Root = world.CreateObject("Controls Screen", canvas, active: false);
        Root.AddComponent<UiRect>().Stretch();
        Root.AddComponent(new UiImage { Color = MenuStyle.Dim });
        var card = _ui.Panel(Root, "Controls Card", UiRect.Anchors.Center, Vector2.Zero, new Vector2(CardWidth, CardHeight),
            MenuStyle.Cream, cornerRadius: 48f, outline: 6f, outlineColor: MenuStyle.Caramel);
        Card = card.GetComponent<UiRect>()!;
        var title = _ui.Rect(card.SceneObject, "Title", UiRect.Anchors.Top, new Vector2(0f, 28f), new Vector2(900f, 84f));
        title.SceneObject.AddComponent(new UiLabel { Text = "CONTROLS", FontSize = 64f, Bold = true, Color = MenuStyle.Cocoa, RichText = false });
        Heading(card.SceneObject, "KEYBOARD", 560f);
        Heading(card.SceneObject, "GAMEPAD", 850f);

        Focus = Root.AddComponent(new UiFocusGroup { Keys = MenuKeys.CardFor(world), RingColor = MenuStyle.Cocoa, Step = 2 });
        KeyButtons = new List<(UiButton, UiButton)>();
        for (var i = 0; i < bindings.Actions.Count; i++)
        {
            var action = i;
            var y = FirstRow + i * (RowHeight + RowGap);
            var caption = bindings.Actions[i].Caption;
            var row = _ui.Panel(card.SceneObject, caption + " Row", UiRect.Anchors.Top, new Vector2(0f, y), new Vector2(CardWidth - 80f, RowHeight), Color.White, cornerRadius: RowHeight * 0.5f);
            row.RaycastTarget = false;
            var label = _ui.Rect(row.SceneObject, caption + " Caption", UiRect.Anchors.Left, new Vector2(32f, 0f), new Vector2(380f, RowHeight));
            label.SceneObject.AddComponent(new UiLabel { Text = caption, FontSize = 32f, Color = MenuStyle.Cocoa, RichText = false, HorizontalAlign = UiHorizontalAlign.Left, ShrinkToFit = true, MinFontSize = 18f });
            var keyboard = KeyButton(row.SceneObject, caption + " Key", 420f);
            var gamepad = KeyButton(row.SceneObject, caption + " Button", 710f);
            keyboard.Clicked += () => BeginCapture(action, gamepad: false);
            gamepad.Clicked += () => BeginCapture(action, gamepad: true);
            Focus.Add(keyboard);
            Focus.Add(gamepad);
            KeyButtons.Add((keyboard, gamepad));
            _labels.Add((Label(keyboard), Label(gamepad)));
        }

        var status = _ui.Rect(card.SceneObject, "Status", UiRect.Anchors.Bottom, new Vector2(0f, -130f), new Vector2(CardWidth - 120f, 52f));
        Status = status.SceneObject.AddComponent(new UiLabel { Text = "", FontSize = 30f, Color = MenuStyle.Cocoa, RichText = false, ShrinkToFit = true, MinFontSize = 16f });
        Reset = _ui.Button(card.SceneObject, "Reset Button", UiRect.Anchors.Bottom, new Vector2(-190f, -30f), new Vector2(440f, 84f), MenuStyle.Orange, "RESET TO DEFAULTS", 34f, Color.White);
        Back = _ui.Button(card.SceneObject, "Back Button", UiRect.Anchors.Bottom, new Vector2(250f, -30f), new Vector2(320f, 84f), MenuStyle.Orange, "BACK", 42f, Color.White);
        Reset.Clicked += ResetToDefaults;
        Focus.Add(Reset);
        Focus.Add(Back);
        // Left and right cross between a line's key and its button (and between the two buttons below).
        Focus.Adjusted += (_, _) => Focus.Focus(Focus.FocusedIndex ^ 1);
        Capture = Root.AddComponent(new KeyCapture { screen = this });
        bindings.Changed += Refresh;
        Refresh();
    }

    public SceneObject Root { get; }
    public UiRect Card { get; }
    public UiButton Reset { get; }
    public UiButton Back { get; }
    public UiLabel Status { get; }
    public UiFocusGroup Focus { get; }
    internal KeyCapture Capture { get; }

    /// <summary>Each action's key and gamepad button, in the table's order.</summary>
    public List<(UiButton Keyboard, UiButton Gamepad)> KeyButtons { get; }

    /// <summary>The action waiting for its new key, and for which device; -1 when none is.</summary>
    public int Capturing => Capture.action;

    public void Open()
    {
        Status.Text = "";
        Root.SetActive(true);
        Focus.Focus(0);
        Refresh();
    }

    public void Close()
    {
        Capture.Stop();
        Root.SetActive(false);
    }

    private void Refresh()
    {
        for (var i = 0; i < _labels.Count; i++)
        {
            _labels[i].Keyboard.Text = KeyNames.Of(_bindings.KeyboardKey(i));
            _labels[i].Gamepad.Text = KeyNames.Of(_bindings.GamepadButton(i));
        }
    }

    private void BeginCapture(int action, bool gamepad)
    {
        var caption = _bindings.Actions[action].Caption;
        Status.Text = gamepad ? $"Press a gamepad button for {caption}..." : $"Press a key for {caption}...";
        var label = gamepad ? _labels[action].Gamepad : _labels[action].Keyboard;
        label.Text = "?";
        // The card's own keys wait: the next key pressed is the answer, whatever it is.
        Focus.Keys = null;
        Capture.Begin(action, gamepad, _world.Time.RealTimeAsDouble + CaptureSeconds);
    }

    /// <summary>Binds the captured key; says what happened.</summary>
    internal void Answer(int action, Key key)
    {
        EndCapture();
        var caption = _bindings.Actions[action].Caption;
        var result = _bindings.Rebind(action, key);
        Status.Text = result.Outcome switch
        {
            RebindOutcome.Bound or RebindOutcome.Unchanged => $"{caption}: {KeyNames.Of(key)}.",
            RebindOutcome.Swapped => $"Swapped: {caption} is now {KeyNames.Of(key)}, {_bindings.Actions[result.Other].Caption} is now {KeyNames.Of(_bindings.Bound(result.Other, key.IsGamepad()))}.",
            _ => result.Other >= 0
                ? $"{KeyNames.Of(key)} always does {_bindings.Actions[result.Other].Caption}; choose another for {caption}."
                : $"{KeyNames.Of(key)} cannot be bound; choose another for {caption}.",
        };
        if (result.Outcome is RebindOutcome.Bound or RebindOutcome.Swapped) Keep();
        Refresh();
    }

    internal void TimedOut()
    {
        EndCapture();
        Status.Text = "Nothing pressed; the binding stays as it was.";
        Refresh();
    }

    private void EndCapture()
    {
        Capture.Stop();
        Focus.Keys = MenuKeys.CardFor(_world);
    }

    private void ResetToDefaults()
    {
        _bindings.ResetToDefaults();
        Keep();
        Status.Text = ResetMessage;
    }

    // The whole table each time: what the file says is what the screen shows.
    private void Keep()
    {
        for (var i = 0; i < _bindings.Actions.Count; i++)
        {
            var name = _bindings.Actions[i].Name;
            _file.Set(GameSettings.ControlsSettings.KeyboardSection + ":" + name, _bindings.KeyboardKey(i).ToString());
            _file.Set(GameSettings.ControlsSettings.GamepadSection + ":" + name, _bindings.GamepadButton(i).ToString());
        }
    }

    private void Heading(SceneObject card, string text, float x)
    {
        var rect = _ui.Rect(card, text + " Heading", UiRect.Anchors.TopLeft, new Vector2(x, 118f), new Vector2(260f, 48f));
        rect.SceneObject.AddComponent(new UiLabel { Text = text, FontSize = 28f, Bold = true, Color = MenuStyle.Cocoa, RichText = false });
    }

    private UiButton KeyButton(SceneObject row, string name, float x) =>
        _ui.Button(row, name, UiRect.Anchors.Left, new Vector2(x, 0f), new Vector2(260f, 44f), MenuStyle.Orange, "", 28f, Color.White);

    private static UiLabel Label(UiButton button) => button.SceneObject.GetComponentInChildren<UiLabel>(includeInactive: true)!;
}

/// <summary>Waits for the next key or button of one device while the controls card asks for one.</summary>
internal sealed class KeyCapture : Behaviour
{
    public ControlsScreen? screen;
    public int action = -1;
    private bool _gamepad;
    private double _until;

    public void Begin(int index, bool gamepad, double until)
    {
        action = index;
        _gamepad = gamepad;
        _until = until;
    }

    public void Stop() => action = -1;

    protected override void Update()
    {
        if (action < 0 || screen == null) return;
        var keys = KeyboardState.Of(World);
        if (keys.TryFirstPressed(_gamepad, out var key))
        {
            // Taken: nothing else this frame acts on the key that answered.
            keys.SetPressed(key, false);
            screen.Answer(action, key);
        }
        else if (World.Time.RealTimeAsDouble >= _until)
        {
            screen.TimedOut();
        }
    }
}
