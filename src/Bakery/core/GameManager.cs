using DataModels;
using Hearth.Input;
using Tinlark.Scripts.Helper;

namespace Core;

/// <summary>What many parts of the game need to know about the player: transform, joystick, pose and item icons.</summary>
public sealed class GameManager : Singleton<GameManager>
{
    /// <summary>Set in the scene: the icon of each item kind, each kind at most once.</summary>
    public List<PropSprites> props = new();
    public Hearth.Scenes.Transform? playerTra;
    public Joystick? joystick;
    public Dictionary<ItemType, string> PropIcons { get; } = new();

    public AnimationStates AnimationState { get; private set; } = AnimationStates.Idle;

    /// <summary>Fills the item icons. The frame rate stays the host's (60, or vsync in a window): asking for 300 would only burn power.</summary>
    protected override void AwakeSingleton()
    {
        Persist = true;
        DestroyOthers = true;
        foreach (var p in props) PropIcons.Add(p.ItemType, p.Icon);
    }

    public void SetAnimationState(AnimationStates state) => AnimationState = state;

    /// <summary>Shows or hides the joystick; hiding also zeroes its input so nothing keeps moving.</summary>
    public void SetJoystick(bool activness)
    {
        if (joystick == null) return;
        if (activness) joystick.Show();
        else joystick.Hide();
    }

    /// <summary>
    /// Takes (<paramref name="activness"/> false) or gives back (true) <paramref name="holder"/>'s hold
    /// on the joystick. It shows only when no holder is left, so a camera visit that ends while the
    /// end-of-day pop-up is open cannot free the player.
    /// </summary>
    public void SetJoystick(bool activness, object holder)
    {
        if (joystick == null) return;
        if (activness) joystick.Release(holder);
        else joystick.Hold(holder);
    }

    /// <summary>An item kind and the key of its icon (icons are rendered from the item meshes at start-up).</summary>
    public sealed record PropSprites(ItemType ItemType, string Icon);
}
