/*
 * Checks the scene graph through small worlds built by hand: component and tag lookup, transform
 * arithmetic under parents, scene loading, prefab waking and the cost of switching a pooled tree.
 * A test makes its own TestWorld and disposes it at the end, so no state passes between tests.
 * Most results are read straight after the call, without a frame; frames are stepped where the
 * outcome depends on one, as in the scene load and the allocation check. Vectors that went through
 * rotation or scaling are compared by distance, through AssertNear.
 */
using System.Numerics;
using Hearth.Scenes;

namespace Hearth.Tests.Scenes;

public class SceneTests
{
    private interface IMarker { }
    private sealed class Marker : Behaviour, IMarker { }
    private sealed class Other : Behaviour { }

    [Fact]
    public void Component_lookup_by_class_or_interface_in_self_children_and_parent()
    {
        using var t = new TestWorld();
        var root = t.World.CreateObject("root");
        var mid = t.World.CreateObject("mid", root);
        var leaf = t.World.CreateObject("leaf", mid);
        var m = leaf.AddComponent<Marker>();
        root.AddComponent<Other>();

        Assert.Same(m, root.GetComponentInChildren<IMarker>());
        Assert.Same(m, leaf.GetComponent<Marker>());
        Assert.NotNull(leaf.GetComponentInParent<Other>());
        Assert.Null(mid.GetComponent<Marker>());

        // Switching off the middle object also puts the leaf out of the active hierarchy, though
        // the leaf's own flag is untouched. Searches from the root and from the world then skip
        // its marker unless told to include inactive objects.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(m, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Single(t.World.FindObjectsOfType<Marker>(includeInactive: true));
        Assert.Empty(t.World.FindObjectsOfType<Marker>());
    }

    [Fact]
    public void Setting_a_transform_to_what_it_already_is_moves_nothing_and_a_real_change_reaches_the_children()
    {
        using var t = new TestWorld();
        var parent = t.World.CreateObject("p");
        var child = t.World.CreateObject("c", parent);
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        child.Transform.Rotation = Quaternion.Identity;
        // The child's world position is read before anything changes, so the last assertion would
        // catch a stale value kept from this read.
        _ = child.Transform.Position;
        var (pv, cv) = (parent.Transform.Version, child.Transform.Version);

        // These three writes repeat the values already held (the scale was never set, so it is
        // one). The version must stay put on both parent and child, or whoever watches it would
        // see moves that never happened.
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalRotation = parent.Transform.LocalRotation;
        parent.Transform.LocalScale = Vector3.One;
        Assert.Equal((pv, cv), (parent.Transform.Version, child.Transform.Version));

        parent.Transform.LocalPosition = new Vector3(1, 2, 4);
        Assert.True(parent.Transform.Version > pv);
        Assert.True(child.Transform.Version > cv);
        // The child has no local offset, so it sits exactly where its parent does, whatever the
        // parent's rotation.
        AssertNear(new Vector3(1, 2, 4), child.Transform.Position);
    }

