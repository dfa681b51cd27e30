using Areas;
using Core;
using Tinlark.Scripts;
using Extensions;

/// <summary>The buy area of a field: it buys the next plot and moves on to the one after.</summary>
public sealed class BuySpawnArea : SpendArea<TriggerHandler>
{
    /// <summary>Set in the scene: the field.</summary>
    public SpawnerChecker? spawnerChecker;

    public override int GetDeviceId() => spawnerChecker?.id ?? -1;

    public override float GetCost() => spawnerChecker?.GetCostAmount() ?? 0;

    public override Task OnComplete()
    {
        SoundHelper.Play(SoundNames.OpenDevice);
        SceneObject.SetActive(false);
        spawnerChecker?.OpenSpawner();
        // The next plot's price; 0 past the last plot, where the area stays hidden.
        cost = GetCost();
        ResetData();
        Rearm();
        return Task.CompletedTask;
    }
}
