using System.Numerics;
using Assets.Scripts.Extensions;
using DataModels;
using Hearth.Async;
using Hearth.Physics;
using Hearth.Scenes;
using Hearth.Tweening;

namespace NPCSystem;

/// <summary>
/// The cash desk: customers queue on its places, and while the player or the cashier stands at it,
/// the head of the queue pays, one sale per 1.5 s of game time. At night the queue is emptied.
/// </summary>
public sealed class Desk : Behaviour
{
    public const string PlayerTag = "Player";
    public const string WorkerTag = "WorkerStand";
    public const string SellSound = "Sell";
    public const int NightPollMilliseconds = 25;
    public const int ReadyPollMilliseconds = 250;
    public const int SellPauseMilliseconds = 1500;
    public const float TouchScale = 1.15f;
    public const float TouchSeconds = 0.1f;

    public delegate void OnMakingSellAction();

    private readonly Queue<NPCController> _npcQueue = new();
    private bool _isCollisionWithPlayer;
    private bool _isCollisionWithWorker;
    private bool _isActive;
    // The scale the desk was built at: it swells from this and always comes back to it, however
    // entries and exits of the player and the cashier overlap.
    private Vector3 _initialSize = Vector3.One;
    private Vector3 _scaleSize = new(TouchScale);
    private bool _sizeTaken;
    private Tween _touch;
    private readonly CancellationTokenSource _life = new();
    private readonly Cadence _sellPace = new(); // sales keep their pace at any frame rate

    /// <summary>The queue places, place 0 at the desk.</summary>
    public List<Transform> transforms = new();

    /// <summary>What swells when someone steps up to the desk; this object when left empty.</summary>
    public Transform? body;

    /// <summary>Set by the builder: piles <c>amount</c> bundles starting from a world point.</summary>
    public Action<int, Vector3>? createMoney;

    /// <summary>Set by the builder: how many bundles one item of a kind is worth.</summary>
    public Func<ItemType, int>? priceOf;

    private event OnMakingSellAction? _onMakingSell;

    public event OnMakingSellAction OnMakingSell
    {
        add => _onMakingSell += value;
        remove => _onMakingSell -= value;
    }

    public bool IsPlayerAtDesk => _isCollisionWithPlayer;
    public bool IsWorkerAtDesk => _isCollisionWithWorker;
    public bool IsSelling => _isActive;

    /// <summary>Game time of the last sale, for those who watch the pace.</summary>
    public double LastSaleTime { get; private set; } = double.NegativeInfinity;

    public int SalesMade { get; private set; }

    private Transform Body => body ?? Transform;

    private static bool IsNight => NightDayCycle.CurrentState == DayState.NightStart;

    protected override void Awake() => TakeBuiltSize();

    protected override void OnDestroy() => _life.Cancel();

    // Nobody stays inside a switched-off desk (its trigger drops its pairs without an exit): it stands
    // at its own size again, and whoever is there when it is back gets a fresh entry.
    protected override void OnDisable()
    {
        _isCollisionWithPlayer = false;
        _isCollisionWithWorker = false;
        _touch.Kill();
        if (_sizeTaken) Body.LocalScale = _initialSize;
    }

    private void TakeBuiltSize()
    {
        if (_sizeTaken) return;
        _sizeTaken = true;
        _initialSize = Body.LocalScale;
        _scaleSize = _initialSize * TouchScale;
    }

    /// <summary>The desk's own scale, which it returns to when nobody is at it.</summary>
    public Vector3 BuiltScale => _initialSize;

    /// <summary>The first queue place, where customers walk before they join.</summary>
    public Transform? GetPosition() => transforms.Count == 0 ? null : transforms[0];

    public Queue<NPCController> GetNpcQueue() => _npcQueue;

    /// <summary>A customer at the desk joins the queue, lines up and wakes the seller.</summary>
    public void AddElementToQueue(NPCController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (controller.IsLeaving || controller.IsQueued) return;
        controller.IsQueued = true;
        _npcQueue.Enqueue(controller);
        ReplaceCustomers();
        MakeSell(_life.Token).Forget(World.Log, "Desk selling");
    }

