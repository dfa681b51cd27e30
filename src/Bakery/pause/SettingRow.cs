using Hearth.UI;

namespace Bakery.Pause;

/// <summary>
/// One line of the settings screen: a caption, a slider or an on/off switch, and the value in words.
/// The keyboard and the gamepad step it; the mouse drags the slider or clicks the switch.
/// </summary>
internal sealed class SettingRow
{
    public const string On = "ON";
    public const string Off = "OFF";

    public required string Caption { get; init; }

    /// <summary>The settings key the line's value is kept under in settings.json ("Audio:MasterVolume").</summary>
    public required string Key { get; init; }
    public required UiImage Background { get; init; }
    public required UiLabel ValueLabel { get; init; }
    public UiSlider? Slider { get; init; }
    public UiButton? Switch { get; init; }

    /// <summary>A slider's setting as it stands (it may have moved by other means since the screen was last open).</summary>
    public Func<float>? Current { get; init; }

    /// <summary>The value shown on the right, from the current setting.</summary>
    public required Func<string> Describe { get; init; }

    /// <summary>A slider's keyboard step, in slider units.</summary>
    public float Step { get; init; } = 0.1f;

    /// <summary>Left/right on a switch flips it; on a slider it moves one step.</summary>
    public void Nudge(int direction)
    {
        if (Slider != null) Slider.Value += direction * Step;
        else Switch?.Click();
    }

    public void Activate()
    {
        if (Switch != null) Switch.Click();
        else Nudge(+1);
    }

    public void Refresh(bool selected)
    {
        ValueLabel.Text = Describe();
        // A switch that is off reads as off at a glance: pale, with dark text.
        if (Switch?.TargetGraphic is UiImage pill)
        {
            var on = ValueLabel.Text == On;
            pill.Color = on ? MenuStyle.Orange : MenuStyle.Track;
            ValueLabel.Color = on ? Hearth.Mathematics.Color.White : MenuStyle.Cocoa;
        }
        Background.Color = selected ? MenuStyle.Selected : Hearth.Mathematics.Color.White;
    }
}
