using Areas;
using Core;
using DataModels;
using Extensions;
using Hearth.Particles;
using Hearth.Scenes;
using Hearth.Tweening;
using Tinlark.Scripts;

/// <summary>
/// Opens a new zone of the shop: paid up, its blocking objects sink into the ground and are gone,
/// and the zone's new objects pop up. It is a world object of the unlock chain itself.
/// </summary>
public sealed class ZoneArea : SpendArea<TriggerHandler>, ISaveable
{
    public const string TutorialId = "ZoneArea";
    public const int TutorialPriority = 2;
    public const float SinkDepth = -5f;
    public const float SinkSeconds = 0.5f;
    public const float PopSeconds = 0.25f;

    /// <summary>Set in the scene: the unlock controller.</summary>
    public MachineOpener? oppener;

    /// <summary>Set in the scene: the zone's world object.</summary>
    public int _id;

    /// <summary>Set in the scene: what goes when the zone opens (walls, barriers).</summary>
    public List<SceneObject>? willclose = new();

    /// <summary>Set in the scene: what appears when the zone opens; starts inactive.</summary>
    public List<SceneObject>? willOpens = new();

    /// <summary>Set in the scene: the confetti thrown where the zone is bought and over each new thing as it appears.</summary>
    public ParticleBurst? openBurst;

    public int Id => _id;

    /// <summary>Whether the zone has opened (this run or an earlier one).</summary>
    public bool IsOpen { get; private set; }

    public override int GetDeviceId() => _id;

    public override float GetCost() => FirstPrice(_id);

    public void OnReadyToOpen()
    {
        SceneObject.SetActive(true);
        TutorialManager.Instance.AddTarget(new FTUETarget(Transform, TutorialId, TutorialPriority));
    }

    public void CloseEverything() => SceneObject.SetActive(false);

    public void OnAlreadyOpen()
    {
        IsOpen = true;
        if (willOpens != null)
            foreach (var o in willOpens) o.SetActive(true);
        if (willclose != null)
            foreach (var o in willclose) World.Destroy(o);
        willOpens = null;
        willclose = null;
        SceneObject.SetActive(false);
    }

    public void OnTargetDeviceOpen() { }

    public override Task OnComplete()
    {
        GameplayAnalyticsExtension.ZoneUnlock(analytics, deviceName, ProgressUnlockCount);
        if (oppener != null) oppener.ActiveNextMachine(_id);
        return Task.CompletedTask;
    }

    public void OnOpen()
    {
        IsOpen = true;
        SoundHelper.Play(SoundNames.OpenDevice);
        var tweens = World.Tweens();
        if (willclose != null)
            foreach (var o in willclose)
            {
                var gone = o;
                // Owned by the sinking object, not the area: the area is hidden in the same frame.
                tweens.LocalMove(gone.Transform, gone.Transform.LocalPosition with { Y = SinkDepth }, SinkSeconds).SetEase(Ease.InBack).SetOwner(gone)
                    .OnComplete(() => World.Destroy(gone));
            }
        if (willOpens != null)
            foreach (var o in willOpens)
            {
                var shown = o;
                var h = shown.Transform.LocalPosition.Y;
                // Unowned: the object is still hidden while it rises, and a hidden owner would hold the tween.
                tweens.LocalMove(shown.Transform, shown.Transform.LocalPosition with { Y = h + 2f }, PopSeconds).SetEase(Ease.OutBack)
                    .OnComplete(() =>
                    {
                        shown.SetActive(true);
                        openBurst?.Emit(shown.Transform.Position, openBurst.Count / 4);
                        tweens.LocalMove(shown.Transform, shown.Transform.LocalPosition with { Y = h }, PopSeconds).SetEase(Ease.InBack).SetOwner(shown);
                    });
            }
        openBurst?.EmitAt(Transform.Position);
        SceneObject.SetActive(false);
        if (TutorialManager.HasInstance) TutorialManager.Instance.EndFtue(TutorialId);
    }

    public override void OnExit()
    {
        base.OnExit();
        GameplayAnalyticsExtension.ZoneUnlockProgress(analytics, deviceName, RemainingForReport, WalletForReport);
    }
}
