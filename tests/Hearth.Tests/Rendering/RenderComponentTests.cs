/*
 * Covers the parts of rendering that can be checked without drawing: which components the
 * RenderScene lists, materials, blob shadows, particle bursts, the screen and screenshot services,
 * hex colours and the preload queue. Tests that need a scene build a TestWorld, add components to
 * its objects and, where time matters, advance it through t.Host. The services are fetched with an
 * Of(world) call, and the queues are filled first and then drained with TryTake, which reports
 * whether there was anything to take.
 */
using System.Numerics;
using Hearth.Mathematics;
using Hearth.Particles;
using Hearth.Rendering;
using Hearth.Tweening;

namespace Hearth.Tests.Rendering;

public class RenderComponentTests
{
    [Fact]
    public void Components_are_listed_in_the_render_scene_only_while_enabled()
    {
        using var t = new TestWorld();
        var o = t.World.CreateObject("Thing");
        var r = o.AddComponent(new MeshRenderer(MeshBuilder.Box(Vector3.One), new Material()));
        var light = o.AddComponent(new SpotLight());
        var scene = RenderScene.Of(t.World);
        Assert.Contains(r, scene.Renderers);
        Assert.Contains(light, scene.SpotLights);
        // Deactivating the object takes both components out of the scene lists, while Enabled
        // further down takes out the renderer alone. The light is therefore still listed until
        // Destroy, which is what gives the last assert its meaning.
        o.SetActive(false);
        Assert.Empty(scene.Renderers);
        Assert.Empty(scene.SpotLights);
        o.SetActive(true);
        r.Enabled = false;
        Assert.Empty(scene.Renderers);
        o.Destroy();
        Assert.Empty(scene.SpotLights);
    }

    [Fact]
    public void A_material_is_a_colour_and_alpha_target()
    {
        var m = new Material(Color.FromHex("#336699"));
        IAlphaTarget alpha = m;
        // The interfaces are views on the one material: writing alpha must leave the red of 0x33
        // alone, and writing a whole colour replaces the alpha too, so 0.25 becomes the 1 of
        // white.
        alpha.Alpha = 0.25f;
        Assert.Equal(0.25f, m.Color.A);
        Assert.Equal(0x33 / 255f, m.Color.R, 5);
        IColorTarget color = m;
        color.Color = Color.White;
        Assert.Equal(1f, alpha.Alpha);
    }

    [Fact]
    public void A_blob_shadow_sits_on_the_ground_and_shrinks_as_its_object_rises()
    {
        using var t = new TestWorld();
        var o = t.World.CreateObject("Jumper");
        var s = o.AddComponent(new BlobShadow { Radius = 1f, Opacity = 0.4f, FadeHeight = 2f });
        o.Transform.Position = new Vector3(3, 0, 4);
        var (centre, radius, opacity) = s.Resolve();
        Assert.Equal(new Vector3(3, 0.02f, 4), centre);
        Assert.Equal(1f, radius);
        Assert.Equal(0.4f, opacity, 5);
        // At height 5, well past the FadeHeight of 2, the shadow is halved rather than gone:
        // radius 1 to 0.5 and opacity 0.4 to 0.2. Its centre stays at 0.02, just above the ground,
        // whatever the object's height.
        o.Transform.Position = new Vector3(3, 5, 4);
        (centre, radius, opacity) = s.Resolve();
        Assert.Equal(0.02f, centre.Y);
        Assert.Equal(0.5f, radius, 5);
        Assert.Equal(0.2f, opacity, 5);
    }

    [Fact]
    public void Particles_fly_fall_and_die_after_their_lifetime()
    {
        using var t = new TestWorld();
        var o = t.World.CreateObject("Puff");
        o.Transform.Position = new Vector3(0, 1, 0);
        var burst = o.AddComponent(new ParticleBurst { Count = 20, Speed = 5f, Lifetime = 1f, Gravity = 10f });
        t.Host.StepFrame();
        burst.Emit();
        Assert.Equal(20, burst.AliveCount);
        t.Host.StepFrames(6);
        // The particles start at the object's height of 1, so a Y above 1 shows they rose. No
        // upward speed can reach the launch Speed of 5 once gravity has pulled for a few frames.
        foreach (var p in burst.Alive)
        {
            Assert.True(p.Position.Y > 1f, "thrown upwards first");
            Assert.True(p.Velocity.Y < 5f, "gravity slows them");
        }
        // With the six frames already stepped, 1.1 seconds takes the whole burst past its 1 second
        // lifetime.
        t.Host.StepSeconds(1.1);
        Assert.Equal(0, burst.AliveCount);
        // An explicit number overrides Count, here 3 instead of 20. Deactivating the object then
        // drops live particles at once, without a frame being stepped.
        burst.Emit(3);
        Assert.Equal(3, burst.AliveCount);
        o.SetActive(false);
        Assert.Equal(0, burst.AliveCount);
    }