    /// <summary>Empties the queue, handing what each customer carried back to the pools; the customers stay where they are.</summary>
    public void ClearAllCustomers()
    {
        while (_npcQueue.Count > 0)
        {
            var c = _npcQueue.Dequeue();
            c.IsQueued = false;
            PoolHelper.RemoveElementFromNPC(c.StackObjects);
        }
    }

    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    private async ValueTask MakeSell(CancellationToken ct)
    {
        while (true)
        {
            while (IsNight)
            {
                ClearAllCustomers();
                await World.Async.Delay(NightPollMilliseconds, ct);
            }
            if (_isActive) return;
            _isActive = true;
            try
            {
                while (!(HasCustomer() && (_isCollisionWithPlayer || _isCollisionWithWorker)))
                    await World.Async.Delay(ReadyPollMilliseconds, _sellPace, ct);
                try
                {
                    Sell();
                }
                catch (Exception e)
                {
                    // One broken sale must not stop the desk.
                    World.Log.Error($"The desk could not sell: {e}");
                }
                await World.Async.Delay(SellPauseMilliseconds, _sellPace, ct);
            }
            finally
            {
                _isActive = false;
            }
        }
    }

    /// <summary>Whether someone waits to pay; customers already gone from the queue's head are dropped.</summary>
    private bool HasCustomer()
    {
        while (_npcQueue.Count > 0)
        {
            var head = _npcQueue.Peek();
            if (head.SceneObject.ActiveInHierarchy && !head.IsLeaving && HasLiveItem(head)) return true;
            _npcQueue.Dequeue();
            head.IsQueued = false;
            // Nothing left to pay for: it goes home rather than wait at the desk for ever.
            if (head.SceneObject.ActiveInHierarchy && !head.IsLeaving) head.SendHomeUnserved();
        }
        return false;
    }

    private static bool HasLiveItem(NPCController c)
    {
        foreach (var item in c.StackObjects)
            if (item.ActiveInHierarchy && item.GetComponent<CollectObject>() != null) return true;
        return false;
    }

    private void Sell()
    {
        DataModels.StaticProporties.HappyCustomerCount++;
        try
        {
            Extensions.SoundHelper.Play(SellSound);
            _onMakingSell?.Invoke();
        }
        catch (Exception e)
        {
            // A listener's fault is its own; the sale goes through.
            World.Log.Error($"A sale listener failed: {e}");
        }
        var customer = _npcQueue.Dequeue();
        customer.IsQueued = false;
        var from = customer.Transform.Position;
        try
        {
            foreach (var item in customer.StackObjects)
            {
                var collect = item.GetComponent<CollectObject>();
                if (collect == null) continue;
                createMoney?.Invoke(priceOf?.Invoke(collect.type) ?? 1, from);
            }
        }
        finally
        {
            // Even if the money could not be piled, the customer has paid and goes: nobody waits at the desk for ever.
            customer.isSucced = true;
            SalesMade++;
            LastSaleTime = World.Time.TimeAsDouble;
            customer.GoToHome(null, customer.ReleaseCarriedItemsAction);
            ReplaceCustomers();
        }
    }

    /// <summary>Sends each queued customer to its place; those beyond the last place wait at the end of the line.</summary>
    private void ReplaceCustomers()
    {
        if (IsNight || transforms.Count == 0) return;
        var i = 0;
        foreach (var c in _npcQueue)
        {
            if (c.IsLeaving) continue;
            var place = transforms[Math.Min(i, transforms.Count - 1)];
            c.SetDestination(place.Position, null);
            i++;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(PlayerTag)) Touch(ref _isCollisionWithPlayer, true);
        else if (other.SceneObject.CompareTag(WorkerTag)) Touch(ref _isCollisionWithWorker, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag(PlayerTag)) Touch(ref _isCollisionWithPlayer, false);
        else if (other.SceneObject.CompareTag(WorkerTag)) Touch(ref _isCollisionWithWorker, false);
    }

    /// <summary>
    /// Swells while anyone is at the desk and shrinks back once nobody is, always between its built
    /// scale and 1.15 times that: a new touch replaces the one under way rather than starting from it.
    /// </summary>
    private void Touch(ref bool flag, bool inside)
    {
        TakeBuiltSize();
        var wasTouched = _isCollisionWithPlayer || _isCollisionWithWorker;
        flag = inside;
        var touched = _isCollisionWithPlayer || _isCollisionWithWorker;
        if (touched == wasTouched) return;
        _touch.Kill();
        _touch = World.Tweens().Scale(Body, touched ? _scaleSize : _initialSize, TouchSeconds).SetOwner(SceneObject);
    }
}
