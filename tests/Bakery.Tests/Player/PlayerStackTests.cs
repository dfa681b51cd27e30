/*
 * Checks the stack of items the player carries: how it fills from fields, empties into stands,
 * stations and bins, and how its heights, full state, pose and item sizes follow. A test builds
 * its own PlayerRig, places targets in it and often fills the stack first with Carry. MoveTo and
 * Home then put the player in or out of reach, and Step lets time pass, because contacts, drops
 * and animations only advance with frames. The results are read from the stack, the target's
 * repository, the saved data and the recorded sounds, whose times show how fast items move.
 */
using System.Numerics;
using DataModels;
using Extensions;
using Hearth.Scenes;
using Microsoft.Extensions.Logging;
using StackSystem;

namespace Bakery.Tests.Player;

/// <summary>
/// Two numbers explain most of the setups here. The capacity is 3 at stack level 0, 4 at level 1
/// and 6 at level 3, and items move one at a time about 0.05 seconds apart, so the stepped times
/// leave ample slack for a whole stack.
/// </summary>
public class PlayerStackTests
{
    private static readonly Vector3 FieldAt = new(10, 0, 0);

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    [InlineData(3, 6)]
    public void A_field_gives_one_item_per_interval_up_to_the_capacity_of_the_stack_level(int level, int capacity)
    {
        // The level is set while the rig is being built. Changing it later also takes a call to
        // NotifyStackUpgraded, as the upgrade test does.
        using var rig = new PlayerRig(d => d.charactersDatas[0].StackLevel = level);
        // Ten items are more than the largest capacity tried, so the taking ends because the stack
        // is full and not because the field ran out: 7, 6 or 4 items stay behind.
        var field = rig.Field(FieldAt, 10, Enumerable.Repeat(ItemType.Wheat, 10).ToArray());
        var fullChanges = new List<bool>();
        rig.Stack.OnFullChanged += fullChanges.Add;
        Assert.Equal(capacity, rig.Stack.MaxStack);

        rig.MoveTo(FieldAt);
        rig.Step(1.5);

        Assert.Equal(capacity, rig.Stack.CollectedObjects.Count);
        Assert.Equal(10 - capacity, field.Repo.GetAll().Count());
        Assert.Equal(capacity, field.Takes);
        var times = rig.Sounds.Where(s => s.Name == PlayerStack.CollectSound).Select(s => s.Time).ToList();
        Assert.Equal(capacity, times.Count);
        // Pairs each sound with the one after it, so three pickups give two gaps. A gap that is
        // too short means two items were taken together.
        Assert.All(times.Zip(times.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 0.045f, 0.065f));

        Assert.True(rig.Stack.IsFull);
        Assert.False(rig.Stack.CanCollect);
        // The player goes on standing in the field after the stack has filled, and still the
        // change is reported once, not on each frame.
        Assert.Equal([true], fullChanges);
        Assert.True(rig.FullLabel.ActiveSelf);
        var top = rig.Stack.CollectedObjects[^1].GetComponent<CollectObject>()!;
        // The label sits above the top item: the height that item rests at, plus its own step,
        // plus a fixed gap.
        Assert.Equal(top.targetY + top.distanceValue + PlayerStack.FullLabelGap, rig.FullLabel.Transform.LocalPosition.Y, 4);
        Assert.Equal(AnimationStates.CarryIdle, rig.Manager.AnimationState);
    }

    [Fact]
    public void Collected_items_jump_onto_the_anchor_at_the_heights_of_the_items_below()
    {
        using var rig = new PlayerRig(d => d.charactersDatas[0].StackLevel = 3);
        rig.Carry(ItemType.Wheat, ItemType.Cake, ItemType.Wheat, ItemType.Cake);

        // Each item rests on the steps of the items below it, and its own step counts only for the
        // next one: wheat at 0, cake on one wheat, wheat on wheat and cake, cake on two wheat and
        // one cake.
        float[] expected = [0, PlayerRig.WheatStep, PlayerRig.WheatStep + PlayerRig.CakeStep, 2 * PlayerRig.WheatStep + PlayerRig.CakeStep];
        Assert.Equal([ItemType.Wheat, ItemType.Cake, ItemType.Wheat, ItemType.Cake], rig.Carried);
        for (var i = 0; i < expected.Length; i++)
        {
            var obj = rig.Stack.CollectedObjects[i];
            Assert.Same(rig.Anchor, obj.Transform.Parent);
            Assert.Equal(expected[i], obj.GetComponent<CollectObject>()!.targetY, 4);
            // targetY is the height the item is meant to reach and the local position is where it
            // is now, so this also shows that the jump has ended.
            Assert.True(Vector3.Distance(new Vector3(0, expected[i], 0), obj.Transform.LocalPosition) < 1e-3f, $"item {i} at {obj.Transform.LocalPosition}");
        }
        // After a pickup this holds the step of the item on top, here a cake, and not the height
        // of the whole stack.
        Assert.Equal(PlayerRig.CakeStep, rig.Stack.DistanceBetweenObjects);
    }

