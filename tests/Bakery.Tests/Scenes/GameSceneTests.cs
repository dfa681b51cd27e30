using Core;
using Hearth.Rendering;

namespace Bakery.Tests.Scenes;

public class GameSceneTests
{
    [Fact]
    public void A_new_game_goes_from_the_loading_screen_to_the_bakery_with_the_desk_offered()
    {
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path);
        Assert.True(run.Host.RunUntil(() => run.Game.World.Scenes.ActiveScene.BuildIndex == GameScenes.Game, 10), "the game scene did not load");
        run.Host.StepSeconds(0.5);
        var desk = run.Game.World.FindObjectsOfType<OpenMachine>().Single(m => m.id == 0);
        Assert.True(desk.SceneObject.ActiveInHierarchy);
        Assert.True(desk.openArea!.ActiveInHierarchy);
        Assert.All(desk.materialRenderers, r => Assert.True(r.Material!.Transparent, r.SceneObject.Name));
        Assert.All(run.Game.World.FindObjectsOfType<OpenMachine>(includeInactive: true).Where(m => m.id > 0 && m.id != 0), m => Assert.False(m.SceneObject.ActiveInHierarchy, m.SceneObject.Name));
        Assert.Equal("OpenArea", TutorialManager.Instance.ActiveTarget?._id);
        Assert.Empty(run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error));
    }
}
