/*
 * Builds the demo scene in a World without a window and steps it with HeadlessHost. One test looks
 * at what RenderScene holds after a few frames; the other steers the player with a scripted
 * joystick and measures the walk in the world and on the screen.
 */
using System.Numerics;
using Hearth.Hosting;
using Hearth.Input;
using Hearth.Raylib.Demo;
using Hearth.Rendering;

namespace Hearth.Raylib.Tests;

public sealed class TestSceneHeadlessTests
{
    [Fact]
    public void The_scene_builds_without_a_window_and_has_what_the_renderer_needs()
    {
        using var world = new World();
        TestScene.Build(world);
        new HeadlessHost(world).StepFrames(3);
        var scene = RenderScene.Of(world);
        Assert.NotNull(scene.MainCamera);
        Assert.True(scene.MainCamera!.Orthographic);
        Assert.NotNull(scene.Sun);
        Assert.NotEmpty(scene.SpotLights);
        Assert.NotEmpty(scene.BlobShadows);
        Assert.Contains(scene.Renderers, r => r.Material!.Transparent);
        Assert.Contains(scene.Renderers, r => r.CastBlobShadow);
    }

    [Fact]
    public void The_character_walks_camera_relative_and_the_camera_follows()
    {
        using var world = new World();
        var player = TestScene.Build(world);
        var host = new HeadlessHost(world);
        var pilot = new ScriptedJoystickSource();
        JoystickSystem.Of(world).AddSource(pilot);
        // Lets the camera take its place before the starting positions are read.
        host.StepFrames(2);
        var camera = RenderScene.Of(world).MainCamera!;
        var start = player.Transform.Position;
        var screenStart = camera.WorldToScreen(start, Screen.Of(world).Size);

        pilot.Value = new Vector2(0, 1);   // up the screen
        host.StepSeconds(1);
        var moved = player.Transform.Position - start;
        var away = Vector3.Normalize(new Vector3(1, 0, 1));   // the camera is turned 45 degrees
        // The direction is a unit vector, so the dot product is the distance walked along it: a
        // move of (3, 0, 3) gives 4.24. The next check limits drift to the side, where the same
        // move gives 0.
        Assert.True(Vector3.Dot(moved, away) > 3f, $"moved {moved}");
        Assert.True(MathF.Abs(Vector3.Dot(moved, new Vector3(1, 0, -1))) < 0.2f, $"moved {moved}");

        pilot.Value = Vector2.Zero;
        // With the stick released the camera has time to catch up, which should bring the player
        // back to the same point on the screen.
        host.StepSeconds(2);
        var screenEnd = camera.WorldToScreen(player.Transform.Position, Screen.Of(world).Size);
        // A precision of 0 compares the coordinates rounded to whole numbers.
        Assert.Equal(screenStart.X, screenEnd.X, 0);
        Assert.Equal(screenStart.Y, screenEnd.Y, 0);
    }
}
