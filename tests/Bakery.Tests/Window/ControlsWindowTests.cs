using System.Globalization;
using System.Text.Json;
using Bakery.Tests.Child;

namespace Bakery.Tests.Window;

/// <summary>Bindings changed with real keys in a real window, kept over a restart, and the bound key at work in play.</summary>
public class ControlsWindowTests
{
    private static string SettingsOf(string dir) => Path.Combine(dir, GameSettings.UserFileName);

    // The window's run: timed runs never pause on a lost focus, and game time stands still in the menus.
    private static GameProcess StartWindow(string dir) => GameProcess.Start(["--data-dir", dir, "--quit-after", "600"]);

    // The loading screen takes 2.5 s of game time; a software renderer is slower to start than that.
    private static void WaitForTheBakery(string dir, GameProcess game)
    {
        var end = DateTime.UtcNow.AddSeconds(40);
        while (DateTime.UtcNow < end && !game.HasExited && !game.Output.Contains("Saving every second", StringComparison.Ordinal)) Thread.Sleep(100);
        Thread.Sleep(4000);
        XKeys.FocusWindow("Hollowbrook Bakery", 20);
    }

    private static void QuitFromThePauseMenu() => XKeys.Press("Escape", "Down", "Down", "Return");

    [KeyInputFact]
    public void Zoom_in_bound_to_K_on_the_card_is_kept_and_K_zooms_in_at_the_next_start()
    {
        using var dir = new TempDir();
        using (var game = StartWindow(dir.Path))
        {
            WaitForTheBakery(dir.Path, game);
            // Pause, Settings, up to Controls, in; down five lines to Zoom in, press it, then K; back out.
            XKeys.Press("Escape", "Down", "Return", "Up", "Up", "Return", "Down", "Down", "Down", "Down", "Down", "Return", "k", "Escape", "Escape", "Escape");
            QuitFromThePauseMenu();
            Assert.True(game.WaitForExit(30) == 0, game.Output);
        }
        using (var doc = JsonDocument.Parse(File.ReadAllText(SettingsOf(dir.Path))))
            Assert.Equal("K", doc.RootElement.GetProperty("Controls").GetProperty("Keyboard").GetProperty("ZoomIn").GetString());

        using (var game = StartWindow(dir.Path))
        {
            WaitForTheBakery(dir.Path, game);
            // The old key does nothing now; K twice is two steps in.
            XKeys.Press("equal", "k", "k");
            Thread.Sleep(600);
            QuitFromThePauseMenu();
            Assert.True(game.WaitForExit(30) == 0, game.Output);
        }
        using (var doc = JsonDocument.Parse(File.ReadAllText(SettingsOf(dir.Path))))
        {
            var zoom = doc.RootElement.GetProperty("Display").GetProperty("CameraZoom").GetDouble();
            Assert.True(Math.Abs(zoom - 1.2) < 1e-6, "zoom " + zoom.ToString(CultureInfo.InvariantCulture));
        }
    }
}
