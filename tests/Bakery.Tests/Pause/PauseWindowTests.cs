using Bakery.Tests.Child;
using Hearth.Raylib.Tests;

namespace Bakery.Tests.Pause;

/// <summary>The menus in a real window: they open over a stopped game and a quit from the game ends the run.</summary>
public class PauseWindowTests
{
    [WindowFact]
    public void The_pause_menu_opens_over_the_stopped_game_and_its_run_ends_from_the_game() => ShowMenu("pause");

    [WindowFact]
    public void The_settings_screen_opens_over_the_stopped_game_and_its_run_ends_from_the_game() => ShowMenu("settings");

    private static void ShowMenu(string menu)
    {
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, menu + ".png");
        var (exit, output) = GameProcess.Run(["--data-dir", dir.Path, "--menu", menu, "--screenshot", shot], timeoutSeconds: 120);
        Assert.True(exit == 0, output);
        Assert.True(new FileInfo(shot).Length > 10_000, output);
        Assert.DoesNotContain("fail:", output);
    }
}
