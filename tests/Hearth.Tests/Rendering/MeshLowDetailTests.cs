using System.Numerics;
using Hearth.Mathematics;
using Hearth.Rendering;

namespace Hearth.Tests.Rendering;

public class MeshLowDetailTests
{
    private static Mesh Ball(int segments) => MeshBuilder.Sphere(1f, segments, segments / 2);

    [Theory]
    [InlineData(200f, 0)]
    [InlineData(100f, 0)] // at the threshold the finer mesh still shows
    [InlineData(99f, 1)]
    [InlineData(40f, 1)]
    [InlineData(39f, 2)]
    [InlineData(0f, 2)]
    public void A_mesh_stands_in_with_the_coarsest_level_its_size_on_screen_allows(float pixels, int expected)
    {
        var fine = Ball(16);
        var middle = Ball(8);
        var coarse = Ball(4);
        // The threshold belongs to the finer mesh of a pair. At 39 pixels the walk drops below
        // fine's 100, then below middle's 40, and ends at coarse; at exactly 40 it stops at
        // middle.
        middle.SetLowDetail(coarse, 40f);
        fine.SetLowDetail(middle, 100f);
        Mesh[] levels = [fine, middle, coarse];

        Assert.Same(levels[expected], fine.ForScreenSize(pixels));
    }

    [Fact]
    public void A_mesh_without_a_stand_in_is_drawn_at_every_size()
    {
        var mesh = Ball(8);
        Assert.Same(mesh, mesh.ForScreenSize(0f));
        Assert.Same(mesh, mesh.ForScreenSize(1000f));
    }

    [Fact]
    public void A_chain_of_stand_ins_never_loops_back_and_needs_a_size_above_zero()
    {
        var a = Ball(16);
        var b = Ball(8);
        Assert.Throws<ArgumentException>(() => a.SetLowDetail(a, 10f));
        b.SetLowDetail(a, 10f);
        // b already leads to a, so this link would close a ring through two meshes, which a check
        // for self-links alone would miss.
        Assert.Throws<ArgumentException>(() => a.SetLowDetail(b, 10f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Ball(4).SetLowDetail(Ball(4), 0f));
        // NaN compares false with zero either way, so a guard written as "value <= 0" would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Ball(4).SetLowDetail(Ball(4), float.NaN));
    }

    [Theory]
    [InlineData(true, 0.5f, 720, 1)] // a unit ball's bounding box is 3.46 across: 104 pixels at half scale
    [InlineData(true, 1f, 720, 0)]
    [InlineData(true, 0.5f, 1080, 0)] // the same ball on a taller screen: 156 pixels
    [InlineData(false, 0.5f, 720, 1)]
    [InlineData(false, 1f, 720, 0)]
    public void The_level_drawn_follows_the_size_the_camera_gives_the_mesh_on_screen(bool orthographic, float scale, int screenHeight, int expected)
    {
        using var t = new TestWorld();
        var cam = t.World.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10f);
        // The perspective view is set to match the orthographic one at the ball's distance: 60 pixels a unit at 720.
        var camera = cam.AddComponent(new Camera { Orthographic = orthographic, OrthographicSize = 6f, FieldOfView = 2f * MathF.Atan(0.6f) * 180f / MathF.PI });
        var fine = Ball(16);
        var coarse = Ball(8);
        // 130 lies between the sizes in the rows: at 720 lines full scale gives 3.46 * 60 = 208
        // pixels and keeps fine, while half scale gives 104 and drops to coarse.
        fine.SetLowDetail(coarse, 130f);
        var o = t.World.CreateObject("Ball");
        o.Transform.LocalScale = new Vector3(scale);
        var renderer = o.AddComponent(new MeshRenderer(fine, new Material(Color.White)));

        Assert.Same(expected == 0 ? fine : coarse, LevelOfDetail.Drawn(renderer, camera, screenHeight));
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 10f)]
    [InlineData(false, 25f)]
    public void Pixels_per_unit_match_where_the_camera_puts_points_on_screen(bool orthographic, float distance)
    {
        using var t = new TestWorld();
        var o = t.World.CreateObject("Camera");
        o.Transform.Position = new Vector3(0, 0, -distance);
        var camera = o.AddComponent(new Camera { Orthographic = orthographic, OrthographicSize = 6f, FieldOfView = 50f });
        var screen = new Vector2(1280, 720);

        // The points are one unit apart at the given depth, so their gap in screen Y is a second,
        // independent measure of pixels per unit. Orthographic gives 720 / 12 = 60.
        var a = camera.WorldToScreen(new Vector3(0, -0.5f, 0), screen);
        var b = camera.WorldToScreen(new Vector3(0, 0.5f, 0), screen);

        Assert.Equal(MathF.Abs(a.Y - b.Y), camera.PixelsPerUnit(distance, screen.Y), 2);
    }
}
