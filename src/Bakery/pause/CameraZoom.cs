using Hearth.Input;
using Hearth.Rendering;
using Hearth.Scenes;
using Hearth.UI;

namespace Bakery.Pause;

/// <summary>
/// Zooms the follow camera with the mouse wheel and the gamepad's shoulder buttons, within the
/// settings' limits, and remembers the zoom. World labels keep their size on screen: they are laid
/// out in UI units, whatever the camera's size.
/// </summary>
public sealed class CameraZoom : Behaviour
{
    /// <summary>One wheel notch or shoulder press changes the zoom by this factor.</summary>
    public const float StepFactor = 1.1f;

    public VirtualCamera? camera;
    public GameSettings? settings;
    public UserSettingsFile? file;

    private float _baseSize;

    public float Zoom => settings?.Display.CameraZoom ?? 1f;

    protected override void Start()
    {
        if (camera != null) _baseSize = camera.OrthographicSize;
        Apply();
    }

    protected override void Update()
    {
        // No zooming under the pause menu: its own slider does that there.
        if (World.Time.IsPaused || settings == null) return;
        var steps = 0f;
        var pointer = PointerState.Of(World);
        if (pointer.ScrollDelta != 0f && !UiSystem.Of(World).IsPointerOverUi(pointer.Position)) steps += pointer.ScrollDelta;
        var keys = KeyboardState.Of(World);
        if (keys.WasPressed(Key.GamepadRightShoulder)) steps += 1f;
        if (keys.WasPressed(Key.GamepadLeftShoulder)) steps -= 1f;
        if (steps != 0f) SetZoom(Zoom * MathF.Pow(StepFactor, steps));
    }

    /// <summary>Sets the zoom (clamped to the limits), puts it on the camera and records it for settings.json.</summary>
    public void SetZoom(float zoom)
    {
        if (settings == null) return;
        var z = Math.Clamp(zoom, GameSettings.DisplaySettings.MinZoom, GameSettings.DisplaySettings.MaxZoom);
        settings.Display.CameraZoom = MathF.Round(z, 3);
        file?.Set("Display:CameraZoom", settings.Display.CameraZoom);
        Apply();
    }

    private void Apply()
    {
        if (camera != null && _baseSize > 0f) camera.OrthographicSize = _baseSize / Zoom;
    }
}
