using System.Globalization;
using Core;
using Hearth.Diagnostics;
using Hearth.Hosting;
using Microsoft.Extensions.Logging;

namespace Bakery.Tests.Backend;

/// <summary>The real game with its coordinator: the backend never holds play up.</summary>
public class GameBackendTests
{
    private sealed record Outcome(int SceneFrame, string Save, bool SignInDone, string[] Log);

    private static Outcome Play(string dataDir, int? port)
    {
        var log = new MemoryLog();
        using var factory = LoggerFactory.Create(b => b.AddProvider(log).SetMinimumLevel(LogLevel.Trace));
        var overrides = port is int p
            ? new KeyValuePair<string, string?>[] { new("Backend:Scheme", "http"), new("Backend:Host", "127.0.0.1"), new("Backend:Port", p.ToString(CultureInfo.InvariantCulture)) }
            : [];
        using var game = new BakeryGame(new BakeryGameOptions { DataDirectory = dataDir, LoggerFactory = factory, RandomSeed = 3, Autoplay = true, SettingOverrides = overrides });
        using var thread = game.World.EnterGameThread();
        game.World.TargetFrameRate = 60; // the host's choice
        game.Start();
        var host = new HeadlessHost(game.World);
        var sceneFrame = -1;
        // Network work is never tracked as outside work, so no frame of the headless host waits for it.
        for (var i = 0; i < 60 * 20; i++)
        {
            host.StepFrame();
            if (sceneFrame < 0 && game.World.Scenes.ActiveScene.BuildIndex == GameScenes.Game) sceneFrame = i;
        }
        var done = GameCoordinator.Instance!.Initialization.IsCompleted;
        // Neither the game's managers nor the coordinator override the host's frame rate.
        Assert.Equal(60, game.World.TargetFrameRate);
        return new Outcome(sceneFrame, Tinlark.Scripts.Core.Files.SaveJson.Serialize(SaveManager.Instance.gameData!), done, [.. log.Messages()]);
    }

    [Fact]
    public void A_slow_or_absent_backend_plays_frame_for_frame_like_no_backend()
    {
        using var none = new TempDir();
        using var dead = new TempDir();
        using var slow = new TempDir();
        using var server = new LoopbackBackend { Behaviour = LoopbackBackend.Mode.Slow, SlowDelay = TimeSpan.FromSeconds(30) };

        var offline = Play(none.Path, null);
        var absent = Play(dead.Path, LoopbackBackend.FreePort());
        var hanging = Play(slow.Path, server.Port);

        Assert.True(offline.SceneFrame > 0);
        Assert.Equal(offline.SceneFrame, absent.SceneFrame);
        Assert.Equal(offline.SceneFrame, hanging.SceneFrame);
        // The same play, bought and saved the same, whatever the backend does.
        Assert.Equal(offline.Save, absent.Save);
        Assert.Equal(offline.Save, hanging.Save);
        Assert.Contains(offline.Log, l => l.Contains("no host is set"));
        // The sign-in to the slow server was still waiting when play had gone on for 20 s of game time.
        Assert.False(hanging.SignInDone);
        Assert.True(server.DeviceSignIns >= 1);
    }
}
