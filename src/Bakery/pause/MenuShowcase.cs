using Hearth.Hosting;
using Hearth.Scenes;

namespace Bakery.Pause;

/// <summary>
/// For screenshots (<c>--menu pause|settings|controls|upgrades</c>): once the shop has run a moment it
/// opens the pause menu, the settings screen or the controls card, or walks the baker onto its upgrade
/// pad as a player would, lets the UI settle on real time, then asks the host to quit (which takes the
/// screenshot).
/// </summary>
public sealed class MenuShowcase : Behaviour
{
    public const double OpenAfterGameSeconds = 2.0;
    public const double QuitAfterRealSeconds = 1.0;

    /// <summary>A walk to the pad that has not got there by then is shown as it stands.</summary>
    public const double GiveUpWalkSeconds = 20.0;

    public const string Pause = "pause";
    public const string Settings = "settings";
    public const string Controls = "controls";
    public const string Upgrades = "upgrades";

    public PauseMenu? menu;

    /// <summary>What to show: <see cref="Pause"/>, <see cref="Settings"/>, <see cref="Controls"/> or <see cref="Upgrades"/>.</summary>
    public string show = Pause;

    /// <summary>For <see cref="Upgrades"/>: the baker's pilot and the pad it walks to.</summary>
    public Pilot? pilot;
    public UpgradePad? pad;

    private double _openedAt = double.NaN;
    private double _startedAt = double.NaN;

    protected override void Update()
    {
        if (menu == null) return;
        if (double.IsNaN(_startedAt)) _startedAt = World.Time.TimeAsDouble;
        var played = World.Time.TimeAsDouble - _startedAt;
        if (double.IsNaN(_openedAt))
        {
            if (played < OpenAfterGameSeconds) return;
            if (show == Upgrades)
            {
                if (pilot == null || pad == null) { _openedAt = World.Time.RealTimeAsDouble; return; }
                if (!pilot.HasTarget) pilot.GoTo(pad.Transform.Position);
                if (!pad.IsOccupied && played < OpenAfterGameSeconds + GiveUpWalkSeconds) return;
                pilot.Stop();
            }
            else if (show == Settings) menu.OpenSettings();
            else if (show == Controls)
            {
                menu.OpenSettings();
                menu.Settings?.OpenControls();
            }
            else menu.Open();
            _openedAt = World.Time.RealTimeAsDouble;
        }
        else if (World.Time.RealTimeAsDouble - _openedAt >= QuitAfterRealSeconds)
        {
            HostWindow.Of(World).RequestQuit();
        }
    }
}
