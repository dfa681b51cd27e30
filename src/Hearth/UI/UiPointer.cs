using System.Numerics;

namespace Hearth.UI;

/// <summary>
/// The pointer as the UI sees it this frame: position in screen pixels and the primary button.
/// The host fills it before the UI's input step (see <see cref="UiSystem.PointerFeed"/>); tests write it directly.
/// </summary>
public sealed class UiPointer
{
    public Vector2 Position { get; set; }
    public bool IsDown { get; set; }
    public bool PressedThisFrame { get; set; }
    public bool ReleasedThisFrame { get; set; }

    /// <summary>Sets position and button, deriving the pressed and released edges from the previous state.</summary>
    public void Update(Vector2 position, bool isDown)
    {
        Position = position;
        PressedThisFrame = isDown && !IsDown;
        ReleasedThisFrame = !isDown && IsDown;
        IsDown = isDown;
    }
}
