using System.Numerics;
using Core;
using DataModels;
using Hearth.Mathematics;
using Hearth.Physics;
using Hearth.Rendering;
using Hearth.Scenes;
using ObjectSpawnSystem;
using StackSystem;

namespace Bakery.Tests.Scenes;

/// <summary>
/// The ground pads the player stands on (unlock, repair, buy, hiring, zone, day and upgrade pads)
/// react on the whole square drawn for them, and nowhere else; and however many of them show at
/// once, none reaches into a trigger that does another job.
/// </summary>
public class PadTriggerTests
{
    /// <summary>How far a trigger's edge may sit inside or outside the drawn edge (world units).</summary>
    private const float Tolerance = 0.02f;

    /// <summary>Every kind of pad the bakery builds, by the name its builder gives it.</summary>
    private static readonly string[] PadKinds = ["Unlock Area", "Repair Area", "Buy Area", "Hiring Area", "Zone Area", "Day Night Area", "Upgrade Pad"];

    public static TheoryData<string> Saves => new() { "everything bought", "new game" };

    private static GameData Save(string which) => which == "everything bought" ? GameRun.EverythingBought() : DefaultGameDataCreator.Create();

    [Theory]
    [MemberData(nameof(Saves))]
    public void Every_pad_reacts_on_the_whole_square_drawn_for_it_and_not_beyond(string which)
    {
        using var run = GameRun.Opened(Save(which));

        var pads = Pads(run.Game.World);
        foreach (var kind in PadKinds) Assert.Contains(pads, p => p.Name.EndsWith(kind, StringComparison.Ordinal));
        var faults = new List<string>();
        foreach (var pad in pads)
        {
            var drawn = Drawn(pad);
            var trigger = pad.GetComponent<BoxCollider>()!.Bounds;
            if (trigger.Min.X > drawn.Min.X + Tolerance || trigger.Min.Z > drawn.Min.Z + Tolerance ||
                trigger.Max.X < drawn.Max.X - Tolerance || trigger.Max.Z < drawn.Max.Z - Tolerance)
                faults.Add($"{PathOf(pad)}: its trigger {Footprint(trigger)} leaves out part of its square {Footprint(drawn)}");
            if (trigger.Min.X < drawn.Min.X - Tolerance || trigger.Min.Z < drawn.Min.Z - Tolerance ||
                trigger.Max.X > drawn.Max.X + Tolerance || trigger.Max.Z > drawn.Max.Z + Tolerance)
                faults.Add($"{PathOf(pad)}: its trigger {Footprint(trigger)} reaches past its square {Footprint(drawn)}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Pads_shown_in_a_bought_bakery_and_each_plot_s_buy_pad_overlap_no_trigger_and_keep_a_player_s_width_from_other_objects()
    {
        using var run = GameRun.Opened(GameRun.EverythingBought());
        var w = run.Game.World;
        var player = w.FindObjectsOfType<PlayerStack>().Single().GetComponent<CapsuleCollider>()!;
        var playerWidth = 2f * player.Radius * player.Transform.LossyScale.X;

        // Everything an open bakery can show at once: broken stations' repair pads and the night's day pad too.
        foreach (var wear in w.FindObjectsOfType<RepairAreaController>(includeInactive: true)) wear._repairArea!.SetActive(true);
        foreach (var day in w.FindObjectsOfType<DayNightArea>(includeInactive: true)) day.SceneObject.SetActive(true);
        var shown = w.FindObjectsOfType<Collider>()
            .Where(c => c.IsTrigger && c.AttachedRigidbody == null)
            .ToList();
        var faults = new List<string>();
        foreach (var pad in Pads(w).Where(p => p.ActiveInHierarchy))
            Clear(pad.GetComponent<BoxCollider>()!, shown, playerWidth, faults);

        // A field's buy pad moves from plot to plot; at each it meets the plots already bought, not those still to come.
        foreach (var field in w.FindObjectsOfType<SpawnerChecker>())
        {
            var buy = field.buyAreaMarker!;
            buy.SetActive(true);
            for (var k = 0; k < field.spawners.Count; k++)
            {
                buy.Transform.Position = field.spawners[k].Transform.Position + field.GetOffset();
                var later = field.spawners.Skip(k).ToList();
                var around = shown.Where(c => !later.Any(p => c.Transform.IsChildOf(p.Transform))).ToList();
                Clear(buy.GetComponent<BoxCollider>()!, around, playerWidth, faults);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    /// <summary>
    /// A pad overlaps no other trigger; one of another object also lies a player's width away, so
    /// standing on the pad never works that object too. (An object's own areas may come closer: a
    /// station's repair pad beside its trays does no harm.)
    /// </summary>
    [Fact]
    public void Upgrade_pads_wear_their_sign_and_one_shared_look_that_no_unlock_pad_has()
    {
        using var run = GameRun.Opened(GameRun.EverythingBought());
        var w = run.Game.World;
        var upgrade = w.FindObjectsOfType<UpgradePad>().Select(p => p.GetComponent<MeshRenderer>()!).ToList();
        // The baker's and every hired helper's but the cashier's.
        Assert.Equal(Bakery.Layout.WorkerPosts.Posts.Count(p => p.Character >= 0) + 1, upgrade.Count);
        var unlock = w.FindObjectsOfType<global::Areas.OpenArea>(includeInactive: true).Select(a => a.GetComponent<MeshRenderer>()!).ToList();
        Assert.Single(upgrade.Select(r => r.Mesh).Distinct());
        Assert.DoesNotContain(upgrade[0].Mesh, unlock.Select(r => r.Mesh));
        Assert.DoesNotContain(upgrade[0].Material, unlock.Select(r => r.Material));
        Assert.False(upgrade[0].Material!.Transparent, "an upgrade pad is see-through, like a locked thing's");

        var signs = w.FindObjectsOfType<Hearth.UI.WorldAnchor>().Where(a => a.GetComponentInChildren<Hearth.UI.UiLabel>()?.Text == Bakery.Scenes.UpgradePadBuilder.SignText).ToList();
        foreach (var pad in upgrade)
            Assert.Single(signs, s => s.Target != null && s.Target.IsChildOf(pad.Transform));
    }

    private static void Clear(BoxCollider pad, List<Collider> others, float playerWidth, List<string> faults)
    {
        var owner = OwnerOf(pad.SceneObject);
        foreach (var other in others)
        {
            if (ReferenceEquals(other, pad)) continue;
            var gap = Gap(pad.Bounds, other.Bounds);
            if (pad.Overlaps(other)) faults.Add($"{PathOf(pad.SceneObject)} at {Footprint(pad.Bounds)} overlaps {PathOf(other.SceneObject)}");
            else if (gap < playerWidth && OwnerOf(other.SceneObject) != owner) faults.Add($"{PathOf(pad.SceneObject)} at {Footprint(pad.Bounds)} is {gap:0.00} from {PathOf(other.SceneObject)} at {Footprint(other.Bounds)}, less than the player's width {playerWidth:0.00}");
        }
    }

    /// <summary>The world object a trigger belongs to, or the scene fixture directly under the bakery.</summary>
    private static SceneObject OwnerOf(SceneObject o)
    {
        var t = o.Transform;
        while (t.Parent != null && t.Parent.SceneObject.Name != "World Objects" && t.Parent.SceneObject.Name != "Bakery") t = t.Parent;
        return t.SceneObject;
    }

    /// <summary>The pads: every object with the player's trigger relay, shown or not.</summary>
    private static List<SceneObject> Pads(Hearth.World w) =>
        w.FindObjectsOfType<TriggerHandler>(includeInactive: true).Select(t => t.SceneObject).ToList();

    /// <summary>The ground square drawn for a pad: its own mesh, in the world.</summary>
    private static Bounds Drawn(SceneObject pad)
    {
        var mesh = pad.GetComponent<MeshRenderer>()!.Mesh!;
        var b = mesh.Bounds;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var x in new[] { b.Min.X, b.Max.X })
        foreach (var z in new[] { b.Min.Z, b.Max.Z })
        {
            var p = pad.Transform.TransformPoint(new Vector3(x, 0, z));
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds(min, max);
    }

    private static float Gap(Bounds a, Bounds b)
    {
        var x = MathF.Max(a.Min.X - b.Max.X, b.Min.X - a.Max.X);
        var z = MathF.Max(a.Min.Z - b.Max.Z, b.Min.Z - a.Max.Z);
        return MathF.Max(0f, MathF.Max(x, z));
    }

    private static string Footprint(Bounds b) => $"x {b.Min.X:0.00}..{b.Max.X:0.00} z {b.Min.Z:0.00}..{b.Max.Z:0.00}";

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t != null && t.SceneObject.Name != "Bakery"; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
