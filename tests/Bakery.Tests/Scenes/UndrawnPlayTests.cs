using Core;
using Microsoft.Extensions.Logging;

namespace Bakery.Tests.Scenes;

/// <summary>
/// The headless game skips what only the picture needs (limb swing, labels facing the camera, laying
/// out a UI nobody sees); the game it plays must be the same frame for frame.
/// </summary>
public class UndrawnPlayTests
{
    [Fact]
    public void The_autoplay_plays_the_same_game_whether_frames_are_drawn_or_not()
    {
        var drawn = Play(framesDrawn: true);
        var undrawn = Play(framesDrawn: false);
        Assert.Equal(drawn, undrawn);
    }

    // Past the first nightfall, its pop-up and the next dawn, with customers in and out.
    private static string Play(bool framesDrawn)
    {
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path);
        var w = run.Game.World;
        w.FramesDrawn = framesDrawn;
        run.WaitForGameScene();
        w.FindObjectsOfType<Autoplay>(includeInactive: true).Single().Enabled = true;
        run.Host.StepSeconds(150);
        Assert.Empty(run.Log.Messages(LogLevel.Error));
        var state = new System.Text.StringBuilder();
        state.AppendLine(Tinlark.Scripts.Core.Files.SaveJson.Serialize(SaveManager.Instance.gameData!));
        state.AppendLine($"wallet {MoneySystem.MoneyManager.coin}, day {SaveManager.Instance.gameData!.dayCount}");
        foreach (var agent in Hearth.Navigation.NavigationSystem.Of(w).Agents)
            state.AppendLine($"{agent.SceneObject.Name} at {agent.Transform.Position}");
        state.AppendLine($"baker at {w.FindObjectOfType<Autoplay>()!.Transform.Position}, doing {w.FindObjectOfType<Autoplay>()!.Doing}");
        return state.ToString();
    }
}
