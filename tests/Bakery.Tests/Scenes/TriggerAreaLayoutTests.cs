using Core;
using DataModels;
using Hearth.Mathematics;
using Hearth.Physics;
using Hearth.Scenes;
using StackSystem;

namespace Bakery.Tests.Scenes;

/// <summary>
/// Every trigger area of the built bakery belongs to one owner (a world object, or a fixture such as
/// the bin) and no two owners' areas meet, so what the player does at one never reaches the other.
/// </summary>
public class TriggerAreaLayoutTests
{
    public static TheoryData<string> Saves => new() { "everything bought", "new game" };

    private static GameData Save(string which)
    {
        return which == "everything bought" ? GameRun.EverythingBought() : DefaultGameDataCreator.Create();
    }

    [Theory]
    [MemberData(nameof(Saves))]
    public void No_two_owners_trigger_areas_meet_nor_come_so_close_that_the_player_touches_both_and_each_can_be_walked_to(string which)
    {
        using var run = GameRun.Opened(Save(which));
        var w = run.Game.World;

        // Static areas only: what moves (characters, carried items) has a body of its own. Switched-off
        // areas count too, since an object's hidden area (a locked preview's, a bought pad's) comes back.
        var areas = w.FindObjectsOfType<Collider>(includeInactive: true)
            .Where(c => c.IsTrigger && c.AttachedRigidbody == null)
            .Select(c => (Collider: c, Owner: OwnerOf(c)))
            .ToList();
        Assert.NotEmpty(areas);
        Assert.All(areas, a => Assert.False(a.Owner.Name == "Bakery", $"{PathOf(a.Collider)} belongs to no object"));
        var owners = areas.Select(a => a.Owner).Distinct().ToList();
        // Every station, stand and field of the save is among the owners, so the attribution holds.
        if (which == "everything bought")
        {
            foreach (var place in Bakery.Layout.GameLayout.Objects.Where(p => p.Kind is Bakery.Layout.WorldObjectKind.Station or Bakery.Layout.WorldObjectKind.Stand or Bakery.Layout.WorldObjectKind.Field))
                Assert.Contains(owners, o => o.Name.StartsWith($"{place.Id:00} ", StringComparison.Ordinal));
            Assert.Contains(owners, o => o.Tag == CollisionHandler.BinTag);
        }

        var player = w.FindObjectsOfType<PlayerStack>().Single().GetComponent<CapsuleCollider>()!;
        var playerWidth = 2f * player.Radius * player.Transform.LossyScale.X;
        var faults = new List<string>();
        for (var i = 0; i < areas.Count; i++)
        for (var j = i + 1; j < areas.Count; j++)
        {
            var (a, ownerA) = areas[i];
            var (b, ownerB) = areas[j];
            if (ownerA == ownerB) continue;
            if (a.Overlaps(b))
                faults.Add($"{PathOf(a)} overlaps {PathOf(b)}");
            else if (Gap(a.Bounds, b.Bounds) < playerWidth)
                faults.Add($"{PathOf(a)} is {Gap(a.Bounds, b.Bounds):0.00} from {PathOf(b)}, less than the player's width {playerWidth:0.00}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        // With everything bought the player can walk up to every area from the start.
        if (which != "everything bought") return;
        var nav = Hearth.Navigation.NavigationSystem.Of(w);
        var corners = new List<System.Numerics.Vector3>();
        var start = player.Transform.Position;
        foreach (var (area, _) in areas.Where(a => a.Collider.SceneObject.ActiveInHierarchy))
        {
            var box = area.Bounds;
            var centre = (box.Min + box.Max) * 0.5f;
            var status = nav.FindPath(start, centre with { Y = 0 }, corners);
            var end = corners.Count > 0 ? corners[^1] : start;
            var dx = MathF.Max(0, MathF.Max(box.Min.X - end.X, end.X - box.Max.X));
            var dz = MathF.Max(0, MathF.Max(box.Min.Z - end.Z, end.Z - box.Max.Z));
            if (status == Hearth.Navigation.NavPathStatus.Invalid || MathF.Sqrt(dx * dx + dz * dz) > playerWidth * 0.5f)
                faults.Add($"{PathOf(area)} cannot be reached: the walk ends at {end}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The object a trigger belongs to: the world object it is part of, or the scene fixture directly under the bakery.</summary>
    private static SceneObject OwnerOf(Collider c)
    {
        var t = c.Transform;
        while (t.Parent != null && t.Parent.SceneObject.Name != "World Objects" && t.Parent.SceneObject.Name != "Bakery") t = t.Parent;
        return t.SceneObject;
    }

    /// <summary>How far apart two boxes are on the ground (0 when they meet).</summary>
    private static float Gap(Bounds a, Bounds b)
    {
        var x = MathF.Max(a.Min.X - b.Max.X, b.Min.X - a.Max.X);
        var z = MathF.Max(a.Min.Z - b.Max.Z, b.Min.Z - a.Max.Z);
        return MathF.Max(0f, MathF.Max(x, z));
    }

    private static string PathOf(Collider c)
    {
        var names = new List<string>();
        for (var t = c.Transform; t != null && t.SceneObject.Name != "Bakery"; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