    [Fact]
    public void A_capacity_upgrade_lifts_the_full_state_and_collecting_goes_on()
    {
        using var rig = new PlayerRig();
        rig.Field(FieldAt, 10, Enumerable.Repeat(ItemType.Wheat, 10).ToArray());
        rig.MoveTo(FieldAt);
        rig.Step(0.5);
        Assert.Equal(3, rig.Stack.CollectedObjects.Count);

        rig.Data.charactersDatas[0].StackLevel = 1;
        rig.Upgrade.NotifyStackUpgraded();
        Assert.Equal(4, rig.Stack.MaxStack);
        // Checked before another frame runs: the notification itself has to lift the full state
        // and hide the label.
        Assert.False(rig.Stack.IsFull);
        Assert.False(rig.FullLabel.ActiveSelf);

        // The player has not moved, so the fourth item shows that collecting resumes without
        // leaving the field and entering it again.
        rig.Step(0.2);
        Assert.Equal(4, rig.Stack.CollectedObjects.Count);
        Assert.True(rig.Stack.IsFull);
    }

    [Fact]
    public void An_empty_field_keeps_the_routine_until_the_player_leaves()
    {
        using var rig = new PlayerRig();
        var field = rig.Field(FieldAt, 10);
        rig.MoveTo(FieldAt);
        rig.Step(0.5);
        Assert.Empty(rig.Stack.CollectedObjects);
        Assert.True(rig.Stack.CollisionHandler.isPlayerInRange);

        // The item arrives while the player is already standing there, so no new contact announces
        // it; the waiting routine has to notice it.
        field.Put(rig.Item(ItemType.Wheat));
        rig.Step(0.1);
        Assert.Single(rig.Stack.CollectedObjects);

        rig.Home();
        rig.Step(0.1);
        Assert.False(rig.Stack.CollisionHandler.isPlayerInRange);
        field.Put(rig.Item(ItemType.Wheat));
        // About six intervals pass. A routine still running after the player had left would have
        // taken the second item by now.
        rig.Step(0.3);
        Assert.Single(rig.Stack.CollectedObjects);
    }

    [Fact]
    public void Leaving_one_of_two_overlapping_fields_keeps_collecting_from_the_other()
    {
        using var rig = new PlayerRig(d => d.charactersDatas[0].StackLevel = 3);
        var near = rig.Field(FieldAt, 5, ItemType.Wheat);
        var far = rig.Field(FieldAt + new Vector3(1.5f, 0, 0), 5, ItemType.Cake, ItemType.Cake, ItemType.Cake);
        // The fields stand at x 10 and 11.5, and the player at 10.75 reaches both.
        rig.MoveTo(FieldAt + new Vector3(0.75f, 0, 0));
        rig.Step(0.03);
        Assert.True(rig.Stack.CollisionHandler.IsInRangeOf(near) && rig.Stack.CollisionHandler.IsInRangeOf(far));

        // At x 12.2 the player is 2.2 from the near field and 0.7 from the far one, so only the
        // near contact ends. The capacity of 6 has room for all four items, so a full stack cannot
        // be what stops the taking.
        rig.MoveTo(FieldAt + new Vector3(2.2f, 0, 0));
        rig.Step(0.5);
        Assert.False(rig.Stack.CollisionHandler.IsInRangeOf(near));
        Assert.False(far.Repo.HasItem());
    }

