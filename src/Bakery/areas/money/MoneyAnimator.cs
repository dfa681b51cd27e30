using System.Collections;
using System.Numerics;
using Core;
using Extensions;
using Hearth.Audio;
using Hearth.Physics;
using Hearth.Routines;
using Hearth.Scenes;
using Hearth.Tweening;
using Hearth.UI;
using ObjectPools;

namespace MoneySystem;

/// <summary>
/// The money pile's collection area: while the player stands in it, bundles jump from the pile to
/// the player one every 25 ms and each adds a coin to the wallet as it lands. Every fourth landing
/// sends a coin flying to the wallet label with the coins landed since the last one (the last
/// landing of a run sends the rest), and the label counts them when it arrives.
/// </summary>
public sealed class MoneyAnimator : Behaviour
{
    public const string PlayerTag = "Player";
    public const float TakeGapSeconds = 0.025f;
    public const float IdleWaitSeconds = 0.25f;
    public const float TickSeconds = 0.08f;
    public const float JumpSeconds = 0.5f;
    public const float LabelSeconds = 0.75f;

    /// <summary>Set in the scene: where collected bundles go back to (the money pool).</summary>
    public Poolable? moneys;

    /// <summary>Set in the scene: the floating cash labels.</summary>
    public Poolable? cashUIPool;

    /// <summary>Set in the scene: the on-screen point the cash labels fly to (the wallet label).</summary>
    public Transform? targetPos;

    /// <summary>Set by the builder: where the collection is reported.</summary>
    public IEventAnalyticsAdapter? analytics;

    private int _firstStackCount;
    private AudioSource? _audioSource;
    private bool _isPlayerRange;
    private int _UICounter;
    // Coins landed on the player that no flying coin carries yet, and bundles still flying to the player.
    private float _pending;
    private int _bundlesOut;
    private Routine _loop = null!;
    private Routine _tick = null!;
    private Transform? _player;
    // Periods: collecting and its tick keep their pace at any frame rate.
    private readonly WaitForPeriod _takeGap = new(TakeGapSeconds);
    private readonly WaitForPeriod _idleWait = new(IdleWaitSeconds);
    private readonly WaitForPeriod _tickWait = new(TickSeconds);

    /// <summary>The pile's size when the running collection began.</summary>
    public int FirstStackCount => _firstStackCount;

    /// <summary>Whether the player stands in the area.</summary>
    public bool IsPlayerInRange => _isPlayerRange;

    protected override void Awake()
    {
        _audioSource = GetComponent<AudioSource>();
        _loop = NewRoutine(Collect);
        _tick = NewRoutine(Tick, stateless: true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        _isPlayerRange = true;
        _player = other.Transform;
        // One loop per area: a quick step out and back in carries on with the running one, and so does its count.
        if (_loop.IsRunning) return;
        _firstStackCount = MoneyManager.Instance.MoneyStackCount;
        _loop.Start();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(PlayerTag)) _isPlayerRange = false;
    }

    protected override void OnDisable()
    {
        // Coins landed but never sent on their way would be left out of the label for good.
        if (_pending > 0f && MoneyManager.HasInstance) MoneyManager.Instance.CoinsArrived(_pending);
        _pending = 0f;
        _bundlesOut = 0;
        // Pairs are dropped without an exit while we are off.
        _isPlayerRange = false;
    }

    /// <summary>
    /// One collection a run: a bundle from the pile to the player every take gap while the player
    /// stays, the tick sound while bundles fly.
    /// </summary>
    private IEnumerator Collect()
    {
        while (true)
        {
            // What this visit took, counted as it goes: bundles that land meanwhile are in the total, not taken from it.
            var taken = 0;
            while (_isPlayerRange)
            {
                if (MoneyManager.Instance.TakeFromPile() is { } bundle)
                {
                    _tick.Start();
                    taken++;
                    if (_player != null) CashJumpAnimation(bundle.Transform, _player);
                    yield return _takeGap;
                }
                else
                {
                    yield return _idleWait;
                    // The pile was empty, so the tick stops.
                    _tick.Stop();
                }
            }
            _tick.Stop();
            var now = MoneyManager.Instance.MoneyStackCount;
            GameplayAnalyticsExtension.TransferMoney(analytics, taken + now, taken, now);
            yield return Routine.EndOfRun;
        }
    }

    /// <summary>The tick sound, one per wait, until stopped.</summary>
    private IEnumerator Tick()
    {
        while (true)
        {
            _audioSource?.Play();
            yield return _tickWait;
        }
    }

    /// <summary>Flies one bundle from the pile to the player; it turns into a coin when it lands.</summary>
    public void CashJumpAnimation(Transform cash, Transform player)
    {
        var tweens = World.Tweens();
        var target = player.Position + new Vector3(0, 1.5f, 0);
        tweens.Scale(cash, 0f, JumpSeconds).SetEase(Ease.InBack).SetOwner(cash.SceneObject);
        var flight = _flights.Count > 0 ? _flights.Pop() : new Flight(this);
        flight.Cash = cash;
        _bundlesOut++;
        tweens.Jump(cash, target, 2.5f, 1, JumpSeconds).SetOwner(cash.SceneObject).OnComplete(flight.Landed);
    }

