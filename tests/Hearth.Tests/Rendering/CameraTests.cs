/*
 * Checks the camera's projection by pushing known world points to the screen and pixels back into
 * the world. MakeCamera places a camera in a fresh TestWorld, and the results are read at once,
 * without stepping a frame. Where both projections must obey the same rule, a theory runs the test
 * once for each.
 */
using System.Numerics;
using Hearth.Rendering;

namespace Hearth.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The middle is (640, 360) and the aspect 16:9; the expected pixel values below follow from
    /// these.
    /// </summary>
    private static readonly Vector2 ScreenSize = new(1280, 720);

    private static Camera MakeCamera(TestWorld t, bool orthographic, Vector3 position, Vector3 euler)
    {
        var o = t.World.CreateObject("Camera");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        return o.AddComponent(new Camera { Orthographic = orthographic, OrthographicSize = 5f, FieldOfView = 60f });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_point_looked_at_lands_in_the_middle_of_the_screen(bool orthographic)
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t, orthographic, new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        var s = cam.WorldToScreen(Vector3.Zero, ScreenSize);
        Assert.Equal(640f, s.X, 2);
        Assert.Equal(360f, s.Y, 2);
        // The depth is in world units for both projections: from (0, 10, -10) to the origin is
        // sqrt(100 + 100), about 14.14.
        Assert.Equal(MathF.Sqrt(200f), s.Z, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Right_is_right_and_up_is_up_on_screen(bool orthographic)
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t, orthographic, new Vector3(0, 0, -10), Vector3.Zero);
        var right = cam.WorldToScreen(new Vector3(1, 0, 0), ScreenSize);
        var up = cam.WorldToScreen(new Vector3(0, 1, 0), ScreenSize);
        Assert.True(right.X > 640f);
        // Screen Y grows downwards, so a higher point has a smaller Y than the middle's 360.
        Assert.True(up.Y < 360f);
        // The camera stands at z = -10 looking along +Z, so z = -20 lies 10 units behind it and
        // the depth turns negative.
        Assert.True(cam.WorldToScreen(new Vector3(0, 0, -20), ScreenSize).Z < 0, "behind the camera");
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height()
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t, true, new Vector3(0, 0, -10), Vector3.Zero);
        Assert.Equal(0f, cam.WorldToScreen(new Vector3(0, 5, 0), ScreenSize).Y, 2);
        // Half the width is the half height times the aspect: 5 * 1280 / 720 is about 8.89 units,
        // which lands on the right edge.
        Assert.Equal(1280f, cam.WorldToScreen(new Vector3(5f * 1280f / 720f, 0, 0), ScreenSize).X, 1);
    }

    [Theory]
    [InlineData(true, 100f, 80f)]
    [InlineData(true, 1200f, 700f)]
    [InlineData(false, 100f, 80f)]
    [InlineData(false, 900f, 500f)]
    public void A_ray_through_a_pixel_meets_the_ground_where_that_pixel_shows(bool orthographic, float x, float y)
    {
        using var t = new TestWorld();
        // Pitched 50 degrees down from a height of 12, so that the rays through the listed pixels
        // reach the ground.
        var cam = MakeCamera(t, orthographic, new Vector3(-8, 12, -8), new Vector3(50, 45, 0));
        var ray = cam.ScreenPointToRay(new Vector2(x, y), ScreenSize);
        Assert.True(ray.IntersectHorizontal(0f, out var hit));
        // A round trip: the ray's hit on the ground must project back to the pixel it came from,
        // which ties the two methods together.
        var back = cam.WorldToScreen(hit, ScreenSize);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
    }

    [Fact]
    public void Clip_depth_runs_from_minus_one_at_near_to_one_at_far()
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t, false, Vector3.Zero, Vector3.Zero);
        cam.NearClip = 1f;
        cam.FarClip = 100f;
        // System.Numerics multiplies row vectors from the left, so the view matrix comes before
        // the projection.
        var vp = cam.ViewMatrix * cam.ProjectionMatrix(16f / 9f);
        var near = Vector4.Transform(new Vector4(0, 0, 1, 1), vp);
        var far = Vector4.Transform(new Vector4(0, 0, 100, 1), vp);
        // The points lie on the near and far planes, as the camera sits at the origin looking
        // along +Z. Clip depth appears only after dividing by W.
        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
    }
}
