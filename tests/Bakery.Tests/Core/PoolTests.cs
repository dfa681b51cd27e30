/*
 * Checks the object pools: how they fill, grow, hand out and take back objects, and how
 * PoolManager maps an item type to a pool. Each test builds its own world and attaches a pool
 * component to an object in it, then works through the component's Pool property. The pool types
 * differ in what they reset on release, so the tests change an object's transform while it is out
 * and compare it after it is returned.
 */
using System.Numerics;
using Core;
using DataModels;
using Hearth.Scenes;
using ObjectPools;
using Tinlark.Scripts.Optimization;

namespace Bakery.Tests.Core;

public class PoolTests
{
    /// <summary>
    /// Builds a new Prefab at each access. Its objects are created inactive, so an object seen
    /// active must have been switched on by Get.
    /// </summary>
    private static Prefab Item => new("item", w => w.CreateObject("item", (SceneObject?)null, active: false));

    /// <summary>
    /// Sets the prefab and the count before attaching the component, because the pool is filled by
    /// the time this returns: the callers use it without stepping a frame.
    /// </summary>
    private static WheatPool MakePool(GameTestWorld t, int count = 20)
    {
        var pool = new WheatPool { poolObject = Item, maxCount = count };
        t.World.CreateObject("WheatPool").AddComponent(pool);
        return pool;
    }

    [Fact]
    public void A_pool_of_twenty_grows_on_the_21st_get_and_keeps_all_returned()
    {
        using var t = new GameTestWorld();
        var pool = MakePool(t);
        Assert.Equal(20, pool.Transform.ChildCount);
        Assert.All(pool.Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));

        // The 21st Get finds no idle object left and must create one. Distinct proves that no
        // object is handed out twice while it is still in use.
        var taken = Enumerable.Range(0, 21).Select(_ => pool.Pool.Get()).ToList();
        Assert.Equal(21, taken.Distinct().Count());
        Assert.All(taken, o => Assert.True(o.ActiveSelf));
        foreach (var o in taken) pool.Pool.Release(o);
        // The extra object is kept as well, so 20 made at the start plus 1 grown gives 21 idle,
        // above maxCount.
        Assert.Equal(21, ((ObjectPooling<SceneObject>)pool.Pool).IdleCount);
    }

    [Fact]
    public void Get_returns_the_oldest_idle_object_and_a_released_item_is_reset_under_its_pool()
    {
        using var t = new GameTestWorld();
        var pool = MakePool(t, count: 3);
        var first = pool.Pool.Get();
        var elsewhere = t.World.CreateObject("stand");
        first.Transform.SetParent(elsewhere.Transform);
        first.Transform.LocalPosition = new Vector3(1, 2, 3);
        first.Transform.LocalScale = new Vector3(2, 2, 2);
        first.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        pool.Pool.Release(first);

        Assert.False(first.ActiveSelf);
        Assert.Same(pool.Transform, first.Transform.Parent);
        Assert.Equal(Vector3.Zero, first.Transform.LocalPosition);
        Assert.Equal(Vector3.One, first.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, first.Transform.LocalRotation);
        // The pool works as a queue. With three objects, the released one goes behind the two
        // still idle, so the next Get returns another.
        Assert.NotSame(first, pool.Pool.Get());
    }

    [Fact]
    public void Pool_errors_carry_their_messages()
    {
        using var t = new GameTestWorld();
        var pool = MakePool(t, count: 1);
        var o = pool.Pool.Get();
        pool.Pool.Release(o);
        var twice = Assert.Throws<InvalidOperationException>(() => pool.Pool.Release(o));
        Assert.Equal("Problem while releasing object: Element which you want to release is already released.", twice.Message);
        // The framework appends the parameter name to the message of these argument exceptions, so
        // just the start is compared.
        Assert.StartsWith("Object cannot be null", Assert.Throws<ArgumentNullException>(() => pool.Pool.Release(null!)).Message);
        Assert.StartsWith("The createObject cannot be null", Assert.Throws<ArgumentNullException>(() => new ObjectPooling<SceneObject>(null!, null, null, null, 0, 10)).Message);
        Assert.StartsWith("The initalSize cannot be negative", Assert.Throws<ArgumentOutOfRangeException>(() => new ObjectPooling<SceneObject>(() => null!, null, null, null, -1, 10)).Message);
    }

    [Fact]
    public void Customers_keep_their_rotation_and_cash_labels_go_home_to_their_parent()
    {
        using var t = new GameTestWorld();
        var customers = new CustomerPool { poolObject = Item, maxCount = 1 };
        t.World.CreateObject("CustomerPool").AddComponent(customers);
        var c = customers.Pool.Get();
        c.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        customers.Pool.Release(c);
        // A customer's release leaves the rotation alone, whereas the wheat pool sets it back to
        // identity. The angle is compared to three decimals because it may pass through a
        // quaternion.
        Assert.Equal(90f, c.Transform.LocalEulerAngles.Y, 3);

        var canvasSpot = t.World.CreateObject("canvas-spot");
        var labels = new CashUIPool { poolObject = Item, maxCount = 2, parent = canvasSpot.Transform };
        t.World.CreateObject("CashUIPool").AddComponent(labels);
        // With parent set, both labels are created under that transform and not under the pool's
        // own object.
        Assert.Equal(2, canvasSpot.Transform.ChildCount);
        var l = labels.Pool.Get();
        l.Transform.LocalScale = new Vector3(3, 3, 3);
        labels.Pool.Release(l);
        Assert.Same(canvasSpot.Transform, l.Transform.Parent);
        Assert.Equal(new Vector3(3, 3, 3), l.Transform.LocalScale); // only the position is reset
    }

    [Fact]
    public void The_manager_finds_a_kind_s_pool_or_says_it_is_missing()
    {
        using var t = new GameTestWorld();
        var wheat = MakePool(t, count: 1);
        // The nested braces add an entry to the list that typeHolder already holds; they don't
        // assign a new list.
        var manager = new PoolManager { typeHolder = { new PoolManager.PoolTypeHolder(ItemType.Wheat, wheat) } };
        t.World.CreateObject("PoolManager").AddComponent(manager);
        Assert.Same(wheat, PoolManager.Instance.AccessPoolWithType(ItemType.Wheat));
        Assert.Equal("Error: Missing Poolable item", Assert.Throws<ArgumentException>(() => PoolManager.Instance.AccessPoolWithType(ItemType.Cake)).Message);
    }
}
