using Hearth;
using Hearth.Input;
using Hearth.UI;

namespace Bakery.Pause;

/// <summary>The actions a player can bind, in the order the controls card lists them.</summary>
public enum GameAction
{
    MoveUp,
    MoveDown,
    MoveLeft,
    MoveRight,
    Pause,
    ZoomIn,
    ZoomOut,
    Fullscreen,
    FrameStats,
    Confirm,
    Back,
}

/// <summary>
/// What the keyboard and a gamepad mean in the game. The table of actions holds what each does by
/// default; the player's bindings come from settings.json. Panels read the keys through
/// the world's <see cref="PanelKeys"/>, rebuilt whenever a binding changes. Besides what
/// is bound: the arrows steer and pick, Tab, Q and E move between buttons, Space presses, Backspace
/// leaves, P pauses, and the left stick always steers.
/// </summary>
public static class MenuKeys
{
    public const int PlayGroup = 0;
    public const int MenuGroup = 1;

    /// <summary>One row per action, in <see cref="GameAction"/> order.</summary>
    public static readonly InputAction[] Actions =
    [
        new("MoveUp", "Move up", Key.W, Key.None, PlayGroup, [Key.Up]),
        new("MoveDown", "Move down", Key.S, Key.None, PlayGroup, [Key.Down]),
        new("MoveLeft", "Move left", Key.A, Key.None, PlayGroup, [Key.Left]),
        new("MoveRight", "Move right", Key.D, Key.None, PlayGroup, [Key.Right]),
        new("Pause", "Pause", Key.Escape, Key.GamepadStart, PlayGroup, [Key.P]),
        new("ZoomIn", "Zoom in", Key.Equal, Key.GamepadRightShoulder, PlayGroup),
        new("ZoomOut", "Zoom out", Key.Minus, Key.GamepadLeftShoulder, PlayGroup),
        new("Fullscreen", "Fullscreen", Key.F11, Key.None, PlayGroup),
        new("FrameStats", "Frame-rate overlay", Key.F3, Key.GamepadSelect, PlayGroup),
        new("Confirm", "Confirm", Key.Enter, Key.GamepadSouth, MenuGroup, [Key.Space]),
        new("Back", "Back", Key.Escape, Key.GamepadEast, MenuGroup, [Key.Backspace]),
    ];

    /// <summary>The bindings of a new game: the table's defaults.</summary>
    public static InputBindings CreateBindings() => new(Actions);

    /// <summary>The world's bindings (set by the game as it starts; the defaults for a bare world).</summary>
    public static InputBindings Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var bindings = world.Services.Get<InputBindings>();
        if (bindings == null)
        {
            world.Services.Set(bindings = CreateBindings());
            Follow(world, bindings);
        }
        return bindings;
    }

    public static bool WasPressed(this InputBindings bindings, KeyboardState keys, GameAction action) =>
        bindings.WasPressed(keys, (int)action);

    public static bool IsDown(this InputBindings bindings, KeyboardState keys, GameAction action) =>
        bindings.IsDown(keys, (int)action);

    public static Key Bound(this InputBindings bindings, GameAction action, bool gamepad) => bindings.Bound((int)action, gamepad);

    /// <summary>
    /// The keys of the game's kinds of panel, one set per world, rebuilt whenever its bindings change: a card
    /// over a still game (pause, settings, the loading screen's notice), where the steering keys pick lines too;
    /// a panel that shows while the baker walks (an upgrade pad, the save warning), with none of the keys that
    /// steer and the pause key left to the pause menu; and a card with one button over play (the end of the
    /// day), with only the press keys, so the pause key still opens the pause menu.
    /// </summary>
    public sealed class PanelKeys
    {
        public UiNavigationKeys Card { get; } = new();
        public UiNavigationKeys BesidePlay { get; } = new();
        public UiNavigationKeys OneButton { get; } = new();
    }

    /// <summary>The world's panel keys, following its bindings (a bare world gets the defaults).</summary>
    public static PanelKeys PanelKeysOf(World world)
    {
        var bindings = Of(world);
        return world.Services.Get<PanelKeys>() ?? Follow(world, bindings);
    }

    public static UiNavigationKeys CardFor(World world) => PanelKeysOf(world).Card;

    public static UiNavigationKeys BesidePlayFor(World world) => PanelKeysOf(world).BesidePlay;

    public static UiNavigationKeys OneButtonFor(World world) => PanelKeysOf(world).OneButton;

    /// <summary>Makes the world's panel keys follow <paramref name="bindings"/> now and whenever they change.</summary>
    public static PanelKeys Follow(World world, InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(bindings);
        var keys = new PanelKeys();
        world.Services.Set(keys);
        Apply(bindings, keys);
        bindings.Changed += () => Apply(bindings, keys);
        return keys;
    }

    private static void Apply(InputBindings b, PanelKeys keys)
    {
        Key K(GameAction a) => b.Bound(a, gamepad: false);
        Key G(GameAction a) => b.Bound(a, gamepad: true);
        var submit = new[] { K(GameAction.Confirm), G(GameAction.Confirm), Key.Space };
        keys.Card.Next = [K(GameAction.MoveDown), G(GameAction.MoveDown), Key.Down, Key.Tab, Key.E, Key.GamepadDpadDown];
        keys.Card.Previous = [K(GameAction.MoveUp), G(GameAction.MoveUp), Key.Up, Key.Q, Key.GamepadDpadUp];
        keys.Card.Submit = submit;
        keys.Card.Cancel = [K(GameAction.Back), G(GameAction.Back), Key.Backspace, G(GameAction.Pause)];
        keys.Card.Increase = [K(GameAction.MoveRight), G(GameAction.MoveRight), Key.Right, Key.GamepadDpadRight];
        keys.Card.Decrease = [K(GameAction.MoveLeft), G(GameAction.MoveLeft), Key.Left, Key.GamepadDpadLeft];
        keys.BesidePlay.Next = [Key.Tab, Key.E, Key.GamepadDpadDown];
        keys.BesidePlay.Previous = [Key.Q, Key.GamepadDpadUp];
        keys.BesidePlay.Submit = submit;
        keys.OneButton.Submit = submit;
    }

    /// <summary>Opens or closes the pause menu.</summary>
    public static bool Toggle(KeyboardState keys, InputBindings bindings) => bindings.WasPressed(keys, GameAction.Pause);

    /// <summary>The hint a panel beside play shows for its keys, with the key or button that buys as bound now.</summary>
    public static string BesidePlayHint(InputBindings bindings, bool gamepad) =>
        gamepad
            ? "d-pad: choose  •  " + KeyNames.Of(bindings.Bound(GameAction.Confirm, gamepad: true)) + ": buy"
            : "Tab / Q / E: choose  •  " + KeyNames.Of(bindings.Bound(GameAction.Confirm, gamepad: false)) + ": buy";
}
