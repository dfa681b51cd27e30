using Core;
using Extensions;
using Tinlark.Scripts;
using Tinlark.Scripts.EventSystem;

namespace Areas;

/// <summary>The unlock area of a station, a stand or the desk: paid up, it opens the object through the unlock chain.</summary>
public sealed class OpenArea : SpendArea<TriggerHandler>
{
    /// <summary>Set in the scene: the unlock controller.</summary>
    public MachineOpener? opener;

    /// <summary>Set in the scene: the object this area opens.</summary>
    public OpenMachine? machine;

    private bool _isStand => deviceName.Contains("Stand", StringComparison.Ordinal);

    public override int GetDeviceId() => machine?.id ?? -1;

    public override float GetCost() => FirstPrice(GetDeviceId());

    public override Task OnComplete()
    {
        if (_isStand) GameplayAnalyticsExtension.StandUnlock(analytics, deviceName, ProgressUnlockCount);
        else GameplayAnalyticsExtension.DeviceUnlock(analytics, deviceName, ProgressUnlockCount);
        SoundHelper.Play(SoundNames.OpenDevice);
        EventManager.Instance.TriggerEvent(GameEvents.OnMachineOpen, id);
        SceneObject.SetActive(false);
        return Task.CompletedTask;
    }

    public override void OnExit()
    {
        base.OnExit();
        if (_isStand) GameplayAnalyticsExtension.StandUnlockProgress(analytics, deviceName, RemainingForReport, WalletForReport);
        else GameplayAnalyticsExtension.DeviceUnlockProgress(analytics, deviceName, RemainingForReport, WalletForReport);
    }
}
