using System.Numerics;
using System.Runtime.CompilerServices;
using Assets.Scripts.Extensions;
using Core;
using DataModels;
using Extensions;
using Hearth.Async;
using Hearth.Rendering;
using Hearth.Scenes;
using Hearth.Tweening;
using NPCSystem.Tasks;
using ObjectPools;
using StackSystem;

namespace NPCSystem;

/// <summary>
/// One customer. Each visit: one or two stands, one or two items at each, then the desk queue; it
/// leaves happy once sold to, or sad (dropping what it carries) when night falls first. All its
/// waits run on game time.
/// </summary>
public sealed class NPCController : Behaviour
{
    public const int NightPollMilliseconds = 500;
    public const int MostClaimsAtAStand = 3;

    /// <summary>What a customer carries at most with the usual two stands of two items each.</summary>
    public const int MostCarried = 4;
    public const string CancelledLine = "canceled tasks";
    public const string NightErrorLine = "Error while check night cycle in npc controller: ";

    /// <summary>Game seconds a leaving customer takes to fade out at its place on the way out.</summary>
    public const float FadeSeconds = 0.6f;

    private static readonly double[] Weights = [0.6, 0.4];

    public readonly List<SceneObject> StackObjects = new();

    public Desk? desk;
    public Transform? cancelDefaultPosition;
    public ThoughtCloud? cloud;
    public bool isSucced;
    public float jumpPower = 1.2f;
    public float duration = 0.3f;
    public int numJumps = 1;
    public Transform? stackPoint;
    public List<ObjectsWithMachine> machines = new();
    public readonly Dictionary<Stand, SceneObject> machinesDict = new();

    /// <summary>Set by the builder: the pool this customer goes back to.</summary>
    public Poolable? pool;

    /// <summary>Set by the builder: the model shown in the bubble for a product.</summary>
    public Func<ItemType, Mesh>? iconOf;

    /// <summary>Set by the builder: the places along the way out where leaving customers stop and fade, one each (the exit when none is free).</summary>
    public LeaveSpots? leaveSpots;

    /// <summary>
    /// Set by the builder: this customer's own see-through copy of its material, worn only while it
    /// fades out, so the rest of the time it draws with everyone else. No copy: it leaves without fading.
    /// </summary>
    public Material? fadeMaterial;

    /// <summary>Set by the builder: the renderers that fade (its look and its bubble), and its shadow.</summary>
    public readonly List<MeshRenderer> fadeRenderers = new();
    public BlobShadow? shadow;

    private TaskSystem _taskSystem = null!;
    private NPCMovement _npcMovement = null!;
    // The visit's life: cancelled when the customer goes back to the pool, renewed when it comes out.
    private readonly RunCancellation _life = new();
    private Stand? _selectedStand;
    private Transform? _targetStand;
    private int _maxStandCount = 2;
    private int _MaxItemForStand = 2;
    private int _targetItemCount;
    private bool _leaving;
    private readonly List<Stand> _candidates = new();
    private CustomerStage _stage;

    // Made once per customer: a visit after visit reuses its tasks, arrival actions and log labels.
    private GoToTask? _walk;
    private GetItemFromStand? _take;
    private Action _onAtStand = null!;
    private Action _onAtDesk = null!;
    private Action _dropItems = null!;
    private Action _atHome = null!;
    private Action? _homeDone;
    private Desk? _queueDesk;
    private Transform? _leaveSpot;
    private Tween _fade;
    private float _opacity = 1f;
    private float _shadowOpacity;
    private readonly List<Material?> _shownMaterials = new();
    private Func<float> _getOpacity = null!;
    private Action<float> _setOpacity = null!;
    private Action _faded = null!;
    private string _visitLabel = "", _nightLabel = "", _homeLabel = "", _dropLabel = "", _walkLabel = "";

    /// <summary>On its way out (sold to, sent home at night or after an error); counted already.</summary>
    public bool IsLeaving => _leaving;

