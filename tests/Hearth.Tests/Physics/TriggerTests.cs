/*
 * Checks which enter and exit events trigger colliders raise, which objects hear them, and when a
 * pair is dropped without an event. `TriggerLog` components collect the events as strings naming
 * the other collider's object, hence "walker feet" for a collider on a walker's child, and tests
 * mostly compare whole lists so that a repeated or stray event fails too. `PairCount` shows
 * separately whether a pair is still open, which matters where it ends in silence. Logs are
 * attached before the first step, so that they hear the first enter.
 */
using System.Numerics;
using Hearth.Physics;

namespace Hearth.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly TestWorld _t = new();

    /// <summary>
    /// At this frame length a walker moving at 5 units per second covers 0.1 units per frame.
    /// </summary>
    public TriggerTests() => _t.Host.FrameDelta = 0.02f;

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_body_passing_through_a_trigger_gets_one_enter_and_one_exit_on_both_sides()
    {
        var gate = PhysicsScene.Box(_t.World, "gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var gateLog = gate.AddComponent<TriggerLog>();
        // The gate spans x from -1 to 1. From -5 at 5 units per second the walker stands at its
        // centre after 1 s and at x = 6 after 2.2 s, well clear of it.
        var walker = PhysicsScene.Walker(_t.World, "walker", new Vector3(-5, 0, 0), new Vector3(5, 0, 0));
        var feet = walker.Transform.GetChild(0).SceneObject;
        var walkerLog = walker.AddComponent<TriggerLog>();
        var feetLog = feet.AddComponent<TriggerLog>();

        // Halfway through the gate the pair is open.
        _t.Host.StepSeconds(1.0);
        Assert.Equal(["enter walker feet"], gateLog.Events);
        // Three logs listen, but the gate and the feet make up just one pair.
        Assert.Equal(1, PhysicsWorld.Of(_t.World).PairCount);

        _t.Host.StepSeconds(1.2);
        Assert.Equal(["enter walker feet", "exit walker feet"], gateLog.Events);
        Assert.Equal(["enter gate", "exit gate"], feetLog.Events);
        // The body's own object hears about its child collider too.
        Assert.Equal(["enter gate", "exit gate"], walkerLog.Events);
        Assert.Equal(0, PhysicsWorld.Of(_t.World).PairCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trigger_going_along_a_row_of_walkers_within_and_across_grid_cells_meets_each_once_in_order(bool carried)
    {
        // Walkers standing closer together than a broad-phase cell and further apart than one, so the
        // trigger spends many steps in the same cells and some crossing into new ones.
        float[] xs = [-4.5f, -3.9f, -1.2f, 0.3f, 0.9f, 3.7f, 6.1f];
        // The positions in `xs` rise, so a walker's index is also its place in the order of
        // meeting.
        var logs = new List<TriggerLog>();
        for (var i = 0; i < xs.Length; i++)
            logs.Add(PhysicsScene.Walker(_t.World, $"w{i}", new Vector3(xs[i], 0, 0), Vector3.Zero).AddComponent<TriggerLog>());
        // On a body of its own walking by, or a loose trigger that code moves a little every step.
        var mover = carried
            ? PhysicsScene.Walker(_t.World, "mover", new Vector3(-7, 0, 3), new Vector3(3, 0, 0))
            : _t.World.CreateObject("mover");
        var reach = _t.World.CreateObject("reach", mover);
        // When carried, the mover walks along z = 3 and the offset brings the trigger back onto
        // the walkers' line at z = 0. The mover's own feet thus stay 3 units away from the row.
        reach.Transform.LocalPosition = new Vector3(0, 0, carried ? -3 : 0);
        reach.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });
        if (!carried) mover.Transform.Position = new Vector3(-7, 0, 0);
        var log = reach.AddComponent<TriggerLog>();

        for (var step = 0; step < 600; step++)
        {
            // Both variants cover 0.06 units per step (3 units per second * 0.02 s when carried),
            // so 300 steps lead from -7 to 11, past the last walker at 6.1, and the next 300 lead
            // back.
            if (!carried) mover.Transform.Position += new Vector3(step < 300 ? 0.06f : -0.06f, 0, 0);
            else if (step == 300) mover.GetComponent<Rigidbody>()!.Velocity = new Vector3(-3, 0, 0);
            _t.Host.StepFrame();
            if (step == 299)
            {
                Assert.All(logs, l => Assert.Equal(["enter reach", "exit reach"], l.Events));
                // Only enters are compared, because neighbours closer than the trigger's span are
                // inside it together: w1 is entered before w0 is left, so exits fall between the
                // enters.
                Assert.Equal(xs.Select((_, i) => $"enter w{i} feet").ToArray(), log.Events.Where(e => e.StartsWith("enter", StringComparison.Ordinal)).ToArray());
            }
        }
        // And back: the grid kept from the way out must not hide a walker on the way back.
        Assert.All(logs, l => Assert.Equal(["enter reach", "exit reach", "enter reach", "exit reach"], l.Events));
        Assert.Equal(0, PhysicsWorld.Of(_t.World).PairCount);
    }

    [Fact]
    public void A_static_trigger_moved_under_a_body_and_back_out_counts_as_the_bodys_only_while_it_is_there()
    {
        var gate = PhysicsScene.Box(_t.World, "gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var gateLog = gate.AddComponent<TriggerLog>();
        // It starts outside the gate and moves away at 5 units per second, so its own feet never
        // touch the gate and add no events.
        var standing = PhysicsScene.Walker(_t.World, "carrier", new Vector3(-5, 0, 0), new Vector3(-5, 0, 0));
        // A loose trigger over the gate: two static colliders never pair.
        var tag = PhysicsScene.Box(_t.World, "tag", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        _t.Host.StepSeconds(0.5);
        Assert.Empty(gateLog.Events);

        // Under the body it is the body's collider, though nothing else in the scene changed since.
        tag.Transform.SetParent(standing.Transform, keepWorld: true);
        // In 0.1 s the body carries the tag about 0.5 units, so it is still well inside the gate
        // when the enter is checked.
        _t.Host.StepSeconds(0.1);
        Assert.Equal(["enter tag"], gateLog.Events);

        // Back out: static again, so the pair goes.
        tag.Transform.SetParent(null, keepWorld: true);
        // The tag keeps its world position and still overlaps the gate, so the pair can close only
        // because the tag no longer belongs to a body, not because the two moved apart.
        _t.Host.StepSeconds(0.1);
        Assert.Equal(0, PhysicsWorld.Of(_t.World).PairCount);
    }

    [Fact]
    public void A_trigger_carried_by_a_body_reports_other_bodies()
    {
        var player = PhysicsScene.Walker(_t.World, "player", Vector3.Zero, Vector3.Zero);
        var reach = _t.World.CreateObject("reach", player);
        // The sphere also surrounds the player's own feet from the first step. The log below holds
        // only the npc, so colliders of the same body must not pair with each other.
        reach.AddComponent(new SphereCollider { Radius = 1.5f, IsTrigger = true });
        var playerLog = player.AddComponent<TriggerLog>();
        var npc = PhysicsScene.Walker(_t.World, "npc", new Vector3(4, 0, 0), new Vector3(-2, 0, 0));
        var npcLog = npc.AddComponent<TriggerLog>();

        // The npc comes from x = 4 to x = 1 in this time, inside the reach of 1.5 but not out the
        // other side, so no exit is expected.
        _t.Host.StepSeconds(1.5);
        Assert.Equal(["enter npc feet"], playerLog.Events);
        Assert.Equal(["enter reach"], npcLog.Events);
    }

    /// <summary>
    /// The ways to take one side of a pair out of play: the trigger's whole object, its collider
    /// alone, or the object that holds the body.
    /// </summary>
    public enum SwitchOff { TriggerObject, TriggerComponent, BodyObject }

    [Theory]
    [InlineData(SwitchOff.TriggerObject)]
    [InlineData(SwitchOff.TriggerComponent)]
    [InlineData(SwitchOff.BodyObject)]
    public void Switching_off_inside_drops_the_pair_silently_and_switching_on_gives_a_fresh_enter(SwitchOff what)
    {
        var zone = PhysicsScene.Box(_t.World, "zone", Vector3.Zero, new Vector3(3, 2, 3), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        var walker = PhysicsScene.Walker(_t.World, "walker", Vector3.Zero, Vector3.Zero);
        var walkerLog = walker.AddComponent<TriggerLog>();
        _t.Host.StepFrame();
        Assert.Equal(["enter walker feet"], zoneLog.Events);

        // Turns each case into one on/off call, so the steps below are the same whichever side is
        // switched.
        Action<bool> set = what switch
        {
            SwitchOff.TriggerObject => zone.SetActive,
            SwitchOff.TriggerComponent => on => zone.GetComponent<BoxCollider>()!.Enabled = on,
            _ => walker.SetActive,
        };
        set(false);
        // Nothing moves, so the overlap itself lasts. Several frames are run to catch an exit that
        // arrives late or a pair that opens again while one side is off.
        _t.Host.StepFrames(5);
        Assert.Equal(["enter walker feet"], zoneLog.Events);
        Assert.Equal(["enter zone"], walkerLog.Events);
        Assert.Equal(0, PhysicsWorld.Of(_t.World).PairCount);

        set(true);
        // The walker never left the zone, yet a second enter is due: switching off forgets the
        // pair, so switching on counts as a new meeting.
        _t.Host.StepFrame();
        Assert.Equal(["enter walker feet", "enter walker feet"], zoneLog.Events);
        Assert.Equal(["enter zone", "enter zone"], walkerLog.Events);
    }

    [Fact]
    public void Destroying_either_side_drops_its_pairs_without_an_exit()
    {
        var zoneA = PhysicsScene.Box(_t.World, "a", Vector3.Zero, new Vector3(3, 2, 3), trigger: true);
        var zoneB = PhysicsScene.Box(_t.World, "b", new Vector3(10, 0, 0), new Vector3(3, 2, 3), trigger: true);
        var logB = zoneB.AddComponent<TriggerLog>();
        var first = PhysicsScene.Walker(_t.World, "first", Vector3.Zero, Vector3.Zero);
        var firstLog = first.AddComponent<TriggerLog>();
        var second = PhysicsScene.Walker(_t.World, "second", new Vector3(10, 0, 0), Vector3.Zero);
        _t.Host.StepFrame();
        Assert.Equal(2, PhysicsWorld.Of(_t.World).PairCount);

        // One pair loses its trigger and the other its body, so both directions are covered. The
        // logs read below sit on the survivors, the objects that would hear an exit if one were
        // sent.
        zoneA.Destroy();
        second.Destroy();
        _t.Host.StepFrames(3);

        Assert.Equal(["enter a"], firstLog.Events);
        Assert.Equal(["enter second feet"], logB.Events);
        Assert.Equal(0, PhysicsWorld.Of(_t.World).PairCount);
    }

    [Fact]
    public void Pairs_without_a_body_or_without_a_trigger_never_report()
    {
        // `a`, `b` and `wall` all overlap, giving trigger against trigger and trigger against
        // solid, but none has a body. The walker stands at z = 8, out of their reach, so it cannot
        // supply one.
        var a = PhysicsScene.Box(_t.World, "a", Vector3.Zero, new Vector3(3, 2, 3), trigger: true);
        var b = PhysicsScene.Box(_t.World, "b", new Vector3(1, 0, 0), new Vector3(3, 2, 3), trigger: true);
        var wall = PhysicsScene.Box(_t.World, "wall", new Vector3(0, 0, 1), new Vector3(3, 2, 3));
        var body = PhysicsScene.Walker(_t.World, "body", new Vector3(0, 0, 8), Vector3.Zero);
        // A solid body against a solid wall is a collision, not a trigger event.
        var post = PhysicsScene.Box(_t.World, "post", new Vector3(0, 0, 8), new Vector3(0.5f, 2, 0.5f));
        var logs = new[] { a, b, wall, body, post }.Select(o => o.AddComponent<TriggerLog>()).ToArray();

        _t.Host.StepFrames(10);

        Assert.All(logs, l => Assert.Empty(l.Events));
        Assert.Equal(0, PhysicsWorld.Of(_t.World).PairCount);
    }

    [Fact]
    public void A_fault_in_a_trigger_hook_is_logged_and_the_other_side_still_hears()
    {
        var zone = PhysicsScene.Box(_t.World, "zone", Vector3.Zero, new Vector3(3, 2, 3), trigger: true);
        zone.AddComponent<Throwing>();
        var walker = PhysicsScene.Walker(_t.World, "walker", Vector3.Zero, Vector3.Zero);
        var log = walker.AddComponent<TriggerLog>();

        // The exception must not escape from the step, or the test would end here. It has to be
        // caught for each hook, since the walker's log must still get its enter from the same
        // pair.
        _t.Host.StepFrame();

        Assert.Equal(["enter zone"], log.Events);
        Assert.True(_t.Log.Contains("boom", Microsoft.Extensions.Logging.LogLevel.Error));
    }

    /// <summary>
    /// Fails on enter only, with a message the test can look for in the log.
    /// </summary>
    private sealed class Throwing : Hearth.Scenes.Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
