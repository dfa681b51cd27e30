using Areas;
using Core;
using Extensions;
using Tinlark.Scripts;
using Tinlark.Scripts.EventSystem;

/// <summary>The hiring area of a helper: paid up, the helper's hiring point opens through the unlock chain.</summary>
public sealed class WorkerArea : SpendArea<TriggerHandler>
{
    /// <summary>Set at run time by the hiring point, so the area knows its world object.</summary>
    public OpenWorker? OpenWorker;

    public override int GetDeviceId() => OpenWorker?.id ?? -1;

    public override float GetCost() => FirstPrice(GetDeviceId());

    public override Task OnComplete()
    {
        GameplayAnalyticsExtension.HelperUnlock(analytics, deviceName, ProgressUnlockCount);
        SoundHelper.Play(SoundNames.CharacterOpen, SoundNames.CharacterOpenDelay);
        SceneObject.SetActive(false);
        EventManager.Instance.TriggerEvent(GameEvents.OnMachineOpen, id);
        return Task.CompletedTask;
    }

    public override void OnExit()
    {
        base.OnExit();
        GameplayAnalyticsExtension.HelperUnlockProgress(analytics, deviceName, RemainingForReport, WalletForReport);
    }
}