    /// <summary>This visit has handled the night (counted itself and turned for home, or had paid).</summary>
    public bool HasSeenNight { get; private set; }

    /// <summary>Where it is in its visit.</summary>
    public CustomerStage Stage => !SceneObject.ActiveInHierarchy ? CustomerStage.Out
        : _leaving ? CustomerStage.Leaving
        : IsQueued ? CustomerStage.Queued
        : _stage;

    /// <summary>The stand of the current (or last) stop of this visit.</summary>
    public Stand? CurrentStand => _selectedStand;

    /// <summary>Waiting in the desk's queue.</summary>
    public bool IsQueued { get; internal set; }

    public int MaxStandCount { get => _maxStandCount; set => _maxStandCount = value; }
    public int MaxItemForStand { get => _MaxItemForStand; set => _MaxItemForStand = value; }

    public TaskSystem Tasks => _taskSystem;
    public NPCMovement Movement => _npcMovement;

    protected override void Awake()
    {
        _npcMovement = GetComponent<NPCMovement>() ?? throw new InvalidOperationException($"'{Name}' needs an NPC movement.");
        _taskSystem = new TaskSystem(World.Log);
        _onAtStand = OnAtStand;
        _onAtDesk = OnAtDesk;
        _dropItems = RelaseItemsWithAnimation;
        _atHome = AtHome;
        _getOpacity = () => _opacity;
        _setOpacity = SetOpacity;
        _faded = ReturnToPool;
        foreach (var r in fadeRenderers) _shownMaterials.Add(r.Material);
        _shadowOpacity = shadow?.Opacity ?? 0f;
        while (_landings.Count < MostCarried) _landings.Add(new DroppedItem());
        ReleaseCarriedItemsAction = ReleaseCarriedItems;
        _visitLabel = $"Visit of '{Name}'";
        _nightLabel = $"Night watch of '{Name}'";
        _homeLabel = $"Way home of '{Name}'";
        _dropLabel = $"Drop of '{Name}'";
        _walkLabel = $"Walk of '{Name}'";
        FillMachines();
    }

    // Bumped when the customer goes back to the pool: its night watch ends at its next look.
    private int _visit;

    protected override void OnEnable() => _life.Renew();

    protected override void OnDisable()
    {
        // Out of the shop: its place on the way out is free again and it looks itself for its next visit.
        leaveSpots?.Release(this);
        _leaveSpot = null;
        _fade.Kill();
        ShowOpaque();
        FillMachines();
        _taskSystem.CancelTasks();
        _visit++;
        _life.Cancel();
    }

    protected override void OnDestroy()
    {
        leaveSpots?.Release(this);
        _visit++;
        _life.Cancel();
    }

    private void FillMachines()
    {
        machinesDict.Clear();
        foreach (var m in machines) machinesDict[m.takeObjects] = m.gObject;
        // Room for every stand now, so a customer's first visit does not grow the list.
        _candidates.EnsureCapacity(machinesDict.Count);
    }

    /// <summary>
    /// Starts a visit from where the spawner has just put the customer: the agent is placed there
    /// first, so the first walk starts at the entry.
    /// </summary>
    public void BeginVisit(Vector3 entry)
    {
        _npcMovement.GetAgent().Warp(entry);
        _leaving = false;
        IsQueued = false;
        HasSeenNight = false;
        isSucced = false;
        _stage = CustomerStage.ToStand;
        cloud?.SetVisible(true);
        Visit(_life.Token).Forget(World.Log, _visitLabel);
        CheckIsNight(_life.Token).Forget(World.Log, _nightLabel);
    }

