using System.Collections;
using System.Numerics;
using Core;
using Hearth.Physics;
using Hearth.Routines;
using Hearth.Scenes;
using Hearth.Tweening;
using MoneySystem;
using ObjectPools;
using Tinlark.Scripts;
using Extensions;

/// <summary>
/// The floating bundles a new game starts with, before the desk exists. The player walks into them
/// once; each bundle flies to the player and adds 1.01 coins. A game that has already had them
/// (some money in the save, or the desk paid into) never sees them again.
/// </summary>
public sealed class StartGame : Behaviour
{
    public const string PlayerTag = "Player";
    public const float CoinsPerBundle = 1.01f;
    public const float JumpSeconds = 0.5f;
    public const float HideAfterSeconds = 0.5f;

    /// <summary>A new player's first goal: the guidance points here before anything else.</summary>
    public const string TutorialId = "StartMoney";
    public const int TutorialPriority = 0;

    /// <summary>Set in the scene; kept for the scene's wiring, no rule uses it.</summary>
    public Poolable? _moneys;

    /// <summary>Set in the scene: its children are the start bundles.</summary>
    public Transform? _parent;

    /// <summary>Set in the scene: lends its cash labels and their counter.</summary>
    public MoneyAnimator? _moneyAnimator;

    public List<Tween>? startAnimations = new();

    private bool _picked;
    private int _landed;
    private int _thrown;
    private WaitForSeconds? _hideWait;

    /// <summary>Whether the player has taken the bundles (they are taken once).</summary>
    public bool IsPicked => _picked;

    /// <summary>True when a saved game has already had its start money.</summary>
    public static bool AlreadyCollected(DataModels.GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.money > 0) return true;
        if (data.ObjectDatas.Count == 0) return false;
        var desk = data.ObjectDatas[0];
        return desk.isOpened || desk.remainingValue != 0f;
    }

    protected override void Start()
    {
        var data = SaveManager.HasInstance ? SaveManager.Instance.gameData : null;
        if (data != null && AlreadyCollected(data))
        {
            World.Destroy(SceneObject);
            return;
        }
        if (TutorialManager.HasInstance) TutorialManager.Instance.AddTarget(new FTUETarget(Transform, TutorialId, TutorialPriority));
        if (_parent == null) return;
        var tweens = World.Tweens();
        foreach (var child in _parent.Children)
        {
            var spin = tweens.LocalRotate(child, new Vector3(0, 360f, 0), 1f, RotateMode.LocalAxisAdd)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetOwner(child.SceneObject);
            var bob = tweens.LocalMove(child, child.LocalPosition with { Y = 1.5f }, 1f)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetOwner(child.SceneObject);
            startAnimations?.Add(spin);
            startAnimations?.Add(bob);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag))
        {
            StopAnimations();
            return;
        }
        // Once only: stepping out and back in while the bundles fly pays nothing more.
        if (_picked) return;
        _picked = true;
        if (TutorialManager.HasInstance && TutorialManager.Instance.targets.Exists(t => t._id == TutorialId)) TutorialManager.Instance.EndFtue(TutorialId);
        SoundHelper.Play(SoundNames.CashSound);
        SoundHelper.Play(SoundNames.CashSound, SoundNames.CashSoundGap);
        // The bob would fight the flight.
        StopAnimations();
        PickUp(other.Transform);
        StartRoutine(HideWhenLanded());
    }

    private IEnumerator HideWhenLanded()
    {
        yield return WaitForSeconds.Cached(ref _hideWait, HideAfterSeconds);
        // Deactivating stops the flights, so every bundle must have paid in first.
        while (_landed < _thrown) yield return null;
        SceneObject.SetActive(false);
    }

    private void PickUp(Transform player)
    {
        if (_parent == null) return;
        var tweens = World.Tweens();
        for (var i = _parent.Children.Count - 1; i >= 0; i--)
        {
            var child = _parent.Children[i];
            _thrown++;
            tweens.Scale(child, 0f, JumpSeconds).SetEase(Ease.InBack).SetOwner(child.SceneObject);
            tweens.Jump(child, player.Position + new Vector3(0, 1.5f, 0), 2.5f, 1, JumpSeconds).SetOwner(child.SceneObject).OnComplete(() =>
            {
                // The wallet has the coin now; its label counts it as the flying coin carrying it arrives.
                if (_moneyAnimator != null) _moneyAnimator.CoinLanded(child.Position, CoinsPerBundle, last: _landed + 1 == _thrown);
                else if (MoneyManager.HasInstance) MoneyManager.Instance.ChangeMoney(CoinsPerBundle);
                child.LocalScale = Vector3.One;
                // Landed in the wallet: it does not come back at full size over the player's head.
                child.SceneObject.SetActive(false);
                _landed++;
            });
        }
    }

    /// <summary>Stops the bobbing and spinning; the bundles stay where they are. Stopping twice does nothing.</summary>
    public void StopAnimations()
    {
        if (startAnimations == null) return;
        foreach (var t in startAnimations) t.Kill();
        startAnimations = null;
    }
}
