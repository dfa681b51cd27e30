/*
 * Starts the game on a default save, once as created and once with each object record opened, and
 * checks the trigger boxes in the loaded scenes. Each box that IsArea accepts is compared with the
 * triggers of other owners, and overlaps are gathered by name so one failure lists them together.
 */
using Bakery.Scenes;
using Core;
using DataModels;
using Hearth.Physics;
using Hearth.Scenes;

namespace Bakery.Tests.Areas;

/// <summary>The money and unlock areas sit clear of every other object's trigger.</summary>
public class AreaPlacementTests
{
    /// <summary>The world object (or shop thing) a trigger belongs to: the child of "World Objects" or of "Bakery" above it.</summary>
    private static SceneObject Owner(SceneObject o)
    {
        // Stops below either named container, or at the root when neither is above, so triggers on
        // different children of one object share an owner.
        var t = o.Transform;
        while (t.Parent != null && t.Parent.SceneObject.Name != "World Objects" && t.Parent.SceneObject.Name != "Bakery") t = t.Parent;
        return t.SceneObject;
    }

    private static bool IsArea(BoxCollider box) =>
        box.GetComponent<TriggerHandler>() != null || box.GetComponent<MoneySystem.MoneyAnimator>() != null ||
        box.GetComponent<StartGame>() != null || box.GetComponent<DoorOppener>() != null;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_money_or_unlock_area_overlaps_another_objects_trigger(bool everythingOpen)
    {
        using var dir = new TempDir();
        var data = DefaultGameDataCreator.Create();
        if (everythingOpen) foreach (var o in data.ObjectDatas) o.isOpened = true;
        GameRun.WriteSave(dir.Path, data);
        using var run = new GameRun(dir.Path);
        run.WaitForGameScene();
        // Inactive objects are included, so areas that are switched off at the start are checked
        // too.
        var boxes = run.Game.World.FindObjectsOfType<BoxCollider>(includeInactive: true).Where(b => b.IsTrigger).ToList();
        var clashes = new List<string>();
        foreach (var area in boxes.Where(IsArea))
        {
            var mine = Owner(area.SceneObject);
            var a = area.Bounds;
            foreach (var other in boxes)
            {
                if (ReferenceEquals(other, area) || ReferenceEquals(Owner(other.SceneObject), mine)) continue;
                var b = other.Bounds;
                // Height is ignored, and the strict comparisons let boxes touch: X ranges 0..2 and
                // 2..4 do not overlap.
                var overlaps = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Z < b.Max.Z && b.Min.Z < a.Max.Z;
                if (overlaps) clashes.Add($"{mine.Name}/{area.SceneObject.Name} x {Owner(other.SceneObject).Name}/{other.SceneObject.Name}");
            }
        }
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }
}
