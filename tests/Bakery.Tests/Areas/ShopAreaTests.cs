/*
 * Checks three things that react to somebody stepping into them, each in a bare AreaRig scene that
 * the test disposes. The day area is driven by calling OnEnter and OnExit directly, and its
 * DayStart events are counted by a listener. The doors and the TriggerHandler relay are driven by
 * physics: walkers are placed inside or outside a trigger box and the rig is stepped so that the
 * contacts are noticed. A rig step is 10 ms, so 200 steps are 2 s. The cycle state and the moving
 * flag are static and are set once the rig exists.
 */
using System.Numerics;
using Core;
using DataModels;
using Hearth.Physics;
using Hearth.Scenes;
using Movement;
using Tinlark.Scripts.EventSystem;

namespace Bakery.Tests.Areas;

/// <summary>The day area, the doors and the player-only relay, each in a small scene of its own.</summary>
public class ShopAreaTests
{
    /// <summary>
    /// Counts whatever it is sent. It is registered for DayStart alone, so Heard is the number of
    /// day starts.
    /// </summary>
    private sealed class DayListener : IEventListener
    {
        public int Heard;

        public void OnEvent(string eventType, object? eventData) => Heard++;
    }

    /// <summary>
    /// The object is created inactive so that the trigger handler, the 3 s duration and the gate
    /// are all set before the area wakes. A missing gate counts as open, which the early-exit test
    /// relies on. The caller owns the rig and must dispose it.
    /// </summary>
    private static (AreaRig Rig, DayNightArea Area, DayListener Listener) DayRig(Func<bool>? gate = null)
    {
        var rig = new AreaRig();
        var o = rig.T.World.CreateObject("Day Night Area", (SceneObject?)null, active: false);
        o.AddComponent<TriggerHandler>();
        var area = o.AddComponent(new DayNightArea { time = 3f, interactCount = 30, canStartDay = gate });
        o.SetActive(true);
        var listener = new DayListener();
        EventManager.Instance.AddListener(GameEvents.DayStart, listener);
        rig.Steps(1);
        return (rig, area, listener);
    }

    /// <summary>
    /// The day starts only when both conditions hold: it is night and the gate is open. The second
    /// row fails on the state, the third on the gate.
    /// </summary>
    [Theory]
    [InlineData(DayState.NightStart, true, 1)]
    [InlineData(DayState.DayStart, true, 0)]
    [InlineData(DayState.NightStart, false, 0)]
    public void Standing_in_the_day_area_starts_the_day_once_and_only_at_night(DayState state, bool gateOpen, int starts)
    {
        var (rig, area, listener) = DayRig(() => gateOpen);
        using (rig)
        {
            NightDayCycle.CurrentState = state;
            MovementProvider.isMoving = false;
            area.OnEnter();
            rig.Steps(200); // 2 s: not full yet
            Assert.Equal(0, listener.Heard);
            // 3.5 s in all, past the 3 s the area needs.
            rig.Steps(150);
            Assert.Equal(starts, listener.Heard);
            // Another 4 s would be enough to fill the area a second time, so a repeated start
            // would show up here.
            rig.Steps(400); // still standing there: once per visit
            Assert.Equal(starts, listener.Heard);
            // The tutorial flag follows a real start; standing there in vain must not set it.
            Assert.Equal(starts == 1, rig.T.Data.isDayNightTutorialFinished);
        }
    }

    [Fact]
    public void Leaving_the_day_area_early_empties_it_and_the_next_visit_starts_from_the_beginning()
    {
        var (rig, area, listener) = DayRig();
        using (rig)
        {
            NightDayCycle.CurrentState = DayState.NightStart;
            area.OnEnter();
            rig.Steps(200);
            area.OnExit();
            Assert.Equal(0f, area.slider?.FillAmount ?? 0f);
            area.OnEnter();
            // The two visits add up to 4 s, more than the 3 s needed. Hearing nothing yet shows
            // that the first 2 s were dropped on leaving.
            rig.Steps(200);
            Assert.Equal(0, listener.Heard);
            rig.Steps(150);
            Assert.Equal(1, listener.Heard);
        }
    }

