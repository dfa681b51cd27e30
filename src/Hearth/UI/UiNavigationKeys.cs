using Hearth.Input;

namespace Hearth.UI;

/// <summary>
/// Which keys and gamepad buttons move a <see cref="UiFocusGroup"/>: to the next or previous control,
/// press the focused one, step it (a slider) and leave the panel. A panel that stays up while the
/// player walks leaves out the keys that steer.
/// </summary>
public sealed class UiNavigationKeys
{
    public Key[] Next { get; set; } = [];
    public Key[] Previous { get; set; } = [];
    public Key[] Submit { get; set; } = [];
    public Key[] Cancel { get; set; } = [];
    public Key[] Increase { get; set; } = [];
    public Key[] Decrease { get; set; } = [];

    /// <summary>Whether any of <paramref name="keys"/> went down this frame.</summary>
    public static bool Pressed(KeyboardState state, Key[] keys)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(keys);
        for (var i = 0; i < keys.Length; i++)
            if (state.WasPressed(keys[i])) return true;
        return false;
    }

    /// <summary>Marks <paramref name="keys"/> as handled, so nothing later in the frame acts on them too.</summary>
    public static void Consume(KeyboardState state, Key[] keys)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(keys);
        for (var i = 0; i < keys.Length; i++) state.Consume(keys[i]);
    }
}
