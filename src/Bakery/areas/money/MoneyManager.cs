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

    /// <summary>Set in the scene: where new bundles come from.</summary>
    public MoneyPool? pool;

    /// <summary>Set in the scene: its children's local positions are the pile's ground slots.</summary>
    public Transform? prnt;

    /// <summary>Set in the scene: bundles on the pile become its children.</summary>
    public SceneObject? moneyParent;

    public Stack<SceneObject> MoneyStack { get; } = new();

    public int MoneyStackCount => MoneyStack.Count;

    public Vector3 initialSize = Vector3.One;
    public Vector3 scaleSize = new(1.2f);

    private AnimatedMoneyPlacer? _objectPlacer;
    private long _shown = long.MinValue;
    private Tween _pulse;
    private Vector3 _pulseBack;
    private Action? _pulseReturn;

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
        if (coinText == null) return;
        initialSize = coinText.Transform.LocalScale;
        scaleSize = initialSize * 1.2f;
    }

    /// <summary>Adds <paramref name="amount"/> (negative to spend) to the wallet; the wallet never goes below 0.</summary>
    public void ChangeMoney(double amount)
    {
        if (!double.IsFinite(amount))
        {
            World.Log.Error("ChangeMoney: the amount " + amount.ToString(CultureInfo.InvariantCulture) + " is not a number; the wallet is unchanged.");
            return;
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
                World.Log.Error("ChangeMoney: spending " + (-amount).ToString(CultureInfo.InvariantCulture) + " from a wallet of " +
                                coin.ToString(CultureInfo.InvariantCulture) + "; the wallet stops at 0.");
            next = 0;
        }
        coin = next;
        Pulse();
        if (Data is { } data) data.money = (int)Math.Clamp(Math.Truncate(coin), 0, MaxWallet);
        ShowWallet();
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

    private void ShowWallet()
    {
        if (coinText == null) return;
        var rounded = (long)Math.Round(coin, MidpointRounding.ToEven);
        if (rounded == _shown) return;
        _shown = rounded;
        coinText.SetNumber(rounded);
    }
}
