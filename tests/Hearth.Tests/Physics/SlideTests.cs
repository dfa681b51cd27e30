/*
 * Runs rigid bodies through a stepped test world and checks where they end up: sliding along
 * walls, held in a corner, slipping round a box's corner, passing through triggers and other
 * bodies, and moving under damping, gravity and spin. Each test builds its scene in `_t.World`,
 * advances `_t.Host` by frames or seconds, and then reads positions and velocities. A body either
 * gets one starting velocity or carries a `Push`, which sets it again on every fixed update.
 * Expected values come from speed times time and from wall faces less the body's half width, so
 * they depend on the frame length set in the constructor.
 */
using System.Numerics;
using Hearth.Physics;
using Hearth.Scenes;

namespace Hearth.Tests.Physics;

public sealed class SlideTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees bodies left
    /// behind by another.
    /// </summary>
    private readonly TestWorld _t = new();

    /// <summary>
    /// 50 frames make one second. The step counts and distances below rest on this, such as 150
    /// frames for 3 s.
    /// </summary>
    public SlideTests() => _t.Host.FrameDelta = 0.02f;

    public void Dispose() => _t.Dispose();

    public enum BodyShape { Capsule, Sphere, Box }

    [Theory]
    [InlineData(0f, BodyShape.Capsule)]
    [InlineData(0f, BodyShape.Sphere)]
    [InlineData(0f, BodyShape.Box)]
    [InlineData(30f, BodyShape.Capsule)]
    [InlineData(-45f, BodyShape.Sphere)]
    [InlineData(-45f, BodyShape.Box)]
    public void A_body_driven_diagonally_into_a_wall_slides_along_it_without_entering(float wallYaw, BodyShape shape)
    {
        // Wall, body and velocity are all turned by the same rotation about the origin, so each
        // yaw is the same scene seen from another angle, and the inverse rotation brings the
        // results back to one set of numbers.
        var turn = EulerMath.FromEuler(0, wallYaw, 0);
        var wall = PhysicsScene.Box(_t.World, "wall", Vector3.Transform(new Vector3(0, 1, 3), turn), new Vector3(60, 2, 1), wallYaw);
        var body = _t.World.CreateObject("body");
        body.Transform.Rotation = turn;
        var rb = body.AddComponent(new Rigidbody { Velocity = Vector3.Transform(new Vector3(2, 0, 3), turn), FreezeRotation = true });
        // Each shape reaches 0.5 out from its centre and stands within the wall's height of 0 to
        // 2, so one resting distance fits them all. The box shares the wall's yaw, which keeps its
        // flat side square to the face.
        Collider col = shape switch
        {
            BodyShape.Capsule => body.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f, Center = new Vector3(0, 1, 0) }),
            BodyShape.Sphere => body.AddComponent(new SphereCollider { Radius = 0.5f, Center = new Vector3(0, 0.5f, 0) }),
            _ => body.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1), Center = new Vector3(0, 0.5f, 0) }),
        };
        var wallCollider = wall.GetComponent<Collider>()!;

        for (var i = 0; i < 150; i++)
        {
            _t.Host.StepFrame();
            // Checked after every step, so a body that dips in and is pushed back out still fails.
            // Resting against the face must not count as an overlap.
            Assert.False(col.Overlaps(wallCollider), $"inside the wall after step {i}");
        }

        // In the wall's frame: pressed against its face (z = 2.5 minus the half width), still moving along x.
        var local = Vector3.Transform(body.Transform.Position, Quaternion.Inverse(turn));
        var velocity = Vector3.Transform(rb.Velocity, Quaternion.Inverse(turn));
        Assert.Equal(2.0f, local.Z, 0.01f);
        // The velocity was set only once, so speed lost along the wall would show here. The face
        // is met after about 0.67 s (2 units at 3 per second), and the rest of the 3 s is spent in
        // contact.
        Assert.Equal(2f * 150 * 0.02f, local.X, 0.05f);
        Assert.Equal(2f, velocity.X, 0.001f);
        Assert.Equal(0f, velocity.Z, 0.001f);
    }

    [Fact]
    public void A_body_pushed_into_a_corner_stays_out_of_both_walls()
    {
        var a = PhysicsScene.Box(_t.World, "a", new Vector3(0, 1, 3), new Vector3(20, 2, 1)).GetComponent<Collider>()!;
        var b = PhysicsScene.Box(_t.World, "b", new Vector3(3, 1, 0), new Vector3(1, 2, 20)).GetComponent<Collider>()!;
        // The inner faces lie at z = 2.5 and x = 2.5. At 4 units per second on each axis the
        // walker meets both after half a second and is pressed into them for the remaining 1.5 s.
        var walker = PhysicsScene.Walker(_t.World, "walker", Vector3.Zero, Vector3.Zero);
        walker.AddComponent(new Push { Velocity = new Vector3(4, 0, 4) });
        // A walker's collider sits on its first child, not on the object that holds the Rigidbody.
        var feet = walker.Transform.GetChild(0).SceneObject.GetComponent<Collider>()!;

        _t.Host.StepSeconds(2);

        Assert.False(feet.Overlaps(a));
        Assert.False(feet.Overlaps(b));
        Assert.Equal(new Vector3(2, 0, 2), walker.Transform.Position, new Vector3Comparer(0.01f));
    }

    [Theory]
    // Heading (degrees from the box's +X towards its -Z) straight at its north-west corner, box turned by yaw.
    [InlineData(0f, 20f)]
    [InlineData(0f, 45f)]
    [InlineData(0f, 70f)]
    [InlineData(30f, 45f)]
    [InlineData(-45f, 10f)]
    [InlineData(90f, 45f)]
    public void A_walker_steered_head_on_at_a_corner_slips_round_it_without_entering(float boxYaw, float heading)
    {
        var turn = EulerMath.FromEuler(0, boxYaw, 0);
        var box = PhysicsScene.Box(_t.World, "counter", new Vector3(0, 1, 0), new Vector3(4, 2, 2), boxYaw).GetComponent<Collider>()!;
        var corner = Vector3.Transform(new Vector3(-2, 0, 1), turn);
        var a = heading * MathF.PI / 180f;
        // Heading 0 points along the box's +X and 90 along its -Z. Starting at `corner - dir * 3f`
        // puts the line of travel exactly through the corner, the case where a push could balance
        // on the tip.
        var dir = Vector3.Transform(new Vector3(MathF.Cos(a), 0, -MathF.Sin(a)), turn);
        var walker = PhysicsScene.Walker(_t.World, "walker", corner - dir * 3f, Vector3.Zero);
        walker.GetComponent<Rigidbody>()!.Constraints |= RigidbodyConstraints.FreezePositionY;
        walker.AddComponent(new Push { Velocity = dir * 4f });
        var feet = walker.Transform.GetChild(0).SceneObject.GetComponent<Collider>()!;

        // Free, it would pass the corner by 3 units in 1.5 s; balanced on the tip it would never get by.
        for (var i = 0; i < 150; i++)
        {
            _t.Host.StepFrame();
            Assert.False(feet.Overlaps(box), $"inside the box after step {i}");
        }
        // Progress is measured along the heading, so sideways drift does not count. The loop
        // covers 12 units at full speed, 3 of them up to the corner, so 2 leaves ample room for
        // time lost in sliding.
        var past = Vector3.Dot(walker.Transform.Position - corner, dir);
        Assert.True(past > 2f, $"only {past:F2} past the corner, at {walker.Transform.Position}");
    }

    [Fact]
    public void Head_on_into_a_face_a_walker_stops_and_slightly_off_it_slides_slowly()
    {
        PhysicsScene.Box(_t.World, "wall", new Vector3(0, 1, 3), new Vector3(20, 2, 1));
        var straight = PhysicsScene.Walker(_t.World, "straight", new Vector3(-4, 0, 0), Vector3.Zero);
        var slanted = PhysicsScene.Walker(_t.World, "slanted", new Vector3(4, 0, 0), Vector3.Zero);
        foreach (var w in new[] { straight, slanted }) w.GetComponent<Rigidbody>()!.Constraints |= RigidbodyConstraints.FreezePositionY;
        straight.AddComponent(new Push { Velocity = new Vector3(0, 0, 4) });
        var a = 80f * MathF.PI / 180f;
        slanted.AddComponent(new Push { Velocity = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 4f });

        _t.Host.StepSeconds(2);

        Assert.Equal(new Vector3(-4, 0, 2), straight.Transform.Position, new Vector3Comparer(0.01f));
        // Along the face at what is left of its push across it, before and after it met the face: no faster.
        Assert.Equal(2f, slanted.Transform.Position.Z, 0.01f);
        // 4 * cos 80° is about 0.69 units per second, so about 1.39 units in 2 s. Turning the
        // blocked part of the push into extra sideways speed would overshoot this.
        Assert.Equal(4f * MathF.Cos(a) * 2f, slanted.Transform.Position.X - 4f, 0.03f);
    }

    [Fact]
    public void Triggers_and_other_bodies_do_not_block()
    {
        PhysicsScene.Box(_t.World, "zone", new Vector3(3, 0, 0), new Vector3(1, 2, 4), trigger: true);
        PhysicsScene.Walker(_t.World, "standing", new Vector3(6, 0, 0), Vector3.Zero);
        var walker = PhysicsScene.Walker(_t.World, "walker", Vector3.Zero, new Vector3(5, 0, 0));

        // 2 s at 5 units per second gives 10 only if neither the zone (x from 2.5 to 3.5) nor the
        // walker standing at 6 costs any speed.
        _t.Host.StepFrames(100);

        Assert.Equal(10f, walker.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void Kinematic_bodies_go_where_they_are_moved_and_ignore_velocity()
    {
        PhysicsScene.Box(_t.World, "wall", new Vector3(3, 1, 0), new Vector3(1, 2, 4));
        var o = _t.World.CreateObject("lift");
        var rb = o.AddComponent(new Rigidbody { IsKinematic = true, Velocity = new Vector3(9, 0, 0) });
        o.AddComponent(new SphereCollider());

        // The target is the wall's own centre, so arriving there shows that walls do not stop a
        // kinematic body. The move waits for the next step, hence the unchanged position straight
        // after the call.
        rb.MovePosition(new Vector3(3, 1, 0));
        Assert.Equal(Vector3.Zero, o.Transform.Position);
        _t.Host.StepFrame();

        Assert.Equal(new Vector3(3, 1, 0), o.Transform.Position);
        // If velocity counted, 9 units per second would carry it 0.9 units in these five frames.
        _t.Host.StepFrames(5);
        Assert.Equal(new Vector3(3, 1, 0), o.Transform.Position);
    }

    [Fact]
    public void Damping_gravity_and_constraints_shape_the_motion()
    {
        var o = _t.World.CreateObject("ball");
        var rb = o.AddComponent(new Rigidbody
        {
            Velocity = new Vector3(4, 0, 4),
            LinearDamping = 1f,
            UseGravity = true,
            Constraints = RigidbodyConstraints.FreezePositionZ,
        });
        _t.Host.StepSeconds(1);

        var p = o.Transform.Position;
        Assert.Equal(0f, p.Z);
        Assert.InRange(p.X, 2.5f, 3.5f); // ~ 4 * (1 - e^-1)
        Assert.True(p.Y < -3f, $"gravity pulled it to {p.Y}");
        // A damping of 1 leaves about 4 * e^-1 = 1.47 after one second, under the limit of 1.6.
        Assert.True(rb.Velocity.X < 4f * 0.4f);
    }

    [Fact]
    public void Angular_velocity_turns_the_body_unless_rotation_is_frozen()
    {
        // Damping is set to zero so that the full rate lasts: π/2 radians per second for 50 frames
        // is a quarter turn.
        var spinning = _t.World.CreateObject("spinning").AddComponent(new Rigidbody { AngularVelocity = new Vector3(0, MathF.PI / 2, 0), AngularDamping = 0 });
        var frozen = _t.World.CreateObject("frozen").AddComponent(new Rigidbody { AngularVelocity = new Vector3(0, MathF.PI / 2, 0), FreezeRotation = true });

        _t.Host.StepFrames(50);

        Assert.Equal(90f, spinning.Transform.EulerAngles.Y, 0.1f);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
    }

    /// <summary>
    /// Stands in for steady steering: whatever speed a wall takes away is put back on the next
    /// fixed update. It needs a Rigidbody on the same object.
    /// </summary>
    private sealed class Push : Behaviour
    {
        public Vector3 Velocity;

        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.Velocity = Velocity;
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal and equal values must share a hash code, so one
    /// constant serves for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
