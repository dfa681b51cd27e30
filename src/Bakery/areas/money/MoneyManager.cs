using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Core;
using DataModels;
using Hearth.Async;
using Hearth.Routines;
using Hearth.Scenes;
using Hearth.Tweening;
using Hearth.UI;
using ObjectPools;
using Tinlark.Scripts.Helper;

namespace MoneySystem;

/// <summary>
/// The wallet and the money pile beside the desk. Every coin that moves goes through here: sales
/// put bundles on the pile (<see cref="CreateMoney"/>), collecting and paying change the wallet
/// (<see cref="ChangeMoney"/>).
/// </summary>
public sealed class MoneyManager : Singleton<MoneyManager>
{
    public const float PlaceSeconds = 0.5f;
    public const float PlaceJumpPower = 2f;
    public const float CreateGapSeconds = 0.05f;
    public const float PulseSeconds = 0.1f;

    static MoneyManager() => GameWorld.RegisterReset(static () =>
    {
        coin = 0;
        _toldFull = false;
    });

    /// <summary>The most the wallet holds: what the save can keep.</summary>
    public const double MaxWallet = int.MaxValue;

    /// <summary>
    /// The wallet. Keeps its fractions during a run; the save holds the whole coins. A double, so
    /// that every whole coin up to <see cref="MaxWallet"/> is exact: in a float a wallet of two
    /// billion would not change by a coin, and every portion paid from it would be free.
    /// </summary>
    public static double coin;

    private static bool _toldFull;

    /// <summary>Set in the scene: the wallet label.</summary>
    public UiLabel? coinText;

    /// <summary>Set in the scene: the coin beside the wallet label, which the flying coins land on; it squashes as they do.</summary>
    public Transform? coinIcon;

    /// <summary>How far the wallet's coin squashes as coins land on it, and for how long.</summary>
    public float iconSquash = 0.3f;
    public float iconSquashTime = 0.3f;

    /// <summary>Set in the scene: where new bundles come from.</summary>
    public MoneyPool? pool;

    /// <summary>Set in the scene: its children's local positions are the pile's ground slots.</summary>
    public Transform? prnt;

    /// <summary>Set in the scene: bundles on the pile become its children.</summary>
    public SceneObject? moneyParent;

    public Stack<SceneObject> MoneyStack { get; } = new();

    public int MoneyStackCount => MoneyStack.Count;

    /// <summary>Takes the newest bundle off the pile and frees its slot for the next one; null when the pile is empty.</summary>
    public SceneObject? TakeFromPile()
    {
        if (!MoneyStack.TryPop(out var bundle)) return null;
        AnimatedMoneyPlacer.Index = Math.Max(0, AnimatedMoneyPlacer.Index - 1);
        return bundle;
    }

    public Vector3 initialSize = Vector3.One;
    public Vector3 scaleSize = new(1.2f);

    private AnimatedMoneyPlacer? _objectPlacer;
    private long _shown = long.MinValue;
    private Tween _pulse;
    private Vector3 _pulseBack;
    private Action? _pulseReturn;
    private Tween _iconBump;
    private Vector3 _iconRest = Vector3.One;

    // Coins already in the wallet whose flight to the wallet label has not ended: the label leaves them out.
    private double _unshown;

    /// <summary>Coins in the wallet the label does not show yet, because they are still flying to it.</summary>
    public double CoinsInFlight => _unshown;

    /// <summary>What the wallet label shows: the wallet less the coins still flying to it.</summary>
    public double ShownCoins => Math.Max(0, coin - _unshown);

    private static GameData? Data => SaveManager.HasInstance ? SaveManager.Instance.gameData : null;

    protected override void AwakeSingleton()
    {
        // Not persistent: the pile lives in the game scene, and a scene of its own brings its own pile.
        DestroyOthers = true;
        var slots = new List<Vector3>();
        if (prnt != null)
            foreach (var child in prnt.Children) slots.Add(child.LocalPosition);
        if (slots.Count == 0) slots.Add(Vector3.Zero);
        _objectPlacer = new AnimatedMoneyPlacer(slots, PlaceSeconds, PlaceJumpPower);
        coin = Data?.money ?? 0;
        ShowWallet();
    }

    protected override void Start()
    {
        if (coinIcon != null) _iconRest = coinIcon.LocalScale;
        if (coinText == null) return;
        initialSize = coinText.Transform.LocalScale;
        scaleSize = initialSize * 1.2f;
    }

    /// <summary>Adds <paramref name="amount"/> (negative to spend) to the wallet; the wallet never goes below 0. The label shows it at once.</summary>
    public void ChangeMoney(double amount)
    {
        if (!Change(amount, nameof(ChangeMoney))) return;
        Pulse();
        ShowWallet();
    }

