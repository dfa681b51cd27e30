/*
 * Checks ray, sphere and box queries of the physics world against scenes small enough to work out
 * by hand. A test places colliders, steps the host if something has to move, then queries through
 * the Physics property, which looks up the PhysicsWorld belonging to the test's own world. xUnit
 * builds a new instance for each case, so the world is fresh and no collider leaks from one case
 * to another. Overlap results go through Names, which turns the filled list into sorted names.
 */
using Hearth.Mathematics;
using System.Numerics;
using Hearth.Physics;

namespace Hearth.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly TestWorld _t = new();

    /// <summary>
    /// At 0.02 s a frame, 50 frames make one second, and the distances expected after stepping rest
    /// on that.
    /// </summary>
    public QueryTests() => _t.Host.FrameDelta = 0.02f;

    public void Dispose() => _t.Dispose();

    private PhysicsWorld Physics => PhysicsWorld.Of(_t.World);

    // A ray from (x, 1, -5) along +Z at a target standing at (0, 1, 5).
    [Theory]
    [InlineData("box", 0f, 9f, 0f, -1f)]
    [InlineData("turned box", 0.3f, 8.886f, 0.7071f, -0.7071f)]
    [InlineData("sphere", 0f, 9f, 0f, -1f)]
    [InlineData("sphere", 0.6f, 9.2f, 0.6f, -0.8f)]
    [InlineData("standing capsule", 0f, 9.5f, 0f, -1f)]
    [InlineData("lying capsule", 0f, 8.5f, 0f, -1f)]
    public void Raycast_reports_the_nearest_surface(string target, float x, float distance, float nx, float nz)
    {
        // The distance is 10 to the target's centre plane less the surface's reach at that x. The
        // turned box reaches √2 - 0.3 = 1.114 at x = 0.3, giving 8.886. The sphere at x = 0.6
        // reaches √(1 - 0.36) = 0.8, giving 9.2. The lying capsule shows that Height includes the
        // caps: 3 / 2 = 1.5, giving 8.5.
        var o = _t.World.CreateObject(target);
        o.Transform.Position = new Vector3(0, 1, 5);
        Collider c = target switch
        {
            "box" => o.AddComponent(new BoxCollider { Size = new Vector3(2) }),
            "turned box" => o.AddComponent(new BoxCollider { Size = new Vector3(2) }),
            "sphere" => o.AddComponent(new SphereCollider { Radius = 1 }),
            "standing capsule" => o.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2 }),
            _ => o.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 3 }),
        };
        if (target == "turned box") o.Transform.EulerAngles = new Vector3(0, 45, 0);
        if (target == "lying capsule") o.Transform.EulerAngles = new Vector3(90, 0, 0);

        Assert.True(Physics.Raycast(new Vector3(x, 1, -5), Vector3.UnitZ, out var hit));

        Assert.Same(c, hit.Collider);
        Assert.Equal(distance, hit.Distance, 0.01f);
        Assert.Equal(new Vector3(x, 1, -5 + distance), hit.Point, new Vector3Comparer(0.01f));
        Assert.Equal(new Vector3(nx, 0, nz), hit.Normal, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void Raycast_takes_the_nearest_hit_and_honours_distance_triggers_and_layers()
    {
        // Near faces lie at z = 4.5 (wall), 8.5 (back) and 1 (zone), so from z = -5 the wall is
        // 9.5 away and a limit of 9 misses it. The zone is nearer, but a raycast passes triggers
        // by unless asked to include them.
        var wall = PhysicsScene.Box(_t.World, "wall", new Vector3(0, 1, 5), new Vector3(4, 2, 1)).GetComponent<Collider>()!;
        var back = PhysicsScene.Box(_t.World, "back", new Vector3(0, 1, 9), new Vector3(4, 2, 1)).GetComponent<Collider>()!;
        var zone = PhysicsScene.Box(_t.World, "zone", new Vector3(0, 1, 2), new Vector3(2, 2, 2), trigger: true).GetComponent<Collider>()!;
        var origin = new Vector3(0, 1, -5);

        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out hit, triggers: QueryTriggers.Include));
        Assert.Same(zone, hit.Collider);
        Assert.False(Physics.Raycast(origin, Vector3.UnitZ, out _, maxDistance: 9f));

        wall.Layer = 3;
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out hit, layerMask: ~(1 << 3)));
        Assert.Same(back, hit.Collider);

        // Starting inside a collider does not hit it.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 5), Vector3.UnitZ, out hit));
        Assert.Same(back, hit.Collider);
        Assert.False(Physics.Raycast(origin, -Vector3.UnitZ, out _));
    }

    [Fact]
    public void Raycast_sees_a_body_where_it_has_moved_and_reports_the_body()
    {
        var walker = PhysicsScene.Walker(_t.World, "walker", Vector3.Zero, new Vector3(0, 0, 5));
        _t.Host.StepFrames(50);

        // One second at 5 units a second puts the walker at z = 5, which is 15 from the origin,
        // less 0.5 for the collider's radius. The collider sits on a child, yet the hit names the
        // Rigidbody on the parent.
        Assert.True(Physics.Raycast(new Vector3(0, 1, -10), Vector3.UnitZ, out var hit));
        Assert.Equal(14.5f, hit.Distance, 0.01f);
        Assert.Same(walker.GetComponent<Rigidbody>(), hit.Rigidbody);
    }

    [Fact]
    public void A_pointer_ray_finds_the_ground_plane()
    {
        var ray = new Ray(new Vector3(0, 10, -10), new Vector3(0, -1, 1));
        Assert.True(ray.IntersectHorizontal(0, out var point));
        Assert.Equal(new Vector3(0, 0, 0), point, new Vector3Comparer(1e-4f));
        // This ray starts above the plane and points up, so it would meet the plane only behind
        // its origin, which counts as a miss.
        Assert.False(new Ray(Vector3.UnitY, Vector3.UnitY).IntersectHorizontal(0, out _));
    }

    [Fact]
    public void OverlapSphere_filters_by_tag_layer_and_triggers_and_sees_moved_statics()
    {
        var results = new List<Collider>();
        // Around the unit sphere at the origin, the crate and zone begin 0.5 away and the npc's
        // feet 1.2 - 0.5 = 0.7 away. The far box shares the crate's tag but is out of reach until
        // it is moved.
        var crate = PhysicsScene.Box(_t.World, "crate", new Vector3(1, 0, 0), new Vector3(1, 1, 1));
        crate.Tag = "Crate";
        PhysicsScene.Box(_t.World, "zone", new Vector3(-1, 0, 0), new Vector3(1, 1, 1), trigger: true);
        var far = PhysicsScene.Box(_t.World, "far", new Vector3(10, 0, 0), new Vector3(1, 1, 1));
        far.Tag = "Crate";
        var npc = PhysicsScene.Walker(_t.World, "npc", new Vector3(0, 0, 1.2f), Vector3.Zero);
        npc.Tag = "Customer";

        // With no trigger argument the zone is counted, unlike in Raycast, whose default leaves
        // triggers out.
        Assert.Equal(3, Physics.OverlapSphere(Vector3.Zero, 1f, results));
        Assert.Equal(["crate"], Names(Physics.OverlapSphere(Vector3.Zero, 1f, results, tag: "Crate"), results));
        // The tag of a body's object covers the colliders on its children.
        Assert.Equal(["npc feet"], Names(Physics.OverlapSphere(Vector3.Zero, 1f, results, tag: "Customer"), results));
        Assert.Equal(["crate", "npc feet"], Names(Physics.OverlapSphere(Vector3.Zero, 1f, results, triggers: QueryTriggers.Ignore), results));
        crate.GetComponent<Collider>()!.Layer = 5;
        Assert.Equal(["crate"], Names(Physics.OverlapSphere(Vector3.Zero, 1f, results, layerMask: 1 << 5), results));

        // No frame is stepped after the move, so the queries must pick up the new transform by
        // themselves.
        far.Transform.Position = new Vector3(0.5f, 0, -0.5f);
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 1f, results, tag: "Crate"));
        Assert.Equal(2, Physics.OverlapBox(new Vector3(0.5f, 0, 0), new Vector3(0.5f), Quaternion.Identity, results, tag: "Crate"));
    }

    /// <summary>
    /// Arguments are evaluated left to right, so the query has filled the list before this body
    /// reads it. Comparing the count with the list's length also proves that a reused list is
    /// emptied first. Sorting keeps the tests independent of the order in which colliders are
    /// found.
    /// </summary>
    private static string[] Names(int count, List<Collider> results)
    {
        Assert.Equal(count, results.Count);
        return results.Select(r => r.Name).Order(StringComparer.Ordinal).ToArray();
    }
}