    [Fact]
    public void SetParent_keeps_world_or_local_values()
    {
        using var t = new TestWorld();
        var parent = t.World.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var a = t.World.CreateObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        // Keeping the world values means the local ones must absorb the parent's offset, yaw and
        // scale: under a parent scaled by 2, a world scale of 1 needs a local scale of 0.5.
        a.Transform.SetParent(parent.Transform, keepWorld: true);
        AssertNear(new Vector3(1, 2, 3), a.Transform.Position);
        AssertNear(Vector3.One, a.Transform.LossyScale);

        var b = t.World.CreateObject("b");
        b.Transform.Position = new Vector3(0, 0, 1);
        b.Transform.SetParent(parent.Transform, keepWorld: false);
        AssertNear(new Vector3(0, 0, 1), b.Transform.LocalPosition);
        // local +Z of a parent yawed 90° points to world +X, scaled by 2.
        AssertNear(new Vector3(12, 0, 0), b.Transform.Position);

        // b is already a child of parent, so this would close a loop in the hierarchy; it has to
        // be refused with an exception.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void World_placement_under_a_parent_follows_every_move_above_it()
    {
        using var t = new TestWorld();
        var root = t.World.CreateObject("root");
        var parent = t.World.CreateObject("p", root);
        var child = t.World.CreateObject("c", parent);
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var target = new Vector3(1, 2, 3);

        // Placed again after each kind of move of the parent or of the one above it.
        Action[] moves =
        [
            () => { },
            () => parent.Transform.LocalPosition = new Vector3(-4, 1, 2),
            () => parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0),
            () => root.Transform.LocalScale = new Vector3(2, 2, 2),
            () => root.Transform.Position = new Vector3(0, 5, 0),
            () => parent.Transform.SetParent(null, keepWorld: false),
        ];
        // The moves are not undone, so they pile up: by the time the root is scaled, the parent is
        // already shifted and yawed. The empty first move checks the plain case, and the last one
        // cuts the parent loose from the root.
        foreach (var move in moves)
        {
            move();
            // Setting a world position needs the inverse of the parent's current placement. One
            // left over from before the move would put the child off target.
            child.Transform.Position = target;
            AssertNear(target, child.Transform.Position);
            // Compares the stored local position with the parent's own inverse transform, a second
            // route to the same number.
            AssertNear(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(target));
        }
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(10, 200, 30)]
    [InlineData(350, 10, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        using var t = new TestWorld();
        var o = t.World.CreateObject("o");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        var back = o.Transform.EulerAngles;
        var q1 = EulerMath.FromEuler(x, y, z);
        var q2 = EulerMath.FromEuler(back);
        // Rotations are compared, not angles, because different Euler triples can describe one
        // rotation. The absolute value is needed since q and -q turn things the same way, giving a
        // dot product of 1 or -1.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{back}");
    }

    [Fact]
    public void Yaw_turns_forward_and_look_at_faces_the_target()
    {
        using var t = new TestWorld();
        var o = t.World.CreateObject("o");
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        AssertNear(Vector3.UnitX, o.Transform.Forward);
        // The object still stands at the origin, so a target at z = -5 lies straight behind its
        // unturned pose: forward becomes -Z and the yaw reads 180.
        o.Transform.LookAt(new Vector3(0, 0, -5));
        AssertNear(-Vector3.UnitZ, o.Transform.Forward);
        Assert.Equal(180f, o.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Scene_load_happens_at_end_of_frame_and_persistent_objects_survive()
    {
        using var t = new TestWorld();
        var built = new List<int>();
        t.World.Scenes.Register(0, "Loading", w => { built.Add(0); w.CreateObject("loading-thing"); });
        t.World.Scenes.Register(1, "Game", w => { built.Add(1); w.CreateObject("game-thing"); });
        t.World.Scenes.LoadSceneNow(0);
        var keeper = t.World.CreateObject("keeper");
        keeper.AddComponent<Marker>();
        // Without this mark the keeper would belong to the loading scene and be destroyed with it,
        // as loadingThing is.
        t.World.MarkPersistent(keeper);
        var loadingThing = t.World.Scenes.ActiveScene.Roots.Single(r => r.Name == "loading-thing");

        // LoadScene only leaves a request: the active scene is still 0 on the next line, and the
        // swap comes within the stepped frame. An unregistered index, such as 7 below, throws at
        // the call itself and does not wait for the frame.
        t.World.Scenes.LoadScene(1);
        Assert.Equal(0, t.World.Scenes.ActiveScene.BuildIndex);
        t.Host.StepFrame();
        Assert.Equal(1, t.World.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(new[] { 0, 1 }, built);
        Assert.True(loadingThing.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Single(t.World.FindObjectsOfType<Marker>());
        Assert.Throws<ArgumentOutOfRangeException>(() => t.World.Scenes.LoadScene(7));
    }

    [Fact]
    public void Prefab_builds_an_inactive_tree_that_wakes_configured_on_instantiate()
    {
        using var t = new TestWorld();
        var seenValue = -1;
        var prefab = new Prefab("thing", w =>
        {
            // Made inactive so that adding the probe does not wake it while the tree is still
            // being put together.
            var root = w.CreateObject("thing", (SceneObject?)null, active: false);
            var probe = new Probe { Value = 42 };
            probe.Seen = v => seenValue = v;
            root.AddComponent(probe);
            w.CreateObject("child", root);
            return root;
        });
        var parent = t.World.CreateObject("parent");
        var inst = t.World.Instantiate(prefab, parent.Transform);
        // No frame has been stepped, so Awake ran before Instantiate returned. The starting -1
        // would still be here if it had not.
        Assert.Equal(42, seenValue);
        Assert.True(inst.ActiveInHierarchy);
        Assert.Same(parent.Transform, inst.Transform.Parent);
        Assert.Equal(1, inst.Transform.ChildCount);
    }

    private sealed class Probe : Behaviour
    {
        public int Value;
        public Action<int>? Seen;
        protected internal override void Awake() => Seen?.Invoke(Value);
    }

    [Fact]
    public void Tags_are_found_and_compared()
    {
        using var t = new TestWorld();
        var p = t.World.CreateObject("player");
        p.Tag = "Player";
        Assert.Same(p, t.World.FindWithTag("Player"));
        Assert.True(p.CompareTag("Player"));
        // A tag search passes over inactive objects, so the same tag now finds nothing.
        p.SetActive(false);
        Assert.Null(t.World.FindWithTag("Player"));
    }

    /// <summary>
    /// Passes when the points lie less than eps apart, which leaves room for the float rounding of
    /// rotations and matrix inverses.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}

/// <summary>
/// Guards the pooling path: an object tree must go off and on, be searched and be walked without
/// creating garbage, while its OnEnable hooks still run.
/// </summary>
public class ActivationAllocationTests
{
    private sealed class Hooked : Behaviour
    {
        public int Enables;
        protected internal override void OnEnable() => Enables++;
    }

    [Fact]
    public void Switching_a_pooled_tree_on_and_off_and_walking_it_allocates_nothing()
    {
        using var tw = new TestWorld();
        var root = tw.World.CreateObject("pooled item");
        var hooked = root.AddComponent<Hooked>();
        for (var i = 0; i < 3; i++) tw.World.CreateObject("part " + i, root).AddComponent<Hooked>();
        var found = new List<Hooked>();
        // One cycle switches the tree off and on once, so it adds exactly one to hooked.Enables.
        // The same list is reused for both searches, since a new one would itself count as an
        // allocation.
        void Cycle()
        {
            root.SetActive(false);
            root.SetActive(true);
            found.Clear();
            root.GetComponentsInChildren(found);
            foreach (var child in root.Transform.Children) _ = child.SceneObject.Name;
            tw.World.FindObjectsOfType(found);
            tw.Host.StepFrame();
        }
        // Runs uncounted first, so that the list and other buffers reach their working size before
        // allocations are measured.
        for (var i = 0; i < 10; i++) Cycle();

        // Counts how often Fewest runs its body, so the expected total below holds whatever that
        // number is.
        var rounds = 0;
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            rounds++;
            for (var i = 0; i < 200; i++) Cycle();
        }));
        // Eleven is one enable when the component was added plus ten from the warm-up cycles; each
        // measured round adds 200.
        Assert.Equal(11 + 200 * rounds, hooked.Enables);
        // The root and its three parts carry one each. Four and not eight shows that the second
        // search did not add to the results of the first.
        Assert.Equal(4, found.Count);
    }
}
