using Hearth.Input;
using Hearth.Rendering;
using Hearth.Scenes;
using Hearth.UI;

namespace Bakery.Pause;

/// <summary>
/// Zooms the follow camera with the mouse wheel and the gamepad's shoulder buttons, a settings step
/// per notch within the settings' range (the slider's own), and remembers the zoom. World labels shrink
/// with the world once the view is pulled out past its designed size (their anchors measure the camera).
/// </summary>
public sealed class CameraZoom : Behaviour
{
    /// <summary>Where the zoom is kept in settings.json; the wheel and the settings line both write it.</summary>
    public const string SettingKey = "Display:CameraZoom";

    public VirtualCamera? camera;
    public GameSettings? settings;
    public UserSettingsFile? file;

    private float _baseSize;
    private float _pendingSteps;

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
        var bindings = MenuKeys.Of(World);
        if (bindings.WasPressed(keys, GameAction.ZoomIn)) steps += 1f;
        if (bindings.WasPressed(keys, GameAction.ZoomOut)) steps -= 1f;
        // A touchpad scrolls in fractions of a notch: they add up to whole steps.
        _pendingSteps += steps;
        var whole = MathF.Truncate(_pendingSteps);
        if (whole == 0f) return;
        _pendingSteps -= whole;
        SetZoom(Stepped(Zoom, whole));
    }

    /// <summary><paramref name="zoom"/> moved by whole settings steps, from the step nearest it.</summary>
    public static float Stepped(float zoom, float steps)
    {
        const float step = GameSettings.DisplaySettings.ZoomStep;
        return (MathF.Round(zoom / step) + MathF.Round(steps)) * step;
    }

    /// <summary>Sets the zoom (clamped to the limits), puts it on the camera and records it for settings.json.</summary>
    public void SetZoom(float zoom)
    {
        if (settings == null) return;
        settings.Display.CameraZoom = GameSettings.DisplaySettings.ClampZoom(zoom);
        file?.Set(SettingKey, settings.Display.CameraZoom);
        Apply();
    }

    private void Apply()
    {
        if (camera != null && _baseSize > 0f) camera.OrthographicSize = _baseSize / Zoom;
    }
}
