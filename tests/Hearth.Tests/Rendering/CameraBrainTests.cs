/*
 * Checks how a world's CameraBrain drives the real Camera from virtual ones: which is chosen, and
 * how its pose is followed, damped and blended. A test builds a Rig, adds virtual cameras to its
 * world, steps the host and then reads the real camera or the brain. Stepping comes before reading
 * because the brain applies its choice during a frame. Tests about a change first step one frame,
 * so that a settled camera exists to move away from.
 */
using System.Numerics;
using Hearth.Rendering;
using Hearth.Scenes;

namespace Hearth.Tests.Rendering;

public class CameraBrainTests
{
    /// <summary>
    /// Holds one world with a real camera and an object to follow. Disposing the rig disposes the
    /// world, so tests share nothing.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestWorld T = new();
        public readonly Camera Camera;
        public readonly SceneObject Target;

        public Rig()
        {
            Camera = T.World.CreateObject("Camera").AddComponent(new Camera());
            Target = T.World.CreateObject("Target");
        }

        /// <summary>
        /// The defaults give a camera that stays at the given point: nothing to follow and no
        /// damping. The object's name comes from the priority.
        /// </summary>
        public VirtualCamera Virtual(int priority, Vector3 at, float size = 5f, Transform? follow = null, float damping = 0f)
        {
            var o = T.World.CreateObject($"V{priority}");
            o.Transform.Position = at;
            return o.AddComponent(new VirtualCamera { Priority = priority, OrthographicSize = size, Follow = follow, Damping = damping });
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void The_highest_priority_camera_is_live_and_the_camera_takes_its_pose()
    {
        using var r = new Rig();
        r.Virtual(5, new Vector3(1, 0, 0), 3f);
        // Added between the two lower priorities, so neither the first nor the last camera added
        // would pass for the winner.
        var high = r.Virtual(20, new Vector3(2, 0, 0), 9f);
        r.Virtual(10, new Vector3(3, 0, 0), 4f);
        r.T.Host.StepFrame();
        var brain = CameraBrain.Of(r.T.World);
        Assert.Same(high, brain.ActiveVirtualCamera);
        // With no earlier live camera to blend from, the first one applies at once, which is why
        // exact equality holds below.
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(2, 0, 0), r.Camera.Transform.Position);
        Assert.Equal(9f, r.Camera.OrthographicSize);
    }

    [Fact]
    public void Following_looks_down_at_the_target_from_the_default_angles()
    {
        using var r = new Rig();
        r.Target.Transform.Position = new Vector3(4, 0, -2);
        var v = r.Virtual(10, Vector3.Zero, follow: r.Target.Transform);
        r.T.Host.StepFrame();
        var forward = r.Camera.Transform.Forward;
        // The default pitch is 50 degrees downwards, so forward.Y is -sin(50°), about -0.766. The
        // yaw of 45 degrees is read back from X and Z.
        Assert.Equal(-MathF.Sin(50f * MathF.PI / 180f), forward.Y, 3);
        Assert.Equal(45f, MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 2);
        var seen = r.Camera.WorldToScreen(r.Target.Transform.Position, new Vector2(1280, 720));
        Assert.Equal(640f, seen.X, 1);
        Assert.Equal(360f, seen.Y, 1);
        Assert.Equal(v.Distance, seen.Z, 2);
    }

    [Fact]
    public void Damping_trails_the_target_and_then_catches_up()
    {
        using var r = new Rig();
        var v = r.Virtual(10, Vector3.Zero, follow: r.Target.Transform, damping: 0.3f);
        r.T.Host.StepFrame();
        // The first frame places the camera without any lag, so this serves as the reference for
        // both later measurements.
        var start = r.Camera.Transform.Position;
        r.Target.Transform.Position = new Vector3(10, 0, 0);
        r.T.Host.StepFrame();
        var moved = (r.Camera.Transform.Position - start).X;
        // One frame after a jump of 10 the camera must have moved, yet not have arrived.
        Assert.InRange(moved, 0.1f, 9f);
        // Three seconds is ten times the damping of 0.3, long enough to close the gap to two
        // decimals.
        r.T.Host.StepSeconds(3);
        Assert.Equal(10f, (r.Camera.Transform.Position - start).X, 2);
        Assert.Same(v, CameraBrain.Of(r.T.World).ActiveVirtualCamera);
    }

    [Fact]
    public void A_new_live_camera_is_blended_to_over_the_default_blend_time()
    {
        using var r = new Rig();
        r.Virtual(10, new Vector3(0, 0, 0), 4f);
        r.T.Host.StepFrame();
        var brain = CameraBrain.Of(r.T.World);
        brain.DefaultBlendTime = 1f;
        var next = r.Virtual(30, new Vector3(10, 0, 0), 8f);
        // Half of the one-second blend: X should be near 5 and the size near 6, with room for a
        // frame's difference.
        r.T.Host.StepSeconds(0.5);
        Assert.Same(next, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);
        Assert.InRange(r.Camera.Transform.Position.X, 3f, 7f);
        Assert.InRange(r.Camera.OrthographicSize, 5f, 7f);
        // Brings the total to 1.1 s, past the end of the blend, so the values must now be exact.
        r.T.Host.StepSeconds(0.6);
        Assert.False(brain.IsBlending);
        Assert.Equal(10f, r.Camera.Transform.Position.X, 3);
        Assert.Equal(8f, r.Camera.OrthographicSize, 3);
    }

    [Fact]
    public void Ease_in_out_starts_and_ends_slowly()
    {
        using var r = new Rig();
        r.Virtual(10, Vector3.Zero);
        r.T.Host.StepFrame();
        CameraBrain.Of(r.T.World).DefaultBlendTime = 1f;
        r.Virtual(30, new Vector3(60, 0, 0));
        var xs = new List<float>();
        for (var i = 0; i < 60; i++) { r.T.Host.StepFrame(); xs.Add(r.Camera.Transform.Position.X); }
        // The three differences each span five frames. A linear blend would cover 60 units in 60
        // frames, about 5 per window, so the factor of three holds only for an eased curve.
        var early = xs[5] - xs[0];
        var middle = xs[32] - xs[27];
        var late = xs[58] - xs[53];
        Assert.True(middle > early * 3 && middle > late * 3, $"{early} {middle} {late}");
    }

    [Fact]
    public void Disabling_the_live_camera_hands_over_to_the_next_one()
    {
        using var r = new Rig();
        var low = r.Virtual(1, new Vector3(-5, 0, 0));
        var high = r.Virtual(9, new Vector3(5, 0, 0));
        r.T.Host.StepFrame();
        var brain = CameraBrain.Of(r.T.World);
        VirtualCamera? from = null, to = null;
        // Subscribed after the first frame, so what is recorded is the handover from high to low,
        // not the first activation.
        brain.CameraActivated += (a, b) => (from, to) = (a, b);
        high.SceneObject.SetActive(false);
        r.T.Host.StepFrame();
        Assert.Same(low, brain.ActiveVirtualCamera);
        Assert.Same(high, from);
        Assert.Same(low, to);
    }
}