    private static bool IsNight => NightDayCycle.CurrentState == DayState.NightStart;

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    private async ValueTask Visit(RunToken life)
    {
        _taskSystem.ReNewTaskSystem();
        isSucced = false;
        try
        {
            var rng = World.Random;
            var stops = rng.NextWithProbability(1, _maxStandCount + 1, Weights);
            for (var i = 0; i < stops && !IsNight; i++)
            {
                var spot = GetRandomTarget();
                if (spot == null)
                {
                    if (i == 0)
                    {
                        // Nothing open to visit: back out at once, neither happy nor sad.
                        ReturnToPool();
                        return;
                    }
                    break;
                }
                var stand = _selectedStand!;
                _targetItemCount = rng.NextWithProbability(1, _MaxItemForStand + 1, Weights);
                if (iconOf != null) cloud?.SetIcon(iconOf(stand.type));
                cloud?.SetCount(_targetItemCount);
                _stage = CustomerStage.ToStand;
                await _taskSystem.AddTaskAsync(Walk(spot, _onAtStand));
                if (life.IsCancellationRequested || _taskSystem.IsCancelled) return;
                _take = _take?.For(stand, spot, _targetItemCount)
                    ?? new GetItemFromStand(_npcMovement, Transform, stand, spot, StackObjects, stackPoint!, jumpPower, duration, numJumps, cloud!, _targetItemCount);
                await _taskSystem.AddTaskAsync(_take);
                if (life.IsCancellationRequested || _taskSystem.IsCancelled) return;
            }
            if (IsNight) return;
            var desk = this.desk ?? throw new InvalidOperationException($"'{Name}' has no desk.");
            cloud?.SetIconToDesk();
            _stage = CustomerStage.ToDesk;
            var place = desk.GetPosition() ?? throw new InvalidOperationException("The desk has no queue places.");
            _queueDesk = desk;
            await _taskSystem.AddTaskAsync(Walk(place, _onAtDesk));
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            World.Log.Error($"Customer '{Name}' gave up its visit: {e}");
            SendHomeUnserved();
        }
    }

    private GoToTask Walk(Transform to, Action onArrive) => _walk?.To(to, onArrive) ?? (_walk = new GoToTask(_npcMovement, onArrive, to));

    private void OnAtStand()
    {
        _stage = CustomerStage.AtStand;
        if (_selectedStand != null) _npcMovement.Face(_selectedStand.Transform.Position);
    }

    private void OnAtDesk()
    {
        var desk = _queueDesk!;
        desk.AddElementToQueue(this);
        _npcMovement.Face(desk.Transform.Position);
    }

    /// <summary>A visit that broke, or a customer the desk cannot serve: it leaves (sad, once) rather than stand about.</summary>
    public void SendHomeUnserved()
    {
        if (!SceneObject.ActiveInHierarchy || _leaving || isSucced) return;
        StaticProporties.SadCustomerCount++;
        GoToHome(_dropItems, null);
    }

    /// <summary>A stand not yet visited, open, with a spot to wait at; claims the spot.</summary>
    private Transform? GetRandomTarget()
    {
        _candidates.Clear();
        foreach (var (stand, shown) in machinesDict)
        {
            if (Claims(stand) > MostClaimsAtAStand) continue;
            if (!stand.SceneObject.ActiveInHierarchy || !shown.ActiveInHierarchy) continue;
            _candidates.Add(stand);
        }
        if (_candidates.Count == 0) return null;
        var pick = _candidates[World.Random.Next(_candidates.Count)];
        machinesDict.Remove(pick);
        _selectedStand = pick;
        _targetStand = pick.GetTransform();
        return _targetStand;
    }