    [Fact]
    public void Dropping_into_a_stand_fills_its_slots_and_its_saved_count()
    {
        using var rig = new PlayerRig();
        var stand = rig.Stand(new Vector3(0, 0, 10), ItemType.Cake, slots: 5, id: 10);
        rig.Carry(ItemType.Cake, ItemType.Cake, ItemType.Cake);
        // Copied now because the stack's own list empties during the drop.
        var carried = rig.Stack.CollectedObjects.ToList();

        rig.MoveTo(stand.Transform.Position);
        rig.Step(0.6);

        Assert.Empty(rig.Stack.CollectedObjects);
        Assert.False(rig.Stack.IsDropping);
        Assert.Equal(3, rig.Data.ObjectDatas[10].ProducedItemCount);
        var held = stand.Repo.GetAll().ToList();
        // The stand holds the items in the order they were stacked, bottom first, so item i
        // belongs on slot i below.
        Assert.Equal(carried, held);
        var slots = stand.parentForPos!.Children;
        for (var i = 0; i < held.Count; i++)
        {
            Assert.True(Vector3.Distance(slots[i].Position, held[i].Transform.Position) < 1e-3f, $"item {i} is not on its slot");
            // The items hang beside the stand, not under it, so the swelling of a touched stand
            // does not scale them.
            Assert.Same(stand.Transform.Parent, held[i].Transform.Parent);
        }
        var drops = rig.Sounds.Where(s => s.Name == PlayerStack.DropSound).Select(s => s.Time).ToList();
        Assert.All(drops.Zip(drops.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 0.045f, 0.065f));
        Assert.Equal(AnimationStates.Idle, rig.Manager.AnimationState);
    }

    [Fact]
    public void A_stand_takes_only_its_kind_and_the_rest_of_the_stack_closes_up()
    {
        using var rig = new PlayerRig();
        var stand = rig.Stand(new Vector3(0, 0, 10), ItemType.Cake, slots: 3, id: 10);
        // Two cakes are put in without the player, which leaves a single free slot for the two
        // cakes being carried.
        stand.Repo.AddObject(rig.Item(ItemType.Cake));
        stand.Repo.AddObject(rig.Item(ItemType.Cake));
        rig.Carry(ItemType.Wheat, ItemType.Cake, ItemType.Cake);
        var lowerCake = rig.Stack.CollectedObjects[1];
        var upperCake = rig.Stack.CollectedObjects[2];

        rig.MoveTo(stand.Transform.Position);
        rig.Step(0.5);

        // The lowest matching item goes first, past the wheat beneath it that the stand does not
        // take.
        Assert.Contains(lowerCake, stand.Repo.GetAll());
        Assert.Equal([ItemType.Wheat, ItemType.Cake], rig.Carried);
        Assert.Same(upperCake, rig.Stack.CollectedObjects[1]);
        // The upper cake had rested on wheat and cake; with the lower cake gone it comes down to
        // one wheat step. The next check shows that it has really moved there.
        Assert.Equal(PlayerRig.WheatStep, upperCake.GetComponent<CollectObject>()!.targetY, 4);
        Assert.Equal(PlayerRig.WheatStep, upperCake.Transform.LocalPosition.Y, 3);
        Assert.Equal(AnimationStates.CarryIdle, rig.Manager.AnimationState);
    }

