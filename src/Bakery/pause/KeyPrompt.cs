using Hearth.Input;
using Hearth.Scenes;
using Hearth.UI;

namespace Bakery.Pause;

/// <summary>
/// A label that names keys: rewritten when a binding changes or the player switches between the
/// keyboard and a gamepad, so it always shows what to press now. Steady frames write nothing.
/// </summary>
public sealed class KeyPrompt : Behaviour
{
    public UiLabel? label;

    /// <summary>The text for the bindings and the device (true: a gamepad).</summary>
    public Func<InputBindings, bool, string>? text;

    private InputBindings? _bindings;
    private KeyboardState? _keys;
    private bool _dirty = true;
    private bool _gamepad;

    protected override void Awake()
    {
        _bindings = MenuKeys.Of(World);
        _keys = KeyboardState.Of(World);
        _bindings.Changed += MarkDirty;
    }

    protected override void OnDestroy()
    {
        if (_bindings != null) _bindings.Changed -= MarkDirty;
    }

    private void MarkDirty() => _dirty = true;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (_keys == null || _bindings == null || label == null || text == null) return;
        var gamepad = _keys.LastDeviceWasGamepad;
        if (!_dirty && gamepad == _gamepad) return;
        _dirty = false;
        _gamepad = gamepad;
        label.Text = text(_bindings, gamepad);
    }
}