    /// <summary>
    /// Adds <paramref name="amount"/> to the wallet now, for areas and upgrades to spend, while its coin
    /// is still on its way to the wallet label: the label counts it when <see cref="CoinsArrived"/> says so.
    /// </summary>
    public void ReceiveMoney(double amount)
    {
        if (amount <= 0 || !Change(amount, nameof(ReceiveMoney))) return;
        _unshown += amount;
    }

    /// <summary>A flying coin carrying <paramref name="amount"/> received coins has reached the wallet: the label counts them and bumps.</summary>
    public void CoinsArrived(double amount)
    {
        if (!double.IsFinite(amount) || amount <= 0) return;
        _unshown = Math.Max(0, _unshown - amount);
        Pulse();
        BumpIcon();
        ShowWallet();
    }

    private bool Change(double amount, string caller)
    {
        if (!double.IsFinite(amount))
        {
            World.Log.Error(caller + ": the amount " + amount.ToString(CultureInfo.InvariantCulture) + " is not a number; the wallet is unchanged.");
            return false;
        }
        var next = coin + amount;
        if (next > MaxWallet)
        {
            // The save cannot hold more; say so once rather than on every coin collected.
            if (!_toldFull)
            {
                _toldFull = true;
                World.Log.Warning("ChangeMoney: the wallet is full at " + MaxWallet.ToString(CultureInfo.InvariantCulture) + " coins; more is not kept.");
            }
            next = MaxWallet;
        }
        if (next < 0)
        {
            // Float dust from paying out the last fraction is not worth a word; a real overspend is a caller's bug.
            if (next < -1e-3f)
                World.Log.Error(caller + ": spending " + (-amount).ToString(CultureInfo.InvariantCulture) + " from a wallet of " +
                                coin.ToString(CultureInfo.InvariantCulture) + "; the wallet stops at 0.");
            next = 0;
        }
        coin = next;
        // Spending coins that are still flying in: the label never shows less than nothing.
        if (_unshown > coin) _unshown = coin;
        if (Data is { } data) data.money = (int)Math.Clamp(Math.Truncate(coin), 0, MaxWallet);
        return true;
    }

    /// <summary>Puts <paramref name="amt"/> new bundles on the pile, one every 50 ms, flying from <paramref name="startPoint"/>.</summary>
    public void CreateMoney(int amt, Vector3 startPoint)
    {
        if (amt <= 0) return;
        CreateAsync(amt, startPoint).Forget(World.Log, CreateLabel);
    }

    private const string CreateLabel = "Money bundles";

    // A pooled task rather than a routine: every sale piles money, and the pile should cost nothing.
    // Like a routine, it stops for good once the manager is switched off or gone.
    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    private async ValueTask CreateAsync(int amt, Vector3 startPoint)
    {
        for (var i = 0; i < amt; i++)
        {
            var bundle = TakeBundle();
            if (bundle != null)
            {
                bundle.Transform.Position = startPoint;
                if (moneyParent != null) bundle.Transform.SetParent(moneyParent.Transform, keepWorld: true);
                _objectPlacer!.PlaceObject(bundle);
                MoneyStack.Push(bundle);
                StaticProporties.DailyCashAmount += 1;
            }
            await World.Async.DelaySeconds(CreateGapSeconds);
            if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        }
    }

    private SceneObject? TakeBundle()
    {
        if (pool != null) return pool.Pool.Get();
        if (PoolManager.HasInstance) return PoolManager.Instance.AccessPoolWithType(ItemType.Money).Pool.Get();
        World.Log.Error("MoneyManager has no money pool; a bundle was not made.");
        return null;
    }

    private void Pulse()
    {
        // The wallet stays still for a player who asked for less motion; its number still counts up.
        if (coinText == null || Bakery.Pause.SettingsApplier.ReducesMotion(World)) return;
        var t = coinText.Transform;
        _pulse.Kill();
        _pulseBack = initialSize;
        _pulse = World.Tweens().Scale(t, scaleSize, PulseSeconds).SetOwner(this).OnComplete(_pulseReturn ??= PulseBack);
    }

    // Every coin pulses the wallet: the way back is one action made once.
    private void PulseBack()
    {
        if (coinText == null) return;
        _pulse = World.Tweens().Scale(coinText.Transform, _pulseBack, PulseSeconds).SetOwner(this);
    }

    // The coin squashes as coins land on it; a bump cut short starts the next from the coin's own size.
    private void BumpIcon()
    {
        if (coinIcon == null || iconSquash <= 0f || Bakery.Pause.SettingsApplier.ReducesMotion(World)) return;
        _iconBump.Kill();
        coinIcon.LocalScale = _iconRest;
        _iconBump = World.Tweens().Squash(coinIcon, iconSquash, iconSquashTime).SetOwner(this);
    }

    private void ShowWallet()
    {
        if (coinText == null) return;
        var rounded = (long)Math.Round(ShownCoins, MidpointRounding.ToEven);
        if (rounded == _shown) return;
        _shown = rounded;
        coinText.SetNumber(rounded);
    }
}
