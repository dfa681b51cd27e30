using System.Globalization;
using System.Text;
using Hearth.Scenes;

namespace Bakery.Tests.Scenes;

public class PreparedGameSceneTests
{
    /// <summary>
    /// The bakery built behind the loading bar over many frames and woken as the bar ends is the
    /// bakery built at once: every object in its place, switched on or off alike, with the same
    /// components. A part that dropped out, an object made into the loading screen (and so thrown
    /// away with it) or one left asleep shows here.
    /// </summary>
    [Fact]
    public void The_bakery_prepared_behind_the_bar_is_the_bakery_built_at_once()
    {
        // The sounds are what the preparation waits for besides the save: ready, it starts with the fill.
        _ = SoundBank.Clips;
        string prepared, atOnce;
        using (var dir = new TempDir())
        {
            GameRun.WriteSave(dir.Path, GameRun.EverythingBought());
            using var run = new GameRun(dir.Path);
            var scenes = run.Game.World.Scenes;
            Assert.True(run.Host.RunUntil(() => scenes.PreparedScene != null, 5), "the bakery was not prepared");
            var framesBuilding = 0;
            while (!scenes.IsPrepared && scenes.ActiveScene.BuildIndex == GameScenes.Loading)
            {
                run.Host.StepFrame();
                framesBuilding++;
            }
            Assert.True(scenes.IsPrepared, "the bakery was still being built when the bar ended");
            Assert.True(framesBuilding > 20, $"built in {framesBuilding} frames");
            // Asleep behind the bar: nothing of it is on, and the world finds none of it.
            Assert.Equal(GameScenes.Loading, scenes.ActiveScene.BuildIndex);
            Assert.All(scenes.PreparedScene!.Roots, r => Assert.False(r.ActiveInHierarchy, r.Name));
            Assert.Null(run.Game.World.FindObjectOfType<MachineOpener>(includeInactive: true));
            Assert.True(run.Host.RunUntil(() => scenes.ActiveScene.BuildIndex == GameScenes.Game, 5), "the game scene did not load");
            prepared = Describe(run.Game.World);
            Assert.Empty(run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Warning));
        }
        using (var dir = new TempDir())
        {
            GameRun.WriteSave(dir.Path, GameRun.EverythingBought());
            using var run = new GameRun(dir.Path);
            run.WaitForLoad();
            Assert.Null(run.Game.World.Scenes.PreparedScene);
            run.Game.World.Scenes.LoadSceneNow(GameScenes.Game);
            atOnce = Describe(run.Game.World);
        }
        Assert.Equal(atOnce, prepared);
    }

    // Every object of the loaded and the persistent scene, depth first: its place, its flags, its components.
    private static string Describe(Hearth.World world)
    {
        var text = new StringBuilder();
        foreach (var root in world.Scenes.ActiveScene.Roots) Describe(root, 0, text);
        text.AppendLine("-- persistent");
        foreach (var root in world.Scenes.PersistentScene.Roots) Describe(root, 0, text);
        return text.ToString();
    }

    // An object on its way out goes at the end of a frame, or at once outside one: it is left out.
    private static void Describe(SceneObject o, int depth, StringBuilder text)
    {
        if (o.IsDestroyPending) return;
        var t = o.Transform;
        text.Append(' ', depth * 2).Append(o.Name).Append(o.ActiveSelf ? " on" : " off").Append(o.ActiveInHierarchy ? "/awake" : "/asleep")
            .Append(CultureInfo.InvariantCulture, $" {t.LocalPosition:R} {t.LocalRotation:R} {t.LocalScale:R} [");
        foreach (var c in o.Components) text.Append(c.GetType().Name).Append(c.Enabled ? " " : "(off) ");
        text.AppendLine("]");
        foreach (var child in t.Children) Describe(child.SceneObject, depth + 1, text);
    }
}
