/*
 * Drives the unlock order of the world from the saved isOpened flags. Awake collects the
 * ISaveables, builds the table of who waits for which id, subscribes to OnMachineOpen, then
 * restores objects as open, on offer or hidden. Later a purchase arrives as an OnMachineOpen event
 * carrying an id, and ActiveNextMachine opens that object, runs its waiters and offers the
 * following one. List position, save record index and id are used interchangeably, so they must
 * agree.
 */
using Core;
using DataModels;
using Hearth.Scenes;
using Tinlark.Scripts.Core.Files;
using Tinlark.Scripts.EventSystem;

/// <summary>
/// The unlock chain: one <see cref="ISaveable"/> per world object, in id order. Restores every
/// object at start-up, shows the next one's unlock area, and opens objects as they are paid for.
/// </summary>
public sealed class MachineOpener : Behaviour, IEventListener
{
    /// <summary>Set in the scene: one object per world object, in id order.</summary>
    public List<SceneObject> saveObjects = new();

    /// <summary>
    /// Scene objects without an ISaveable are skipped while filling this, which shifts the
    /// positions after them.
    /// </summary>
    private readonly List<ISaveable> _saves = new();

    /// <summary>
    /// Keyed by the id being waited for: if record 3 lists 5 in its TargetIDs, entry 5 holds object
    /// 3's OnTargetDeviceOpen.
    /// </summary>
    public Dictionary<int, List<Action>> TargetIDEvents { get; } = new();

    public IReadOnlyList<ISaveable> Saves => _saves;

    private static GameData Data => SaveManager.Instance.gameData ?? throw new InvalidOperationException("The save has not loaded.");

    protected override void Awake()
    {
        World.Log.Debug(PathResolver.PersistentDataPath);
        foreach (var o in saveObjects)
        {
            var s = o.GetComponent<ISaveable>();
            if (s != null) _saves.Add(s);
        }
        var data = Data;
        for (var i = 0; i < _saves.Count && i < data.ObjectDatas.Count; i++)
        {
            foreach (var k in data.ObjectDatas[i].TargetIDs)
            {
                if (!TargetIDEvents.TryGetValue(k, out var list)) TargetIDEvents[k] = list = new List<Action>();
                list.Add(_saves[i].OnTargetDeviceOpen);
            }
        }
        EventManager.Instance.AddListener(GameEvents.OnMachineOpen, this);

        for (var i = 0; i < data.ObjectDatas.Count && i < _saves.Count; i++)
        {
            if (i == 0 && !data.ObjectDatas[i].isOpened) OpenMachine(0);
            else if (data.ObjectDatas[i].isOpened) _saves[i].OnAlreadyOpen();
            else CloseMachine(i);
        }
        // Runs after the restore pass, whose CloseMachine would otherwise hide the offer again:
        // with open, open, closed, closed, objects 2 and 3 are hidden, then 2 is offered.
        for (var i = 1; i < data.ObjectDatas.Count && i < _saves.Count; i++)
        {
            if (data.ObjectDatas[i - 1].isOpened && !data.ObjectDatas[i].isOpened)
            {
                OpenMachine(i);
                break;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (EventManager.HasInstance && EventManager.Instance.HasListener(GameEvents.OnMachineOpen))
            EventManager.Instance.RemoveListener(GameEvents.OnMachineOpen, this);
    }

    public void OpenMachine(int id)
    {
        if (IsValidId(id)) _saves[id].OnReadyToOpen();
    }

    public void CloseMachine(int id)
    {
        if (IsValidId(id)) _saves[id].CloseEverything();
    }

    /// <summary>One object has been paid for: mark it open, open it, notify its waiters, offer the next.</summary>
    public void ActiveNextMachine(int currentMachineId)
    {
        var record = Data.ObjectDatas.FirstOrDefault(o => o.id == currentMachineId);
        // Set before TriggerEvent, because a waiting field's CheckTargetIDs reads this flag before
        // showing its buy area.
        if (record != null) record.isOpened = true;
        _saves[currentMachineId].OnOpen();
        TriggerEvent(currentMachineId);
        if (currentMachineId + 1 != _saves.Count) OpenMachine(currentMachineId + 1);
    }

    public void TriggerEvent(int key)
    {
        if (!TargetIDEvents.TryGetValue(key, out var callbacks)) return;
        // Iterates a copy, so a callback may change the list.
        foreach (var c in callbacks.ToArray()) c();
    }

    public bool IsValidId(int id) => id >= 0 && id < _saves.Count;

    public void OnEvent(string eventType, object? eventData)
    {
        if (eventType == GameEvents.OnMachineOpen && eventData is int id) ActiveNextMachine(id);
    }
}