    [Fact]
    public void Two_stands_touched_at_once_never_get_the_same_item_and_items_move_one_at_a_time()
    {
        using var rig = new PlayerRig(d => d.charactersDatas[0].StackLevel = 1);
        var a = rig.Stand(new Vector3(0, 0, 10), ItemType.Cake, slots: 3, id: 10);
        var b = rig.Stand(new Vector3(1.5f, 0, 10), ItemType.Cake, slots: 3, id: 14);
        rig.Carry(ItemType.Cake, ItemType.Cake, ItemType.Cake, ItemType.Cake);
        var carried = rig.Stack.CollectedObjects.ToList();

        rig.MoveTo(new Vector3(0.75f, 0, 10));
        // Time for four moves and for the change from one stand to the other.
        rig.Step(0.8);

        var inA = a.Repo.GetAll().ToList();
        var inB = b.Repo.GetAll().ToList();
        // Whichever was touched first fills up; the other gets what is still carried.
        Assert.Equal([1, 3], new[] { inA.Count, inB.Count }.Order());
        Assert.Empty(inA.Intersect(inB));
        // Together with the empty intersection above, this shows that each carried cake ended in
        // exactly one stand and none was lost.
        Assert.True(carried.ToHashSet().SetEquals(inA.Concat(inB)));
        Assert.Empty(rig.Stack.CollectedObjects);
        Assert.Equal(inA.Count, rig.Data.ObjectDatas[10].ProducedItemCount);
        Assert.Equal(inB.Count, rig.Data.ObjectDatas[14].ProducedItemCount);
        var drops = rig.Sounds.Where(s => s.Name == PlayerStack.DropSound).Select(s => s.Time).ToList();
        Assert.Equal(4, drops.Count);
        // Only a lower limit is checked: the change of stand may take longer than an interval, but
        // the two drops must not run side by side.
        Assert.All(drops.Zip(drops.Skip(1), (x, y) => y - x), gap => Assert.True(gap >= 0.045f, $"two items moved {gap} s apart"));
        Assert.Empty(rig.T.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_queued_drop_is_dropped_when_the_player_has_left_that_target()
    {
        using var rig = new PlayerRig(d => d.charactersDatas[0].StackLevel = 1);
        var a = rig.Stand(new Vector3(0, 0, 10), ItemType.Cake, slots: 3, id: 10);
        var b = rig.Stand(new Vector3(0, 0, 20), ItemType.Cake, slots: 3, id: 14);
        rig.Carry(ItemType.Cake, ItemType.Cake, ItemType.Cake, ItemType.Cake);

        rig.MoveTo(a.Transform.Position);
        // Just long enough to touch the first stand and begin its drop. The second stand is then
        // touched while that drop is still running, so its own has to wait.
        rig.Step(0.03);
        rig.MoveTo(b.Transform.Position);
        rig.Step(0.03);
        rig.Home();
        rig.Step(0.6);

        // The drop already begun goes on to fill its three slots although the player has left. The
        // waiting one is given up, which leaves the fourth cake on the stack.
        Assert.Equal(3, a.Repo.GetAll().Count());
        Assert.Empty(b.Repo.GetAll());
        Assert.Single(rig.Stack.CollectedObjects);
    }

    /// <summary>
    /// Three cakes are carried to two inputs of two places each. In the first case input 0 takes
    /// two and input 1 gets the one that is left, although it has room for two.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 2, 1)] // two inputs of one kind: the items the first took are not offered to the second
    [InlineData(0, 0, 0, 0)] // every input full: nothing moves, the pose stays
    public void A_station_fills_its_inputs_in_order_and_never_offers_an_item_twice(int space0, int space1, int expect0, int expect1)
    {
        using var rig = new PlayerRig();
        var station = rig.Station(new Vector3(0, 0, 10), (ItemType.Cake, 2), (ItemType.Cake, 2));
        // Fills an input beforehand until only the wanted space is left: space 2 adds nothing,
        // space 0 adds two cakes.
        for (var i = 0; i < 2 - space0; i++) station.InputRepositories[0].AddObject(rig.Item(ItemType.Cake));
        for (var i = 0; i < 2 - space1; i++) station.InputRepositories[1].AddObject(rig.Item(ItemType.Cake));
        rig.Carry(ItemType.Cake, ItemType.Cake, ItemType.Cake);
        var carried = rig.Stack.CollectedObjects.ToList();

        rig.MoveTo(station.Transform.Position);
        rig.Step(0.5);

        // Keeps only the cakes that came from the player, since the inputs may also hold the ones
        // put in above.
        var in0 = station.InputRepositories[0].GetAll().Intersect(carried).ToList();
        var in1 = station.InputRepositories[1].GetAll().Intersect(carried).ToList();
        Assert.Equal(expect0, in0.Count);
        Assert.Equal(expect1, in1.Count);
        Assert.Empty(in0.Intersect(in1));
        Assert.Equal(3 - expect0 - expect1, rig.Stack.CollectedObjects.Count);
        Assert.Equal(rig.Stack.HasObject ? AnimationStates.CarryIdle : AnimationStates.Idle, rig.Manager.AnimationState);
    }

    [Fact]
    public void A_stand_filled_from_elsewhere_mid_drop_stops_the_drop_cleanly()
    {
        using var rig = new PlayerRig();
        var stand = rig.Stand(new Vector3(0, 0, 10), ItemType.Cake, slots: 2, id: 10);
        rig.Carry(ItemType.Cake, ItemType.Cake, ItemType.Cake);

        rig.MoveTo(stand.Transform.Position);
        // Stops as soon as the first cake is in the stand, with the drop still under way. The cake
        // added next takes the last slot from under it.
        Assert.True(rig.T.Host.RunUntil(() => stand.Repo.GetAll().Any(), 1));
        stand.Repo.AddObject(rig.Item(ItemType.Cake));
        rig.Step(0.3);

        Assert.Equal(2, rig.Stack.CollectedObjects.Count);
        // The drop has to end by itself when the space is gone, even though two matching cakes are
        // still carried.
        Assert.False(rig.Stack.IsDropping);
        Assert.Empty(rig.T.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Touched_targets_swell_and_each_shrinks_back_to_its_own_size_even_with_an_empty_stack()
    {
        using var rig = new PlayerRig();
        var small = rig.Stand(new Vector3(0, 0, 10), ItemType.Cake, slots: 2, id: 10, scale: 1f);
        var big = rig.Stand(new Vector3(1.5f, 0, 10), ItemType.Cake, slots: 2, id: 14, scale: 2f);

        rig.MoveTo(new Vector3(0.75f, 0, 10));
        rig.Step(0.2);
        // A touched target grows by 15% of its own size, so 1 becomes 1.15 and 2 becomes 2.3.
        // Nothing is carried, so the swelling depends on the touch alone.
        Assert.Equal(1.15f, small.Transform.LocalScale.X, 3);
        Assert.Equal(2.3f, big.Transform.LocalScale.X, 3);

        // Here the small stand is 2.2 away and the big one 0.7, so one shrinks while the other
        // stays swollen.
        rig.MoveTo(new Vector3(2.2f, 0, 10));
        rig.Step(0.2);
        Assert.Equal(1f, small.Transform.LocalScale.X, 3);
        Assert.Equal(2.3f, big.Transform.LocalScale.X, 3);

        rig.Home();
        rig.Step(0.2);
        Assert.Equal(1f, small.Transform.LocalScale.X, 3);
        // Back to 2 and not to 1: the size to return to belongs to each target.
        Assert.Equal(2f, big.Transform.LocalScale.X, 3);
        Assert.Empty(small.Repo.GetAll());
    }

    [Fact]
    public void A_bin_throws_the_stack_away_top_first_and_returns_each_item_to_its_pool()
    {
        using var rig = new PlayerRig(d => d.charactersDatas[0].StackLevel = 1);
        var bin = rig.Bin(new Vector3(0, 0, -10));
        rig.Carry(ItemType.Wheat, ItemType.Cake, ItemType.Wheat, ItemType.Cake);
        var carried = rig.Stack.CollectedObjects.ToList();
        Assert.True(rig.Stack.IsFull);

        rig.MoveTo(bin.Transform.Position);
        // Long enough for the first throw only. It comes right at the touch, not after a full
        // interval, and takes the top item, so the lower three remain in order.
        rig.Step(0.03);
        Assert.Equal(carried.Take(3), rig.Stack.CollectedObjects);
        Assert.False(rig.Stack.IsFull);
        Assert.False(rig.FullLabel.ActiveSelf);
        rig.Step(0.6);

        Assert.Empty(rig.Stack.CollectedObjects);
        var bins = rig.Sounds.Where(s => s.Name == PlayerStack.BinSound).Select(s => s.Time).ToList();
        Assert.Equal(4, bins.Count);
        Assert.All(bins.Zip(bins.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 0.045f, 0.065f));
        foreach (var obj in carried)
        {
            // The item's type names the pool it must go back to; a cake under the wheat pool would
            // later be handed out as wheat.
            var kind = obj.GetComponent<CollectObject>()!.type;
            Assert.False(obj.ActiveSelf);
            Assert.Same(rig.Pools[kind].Transform, obj.Transform.Parent);
            // The size has to be restored as well, or the item would come out of the pool
            // shrunken.
            Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        }
        Assert.Equal(AnimationStates.Idle, rig.Manager.AnimationState);
    }

    [Theory]
    [InlineData("stack")]
    [InlineData("stand")]
    [InlineData("station")]
    public void An_item_keeps_its_size_in_flight_squashes_as_it_lands_and_settles_at_its_own_size(string onto)
    {
        using var rig = new PlayerRig();
        SceneObject item;
        if (onto == "stack")
        {
            // Here the item is taken from the field and lands on the stack; in the other two cases
            // it is carried first and lands on the target.
            var field = rig.Field(FieldAt, 1, ItemType.Cake);
            item = field.Repo.GetAll().Single();
            rig.MoveTo(FieldAt);
        }
        else
        {
            rig.Carry(ItemType.Cake);
            rig.Step(0.5); // its own landing on the stack is over
            item = rig.Stack.CollectedObjects.Single();
            if (onto == "stand") rig.MoveTo(rig.Stand(new Vector3(0, 0, 10), ItemType.Cake, slots: 3, id: 10).Transform.Position);
            else rig.MoveTo(rig.Station(new Vector3(0, 0, 10), (ItemType.Cake, 3)).Transform.Position);
        }

        // Frame by frame from the take to well after the landing: the height follows the squash, the footprint widens with it.
        var heights = new List<(float Y, float X, bool Moving)>();
        var last = item.Transform.Position;
        for (var f = 0; f < 90; f++)
        {
            rig.T.Host.StepFrame();
            var at = item.Transform.Position;
            // An item counts as moving when it has shifted more than 0.0001 since the frame
            // before, which is how the landing is found without asking the code under test.
            heights.Add((item.Transform.LocalScale.Y, item.Transform.LocalScale.X, Vector3.Distance(at, last) > 1e-4f));
            last = at;
        }
        // The first frame at rest after the last movement. An item that never moved gives -1 + 1 =
        // 0, which the range check below rejects.
        var landed = heights.FindLastIndex(h => h.Moving) + 1;
        Assert.InRange(landed, 2, 60);
        Assert.All(heights.Take(landed), h => Assert.Equal(1f, h.Y));
        var flattest = heights.Skip(landed).MinBy(h => h.Y);
        Assert.InRange(flattest.Y, 0.6f, 0.85f);
        Assert.True(flattest.X > 1.05f, $"the item flattened to {flattest.Y} without widening");
        // After being flattened the item springs up above its full height before it settles.
        Assert.Contains(heights.Skip(landed), h => h.Y > 1.03f);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
    }

    [Fact]
    public void Picking_up_an_item_while_it_squashes_puts_its_size_back()
    {
        using var rig = new PlayerRig();
        var stand = rig.Stand(new Vector3(0, 0, 10), ItemType.Cake, slots: 3, id: 10);
        rig.Carry(ItemType.Cake);
        var item = rig.Stack.CollectedObjects.Single();
        rig.MoveTo(stand.Transform.Position);
        // Stops in the middle of the squash, so the item is taken while its size is still being
        // animated.
        Assert.True(rig.T.Host.RunUntil(() => item.Transform.LocalScale.Y < 0.9f, 2), "the item did not squash on the stand");

        var taken = stand.GiveElementToCustomer();
        taken.GetComponent<CollectObject>()!.Collect();
        // Collect itself has to restore the size, as no frame has run since. The check after half
        // a second shows that the interrupted squash does not carry on and change it again.
        Assert.Equal(Vector3.One, taken.Transform.LocalScale);
        rig.Step(0.5);
        Assert.Equal(Vector3.One, taken.Transform.LocalScale);
    }

    [Fact]
    public void ReplaceStack_lays_any_list_out_on_the_height_steps_of_the_items_below()
    {
        using var rig = new PlayerRig();
        var list = new List<SceneObject> { rig.Item(ItemType.Cake), rig.Item(ItemType.Wheat), rig.Item(ItemType.Cake) };
        // A position that is wrong on all three axes, so the layout has to set x and z as well as
        // the height.
        foreach (var o in list) o.Transform.LocalPosition = new Vector3(3, 7, 1);

        list.ReplaceStack();

        float[] expected = [0, PlayerRig.CakeStep, PlayerRig.CakeStep + PlayerRig.WheatStep];
        for (var i = 0; i < list.Count; i++)
        {
            // No frame is stepped after the call, so the items must be put in place at once and
            // not moved there over time.
            Assert.Equal(new Vector3(0, expected[i], 0), list[i].Transform.LocalPosition);
            Assert.Equal(expected[i], list[i].GetComponent<CollectObject>()!.targetY);
        }
    }
}