    [Fact]
    public void One_burst_throws_from_any_point_and_earlier_particles_keep_flying_where_they_were()
    {
        using var t = new TestWorld();
        var burst = t.World.CreateObject("Confetti").AddComponent(new ParticleBurst { Count = 10, Speed = 2f, Lifetime = 2f, Gravity = 0f, Spread = 0f });
        t.Host.StepFrame();
        var a = new Vector3(10, 0, 0);
        var b = new Vector3(-10, 0, 5);
        // EmitAt takes the point as an argument and leaves the transform at zero. The 2 second
        // lifetime keeps the first ten alive through the three frames, so both bursts are counted
        // together.
        burst.EmitAt(a);
        t.Host.StepFrames(3);
        burst.EmitAt(b);
        Assert.Equal(20, burst.AliveCount);
        Assert.Equal(Vector3.Zero, burst.Transform.Position);
        // Straight up from each point (no spread): the first ten over a, the last ten over b.
        var alive = burst.Alive.ToArray();
        // The slices rely on Alive listing older particles before newer ones. With no gravity or
        // spread, X and Z stay exactly at the emission point and only Y changes.
        Assert.All(alive[..10], p => Assert.Equal((a.X, a.Z), (p.Position.X, p.Position.Z)));
        Assert.All(alive[10..], p => Assert.Equal((b.X, b.Z), (p.Position.X, p.Position.Z)));
        Assert.All(alive[..10], p => Assert.True(p.Position.Y > 0f));
    }

    [Fact]
    public void Services_default_to_a_720p_screen_and_queue_screenshots()
    {
        using var t = new TestWorld();
        Assert.Equal(new Vector2(1280, 720), Screen.Of(t.World).Size);
        var shots = ScreenshotRequest.Of(t.World);
        shots.Request("a.png");
        shots.Request("b.png");
        // Requests come out in the order they were made, and taking one removes it: two queued,
        // one taken, one pending. A blank path is refused when it is requested, not later when the
        // shot is taken.
        Assert.True(shots.TryTake(out var first));
        Assert.Equal("a.png", first);
        Assert.Equal(1, shots.PendingCount);
        Assert.Throws<ArgumentException>(() => shots.Request(" "));
    }

    [Theory]
    [InlineData("#FF8000", 1f, 0.50196f, 0f, 1f)]
    [InlineData("#00000080", 0f, 0f, 0f, 0.50196f)]
    [InlineData("ffffff", 1f, 1f, 1f, 1f)]
    public void Colours_parse_from_hex(string hex, float r, float g, float b, float a)
    {
        // Two digits make a channel, divided by 255, so 80 is 128 / 255 = 0.50196. Six digits
        // leave alpha at 1, a further pair sets it, and the leading # is optional.
        var c = Color.FromHex(hex);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    [Theory]
    [InlineData("#12345")]
    [InlineData("#GGHHII")]
    public void Bad_hex_colours_are_refused(string hex) => Assert.Throws<FormatException>(() => Color.FromHex(hex));
}

public class RenderPreloadTests
{
    [Fact]
    public void Meshes_are_queued_once_in_order_and_a_tree_gives_its_inactive_renderers_too()
    {
        using var tw = new TestWorld();
        var preload = Hearth.Rendering.RenderPreload.Of(tw.World);
        var a = Hearth.Rendering.MeshBuilder.Box(System.Numerics.Vector3.One);
        var b = Hearth.Rendering.MeshBuilder.Sphere(1f);
        var root = tw.World.CreateObject("root");
        root.AddComponent(new Hearth.Rendering.MeshRenderer(a, new Hearth.Rendering.Material(Hearth.Mathematics.Color.White)));
        var hidden = tw.World.CreateObject("hidden", root, active: false);
        hidden.AddComponent(new Hearth.Rendering.MeshRenderer(b, new Hearth.Rendering.Material(Hearth.Mathematics.Color.White)));

        // a is queued here and met again on root, yet Pending is 2: the tree walk skips the mesh
        // already waiting and adds only b, which it finds on the inactive child.
        preload.Add(a);
        preload.AddTree(root);
        Assert.Equal(2, preload.Pending);
        Assert.True(preload.TryTake(out var first));
        Assert.Same(a, first);
        Assert.True(preload.TryTake(out var second));
        Assert.Same(b, second);
        Assert.False(preload.TryTake(out _));
        preload.Add(a); // taken meshes may be queued again (e.g. after a change)
        Assert.Equal(1, preload.Pending);
    }
}
