using Bakery.Art;
using DataModels;
using Hearth.Rendering;

namespace Bakery.Tests.Scenes;

/// <summary>
/// The bakery's scenery and world objects, new and at full load: the overview draws their coarse stand-ins,
/// the playing camera never does. Items and characters have their own sizes for that.
/// </summary>
public class FarDetailTests
{
    [Theory]
    [InlineData(true, false, 720)]
    [InlineData(true, false, 1080)]
    [InlineData(true, true, 1080)]
    [InlineData(true, true, 720)]
    [InlineData(false, false, 720)] // a new game: the zone wall still stands
    [InlineData(false, true, 1080)]
    public void The_overview_draws_stand_ins_and_the_playing_camera_full_models(bool fullLoad, bool overview, int screenHeight)
    {
        using var run = GameRun.Opened(fullLoad ? GameRun.EverythingBought() : null, overview: overview);
        // The camera settles on its size.
        run.Host.StepSeconds(3);
        var w = run.Game.World;
        var camera = RenderScene.Of(w).MainCamera!;
        var ownSizes = OwnSizes();

        // While playing no instance is drawn coarse; in the overview every kind is (a few of the
        // biggest scaled trees may keep their detail there).
        var wrong = new List<string>();
        var shownFull = new Dictionary<Mesh, string>(ReferenceEqualityComparer.Instance);
        var shownCoarse = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var r in w.FindObjectsOfType<MeshRenderer>())
        {
            if (!r.Visible || r.Mesh?.LowDetail == null || ownSizes.Contains(r.Mesh)) continue;
            var full = ReferenceEquals(LevelOfDetail.Drawn(r, camera, screenHeight), r.Mesh);
            if (!full) shownCoarse.Add(r.Mesh);
            else shownFull[r.Mesh] = $"{r.SceneObject.Name} ({r.Mesh.Name})";
            if (!overview && !full) wrong.Add($"{r.SceneObject.Name} ({r.Mesh.Name})");
        }
        if (overview)
            foreach (var (mesh, name) in shownFull)
                if (!shownCoarse.Contains(mesh)) wrong.Add(name);
        Assert.True(wrong.Count == 0, (overview ? "drawn in full in the overview: " : "drawn coarse while playing: ") + string.Join(", ", wrong.Distinct()));
    }

    // Items and characters switch by sizes of their own (coarse already while playing at 1280x720).
    private static HashSet<Mesh> OwnSizes()
    {
        var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var kind in Enum.GetValues<ItemType>())
            if (ItemModels.HasModel(kind)) meshes.Add(ItemModels.Get(kind));
        foreach (var kind in Enum.GetValues<CharacterKind>())
        {
            var rig = CharacterModels.Rig(kind);
            meshes.UnionWith([rig.Body, rig.LeftArm, rig.RightArm, rig.LeftLeg, rig.RightLeg]);
        }
        return meshes;
    }
}
