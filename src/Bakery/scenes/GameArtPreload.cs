using Bakery.Art;
using Bakery.Layout;
using Bakery.Scenes;
using DataModels;
using Hearth;
using Hearth.Rendering;
using Hearth.Scenes;

namespace Bakery;

/// <summary>
/// Behind the loading screen, builds the game scene's shared meshes a few a frame and queues
/// them for upload, so the bakery's first frames neither build nor upload models.
/// </summary>
public sealed class GameArtPreload : Behaviour
{
    /// <summary>Models built per frame; each takes well under a millisecond.</summary>
    public int perFrame = 6;

    /// <summary>
    /// Null before Start and again once the meshes run out; Update does nothing in either state.
    /// </summary>
    private IEnumerator<Mesh>? _meshes;

    // The loading screen's first frame waits for the save and compiles the frame's own code: the
    // models, whose first ones compile the code that makes them, start on the next.
    protected override void Start() => StartRoutine(StartNextFrame());

    private System.Collections.IEnumerator StartNextFrame()
    {
        yield return null;
        _meshes = Meshes().GetEnumerator();
    }

    protected override void Update()
    {
        if (_meshes == null) return;
        var preload = RenderPreload.Of(World);
        // The budget counts meshes, coarser ones included: a model with two LowDetail levels uses
        // three of the six.
        for (var i = 0; i < perFrame; i++)
        {
            if (!_meshes.MoveNext())
            {
                _meshes.Dispose();
                // Ends the preload for good, as later frames stop at the null check.
                _meshes = null;
                return;
            }
            preload.Add(_meshes.Current);
        }
    }

    /// <summary>Every shared mesh the game scene draws, with its coarser stand-ins, built as it is enumerated.</summary>
    public static IEnumerable<Mesh> Meshes()
    {
        // Yields the model, then each coarser level until LowDetail is null.
        foreach (var model in Models())
            for (Mesh? m = model; m != null; m = m.LowDetail) yield return m;
    }

    private static IEnumerable<Mesh> Models()
    {
        foreach (var kind in Enum.GetValues<ItemType>())
            if (ItemModels.HasModel(kind)) yield return ItemModels.Get(kind);
        foreach (var kind in Enum.GetValues<CharacterKind>())
        {
            var rig = CharacterModels.Rig(kind);
            yield return rig.Body;
            yield return rig.LeftArm;
            yield return rig.RightArm;
            yield return rig.LeftLeg;
            yield return rig.RightLeg;
        }
        foreach (var place in GameLayout.Objects)
        {
            switch (place.Kind)
            {
                case WorldObjectKind.Station:
                    foreach (var m in Parts(SharedModels.Station(place.Item))) yield return m;
                    break;
                case WorldObjectKind.Stand:
                    var stand = SharedModels.DisplayStand(WorldObjectBuilder.StandSlots);
                    yield return stand.Body;
                    yield return stand.Band;
                    break;
                case WorldObjectKind.Desk:
                    foreach (var m in Parts(SharedModels.CashDesk())) yield return m;
                    yield return SharedModels.MoneyPileSpot();
                    break;
                case WorldObjectKind.Field:
                    yield return SharedModels.FieldPlot(3.2f, 3.2f);
                    yield return SharedModels.CropSprout(place.Item);
                    break;
                case WorldObjectKind.Worker:
                    foreach (var m in Parts(SharedModels.HiringPoint())) yield return m;
                    break;
                case WorldObjectKind.ZoneOpener:
                    yield return SharedModels.ZoneOpenerSign();
                    break;
            }
        }
        yield return SharedModels.Fence(3f);
        for (var v = 0; v < 3; v++)
        {
            yield return SharedModels.Tree(v);
            yield return SharedModels.FlowerPatch(v);
        }
        yield return SharedModels.Bush(0);
        yield return SharedModels.Bush(1);
        yield return SharedModels.ShopEntrance(3.4f);
        yield return SharedModels.ZoneWall(4f);
        yield return SharedModels.Bin();
    }

    private static IEnumerable<Mesh> Parts(ArtModel model)
    {
        yield return model.Body;
        // Band is optional in an ArtModel, and a null must not reach the caller.
        if (model.Band != null) yield return model.Band;
    }
}
