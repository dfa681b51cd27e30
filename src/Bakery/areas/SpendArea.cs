using System.Collections;
using System.Globalization;
using System.Numerics;
using Core;
using DataModels;
using Hearth.Async;
using Hearth.Audio;
using Hearth.Routines;
using Hearth.Scenes;
using Hearth.Tweening;
using Hearth.UI;
using MoneySystem;
using Movement;

namespace Areas;

/// <summary>
/// An area with a price. While the player stands still in it, it takes a portion from the wallet
/// every 50 ms, throws a bundle from the player to the area for each, and completes once the price
/// is paid. What is paid stays in the world object's record, so progress survives visits and restarts.
/// </summary>
public abstract class SpendArea<T> : InteractableArea<T>, ISpendArea where T : TriggerHandler
{
    public const float StepSeconds = 0.05f;
    public const float BasePitch = 0.8f;
    public const float MaxPitch = 1.2f;
    public const float PitchStep = 0.02f;

    // The last portion pays the rest exactly, so float dust never leaves a sliver owed.
    private const float Dust = 1e-4f;

    /// <summary>Set in the scene: the money still owed.</summary>
    public UiLabel? costText;

    /// <summary>Set by the builder: where the unlock is reported.</summary>
    public IEventAnalyticsAdapter? analytics;

    protected AudioSource? _audioSource;

    /// <summary>The full price.</summary>
    public float cost;

    /// <summary>Visits in which the player paid at least once, this run.</summary>
    public int ProgressUnlockCount;

    private readonly WaitForPeriod _step = new(StepSeconds); // portions keep their pace at any frame rate
    private Routine _loop = null!;
    private bool _visitPaid;
    private bool _completed;
    private bool _loaded;
    private int _shownCost = int.MinValue;

    public float Cost => cost;

    public float RemainingCost { get; set; }

    /// <summary>True from the moment the price is paid until the area is offered again.</summary>
    public bool IsCompleted => _completed;

    public int id => GetDeviceId();

    public string deviceName => Data?.ObjectDatas[id].name ?? "";

    /// <summary>Set by the builder: the live save.</summary>
    public GameData? gameData;

    protected GameData? Data => gameData;

    public abstract int GetDeviceId();

    public abstract float GetCost();

    /// <summary>Progress lives in the unlocked object's record.</summary>
    public void SetRemainingData() => WriteRemaining(GetDeviceId());

    public float GetRemainingData() => ReadRemaining(GetDeviceId());

    protected override void Awake()
    {
        base.Awake();
        cost = GetCost();
        _audioSource = GetComponent<AudioSource>();
        _loop = NewRoutine(StartProcess);
    }

    protected override void Start() => LoadProgress();

    // A pad shown this frame can hear the player before its Start runs.
    private void LoadProgress()
    {
        if (_loaded) return;
        _loaded = true;
        RemainingCost = GetRemainingData();
        Refresh();
    }

    public override void OnEnter()
    {
        base.OnEnter();
        LoadProgress();
        _visitPaid = false;
        if (_completed) return;
        // One loop per area: a step out and back in within one wait carries on with the running loop.
        if (_loop.IsRunning) return;
        if (MoneyManager.coin <= 0f) return;
        _loop.Restart();
    }

    /// <summary>Shown again after a completion (a repair area at the next breakdown): it is on offer again.</summary>
    protected override void OnEnable() => _completed = false;

    // One run per visit.
    private IEnumerator StartProcess()
    {
        while (true)
        {
            if (_audioSource != null) _audioSource.Pitch = BasePitch;
            while (MoneyManager.coin > 0f && RemainingCost > 0f && InInteract && !_completed)
            {
                if (MovementProvider.isMoving)
                {
                    if (_audioSource != null) _audioSource.Pitch = BasePitch;
                }
                else
                {
                    var amount = Portion();
                    if (!_visitPaid)
                    {
                        ProgressUnlockCount++;
                        _visitPaid = true;
                    }
                    if (amount > 0f)
                    {
                        PlaySound();
                        Pay(amount);
                    }
                    // Emptied: money that comes in while the player stays waits for the next visit.
                    if (MoneyManager.coin <= 0f) break;
                }
                yield return _step;
            }
            yield return Routine.EndOfRun;
        }
    }

