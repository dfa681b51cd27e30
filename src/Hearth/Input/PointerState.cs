using System.Numerics;

namespace Hearth.Input;

/// <summary>
/// The mouse (or a touch) as of this frame, in screen pixels from the top-left corner. The window
/// host writes it before each frame; UI and the floating stick read it. Tests write it too.
/// </summary>
public sealed class PointerState
{
    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }

    /// <summary>Wheel movement this frame; positive away from the user.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Sets this frame's state; press and release edges are given explicitly so a click inside one frame is not lost.</summary>
    public void Set(Vector2 position, bool isDown, bool pressedThisFrame, bool releasedThisFrame, float scrollDelta = 0f)
    {
        Position = position;
        IsDown = isDown;
        PressedThisFrame = pressedThisFrame;
        ReleasedThisFrame = releasedThisFrame;
        ScrollDelta = scrollDelta;
    }

    /// <summary>Moves the pointer and derives the edges from the previous state (scripted input).</summary>
    public void Update(Vector2 position, bool isDown, float scrollDelta = 0f) =>
        Set(position, isDown, isDown && !IsDown, !isDown && IsDown, scrollDelta);

    public static PointerState Of(World world) => world.GetOrAdd(static _ => new PointerState());
}