    private static int Claims(Stand stand)
    {
        var n = 0;
        foreach (var claimed in stand._npcDictionary.Values) if (claimed) n++;
        return n;
    }

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    private async ValueTask CheckIsNight(RunToken ct)
    {
        // The watch holds no token: it ends at its next look once the visit is over, with no error to throw.
        var visit = _visit;
        try
        {
            while (IsCurrent(visit, ct))
            {
                while (!IsNight)
                {
                    await World.Async.Delay(NightPollMilliseconds);
                    if (!IsCurrent(visit, ct)) return;
                }
                _taskSystem.CancelTasks();
                World.Log.Debug(CancelledLine);
                if (!isSucced && !_leaving)
                {
                    StaticProporties.SadCustomerCount++;
                    GoToHome(_dropItems, null);
                }
                desk?.ClearAllCustomers();
                foreach (var m in machines) m.takeObjects.ClearAllElements();
                HasSeenNight = true;
                while (IsNight)
                {
                    await World.Async.Delay(NightPollMilliseconds);
                    if (!IsCurrent(visit, ct)) return;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            World.Log.Warning(NightErrorLine + e.Message);
            SendHomeUnserved();
        }
    }

    private bool IsCurrent(int visit, RunToken ct) => visit == _visit && !ct.IsCancellationRequested;

    /// <summary>Leaves the shop: happy once paid, else sad; back to the pool at the exit.</summary>
    public void GoToHome(Action? onStart, Action? onComplete)
    {
        _leaving = true;
        IsQueued = false;
        if (isSucced) cloud?.SetIconToHappy();
        else cloud?.SetIconToSad();
        onStart?.Invoke();
        _homeDone = onComplete;
        // Its own place on its way out, so those sent home together spread out rather than heap up at the gate.
        if (leaveSpots != null && cancelDefaultPosition != null) _leaveSpot = leaveSpots.Claim(this, Transform.Position, cancelDefaultPosition.Position);
        WalkHome(_life.Token).Forget(World.Log, _homeLabel);
    }

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    private async ValueTask WalkHome(RunToken life)
    {
        var exit = _leaveSpot ?? cancelDefaultPosition ?? throw new InvalidOperationException($"'{Name}' has no exit.");
        // Only the latest walk home arrives: a newer walk or the end of the visit ends it quietly.
        await _npcMovement.Walk(exit.Position, _atHome, life);
    }

    private void AtHome()
    {
        var done = _homeDone;
        _homeDone = null;
        // What it carried goes back before the customer does, so a re-used customer starts empty-handed.
        done?.Invoke();
        _npcMovement.SetCarryAnimation(false);
        if (_fade.IsActive) return;
        if (fadeMaterial == null)
        {
            ReturnToPool();
            return;
        }
        // It fades as it takes the last steps to its place, then goes back to the pool.
        foreach (var r in fadeRenderers) r.Material = fadeMaterial;
        SetOpacity(1f);
        _fade = World.Tweens().To(_getOpacity, _setOpacity, 0f, FadeSeconds).SetEase(Ease.Linear).SetOwner(SceneObject).OnComplete(_faded);
    }

    /// <summary>How much of the customer shows: 1 but while it fades out on its way home.</summary>
    public float Opacity => _opacity;

    /// <summary>Fading out on its way home.</summary>
    public bool IsFading => _fade.IsActive;

    private void SetOpacity(float opacity)
    {
        _opacity = opacity;
        if (fadeMaterial != null) fadeMaterial.Alpha = opacity;
        if (shadow != null) shadow.Opacity = _shadowOpacity * opacity;
    }

    private void ShowOpaque()
    {
        for (var i = 0; i < fadeRenderers.Count && i < _shownMaterials.Count; i++) fadeRenderers[i].Material = _shownMaterials[i];
        _opacity = 1f;
        if (shadow != null) shadow.Opacity = _shadowOpacity;
    }

    /// <summary>Hands every carried item back to its pool (the desk's completion after a sale).</summary>
    public void ReleaseCarriedItems() => PoolHelper.RemoveElementFromNPC(StackObjects);

    /// <summary><see cref="ReleaseCarriedItems"/> as one action made once, for the desk to pass at every sale.</summary>
    public Action ReleaseCarriedItemsAction { get; private set; } = null!;

    private void ReturnToPool()
    {
        if (!SceneObject.ActiveSelf) return;
        if (StackObjects.Count > 0) ReleaseCarriedItems();
        _npcMovement.GetAgent().ResetPath();
        if (pool != null) pool.Pool.Release(SceneObject);
        else PoolManager.Instance.AccessPoolWithType(ItemType.Customer).Pool.Release(SceneObject);
    }

    /// <summary>
    /// Drops every carried item around the customer; each goes back to its pool when its jump ends.
    /// The carried list is taken and emptied at once, so nothing else can hand these items back too.
    /// </summary>
    public void RelaseItemsWithAnimation()
    {
        if (StackObjects.Count == 0) return;
        foreach (var item in StackObjects) _toDrop.Enqueue(item);
        StackObjects.Clear();
        // A drop already under way throws these too, after its own.
        if (_dropping) return;
        DropAll(_life.Token).Forget(World.Log, _dropLabel);
    }

    // Items still to throw, and the landings of the customer's latest throws (reused drop after drop);
    // room for all it can carry from the start, so its first night home grows nothing.
    private readonly Queue<SceneObject> _toDrop = new(MostCarried);
    private readonly List<DroppedItem> _landings = new(MostCarried);
    private bool _dropping;

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    private async ValueTask DropAll(RunToken life)
    {
        _dropping = true;
        try
        {
            var tweens = World.Tweens();
            var rng = World.Random;
            while (_toDrop.TryDequeue(out var item))
            {
                var collect = item.GetComponent<CollectObject>();
                collect?.KillAllTweens();
                item.Transform.SetParent(null, keepWorld: true);
                var p = item.Transform.Position;
                var to = new Vector3(p.X + Range(rng), 0f, p.Z + Range(rng));
                var jump = tweens.Jump(item.Transform, to, 2f, 1, 1f).SetOwner(item);
                Landing().Watch(item, jump);
                collect?.AddElementToTweens(jump);
                // The customer may be gone before the last item has left its hands: the items still fall.
                if (!life.IsCancellationRequested) await World.Async.Delay(50, CancellationToken.None);
            }
        }
        finally
        {
            _dropping = false;
        }
        _npcMovement.SetCarryAnimation(false);
    }

    // One whose jump has ended (landed or killed), else a new one: a customer never needs more than it carries.
    private DroppedItem Landing()
    {
        foreach (var l in _landings)
            if (l.IsFree) return l;
        var made = new DroppedItem();
        _landings.Add(made);
        return made;
    }

    /// <summary>Hands a thrown item back to its pool where its jump lands.</summary>
    private sealed class DroppedItem
    {
        private readonly Action _onLanded;
        private SceneObject? _item;
        private Tween _jump;

        public DroppedItem() => _onLanded = OnLanded;

        public bool IsFree => _item == null || !_jump.IsActive;

        public void Watch(SceneObject item, Tween jump)
        {
            _item = item;
            _jump = jump;
            jump.OnComplete(_onLanded);
        }

        private void OnLanded()
        {
            var item = _item;
            _item = null;
            _jump = default;
            if (item != null) ReleaseDropped(item);
        }
    }

    private static float Range(Random rng) => (float)(rng.NextDouble() * 4.0 - 2.0);

    private static void ReleaseDropped(SceneObject item)
    {
        // Only the item this jump moved, and only while it still lies where the jump left it.
        if (item.IsDestroyed || !item.ActiveSelf || item.Transform.Parent != null) return;
        var collect = item.GetComponent<CollectObject>();
        if (collect == null) return;
        collect.Release();
        PoolManager.Instance.AccessPoolWithType(collect.type).Pool.Release(item);
    }

    /// <summary>A walk for the length of the visit (queue moves), without waiting; a newer walk ends it quietly.</summary>
    public void SetDestination(Vector3 pos, Action? onArrive) => _npcMovement.Walk(pos, onArrive, _life.Token).Forget(World.Log, _walkLabel);
}