    private void Landed(Transform cash)
    {
        _bundlesOut = Math.Max(0, _bundlesOut - 1);
        var at = cash.Position;
        ReturnBundle(cash.SceneObject);
        cash.LocalScale = Vector3.One;
        // The run is over when nothing more is flying in and nothing more will be taken.
        var last = _bundlesOut == 0 && (!_isPlayerRange || MoneyManager.Instance.MoneyStackCount == 0);
        CoinLanded(at, 1f, last);
    }

    /// <summary>
    /// A bundle worth <paramref name="amount"/> has landed on the player at <paramref name="at"/>: the
    /// wallet has it at once, and the label counts it when the flying coin that carries it arrives. A
    /// coin flies on every fourth landing and on the <paramref name="last"/> of a run, so none is left behind.
    /// </summary>
    public void CoinLanded(Vector3 at, float amount, bool last)
    {
        var money = MoneyManager.Instance;
        money.ReceiveMoney(amount);
        _pending += amount;
        if (!CheckCounter(3) && !last) return;
        _UICounter = 0;
        var carried = _pending;
        _pending = 0f;
        if (!MoneyUIAnimation(at, carried)) money.CoinsArrived(carried);
    }

    // Bundles fly to the player many times a second: each flight's landing is an action made once and reused.
    private readonly Stack<Flight> _flights = new();

    private sealed class Flight
    {
        private readonly MoneyAnimator _owner;
        public readonly Action Landed;
        public Transform Cash = null!;

        public Flight(MoneyAnimator owner)
        {
            _owner = owner;
            Landed = Land;
        }

        private void Land()
        {
            var cash = Cash;
            Cash = null!;
            _owner._flights.Push(this);
            _owner.Landed(cash);
        }
    }

    private readonly Stack<LabelFlight> _labels = new();

    /// <summary>One cash label's way to the wallet, with its tween's getter, setter and end made once.</summary>
    private sealed class LabelFlight
    {
        private readonly MoneyAnimator _owner;
        public readonly Func<Vector3> Get;
        public readonly Action<Vector3> Set;
        public readonly Action Done;
        public UiRect Rect = null!;
        public SceneObject Label = null!;
        public float Carried;

        public LabelFlight(MoneyAnimator owner)
        {
            _owner = owner;
            Get = () => new Vector3(Rect.AnchoredPosition, 0);
            Set = v => Rect.AnchoredPosition = new Vector2(v.X, v.Y);
            Done = Finish;
        }

        // Also when the flight is cut short: the coins it carries are in the wallet, so the label must count them.
        private void Finish()
        {
            var label = Label;
            var carried = Carried;
            Rect = null!;
            Label = null!;
            Carried = 0f;
            _owner._labels.Push(this);
            if (carried > 0f && MoneyManager.HasInstance) MoneyManager.Instance.CoinsArrived(carried);
            if (!label.IsDestroyed) _owner.cashUIPool?.Pool.Release(label);
        }
    }

    private void ReturnBundle(SceneObject bundle)
    {
        if (moneys != null) moneys.Pool.Release(bundle);
        else bundle.SetActive(false);
    }

    /// <summary>True on every (maxCount + 1)th call, counting from the first.</summary>
    public bool CheckCounter(int maxCount)
    {
        if (_UICounter == maxCount)
        {
            _UICounter = 0;
            return true;
        }
        _UICounter++;
        return false;
    }

    /// <summary>A cash label rises from <paramref name="target"/>'s place on screen and flies to the wallet.</summary>
    public void MoneyUIAnimation(Vector3 target) => MoneyUIAnimation(target, 0f);

    /// <summary>
    /// A cash label carrying <paramref name="carries"/> received coins flies to the wallet, which counts them
    /// when it arrives. False when no label could fly (nothing on screen to fly from): the caller shows them.
    /// </summary>
    public bool MoneyUIAnimation(Vector3 target, float carries)
    {
        if (cashUIPool == null) return false;
        var label = cashUIPool.Pool.Get();
        var rect = label.GetComponent<UiRect>();
        var ui = UiSystem.Of(World);
        if (rect == null || ui.Projection == null || ui.Projection(target) is not Vector2 screen)
        {
            cashUIPool.Pool.Release(label);
            return false;
        }
        var scale = rect.Canvas?.ScaleFactor ?? FindScale(label);
        var from = screen / MathF.Max(scale, 1e-3f);
        var to = from;
        if (targetPos?.SceneObject.GetComponent<UiRect>() is { } wallet)
        {
            to = wallet.ScreenRect.Center / MathF.Max(scale, 1e-3f);
        }
        rect.AnchorMin = rect.AnchorMax = UiRect.Anchors.TopLeft;
        rect.AnchoredPosition = from;
        label.Transform.LocalScale = new Vector3(0.5f);
        var tweens = World.Tweens();
        tweens.Scale(label.Transform, 1f, LabelSeconds).SetOwner(label);
        var flight = _labels.Count > 0 ? _labels.Pop() : new LabelFlight(this);
        flight.Rect = rect;
        flight.Label = label;
        flight.Carried = carries;
        tweens.To(flight.Get, flight.Set, new Vector3(to, 0), LabelSeconds)
            .SetEase(Ease.InCubic).SetOwner(label)
            .OnKill(flight.Done);
        return true;
    }

    private static float FindScale(SceneObject o) => o.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
}
