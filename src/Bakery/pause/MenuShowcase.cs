using Hearth.Hosting;
using Hearth.Scenes;

namespace Bakery.Pause;

/// <summary>
/// For screenshots (<c>--menu pause|settings|controls</c>): opens the menu once the shop has run a moment,
/// lets its UI settle on real time, then asks the host to quit (which takes the screenshot).
/// </summary>
public sealed class MenuShowcase : Behaviour
{
    public const double OpenAfterGameSeconds = 2.0;
    public const double QuitAfterRealSeconds = 1.0;

    public PauseMenu? menu;
    public bool settings;

    /// <summary>Goes on from the settings to the controls card.</summary>
    public bool controls;

    private double _openedAt = double.NaN;
    private double _startedAt = double.NaN;

    protected override void Update()
    {
        if (menu == null) return;
        if (double.IsNaN(_startedAt)) _startedAt = World.Time.TimeAsDouble;
        if (double.IsNaN(_openedAt))
        {
            if (World.Time.TimeAsDouble - _startedAt < OpenAfterGameSeconds) return;
            if (settings || controls) menu.OpenSettings();
            else menu.Open();
            if (controls) menu.Settings?.OpenControls();
            _openedAt = World.Time.RealTimeAsDouble;
        }
        else if (World.Time.RealTimeAsDouble - _openedAt >= QuitAfterRealSeconds)
        {
            HostWindow.Of(World).RequestQuit();
        }
    }
}