    /// <summary>
    /// The trigger box is 4 by 4 around the origin, so walkers at 0 and 0.5 are inside and one at
    /// 20 is well outside. The door stays inactive until its leaf is listed, and the leaf turns
    /// from 0 to 90 degrees about Y.
    /// </summary>
    private static (AreaRig Rig, DoorOppener Door, Transform Leaf) DoorRig()
    {
        var rig = new AreaRig();
        var w = rig.T.World;
        var door = w.CreateObject("Door", (SceneObject?)null, active: false);
        door.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4, 2, 4), Center = new Vector3(0, 1, 0) });
        var leaf = w.CreateObject("Leaf", door).Transform;
        var opener = door.AddComponent(new DoorOppener());
        opener.doors.Add(new DoorOppener.DoorPieces { Door = leaf, ClosedRotation = Vector3.Zero, OpenedRotation = new Vector3(0, 90, 0) });
        door.SetActive(true);
        rig.Steps(1);
        return (rig, opener, leaf);
    }

    /// <summary>
    /// A kinematic body stays where the test puts it but still touches triggers. The capsule is 1.8
    /// high with its centre at 0.9, so the object's position is at its feet. A changed position
    /// takes effect in the trigger on the following steps.
    /// </summary>
    private static SceneObject Walker(AreaRig rig, string name, Vector3 at)
    {
        var o = rig.T.World.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent(new Rigidbody { IsKinematic = true });
        o.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        return o;
    }

    [Fact]
    public void Doors_stay_open_while_anybody_is_inside_and_someone_switched_off_inside_counts_as_gone()
    {
        var (rig, door, leaf) = DoorRig();
        using (rig)
        {
            var a = Walker(rig, "Customer A", Vector3.Zero);
            var b = Walker(rig, "Customer B", new Vector3(0.5f, 0, 0));
            // 0.6 s covers both noticing the walkers and turning the leaf. The angle is compared
            // to the whole degree.
            rig.Steps(60);
            Assert.True(door.IsOpen);
            Assert.Equal(2, door._interactCount);
            Assert.Equal(90f, leaf.LocalEulerAngles.Y, 0);
            // One of two leaves: the count drops but does not reach zero, so the doors must stay
            // open.
            a.Transform.Position = new Vector3(20, 0, 0);
            rig.Steps(60);
            Assert.True(door.IsOpen);
            // The second goes back to its pool while inside: no exit ever comes, yet the doors close.
            b.SetActive(false);
            rig.Steps(60);
            Assert.False(door.IsOpen);
            // The count has to be right as well as the door, since a leftover 1 would hold the
            // doors open after the next visitor had gone.
            Assert.Equal(0, door._interactCount);
            Assert.Equal(0f, leaf.LocalEulerAngles.Y, 0);
        }
    }

    /// <summary>
    /// The door rig is used for its world; the area sits at X = 30, clear of the door's box.
    /// Customer and player have the same body, and what sets the player apart is its
    /// PlayerMovement.
    /// </summary>
    [Fact]
    public void Only_the_player_sets_off_an_area()
    {
        var (rig, _, _) = DoorRig();
        using (rig)
        {
            var w = rig.T.World;
            var area = w.CreateObject("Area");
            area.Transform.Position = new Vector3(30, 0, 0);
            area.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3, 2, 3), Center = new Vector3(0, 1, 0) });
            var relay = area.AddComponent<TriggerHandler>();
            var enters = 0;
            var exits = 0;
            relay.OnEnter += () => enters++;
            relay.OnExit += () => exits++;
            var customer = Walker(rig, "Customer", new Vector3(30, 0, 0));
            rig.Steps(10);
            customer.Transform.Position = new Vector3(50, 0, 0);
            rig.Steps(10);
            Assert.Equal(0, enters);
            var player = Walker(rig, "Player", new Vector3(30, 0, 0));
            player.AddComponent(new PlayerMovement());
            rig.Steps(10);
            player.Transform.Position = new Vector3(50, 0, 0);
            rig.Steps(10);
            // This covers the customer's exit too: had the relay passed it on, exits would be 2.
            Assert.Equal((1, 1), (enters, exits));
        }
    }
}
