/*
 * Checks the guidance arrow and its logging in a full game run instead of a hand-built world. The
 * first test writes a prepared save, waits for the game scene, sends the pilot away from the
 * active target and measures where the arrow's mesh lies and points, then sends the pilot back and
 * expects the arrow to hide. The second starts a plain game and sorts its log lines by level.
 * Positions are read only after the host has been stepped, since the guidance follows the player
 * as frames run.
 */
using System.Numerics;
using Core;
using Hearth.Rendering;
using Microsoft.Extensions.Logging;

namespace Bakery.Tests.Tutorial;

/// <summary>The arrow beside the player in the real bakery, walked by the pilot.</summary>
public class GuidanceArrowSceneTests
{
    [Fact]
    public void Walking_off_screen_and_far_from_the_target_shows_a_flat_arrow_beside_the_baker_pointing_at_it_and_it_hides_near_the_target()
    {
        using var dir = new TempDir();
        // The start money already taken, so the target stays put when the pilot gets there.
        var data = DefaultGameDataCreator.Create();
        data.money = 1;
        GameRun.WriteSave(dir.Path, data);
        using var run = new GameRun(dir.Path);
        run.WaitForGameScene();
        var w = run.Game.World;
        var tutorial = TutorialManager.Instance;
        var target = tutorial.ActiveTarget!._target;
        var arrow = tutorial.playerArrow!;
        // The arrow may still be hidden at this point, so the search has to include inactive
        // objects.
        var chevron = arrow.SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true)!;
        var pilot = w.FindObjectsOfType<Pilot>().Single();

        pilot.GoTo(new Vector3(10f, 0, 10f));
        Assert.True(run.Host.RunUntil(() => pilot.HasArrived, 20), $"the pilot did not get there: {pilot.Transform.Position}");
        run.Host.StepSeconds(0.5);

        Assert.False(tutorial.IsOnScreen(target.Position), "the target should be off screen here");
        Assert.True(Vector3.Distance(target.Position, arrow.Position) >= TutorialManager.ArrowHideDistance);
        Assert.True(chevron.SceneObject.ActiveInHierarchy, "the arrow is hidden");
        var seen = chevron.Transform.Position;
        Assert.InRange(seen.Y, 0.05f, 0.5f);
        Assert.True(tutorial.IsOnScreen(seen), $"the arrow at {seen} is off screen");
        Assert.True(Vector3.Distance(seen with { Y = 0 }, pilot.Transform.Position with { Y = 0 }) < 5f, "the arrow is not beside the player");
        // Height is dropped before normalising, so the dot products below compare directions on
        // the ground only.
        var toTarget = Vector3.Normalize((target.Position - arrow.Position) with { Y = 0 });
        // A dot product of unit vectors above 0.99 means less than about 8 degrees off; the 0.95
        // used below allows about 18.
        Assert.True(Vector3.Dot(arrow.Forward, toTarget) > 0.99f, $"the arrow looks along {arrow.Forward}, not at the target");
        // The arrow itself lies flat on the way to the target, out from the baker, its tip towards the target.
        var outward = Vector3.Normalize((seen - pilot.Transform.Position) with { Y = 0 });
        Assert.True(Vector3.Dot(outward, toTarget) > 0.95f, $"the arrow lies at {seen}, not on the way from the baker to the target");
        // Together with the limit of 5 above, this keeps the mesh in a ring of 1.5 to 5 units
        // around the baker.
        Assert.True(Vector3.Distance(seen with { Y = 0 }, pilot.Transform.Position with { Y = 0 }) > 1.5f, "the arrow lies under the baker");
        Assert.True(Vector3.Dot(chevron.Transform.Forward, toTarget) > 0.99f, $"the arrow's tip points along {chevron.Transform.Forward}");
        Assert.True(MathF.Abs(chevron.Transform.Up.Y) > 0.99f, "the arrow does not lie flat");

        // Close by, only the marker over the target shows.
        pilot.GoTo(target.Position);
        Assert.True(run.Host.RunUntil(() => pilot.HasArrived, 20), "the pilot did not come back");
        run.Host.StepFrames(2);
        Assert.False(arrow.SceneObject.ActiveSelf);
        Assert.True(tutorial.FTUEArrow!.ActiveSelf);
    }

    [Fact]
    public void The_screen_check_of_the_guidance_writes_its_position_at_debug_level_only()
    {
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path);
        run.WaitForGameScene();
        // Matches a whole message of two numbers with at most one decimal each: "12.3, -4" passes,
        // "12.34, 5" does not.
        static bool IsScreenPosition(string m) => System.Text.RegularExpressions.Regex.IsMatch(m, @"^-?\d+(\.\d)?, -?\d+(\.\d)?$");

        Assert.Contains(run.Log.Messages(LogLevel.Debug), IsScreenPosition);
        // With a string and a list, Contains looks for a message equal to the folder path, not one
        // that merely includes it.
        Assert.Contains(dir.Path, run.Log.Messages(LogLevel.Debug));
        var normal = run.Log.Lines.Where(l => l.Level >= LogLevel.Information).Select(l => l.Message).ToList();
        Assert.DoesNotContain(normal, IsScreenPosition);
        Assert.DoesNotContain(dir.Path, normal);
    }
}
