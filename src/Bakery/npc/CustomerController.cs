using Core;
using DataModels;
using Hearth.Async;
using Hearth.Scenes;
using ObjectPools;

namespace NPCSystem;

/// <summary>
/// Lets customers in at its own position while the shop is open: one every 2 s of game time while
/// fewer than 5 are out, the pause growing by 5 s for every 5 more, up to 4 per open stand.
/// Customers that are out are its active children.
/// </summary>
public sealed class CustomerController : Behaviour
{
    public const float BaseWaitSeconds = 2f;
    public const int CrowdStep = 5;
    public const int CustomersPerStand = 4;
    public const int OpenObjectsNeeded = 3;
    public const string StandMark = "Stand";

    static CustomerController() => GameWorld.RegisterReset(() => IsSpawnCustomer = true);

    /// <summary>Spawning allowed; the day/night cycle may clear and set it.</summary>
    public static bool IsSpawnCustomer = true;

    public Poolable? customerPool;

    private readonly CancellationTokenSource _life = new();
    private readonly Cadence _spawnPace = new(); // customers come at their pace at any frame rate

    /// <summary>How many customers came in since the scene started.</summary>
    public int SpawnedCount { get; private set; }

    /// <summary>Most customers out at once so far.</summary>
    public int MostOut { get; private set; }

    protected override void Start() => SpawnLoop(_life.Token).Forget(World.Log, "Customer spawner");

    protected override void OnDestroy() => _life.Cancel();

    /// <summary>Customers in the shop now (the active ones; the pool's are not).</summary>
    public int ActiveCustomerCount
    {
        get
        {
            var n = 0;
            var children = Transform.Children;
            for (var i = 0; i < children.Count; i++)
                if (children[i].SceneObject.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>
    /// At night: every customer still in the shop has seen the night (counted itself sad unless it
    /// had paid). The day's summary reads the sad count once this holds.
    /// </summary>
    public bool NightSweepDone
    {
        get
        {
            if (NightDayCycle.CurrentState != DayState.NightStart) return false;
            var children = Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var c = children[i].SceneObject;
                if (!c.ActiveSelf) continue;
                var npc = c.GetComponent<NPCController>();
                if (npc != null && !npc.HasSeenNight) return false;
            }
            return true;
        }
    }

    /// <summary>At night with every customer gone: the shop is empty.</summary>
    public bool AllCustomersHome => NightDayCycle.CurrentState == DayState.NightStart && ActiveCustomerCount == 0;

    /// <summary>The wait after a spawn with <paramref name="n"/> customers out.</summary>
    public static float WaitSeconds(int n) => BaseWaitSeconds + GetPlusAmount(n, CrowdStep);

    public static int GetPlusAmount(int value, int checkValue) =>
        value < checkValue ? 0 : value / checkValue * checkValue / 5 * checkValue;

    /// <summary>How many customers may be out for this save: 4 per open stand, none before 3 objects are open.</summary>
    public static int Cap(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var opened = 0;
        var stands = 0;
        foreach (var o in data.ObjectDatas)
        {
            if (!o.isOpened) continue;
            opened++;
            if (o.name != null && o.name.Contains(StandMark, StringComparison.Ordinal)) stands++;
        }
        return opened < OpenObjectsNeeded ? 0 : CustomersPerStand * stands;
    }

    private async Task SpawnLoop(CancellationToken ct)
    {
        while (true)
        {
            await World.Async.DelaySeconds(WaitSeconds(ActiveCustomerCount), _spawnPace, ct);
            if (CanSpawn()) Spawn();
        }
    }

    private bool CanSpawn()
    {
        if (!IsSpawnCustomer || NightDayCycle.CurrentState == DayState.NightStart) return false;
        var data = SaveManager.Instance.gameData;
        return data != null && ActiveCustomerCount < Cap(data);
    }

    private void Spawn()
    {
        var pool = customerPool ?? throw new InvalidOperationException("The customer spawner has no pool.");
        var customer = pool.Pool.Get();
        customer.Transform.SetParent(Transform, keepWorld: false);
        customer.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        SpawnedCount++;
        MostOut = Math.Max(MostOut, ActiveCustomerCount);
        var npc = customer.GetComponent<NPCController>() ?? throw new InvalidOperationException($"'{customer.Name}' is not a customer.");
        // Placed first, then sent: the visit's first walk starts at the entry.
        npc.BeginVisit(Transform.Position);
    }
}
