using Core;

namespace Areas;

/// <summary>Pays for the repair of a broken station; its progress shares the station's record with the station's unlock.</summary>
public sealed class RepairArea : SpendArea<TriggerHandler>
{
    /// <summary>Set in the scene: the station's world object.</summary>
    public int _currentMachineId;

    /// <summary>Set in the scene: the station's wear.</summary>
    public RepairAreaController? _repairAreaController;

    public override int GetDeviceId() => _currentMachineId;

    public override float GetCost()
    {
        var records = Data?.ObjectDatas;
        return records != null && _currentMachineId >= 0 && _currentMachineId < records.Count ? records[_currentMachineId].repairValue : 0f;
    }

    public override Task OnComplete()
    {
        _repairAreaController?.Repair();
        SceneObject.SetActive(false);
        return Task.CompletedTask;
    }
}