    /// <summary>The next portion: a share of the price, never more than the wallet or what is owed.</summary>
    private float Portion()
    {
        var wallet = (float)MoneyManager.coin;
        var amount = MathF.Min(RemainingCost, MathF.Min(cost / interactCount, wallet));
        if (RemainingCost - amount < Dust && wallet >= RemainingCost) amount = RemainingCost;
        return amount;
    }

    /// <summary>Pays <paramref name="amount"/> now (limited to the wallet and what is owed).</summary>
    public Task SpendResource(float amount)
    {
        Pay(amount);
        return Task.CompletedTask;
    }

    private void Pay(float amount)
    {
        if (_completed || !(amount > 0f)) return;
        amount = MathF.Min(amount, MathF.Min(RemainingCost, (float)MoneyManager.coin));
        if (!(amount > 0f)) return;
        MoneyManager.Instance.ChangeMoney(-amount);
        RemainingCost -= amount;
        if (RemainingCost < 0f) RemainingCost = 0f;
        SetRemainingData();
        Refresh();
        ThrowMoneyAnimation();
        if (RemainingCost <= 0f) Complete();
    }

    private void Complete()
    {
        // Marked first, so no loop still running can pay again or open it twice.
        _completed = true;
        ResetData();
        OnComplete().Forget(World.Log, SceneObject.Name);
    }

    /// <summary>Offers the area again after a completion (a field's next plot).</summary>
    protected void Rearm() => _completed = false;

    public override void ResetData()
    {
        RemainingCost = cost;
        Refresh();
    }

    protected void Refresh()
    {
        UpdateSlider(cost - RemainingCost, cost);
        if (costText == null) return;
        var owed = (int)MathF.Ceiling(MathF.Max(0f, RemainingCost));
        if (owed == _shownCost) return;
        _shownCost = owed;
        costText.SetNumber(owed);
    }

    private void PlaySound()
    {
        if (_audioSource == null) return;
        _audioSource.Play();
        _audioSource.Pitch = MathF.Min(MaxPitch, _audioSource.Pitch + PitchStep);
    }

    /// <summary>A bundle flies from the player to the area: only a picture, the wallet is already charged.</summary>
    private void ThrowMoneyAnimation()
    {
        if (!PoolManager.HasInstance || !GameManager.HasInstance || GameManager.Instance.playerTra is not { } player) return;
        var pool = PoolManager.Instance.AccessPoolWithType(ItemType.Money);
        var bundle = pool.Pool.Get();
        bundle.Transform.Position = player.Position + new Vector3(0, 1.5f, 0);
        var tweens = World.Tweens();
        tweens.Rotate(bundle.Transform, new Vector3(0, 180f, 0), 0.25f, RotateMode.FastBeyond360).SetOwner(bundle);
        tweens.Jump(bundle.Transform, Transform.Position, 2.5f, 1, 0.25f).SetOwner(bundle).OnComplete(() => pool.Pool.Release(bundle));
    }

    /// <summary>The record's saved progress: 0 means nothing paid yet, so the full price is owed.</summary>
    protected float ReadRemaining(int recordId)
    {
        var records = Data?.ObjectDatas;
        if (records == null || recordId < 0 || recordId >= records.Count) return cost;
        var v = records[recordId].remainingValue;
        // 0 is the file's "not started"; a value outside the price (a hand-edited file) owes the full price too.
        return v == 0f || !(v > 0f) || v > cost ? cost : v;
    }

    protected void WriteRemaining(int recordId)
    {
        var records = Data?.ObjectDatas;
        if (records == null || recordId < 0 || recordId >= records.Count) return;
        records[recordId].remainingValue = RemainingCost;
    }

    protected float FirstPrice(int recordId)
    {
        var records = Data?.ObjectDatas;
        if (records == null || recordId < 0 || recordId >= records.Count) return 0f;
        return records[recordId].openAmounts is { Length: > 0 } a ? a[0] : 0f;
    }

    protected int WalletForReport => Extensions.GameplayAnalyticsExtension.Truncate(MoneyManager.coin);

    protected int RemainingForReport => Extensions.GameplayAnalyticsExtension.Truncate(RemainingCost);
}
