namespace Hearth.Input;

/// <summary>One action a player can bind: its name (for the settings file), the caption, its defaults and the keys that always do it.</summary>
/// <param name="Group">Actions of one group are used at the same time (play, or the menus), so no key may do two of them.</param>
/// <param name="Also">Keys that do the action whatever is bound (arrows that steer and pick lines); not bindable to another action of the group.</param>
public sealed record InputAction(string Name, string Caption, Key Keyboard, Key Gamepad, int Group, Key[]? Also = null)
{
    public Key[] Always { get; } = Also ?? [];
}

/// <summary>What a rebinding did.</summary>
public enum RebindOutcome
{
    /// <summary>Bound; nothing else had the key.</summary>
    Bound,

    /// <summary>Bound; the action that had the key took this one's old key.</summary>
    Swapped,

    /// <summary>Not bound: the key always does another action of the group, or is of the other device.</summary>
    Refused,

    /// <summary>The action had that key already.</summary>
    Unchanged,
}

/// <param name="Other">The action that gave up the key (swapped) or keeps it (refused).</param>
public readonly record struct RebindResult(RebindOutcome Outcome, int Other = -1);

/// <summary>
/// The keys and gamepad buttons bound to a game's actions: one of each per action, from a table of
/// defaults, changed by the player and kept by the game. Reading is by the action's index and
/// allocates nothing; a change raises <see cref="Changed"/>.
/// </summary>
public sealed class InputBindings
{
    private readonly InputAction[] _actions;
    private readonly Key[] _keyboard;
    private readonly Key[] _gamepad;

    public InputBindings(IReadOnlyList<InputAction> actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        _actions = [.. actions];
        _keyboard = new Key[_actions.Length];
        _gamepad = new Key[_actions.Length];
        ResetToDefaults();
    }

    public IReadOnlyList<InputAction> Actions => _actions;

    public event Action? Changed;

    public Key KeyboardKey(int action) => _keyboard[action];

    public Key GamepadButton(int action) => _gamepad[action];

    public Key Bound(int action, bool gamepad) => gamepad ? _gamepad[action] : _keyboard[action];

    /// <summary>Whether the action's key, button or one of its fixed keys went down this frame.</summary>
    public bool WasPressed(KeyboardState keys, int action)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.WasPressed(_keyboard[action]) || keys.WasPressed(_gamepad[action])) return true;
        var also = _actions[action].Always;
        for (var i = 0; i < also.Length; i++)
            if (keys.WasPressed(also[i])) return true;
        return false;
    }

    /// <summary>Whether the action's key, button or one of its fixed keys is held.</summary>
    public bool IsDown(KeyboardState keys, int action)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.IsDown(_keyboard[action]) || keys.IsDown(_gamepad[action])) return true;
        var also = _actions[action].Always;
        for (var i = 0; i < also.Length; i++)
            if (keys.IsDown(also[i])) return true;
        return false;
    }

    /// <summary>
    /// Binds <paramref name="key"/> (a keyboard key or a gamepad button: the device follows) to the action.
    /// A key another action of the group has is swapped with this action's old one; a key that always
    /// does another action of the group is refused.
    /// </summary>
    public RebindResult Rebind(int action, Key key)
    {
        if (key == Key.None) return new RebindResult(RebindOutcome.Refused);
        var pad = key.IsGamepad();
        var slots = pad ? _gamepad : _keyboard;
        if (slots[action] == key) return new RebindResult(RebindOutcome.Unchanged);
        var group = _actions[action].Group;
        for (var i = 0; i < _actions.Length; i++)
            if (i != action && _actions[i].Group == group && Array.IndexOf(_actions[i].Always, key) >= 0)
                return new RebindResult(RebindOutcome.Refused, i);
        var holder = -1;
        for (var i = 0; i < _actions.Length; i++)
            if (i != action && _actions[i].Group == group && slots[i] == key) holder = i;
        if (holder >= 0) slots[holder] = slots[action];
        slots[action] = key;
        Changed?.Invoke();
        return new RebindResult(holder >= 0 ? RebindOutcome.Swapped : RebindOutcome.Bound, holder);
    }

    /// <summary>Sets a binding as kept in a file, with no checks against the others (they were checked when it was made); false for a name or key it does not know.</summary>
    public bool TrySet(string actionName, bool gamepad, string keyName)
    {
        var action = IndexOf(actionName);
        if (action < 0 || !Enum.TryParse<Key>(keyName, ignoreCase: true, out var key) || !Enum.IsDefined(key)) return false;
        if (key != Key.None && key.IsGamepad() != gamepad) return false;
        (gamepad ? _gamepad : _keyboard)[action] = key;
        Changed?.Invoke();
        return true;
    }

    public int IndexOf(string actionName)
    {
        for (var i = 0; i < _actions.Length; i++)
            if (string.Equals(_actions[i].Name, actionName, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public bool IsDefault(int action, bool gamepad) =>
        gamepad ? _gamepad[action] == _actions[action].Gamepad : _keyboard[action] == _actions[action].Keyboard;

    public void ResetToDefaults()
    {
        for (var i = 0; i < _actions.Length; i++)
        {
            _keyboard[i] = _actions[i].Keyboard;
            _gamepad[i] = _actions[i].Gamepad;
        }
        Changed?.Invoke();
    }
}
